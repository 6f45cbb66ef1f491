/*
 * Runs the game headless with a rewarded ad open over it and presses Escape twice: the first press
 * must close the ad and leave UIManager's count at 0, the second must raise it to 1.
 */
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests;

[Collection("game")]
public sealed class BackKeyUnderAdTests
{
    [Fact]
    public void The_back_key_closes_a_full_window_ad_without_reaching_the_game_beneath()
    {
        using var host = new HeadlessHost();
        _ = InputManager.Instance;
        var ui = UIManager.Instance;
        var ads = AdmobManager.Instance;
        ads.InitAdmob(false);
        host.RunSeconds(4);
        Assert.True(ads.IsRewardReady);
        Assert.True(ads.ShowRewardAd());
        host.Frame();

        host.Input.SetKey(KeyCode.Escape, true);
        host.Frame();
        // The release gets its own frame so that the later press counts as a new one.
        host.Input.SetKey(KeyCode.Escape, false);
        host.Frame();
        Assert.Equal(0, ui.BackKeyCount);
        Assert.False(ads.IsFullScreenShowing);

        host.Input.SetKey(KeyCode.Escape, true);
        host.Frame();
        Assert.Equal(1, ui.BackKeyCount); // with no ad showing it reaches the game again
    }
}
