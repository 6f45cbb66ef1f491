/*
 * Gives TouchTracker one list of held fingers per frame and checks the phases it works out against
 * the fingers it remembers. A new id begins, a known one moves or rests, and one gone from the
 * list ends at its last position and is then forgotten. CancelAll clears the same memory, so the
 * calls made earlier in a test decide what the next one returns.
 */
using System.Numerics;
using Pellgrove.Desktop.Devices;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Desktop.Tests;

public class DevicesTouchTrackerTests
{
    /// <summary>
    /// Builds one frame's report. Called without arguments it gives an empty array, meaning no
    /// finger is down.
    /// </summary>
    private static (int, Vector2)[] F(params (int id, float x, float y)[] f) =>
        f.Select(p => (p.id, new Vector2(p.x, p.y))).ToArray();

    [Fact]
    public void A_finger_begins_moves_rests_and_ends_once()
    {
        var t = new TouchTracker();
        var began = Assert.Single(t.Update(F((3, 10, 20))));
        Assert.Equal(TouchPhase.Began, began.Phase);
        Assert.Equal(Vector2.Zero, began.DeltaPosition);

        var moved = Assert.Single(t.Update(F((3, 14, 23))));
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        Assert.Equal(new Vector2(4, 3), moved.DeltaPosition);

        Assert.Equal(TouchPhase.Stationary, Assert.Single(t.Update(F((3, 14, 23)))).Phase);

        var ended = Assert.Single(t.Update(F()));
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(new Vector2(14, 23), ended.Position);

        Assert.Empty(t.Update(F()));
    }

    [Fact]
    public void Fingers_are_tracked_apart_and_listed_by_id()
    {
        var t = new TouchTracker();
        t.Update(F((5, 0, 0)));
        var both = t.Update(F((5, 1, 0), (2, 50, 50)));
        // Finger 5 was known first and is reported first, yet 2 leads the result: the order comes
        // from the id alone.
        Assert.Equal([2, 5], both.Select(x => x.FingerId));
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved], both.Select(x => x.Phase));

        var one = t.Update(F((2, 50, 50)));
        // The ended finger is no longer in the report but still takes its place by id among the
        // held ones.
        Assert.Equal([(2, TouchPhase.Stationary), (5, TouchPhase.Ended)], one.Select(x => (x.FingerId, x.Phase)));
    }

    [Fact]
    public void A_lifted_finger_that_comes_back_with_the_same_id_begins_again()
    {
        var t = new TouchTracker();
        t.Update(F((1, 0, 0)));
        t.Update(F());
        Assert.Equal(TouchPhase.Began, Assert.Single(t.Update(F((1, 30, 30)))).Phase);
    }

    [Fact]
    public void Losing_focus_cancels_held_fingers_and_never_ends_them_twice()
    {
        var t = new TouchTracker();
        t.Update(F((1, 0, 0), (4, 9, 9)));
        var cancelled = t.CancelAll();
        Assert.All(cancelled, x => Assert.Equal(TouchPhase.Canceled, x.Phase));
        Assert.Equal(2, cancelled.Count);
        // The first cancel forgets the fingers as it reports them, so neither a second cancel nor
        // an empty report has anything left to end.
        Assert.Empty(t.CancelAll());
        Assert.Empty(t.Update(F()));
    }

    [Fact]
    public void A_repeated_id_in_one_report_counts_once()
    {
        var t = new TouchTracker();
        Assert.Single(t.Update(F((1, 0, 0), (1, 5, 5))));
    }
}
