/*
 * Feeds BackgroundTracker one focus and minimised reading per frame and checks the state it
 * derives. Update returns true just on a frame where the state flips, while InBackground and
 * Attended hold that state between flips, so the order of the calls within a test matters.
 */
using Pellgrove.Desktop.Devices;
using Xunit;

namespace Pellgrove.Desktop.Tests;

public class DevicesBackgroundTests
{
    [Fact]
    public void Losing_focus_goes_to_the_background_once_and_coming_back_returns_once()
    {
        var t = new BackgroundTracker();
        Assert.False(t.Update(focused: true, minimized: false));
        Assert.True(t.Update(focused: false, minimized: false));
        Assert.True(t.InBackground);
        Assert.False(t.Attended);
        Assert.False(t.Update(focused: false, minimized: false)); // reported once, not every frame
        Assert.True(t.Update(focused: true, minimized: false));
        Assert.False(t.InBackground);
        Assert.True(t.Attended);
    }

    [Fact]
    public void A_window_that_never_had_focus_plays_in_the_foreground()
    {
        var t = new BackgroundTracker();
        for (int i = 0; i < 5; i++) Assert.False(t.Update(focused: false, minimized: false));
        Assert.False(t.InBackground);
        Assert.True(t.Attended);
    }

    [Fact]
    public void Minimising_is_the_background_even_without_a_window_manager()
    {
        var t = new BackgroundTracker();
        Assert.True(t.Update(focused: false, minimized: true));
        Assert.True(t.InBackground);
        Assert.False(t.Attended);
        // Focus is still missing here, yet restoring the window ends the background: this tracker
        // never saw focus, so its loss does not count.
        Assert.True(t.Update(focused: false, minimized: false));
        Assert.False(t.InBackground);
    }
}
