/*
 * Plays the map tool's sample boards through the game scene and checks ball placement, the move
 * into round two and repeatability. Each test gets its host from Shipped, which points
 * Resources.Store at the sample folder, and only then starts the scene, since the board is loaded
 * from that store.
 */
using System.Numerics;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests.Play;

/// <summary>The map tool's hand-made sample boards, played through the game scene.</summary>
public class SampleBoardTests
{
    private static PlayHost Shipped(GameManager.GameMode mode, int level, int seed = 1)
    {
        // written first: writing them runs a host of its own
        var samples = SampleAssets.Folder;
        var p = new PlayHost(mode, level, seed);
        // the sample boards' folder, behind the in-memory maps
        Resources.Store = new LayeredResourceStore(p.Store, new FolderResourceStore(samples));
        return p;
    }

    [Theory]
    [InlineData(1, 1, 0.06f)]
    [InlineData(2, 2, 0.075f)]
    [InlineData(3, 3, 0.09f)]
    public void Each_shipped_stage_starts_with_its_balls_at_their_places(int stage, int balls, float padSpeed)
    {
        using var p = Shipped(GameManager.GameMode.Stage, stage);
        p.Start();
        // Just past the first second, while the ready phase still runs: the balls are already
        // shown but _isReady is false. The last line then allows 1.1 seconds more for it to turn
        // true.
        p.Host.RunSeconds(1.02);
        Assert.Equal(MapLoadStatus.Complete, p.Game._mapTool!.LastLoadStatus);
        Assert.Equal(balls, p.Game._balls!.Length);
        Assert.Equal(balls, p.Game._answerBallCount);
        Assert.Equal(padSpeed, p.Game.padSpeed, 5);
        var places = p.Game._mapTool.listBallPosition;
        for (int i = 0; i < balls; i++)
        {
            Assert.True(p.Game._balls[i].ActiveSelf);
            // The height is replaced by the resting height 0.25, so only x and z of the listed
            // place count.
            Maps.AssertNear(places[i] with { Y = 0.25f }, p.Game._balls[i].Transform.Position, 0.05f);
        }
        Assert.False(p.Game._isReady);
        Assert.True(p.RunUntil(() => p.Game._isReady, 1.1));
    }

    [Fact]
    public void Stage_two_carries_both_balls_into_its_second_round_at_the_far_edge()
    {
        using var p = Shipped(GameManager.GameMode.Stage, 2);
        p.StartAndWaitReady();
        Assert.True(p.Game.isNextRound);
        var balls = p.Game._balls!;
        // both leave through the tunnel on the near edge, side by side
        p.Game.AddClearBallCount(new Vector3(-0.3f, 0.25f, -4.6f), balls[0]);
        // One of two balls counted is not enough to change the round; the second call does it at
        // once, without a frame in between.
        Assert.Equal(1, p.Manager.gameRound);
        p.Game.AddClearBallCount(new Vector3(0.1f, 0.25f, -4.6f), balls[1]);
        Assert.Equal(2, p.Manager.gameRound);
        Assert.Equal(MapLoadStatus.Complete, p.Game._mapTool!.LastLoadStatus);
        Assert.True(p.Game.bGoalFrameHole);
        // Read again because the round change puts new balls in place of the old ones.
        var next = p.Game._balls!;
        Assert.Equal(2, next.Length);
        // a size-1 board: the far edge is at 5.0; the second seed was 0.4 away and moved aside
        Maps.AssertNear(new Vector3(-0.3f, 0.25f, 5.0f), next[0].Transform.Position);
        // The seeds -0.3 and 0.1 are closer than 0.48, so the second is set half a unit from the
        // first: -0.3 + 0.5 = 0.2.
        Maps.AssertNear(new Vector3(0.2f, 0.25f, 5.0f), next[1].Transform.Position);
        p.Host.RunSeconds(1);
        Assert.All(next, b => Assert.True(b.IsAlive && b.ActiveSelf));
    }

    [Fact]
    public void The_same_scripted_game_comes_out_the_same_twice()
    {
        // Each call builds and disposes its own host, and the tilt depends only on the second, so
        // any difference between the two texts comes from the game or its physics.
        string Run()
        {
            using var p = Shipped(GameManager.GameMode.Stage, 3, seed: 7);
            p.StartAndWaitReady();
            var sb = new System.Text.StringBuilder();
            for (int second = 0; second < 6; second++)
            {
                p.Tilt(MathF.Sin(second) * 0.4f, -0.5f);
                p.Host.RunSeconds(1);
                foreach (var b in p.Game._balls!)
                    sb.Append(b.Transform.Position.ToString()).Append(b.GetComponent<Ball>()!.state).Append(';');
            }
            return sb.ToString();
        }
        Assert.Equal(Run(), Run());
    }
}
