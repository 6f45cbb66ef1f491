using System.Numerics;
using Pellgrove.Maptool.Bot;
using Pellgrove.Maptool.Generate;
using Xunit;
using static Pellgrove.Game.Tests.Maps;
using T = Pellgrove.Game.Block.Type;

namespace Pellgrove.Game.Tests.Content;

/// <summary>The stage curve: the lessons hold their piece, the pool holds every kind, the bot plays them through.</summary>
public sealed class StageCurveTests : ScratchFolderTests
{
    public StageCurveTests() : base("curve") { }

    private string Generate(string name, int from, int to)
    {
        var folder = Path.Combine(_dir, name);
        Assert.Equal(0, StageGenerator.Run(1, folder, from, to, TextWriter.Null));
        return folder;
    }

    private static MapDocument Read(string folder, int n) =>
        MapText.ParseStored(File.ReadAllBytes(Path.Combine(folder, "Map", "Stage", $"{n}-1.bytes")));

    [Fact]
    public void Every_kind_of_piece_is_somewhere_in_the_first_seeds_pool()
    {
        var gen = new StageGenerator(null!, 1);
        var seen = new HashSet<T> { T.BALL, T.STAR };
        for (int n = 1; n <= 1000; n++)
        {
            var l = gen.Lay(n, stars: false);
            seen.Add(l.FrameGoal ? T.GOLE_FRAME : T.GOLE_HOLE);
            foreach (var p in l.Pieces) seen.Add(p.Kind);
        }
        // the boards are the header, the tunnel is another round's business
        var missing = Enum.GetValues<T>().Where(k => !Block.IsBoardKind(k) && k != T.ROUND_NEXT && !seen.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "never used: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData(2, new[] { T.HOLE })]
    [InlineData(4, new[] { T.GOLE_FRAME })]
    [InlineData(6, new[] { T.MOVING_THORN })]
    [InlineData(7, new[] { T.STRAIGHT_DOOR, T.WALL_BOX })]
    [InlineData(8, new[] { T.TRIGGER_BUTTON1, T.MOVING_THORN, T.WALL_BOX })]
    [InlineData(9, new[] { T.POTAL_IN, T.POTAL_OUT, T.WALL_BOX })]
    [InlineData(10, new[] { T.ICE, T.HOLE })]
    [InlineData(11, new[] { T.LASER, T.LASER_PLATFORM, T.TRIGGER_BUTTON2, T.WALL_BOX })]
    [InlineData(12, new[] { T.ROT_ROOF, T.WALL_BOX })]
    [InlineData(13, new[] { T.PUNCH_TOY, T.HOLE, T.WALL_BOX })]
    [InlineData(14, new[] { T.HOLE_CAP, T.CAP_HOLE, T.WALL_BOX })]
    [InlineData(15, new[] { T.RECT_HOLE, T.MOVING_LEG })]
    public void A_teaching_stage_holds_its_piece_and_nothing_it_has_not_taught_yet(int stage, T[] kinds)
    {
        var folder = Generate("lesson", stage, stage);
        var doc = Read(folder, stage);
        Assert.Null(doc.Error);
        var pieces = doc.Records.Select(r => r.Kind).Where(k => k is not (T.BALL or T.STAR or T.GOLE_HOLE or T.GOLE_FRAME)).ToHashSet();
        if (stage == 4) pieces.Add(T.GOLE_FRAME);
        Assert.Equal(kinds.Order(), pieces.Order());
        Assert.Single(doc.Records, r => r.Kind == T.BALL);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(500)]
    public void Stars_placed_again_keep_away_from_the_spots_no_run_reached_and_keep_their_number(int stage)
    {
        var gen = new StageGenerator(null!, 1);
        var first = gen.Lay(stage);
        var again = gen.Lay(stage, avoidStars: first.Stars);
        Assert.Equal(3, first.Stars.Count);
        Assert.Equal(first.Balls, again.Balls);
        Assert.Equal(3, again.Stars.Count);
        Assert.All(again.Stars, s => Assert.All(first.Stars, old => Assert.True(System.Numerics.Vector2.Distance(s, old) > 0.6f, $"{s} placed where {old} was")));
    }

    [Fact]
    public void The_lessons_links_point_at_the_piece_they_work()
    {
        var folder = Generate("links", 8, 11);
        // the button of stage 8 stops the thorn, the one of stage 11 switches the laser off
        foreach (var (stage, target) in new[] { (8, T.MOVING_THORN), (11, T.LASER) })
        {
            var doc = Read(folder, stage);
            var button = Assert.Single(doc.Records, r => Block.IsTrigger(r.Kind));
            var index = Assert.Single(button.trigerIndexs);
            Assert.Equal(target, doc.Records[index].Kind);
            Assert.False(doc.Records[index].isFirstStop);
        }
        var nine = Read(folder, 9);
        var mouth = Assert.Single(nine.Records, r => r.Kind == T.POTAL_IN);
        Assert.Equal(T.POTAL_OUT, nine.Records[mouth.potalIndex].Kind);
        // the portal's exit is on the far side of the wall that shuts the board in two
        var wall = Assert.Single(nine.Records, r => r.Kind == T.WALL_BOX);
        Assert.True(mouth.Position.Z < wall.Position.Z && nine.Records[mouth.potalIndex].Position.Z > wall.Position.Z);
    }

    [Fact]
    public void The_bot_clears_every_teaching_stage_without_losing_a_ball()
    {
        var folder = Generate("teach", 1, 15);
        var log = new StringWriter();
        var (results, failed) = Verifier.Run(folder, new Autopilot(), log);
        Assert.True(failed == 0, log.ToString());
        Assert.Equal(15, results.Count);
        Assert.All(results, r => Assert.Equal(0, r.BallsLost));
        // stage 5 leads on through a tunnel, stage 15 is crossed on a leg: both take their time
        Assert.All(results, r => Assert.InRange(r.GameTime, 0.5, 30));
    }

    /// <summary>A gap in a wall right across, a thorn sliding through it; the ball below, the goal above.</summary>
    private string ThornGap(string name)
    {
        var folder = Path.Combine(_dir, name, "Map", "Stage");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "1-1.bytes"), MapText.Encode(Text(0,
            Rec("BALL", 0, -2.7f), Rec("GOLE_HOLE", 0, 2.5f),
            $"WALL_BOX|(-1.85,0,0)|(0,0,0)|(1.7,1,0.3)", $"WALL_BOX|(1.85,0,0)|(0,0,0)|(1.7,1,0.3)",
            // from the right edge of the gap to the left and back, 1.2 units a second
            Rec("MOVING_THORN", 0.8f, 0, "False", "0.004", "(-0.8,0,0)"))));
        return Path.Combine(_dir, name);
    }

    [Fact]
    public void A_thorn_in_the_only_gap_kills_a_ball_that_stands_in_its_way_and_the_bot_times_its_crossing()
    {
        // a player who rolls into the gap and stops there meets the thorn on its next pass
        var maps = new Dictionary<string, byte[]> { ["Map/Stage/1-1"] = File.ReadAllBytes(Path.Combine(ThornGap("careless"), "Map", "Stage", "1-1.bytes")) };
        using (var run = BotGame.Start(GameManager.GameMode.Stage, 1, maps))
        {
            var careless = new Autopilot { RoundLimit = 10 }.Drive(run, "careless", g => g.isGameClear ? true : null, (balls, _, _) =>
            {
                var b = balls[0].GetComponent<Ball>()!;
                var at = new Vector2(b.Transform.Position.X, b.Transform.Position.Z);
                var v = new Vector2(b.Body!.Velocity.X, b.Body.Velocity.Z);
                return 0.5f * (Vector2.Zero - at) - 0.3f * v;
            });
            Assert.False(careless.Cleared);
            Assert.Equal("game over", careless.Reason);
            Assert.Equal(1, careless.BallsLost);
        }
        // the bot looks at where the thorn will be and crosses behind it
        var log = new StringWriter();
        var (results, failed) = Verifier.Run(ThornGap("bot"), new Autopilot { RoundLimit = 20 }, log);
        Assert.True(failed == 0, log.ToString());
        Assert.Equal(0, results[0].BallsLost);
    }

    [Fact]
    public void Verify_proves_the_skill_stars_with_a_run_that_detours_through_them()
    {
        var folder = Generate("stars", 6, 7);
        var marks = StarMarks.Read(folder);
        Assert.Equal([6, 7], marks.Keys);
        Assert.All(marks.Values, stars => Assert.Contains(stars, s => s.Skill));
        var bot = new Autopilot();
        Verifier.Run(folder, bot, TextWriter.Null);
        var log = new StringWriter();
        var (results, unproven) = StageStarCheck.Run(folder, bot, log);
        Assert.True(unproven == 0, log.ToString());
        // the plain run leaves skill stars where they are; the detours bring in every one
        Assert.All(results, r => Assert.True(r.TakenPlain < r.Placed && r.TakenDetour == r.Placed, log.ToString()));
    }
}
