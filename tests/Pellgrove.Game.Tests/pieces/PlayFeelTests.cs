/*
 * Starts a real stage through PlayHost, tilts it, and times one ball rolling from its start to Z
 * 3.4.
 */
using System.Numerics;
using Pellgrove.Game.Tests.Play;
using Xunit;
using static Pellgrove.Game.Tests.Maps;

namespace Pellgrove.Game.Tests;

/// <summary>The ball's feel under the real game controller's steering, not just a stand-in force.</summary>
public sealed class PlayFeelTests
{
    [Fact]
    public void A_steady_full_tilt_carries_a_ball_the_length_of_a_small_board_in_about_two_seconds()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 3);
        p.AddMap(MapTools.STAGE, 3, 1, Text(0, Rec("BALL", 0, -3.4f), Rec("GOLE_HOLE", 2.3f, -3.3f)));
        p.StartAndWaitReady();
        var ball = p.BallAt(0);
        p.Host.RunSeconds(0.3);
        p.Tilt(0, 0.6f);
        double start = p.Host.Elapsed;
        // The four-second cap is looser than the 1.5 to 2.5 range below, so a slightly slow ball
        // fails there with its measured time.
        Assert.True(p.RunUntil(() => ball.Transform.Position.Z >= 3.4f, 4));
        Assert.InRange(p.Host.Elapsed - start, 1.5, 2.5);
        Assert.Equal(Ball.State.LIVE, ball.state);
    }
}
