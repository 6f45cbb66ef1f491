using System.Numerics;
using Pellgrove.Maptool.Bot;
using Xunit;
using static Pellgrove.Game.Tests.Maps;

namespace Pellgrove.Game.Tests.Content;

/// <summary>What the bot reads off a board: where movers will be, which stretches of board join.</summary>
public sealed class StageBotTests
{
    private static readonly string Roof =
        "ROT_ROOF|(0,0,-1.5)|(0,0,0)|(1,1,1)|False|90|0.7|(0,0.2,-1.5)|(0,0,0)|(1,1,1)|(0,0.3,-1.5)|(0,0,0)|(1,1,1)";

    /// <summary>One of each mover the bot has to time, spread over a board the ball stays clear of.</summary>
    private static Dictionary<string, byte[]> Movers() => new()
    {
        ["Map/Stage/1-1"] = MapText.Encode(Text(0,
            Rec("BALL", -2.2f, -3.2f), Rec("GOLE_HOLE", -2.2f, 3.2f),
            Rec("MOVING_THORN", 1.8f, 2.6f, "False", "0.005", "(-1.2,0,2.6)"),
            Rec("CROSS_DOOR", 0.5f, 0.9f, "False", "-70"),
            Roof,
            Rec("PUNCH_TOY", 1.2f, -3.0f, "False", "3", "0.4", "False"),
            Rec("HOLE_CAP", 1.6f, 0.2f, "False", "False", "0", "0.04"))),
    };

    [Fact]
    public void The_bot_foresees_where_each_mover_will_be_a_second_ahead()
    {
        using var run = BotGame.Start(GameManager.GameMode.Stage, 1, Movers());
        Assert.Null(run.Failure);
        var board = Autopilot.Board.Read(run.Game._mapTool!, 0.3f);
        Assert.Equal(5, board.Hazards.Count);
        var host = run.Host;
        // watch a while first: the roof's pause and the cap's turns are learnt by looking
        for (int i = 0; i < 200; i++) { board.Tick(host.Elapsed); host.Frame(); }
        var probes = new List<Vector2>();
        for (float x = -2.4f; x <= 2.4f; x += 0.3f)
            for (float z = -3.4f; z <= 3.4f; z += 0.3f) probes.Add(new Vector2(x, z));
        foreach (float ahead in (float[])[0.5f, 1.0f, 1.5f])
        {
            board.Tick(host.Elapsed);
            var foreseen = board.Hazards.Select(h => probes.Select(p => h.Gap(p, ahead)).ToArray()).ToList();
            int frames = (int)MathF.Round(ahead / host.FrameTime);
            for (int i = 0; i < frames; i++) { host.Frame(); board.Tick(host.Elapsed); }
            for (int k = 0; k < board.Hazards.Count; k++)
            {
                var h = board.Hazards[k];
                for (int j = 0; j < probes.Count; j++)
                {
                    float now = h.Gap(probes[j], 0);
                    string what = $"{h.Block.type} at {probes[j]}, {ahead} s ahead: foreseen {foreseen[k][j]:F2}, then {now:F2}";
                    // a cap is foreseen open a little before and after it is: never shut when it is open
                    if (h is CapHazard) Assert.False(foreseen[k][j] > 0.5f && now < 0.5f, what);
                    else Assert.True(MathF.Abs(now - foreseen[k][j]) < 0.08f, what);
                }
            }
        }
    }

    [Fact]
    public void Stretches_of_board_join_only_through_a_free_way_and_a_spot_in_a_pinch_is_come_at_from_either_side()
    {
        var field = BoardTemplates.Playfields[0];
        // a wall right across; then a second one short of the right-hand frame, its lane shut by a post
        var wall = new Obstacle(new Vector2(0, 0), new Vector2(2.7f, 0.15f), 0, false);
        var planner = new RoutePlanner(field, [wall], 0.3f);
        Assert.NotEqual(planner.Region(new Vector2(0, -2)), planner.Region(new Vector2(0, 2)));
        Assert.Equal(planner.Region(new Vector2(-2, -2)), planner.Region(new Vector2(2, -3)));

        var post = new Obstacle(new Vector2(2.2f, 2f), new Vector2(0.05f), 0, true);
        var shortWall = new Obstacle(new Vector2(-0.6f, 2f), new Vector2(2.1f, 0.15f), 0, false, -0.15f);
        var pinched = new RoutePlanner(field, [wall, shortWall, post], 0.3f);
        int below = pinched.Region(new Vector2(2.2f, 1.0f)), above = pinched.Region(new Vector2(2.2f, 3.0f));
        Assert.NotEqual(below, above);
        // the post's own spot can be reached from the stretch above it and the one below
        Assert.True(pinched.Touches(post.Centre, below));
        Assert.True(pinched.Touches(post.Centre, above));
        Assert.False(pinched.Touches(new Vector2(0, -2), above));
    }
}
