/*
 * Checks the Mini boards as data and as games: how many balls and frame holes they hold, whether a
 * seed repeats them, and how the bot fares on them. Generate writes boards to a scratch folder,
 * while tests of single situations encode a map into a dictionary and need no files. For such a
 * dictionary MiniRun.SeedFor finds the seed that makes the game draw the wanted board,
 * BotGame.Start opens the game with it, and MiniRun.Outcome tells whether play is undecided, lost
 * or won.
 */
using Pellgrove.Maptool;
using Pellgrove.Maptool.Bot;
using Pellgrove.Maptool.Generate;
using Xunit;
using static Pellgrove.Game.Tests.Maps;

namespace Pellgrove.Game.Tests.Content;

/// <summary>The Mini boards and the bot that plays them as 30-second Mini games.</summary>
public sealed class MiniContentTests : ScratchFolderTests
{
    public MiniContentTests() : base("mini") { }

    /// <summary>
    /// Without a range every board is made. A bot handed in takes part in choosing drafts, so a
    /// test that compares such runs must give both a bot that behaves alike.
    /// </summary>
    private string Generate(string name, int seed, int from = 1, int to = MiniGenerator.Boards, Autopilot? bot = null)
    {
        var folder = Path.Combine(_dir, name);
        Assert.Equal(0, MiniGenerator.Run(seed, folder, TextWriter.Null, from, to, bot));
        return folder;
    }

    private static byte[] Board(string folder, int n) => File.ReadAllBytes(Path.Combine(folder, "Map", "MiniGame", $"{n}-1.bytes"));

    [Fact]
    public void The_fifty_boards_are_distinct_load_whole_and_hold_several_balls_and_a_frame_hole_for_each()
    {
        var folder = Generate("all", 1);
        var names = Directory.GetFiles(Path.Combine(folder, "Map", "MiniGame")).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Enumerable.Range(1, 50).Select(n => $"{n}-1.bytes").Order().ToArray(), names);
        var log = new StringWriter();
        Assert.True(Program.Validate([Path.Combine(folder, "Map", "MiniGame")], log) == 0, log.ToString());
        Assert.Contains("50 of 50 maps load", log.ToString());

        int lastBalls = 0;
        // Holds boards as hex text, because a set of byte arrays would compare references and
        // never find a repeat.
        var seen = new HashSet<string>();
        for (int n = 1; n <= 50; n++)
        {
            var bytes = Board(folder, n);
            Assert.True(seen.Add(Convert.ToHexString(bytes)), $"board {n} repeats an earlier one");
            var doc = MapText.ParseStored(bytes);
            Assert.Null(doc.Error);
            int balls = doc.Records.Count(r => r.Kind == Block.Type.BALL);
            int frames = doc.Records.Count(r => r.Kind == Block.Type.GOLE_FRAME);
            Assert.InRange(balls, 2, 6);
            // Each ball needs a frame of its own, and at most one is spare: two balls go with two
            // or three frames.
            Assert.InRange(frames, balls, balls + 1);
            // Mini goals are frame holes only; the curve never takes balls away
            Assert.DoesNotContain(doc.Records, r => r.Kind is Block.Type.GOLE_HOLE or Block.Type.ROUND_NEXT);
            Assert.True(balls >= lastBalls, $"board {n} has fewer balls than the one before");
            lastBalls = balls;
        }
        // With counts that never fall, fixing both ends at 2 and 6 shows that the curve really
        // climbs and does not stay flat.
        Assert.Equal(2, MapText.ParseStored(Board(folder, 1)).Records.Count(r => r.Kind == Block.Type.BALL));
        Assert.Equal(6, MapText.ParseStored(Board(folder, 50)).Records.Count(r => r.Kind == Block.Type.BALL));
        Assert.DoesNotContain(MapText.ParseStored(Board(folder, 1)).Records, r => r.Kind == Block.Type.HOLE);
        Assert.Contains(MapText.ParseStored(Board(folder, 50)).Records, r => r.Kind == Block.Type.HOLE);

        // the same seed makes the same boards, whatever the range asked for; another seed other ones
        var again = Generate("again", 1, 41, 50);
        var other = Generate("other", 2, 41, 50);
        for (int n = 41; n <= 50; n++) Assert.Equal(Board(folder, n), Board(again, n));
        Assert.False(File.Exists(Path.Combine(again, "Map", "MiniGame", "40-1.bytes")));
        // Range takes a start and a count, so this covers boards 41 to 50, and every one of them
        // has to change with the seed.
        Assert.All(Enumerable.Range(41, 10), n => Assert.NotEqual(Board(folder, n), Board(other, n)));
    }

    [Fact]
    public void The_bot_clears_the_first_boards_as_Mini_games_with_every_ball_home_in_time()
    {
        // The limit of 40 lies above the 30 seconds of a Mini game, so the game's own clock runs
        // out before the bot gives up.
        var bot = new Autopilot { RoundLimit = 40 };
        var folder = Generate("play", 1, 1, 3, bot);
        var log = new StringWriter();
        var (results, failed) = MiniRun.Verify(folder, bot, log);
        Assert.True(failed == 0, log.ToString());
        Assert.Equal(3, results.Count);
        Assert.All(results, r =>
        {
            Assert.True(r.Cleared, $"{r.Label}: {r.Reason}");
            Assert.InRange(r.GameTime, 0.5, MiniGenerator.LatestTime);
            Assert.Equal(0, r.BallsLost);
        });
        Assert.Contains("mini   1:", log.ToString());
        Assert.Contains("2/2 ball(s) home", log.ToString());
        Assert.Contains("3 of 3 Mini boards cleared", log.ToString());
        // the bot's tries pick the same drafts every time
        var again = Generate("again", 1, 1, 3, bot);
        // Guards against state carried over in the bot: it has generated and verified once by now
        // and must still lead to the same boards.
        for (int n = 1; n <= 3; n++) Assert.Equal(Board(folder, n), Board(again, n));
    }

    [Theory]
    // a ball shut in a box of walls: the other one goes home, then the 30 seconds run out
    [InlineData("boxed", "time up", 1, 29.9, 30.5)]
    // a ball starting on a trap hole's rim is lost at once
    [InlineData("trap", "ball lost", 0, 0, 3)]
    public void A_Mini_board_that_is_not_finished_in_time_is_a_failure_not_a_clear(string board, string reason, int home, double from, double to)
    {
        // In the first board the penned ball sits at (0, -2), and the free one at x -1.8 has a
        // frame straight ahead. In the second, ball and hole share the point (0, -2).
        string[] records = board == "boxed"
            ? [Rec("BALL", 0, -2), Rec("BALL", -1.8f, -3), Rec("GOLE_FRAME", -1.8f, 1.5f), Rec("GOLE_FRAME", 1.5f, 2.5f),
               Wall(0, -1.2f, 1.6f, 0.2f), Wall(0, -2.8f, 1.6f, 0.2f), Wall(-0.7f, -2, 0.2f, 1.6f), Wall(0.7f, -2, 0.2f, 1.6f)]
            : [Rec("BALL", 0, -2), Rec("HOLE", 0, -2), Rec("BALL", 1.5f, -3), Rec("GOLE_FRAME", 0, 2.5f), Rec("GOLE_FRAME", 1.5f, 2.5f)];
        var maps = new Dictionary<string, byte[]> { ["Map/MiniGame/7-1"] = MapText.Encode(Text(0, records)) };
        var m = MiniRun.Play(7, maps, new Autopilot { RoundLimit = 40 });
        Assert.False(m.Result.Cleared);
        Assert.Equal(reason, m.Result.Reason);
        // One ball gets home on the boxed board and none on the trap board, where the loss ends
        // the game before the second ball arrives.
        Assert.Equal(home, m.Home);
        Assert.Equal(2, m.Needed);
        Assert.InRange(m.Result.GameTime, from, to);
    }

    [Fact]
    public void The_time_running_out_is_no_win_even_though_the_game_marks_it_cleared()
    {
        var maps = new Dictionary<string, byte[]>
        {
            ["Map/MiniGame/4-1"] = MapText.Encode(Text(0, Rec("BALL", 0, -2), Rec("BALL", 1, -2), Rec("GOLE_FRAME", 0, 2), Rec("GOLE_FRAME", 1, 2))),
        };
        using var run = BotGame.Start(GameManager.GameMode.Mini, 4, maps, seed: MiniRun.SeedFor(4, maps));
        var game = run.Game;
        // Null means undecided, which is different from false: the game is still in play.
        Assert.Null(MiniRun.Outcome(game));
        game._clearBallCount = 1;
        // Sets by hand the state the game is in when time runs out with one of two balls home.
        // Outcome must go by the ball count, since the clear flag alone would make this a win.
        game.isGameClear = true;
        Assert.False(MiniRun.Outcome(game));
        game._clearBallCount = 2;
        Assert.True(MiniRun.Outcome(game));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(23)]
    [InlineData(50)]
    public void A_seed_is_found_under_which_the_game_itself_draws_the_wanted_board(int board)
    {
        var maps = new Dictionary<string, byte[]>
        {
            [$"Map/MiniGame/{board}-1"] = MapText.Encode(Text(0, Rec("BALL", 0, -2), Rec("BALL", 1, -2), Rec("GOLE_FRAME", 0, 2), Rec("GOLE_FRAME", 1, 2))),
        };
        // The dictionary holds the wanted board alone, so the game can only load it if the seed
        // makes the game's own draw land on that number.
        using var run = BotGame.Start(GameManager.GameMode.Mini, board, maps, seed: MiniRun.SeedFor(board, maps));
        Assert.Null(run.Failure);
        // GameManager.Instance is shared static state, so it is read while the run is still open.
        Assert.Equal(board, GameManager.Instance!.gameLevel);
        Assert.Equal(2, run.Game._answerBallCount);
    }

    /// <summary>
    /// The bar spans x -0.9 to 2.7 at z 0 and shuts the straight way from (1.5, -3) to (1.5, 2.6).
    /// The second ball has to swing left past x -0.9, and those sideways tilts are what could pull
    /// the first ball out of its frame.
    /// </summary>
    [Fact]
    public void A_ball_once_home_stays_home_while_the_bot_steers_the_others()
    {
        // the first ball settles at once; the second has to come round a bar to the far hole,
        // and every tilt on its way must stay under the pull that frees a held ball
        var maps = new Dictionary<string, byte[]>
        {
            ["Map/MiniGame/9-1"] = MapText.Encode(Text(0, Rec("BALL", -1.5f, -2.6f), Rec("BALL", 1.5f, -3f),
                Rec("GOLE_FRAME", -1.5f, -1.6f), Rec("GOLE_FRAME", 1.5f, 2.6f), Wall(0.9f, 0, 3.6f, 0.3f))),
        };
        using var run = BotGame.Start(GameManager.GameMode.Mini, 9, maps, seed: MiniRun.SeedFor(9, maps));
        int most = 0, dropped = 0;
        // Drive asks this callback for the outcome during play, which makes it a place to watch
        // the count as well; MiniPilot does the steering.
        var r = new Autopilot { RoundLimit = 40 }.Drive(run, "MiniGame/9", game =>
        {
            // Compared before the peak is raised: counts of 1, 1, 0, 1, 2 give one drop, although
            // the run still ends cleared.
            if (game._clearBallCount < most) dropped++;
            most = Math.Max(most, game._clearBallCount);
            return MiniRun.Outcome(game);
        }, new MiniPilot().Steer);
        Assert.True(r.Cleared, r.Reason);
        Assert.Equal(0, dropped);
        Assert.InRange(r.GameTime, 1, 20);
    }

    [Fact]
    public void Verify_of_a_folder_without_Mini_boards_fails()
    {
        // An existing but empty folder makes sure the count of 1 stands for having no boards, not
        // for a bad path.
        Directory.CreateDirectory(Path.Combine(_dir, "empty"));
        Assert.Equal(1, MiniRun.Verify(Path.Combine(_dir, "empty"), new Autopilot(), TextWriter.Null).Failed);
    }

    /// <summary>
    /// Gives a wall record with its centre at x, z and full widths sx, sz, without rotation and
    /// with height 1.
    /// </summary>
    private static string Wall(float x, float z, float sx, float sz) =>
        $"WALL_BOX|({MapNumbers.Float(x)},0,{MapNumbers.Float(z)})|(0,0,0)|({MapNumbers.Float(sx)},1,{MapNumbers.Float(sz)})";
}
