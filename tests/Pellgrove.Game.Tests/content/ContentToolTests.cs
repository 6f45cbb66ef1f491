/*
 * Checks generated stages for repeatable bytes and sound records, then lets Verifier and an
 * Autopilot play stage folders and judges the results. Boards come either from Generate, which
 * runs the stage generator, or from records encoded by hand where a test needs a board that must
 * fail. In both cases the maps lie under Map/Stage, and Verifier.Run is given the folder above
 * Map. The last tests call the route planner and the range reader directly, without a game.
 */
using System.Numerics;
using Pellgrove.Maptool;
using Pellgrove.Maptool.Bot;
using Pellgrove.Maptool.Generate;
using Xunit;
using static Pellgrove.Game.Tests.Maps;

namespace Pellgrove.Game.Tests.Content;

/// <summary>The stage generator and the bot that plays its boards through the real game.</summary>
public sealed class ContentToolTests : ScratchFolderTests
{
    public ContentToolTests() : base("content") { }

    /// <summary>
    /// Both ends of the range are included, and a nonzero exit code fails the calling test at once.
    /// </summary>
    private string Generate(string name, int seed, int from, int to)
    {
        var folder = Path.Combine(_dir, name);
        Assert.Equal(0, StageGenerator.Run(seed, folder, from, to, TextWriter.Null));
        return folder;
    }

    private static byte[] Stage(string folder, int n) => File.ReadAllBytes(Path.Combine(folder, "Map", "Stage", $"{n}-1.bytes"));

    [Fact]
    public void A_seed_gives_the_same_bytes_whatever_the_range_and_another_seed_other_boards()
    {
        var a = Generate("a", 1, 1, 12);
        var b = Generate("b", 1, 1, 12);
        var part = Generate("part", 1, 9, 10);
        var other = Generate("other", 2, 1, 12);
        for (int n = 1; n <= 12; n++) Assert.Equal(Stage(a, n), Stage(b, n));
        // a stage's draws are its own: asking for fewer stages changes none of them
        Assert.Equal(Stage(a, 9), Stage(part, 9));
        Assert.Equal(Stage(a, 10), Stage(part, 10));
        Assert.False(File.Exists(Path.Combine(part, "Map", "Stage", "8-1.bytes")));
        // the combined stages come from the seed; a different seed must not repeat them all
        Assert.Contains(Enumerable.Range(6, 7), n => !Stage(a, n).AsSpan().SequenceEqual(Stage(other, n)));
        // and no two stages of one seed are the same board
        var all = Enumerable.Range(1, 12).Select(n => Convert.ToHexString(Stage(a, n))).ToList();
        // Byte arrays compare by reference in Distinct, so the boards are compared as hex strings.
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void Generated_boards_load_whole_through_the_game_loader_with_the_first_stage_the_gentlest()
    {
        var folder = Generate("g", 7, 1, 20);
        var log = new StringWriter();
        Assert.True(Program.Validate([Path.Combine(folder, "Map", "Stage")], log) == 0, log.ToString());
        // stages that lead on through a tunnel add their later rounds
        int maps = Directory.GetFiles(Path.Combine(folder, "Map", "Stage"), "*.bytes").Length;
        // Twenty first rounds are certain; what lies above 20 is later rounds, so the exact count
        // is read from disk and then looked for in the log.
        Assert.InRange(maps, 20, 60);
        Assert.Contains($"{maps} of {maps} maps load", log.ToString());

        var first = MapText.ParseStored(Stage(folder, 1));
        Assert.Null(first.Error);
        Assert.Equal(MapTools.MAP_540, first.Size);
        // Sorting the names leaves the order of records free while still demanding exactly one
        // ball, one goal and one star.
        Assert.Equal(["BALL", "GOLE_HOLE", "STAR"], first.Records.Select(r => r.Kind.ToString()).Order().ToArray());
        foreach (int n in Enumerable.Range(1, 20))
        {
            // Stage reads round 1 only, so a tunnel counts as a way out beside the two kinds of
            // goal.
            var doc = MapText.ParseStored(Stage(folder, n));
            Assert.Contains(doc.Records, r => r.Kind is Block.Type.GOLE_HOLE or Block.Type.GOLE_FRAME or Block.Type.ROUND_NEXT);
            int stars = doc.Records.Count(r => r.Kind == Block.Type.STAR);
            Assert.InRange(stars, 1, 3);
            // There is at least one ball and never more balls than ways out: a board with two
            // goals may hold one or two.
            Assert.InRange(doc.Records.Count(r => r.Kind == Block.Type.BALL), 1, doc.Records.Count(r => r.Kind is Block.Type.GOLE_HOLE or Block.Type.GOLE_FRAME or Block.Type.ROUND_NEXT));
        }
        // boards grow later on
        Assert.Equal(MapTools.MAP_900, MapText.ParseStored(Stage(folder, 20)).Size);
    }

    [Fact]
    public void The_bot_clears_the_first_stages_through_the_real_game_within_the_bound()
    {
        var folder = Generate("play", 1, 1, 6);
        var log = new StringWriter();
        var (results, failed) = Verifier.Run(folder, new Autopilot(), log);
        Assert.True(failed == 0, log.ToString());
        Assert.Equal(6, results.Count);
        foreach (var r in results)
        {
            Assert.True(r.Cleared, $"{r.Label}: {r.Reason}");
            // The lower bound rules out a clear reported without any play.
            Assert.InRange(r.GameTime, 0.1, 20);
            Assert.Equal(0, r.BallsLost);
        }
        // the first stage's star sits on the way to the goal
        Assert.Equal(1, results[0].Stars);
    }

    [Fact]
    public void A_board_the_bot_cannot_finish_ends_as_a_timeout_failure_not_a_hang()
    {
        // The walls below leave a pen from x -0.6 to 0.6 and z -2.7 to -1.3 around the ball at (0,
        // -2), so no tilt can bring it to the goal.
        var folder = Path.Combine(_dir, "boxed", "Map", "Stage");
        Directory.CreateDirectory(folder);
        // the ball is shut in a box of walls, the goal outside it
        File.WriteAllBytes(Path.Combine(folder, "1-1.bytes"), MapText.Encode(Text(0,
            Rec("BALL", 0, -2), Rec("GOLE_HOLE", 0, 2.5f),
            Wall(0, -1.2f, 1.6f, 0.2f), Wall(0, -2.8f, 1.6f, 0.2f), Wall(-0.7f, -2, 0.2f, 1.6f), Wall(0.7f, -2, 0.2f, 1.6f))));
        // A limit of 3 seconds keeps the test short; the time check below allows half a second for
        // the run to notice that the limit has passed.
        var (results, failed) = Verifier.Run(Path.Combine(_dir, "boxed"), new Autopilot { RoundLimit = 3 }, TextWriter.Null);
        Assert.Equal(1, failed);
        Assert.False(results[0].Cleared);
        Assert.Equal("timeout", results[0].Reason);
        Assert.InRange(results[0].GameTime, 3, 3.5);
    }

    [Fact]
    public void A_ball_sunk_in_a_trap_hole_is_reported_lost_and_the_stage_failed()
    {
        var folder = Path.Combine(_dir, "trap", "Map", "Stage");
        Directory.CreateDirectory(folder);
        // the ball starts on the rim of a trap hole: it is gone before the bot can steer it away
        File.WriteAllBytes(Path.Combine(folder, "1-1.bytes"), MapText.Encode(Text(0,
            Rec("BALL", 0, -2), Rec("HOLE", 0, -2), Rec("GOLE_HOLE", 0, 2.5f))));
        // The limit only guards against a hang: the expected reason is the game's own end, not a
        // timeout.
        var (results, failed) = Verifier.Run(Path.Combine(_dir, "trap"), new Autopilot { RoundLimit = 10 }, TextWriter.Null);
        Assert.Equal(1, failed);
        Assert.Equal("game over", results[0].Reason);
        Assert.Equal(1, results[0].BallsLost);
    }

    /// <summary>
    /// Builds one wall record: kind, position, rotation and scale. x and z are the centre, sx and
    /// sz full widths, so Wall(0, -1.2, 1.6, 0.2) covers x -0.8 to 0.8 and z -1.3 to -1.1.
    /// </summary>
    private static string Wall(float x, float z, float sx, float sz) =>
        $"WALL_BOX|({MapNumbers.Float(x)},0,{MapNumbers.Float(z)})|(0,0,0)|({MapNumbers.Float(sx)},1,{MapNumbers.Float(sz)})";

    [Fact]
    public void Verify_of_a_folder_without_stages_fails()
    {
        // The folder is made on purpose, so that the failure comes from having no stages and not
        // from a path that does not exist.
        Directory.CreateDirectory(Path.Combine(_dir, "empty"));
        Assert.Equal(1, Verifier.Run(Path.Combine(_dir, "empty"), new Autopilot(), TextWriter.Null).Failed);
    }

    [Fact]
    public void The_planner_keeps_its_margin_from_traps_and_walls_and_finds_no_way_through_a_closed_wall()
    {
        var field = BoardTemplates.Playfields[0];
        var hole = new Obstacle(new Vector2(0, 0), new Vector2(0.5f), 0, true);
        var planner = new RoutePlanner(field, [hole], 0.3f);
        // The hole lies on the straight line between these two points, so a direct route would run
        // through it and the planner has to go round.
        var path = planner.Plan(new Vector2(0, -3), new Vector2(0, 3));
        Assert.NotNull(path);
        // Clearance is measured from the ball's centre, hence radius plus margin; one Cell less is
        // tolerated.
        Assert.All(path, p => Assert.True(RoutePlanner.Distance(hole, p) >= BoardTemplates.BallRadius + 0.3f - RoutePlanner.Cell, $"{p} too near the trap"));
        Assert.Equal(new Vector2(0, 3), path[^1]);

        // a wall right across the board: no strict way, but a ball stuck on it may still cross margins to escape
        var wall = new Obstacle(new Vector2(0, 0), new Vector2(3, 0.15f), 0, false);
        var closed = new RoutePlanner(field, [wall], 0.3f);
        Assert.Null(closed.Plan(new Vector2(0, -3), new Vector2(0, 3)));
        // This spot is 0.3 from the wall's centre line, so less than the 0.3 margin remains before
        // the ball's radius is even counted.
        Assert.False(closed.IsFree(new Vector2(0, 0.3f)));
        Assert.True(closed.IsFree(new Vector2(0, 1.0f)));
    }

    /// <summary>
    /// A single number stands for both ends. A reversed range is refused and not swapped, and zero,
    /// a too large end, a leading minus and letters are refused too. The zeros in refused rows are
    /// placeholders that the test does not compare.
    /// </summary>
    [Theory]
    [InlineData("1-20", true, 1, 20)]
    [InlineData("7", true, 7, 7)]
    [InlineData("5-3", false, 0, 0)]
    [InlineData("0-4", false, 0, 0)]
    [InlineData("1-1001", false, 0, 0)]
    [InlineData("-3", false, 0, 0)]
    [InlineData("a-b", false, 0, 0)]
    public void Stage_ranges_are_read_strictly(string text, bool ok, int from, int to)
    {
        Assert.Equal(ok, ContentCommands.TryRange(text, out int a, out int b));
        if (ok) Assert.Equal((from, to), (a, b));
    }
}
