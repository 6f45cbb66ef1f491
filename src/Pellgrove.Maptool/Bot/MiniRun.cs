using System.Globalization;
using Pellgrove.Engine;
using Pellgrove.Game;

namespace Pellgrove.Maptool.Bot;

/// <summary>What a bot's Mini game came to: the run, and how many of the needed balls were home.</summary>
public sealed record MiniResult(int Board, BotResult Result, int Home, int Needed);

/// <summary>
/// Plays Mini boards as Mini games through the real game: the 30-second countdown, the frame
/// holes and the game's own draw of the board. A board counts as cleared only when every
/// ball it needs is home before the time runs out; the time running out (which the game also
/// marks as a clear) is a failure here.
/// </summary>
public static class MiniRun
{
    /// <summary>Plays board <paramref name="board"/> from the maps given (resource path → stored bytes).</summary>
    /// <param name="pilot">the steering; a new <see cref="MiniPilot"/> when null</param>
    public static MiniResult Play(int board, IReadOnlyDictionary<string, byte[]> maps, Autopilot bot, MiniPilot? pilot = null)
    {
        string label = $"MiniGame/{board}";
        int seed = SeedFor(board, maps);
        using var run = BotGame.Start(GameManager.GameMode.Mini, board, maps, seed: seed);
        var game = run.Game;
        if (run.Failure is { } why) return new MiniResult(board, new BotResult(label, false, 0, 0, 0, 0, why), 0, game?._answerBallCount ?? 0);
        int drawn = GameManager.Instance?.gameLevel ?? 0;
        if (drawn != board)
            return new MiniResult(board, new BotResult(label, false, 0, 0, 0, 0, $"the game drew board {drawn}"), 0, game._answerBallCount);
        pilot ??= new MiniPilot();
        var r = bot.Drive(run, label, Outcome, pilot.Steer);
        if (!r.Cleared && r.Reason == "not won")
            r = r with { Reason = game.isGameOver ? "ball lost" : "time up" };
        return new MiniResult(board, r, Math.Max(0, game._clearBallCount), game._answerBallCount);
    }

    /// <summary>
    /// Won when every needed ball is home; lost when the game ends otherwise: a ball lost, or the
    /// countdown's end, which sets <c>isGameClear</c> with balls still out.
    /// </summary>
    public static bool? Outcome(CGame game)
    {
        if (game._answerBallCount > 0 && game._clearBallCount >= game._answerBallCount) return true;
        if (game.isGameClear || game.isGameOver) return false;
        return null;
    }

    /// <summary>Plays every Mini board of a folder (FOLDER/Map/MiniGame/{n}-1.bytes).</summary>
    public static (List<BotResult> Results, int Failed) Verify(string folder, Autopilot bot, TextWriter output)
    {
        var miniFolder = Path.Combine(folder, "Map", "MiniGame");
        var files = Directory.Exists(miniFolder) ? MapFiles.Expand([miniFolder]).Where(f => f.Round == 1).ToList() : [];
        var results = new List<BotResult>();
        if (files.Count == 0)
        {
            output.WriteLine($"no Mini boards under {miniFolder}");
            return (results, 1);
        }
        // the game draws any of its boards, so all of them are there for every game
        var maps = files.ToDictionary(f => f.ResourcePath, f => File.ReadAllBytes(f.Path));
        int failed = 0;
        foreach (var level in files.Select(f => f.Level).Distinct().Order())
        {
            var m = Play(level, maps, bot);
            var r = m.Result;
            results.Add(r);
            if (!r.Cleared) failed++;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(r.Cleared ? "clear" : "FAIL ")} mini {level,3}: {r.GameTime,5:F1} s, {m.Home}/{m.Needed} ball(s) home{(r.Reason == "" ? "" : ", " + r.Reason)}"));
        }
        output.WriteLine($"{results.Count - failed} of {results.Count} Mini boards cleared");
        return (results, failed);
    }

    // ------------------------------------------------------------ choosing the board

    // The game draws its Mini board from its random numbers, a fixed number of draws after the
    // host seeds them. That number is found once from a few games; a seed whose draw at that
    // place falls on the wanted board then plays that board with the game's rules untouched.

    private static int? s_drawIndex;
    private static readonly Dictionary<int, int> s_seeds = new();
    private const int Calibrations = 4, MaxDraws = 4000;

    /// <summary>A host seed whose Mini game draws board <paramref name="board"/>.</summary>
    public static int SeedFor(int board, IReadOnlyDictionary<string, byte[]> maps)
    {
        if (s_seeds.TryGetValue(board, out int known)) return known;
        int index = s_drawIndex ??= FindDrawIndex(maps);
        for (int seed = 1; seed < 100_000; seed++)
        {
            if (DrawAt(seed, index) != board) continue;
            s_seeds[board] = seed;
            return seed;
        }
        return 1;
    }

    private static int FindDrawIndex(IReadOnlyDictionary<string, byte[]> maps)
    {
        var seen = new int[Calibrations];
        for (int s = 0; s < Calibrations; s++)
        {
            using var run = BotGame.Start(GameManager.GameMode.Mini, 1, maps, seed: 1000 + s);
            seen[s] = GameManager.Instance?.gameLevel ?? 0;
        }
        var draws = new int[Calibrations][];
        for (int s = 0; s < Calibrations; s++) draws[s] = Draws(1000 + s, MaxDraws);
        for (int i = 0; i < MaxDraws; i++)
        {
            bool all = true;
            for (int s = 0; s < Calibrations && all; s++) all = draws[s][i] == seen[s];
            if (all) return i;
        }
        return 0;
    }

    private static int DrawAt(int seed, int index) => Draws(seed, index + 1)[index];

    /// <summary>The first <paramref name="count"/> board draws a host seeded with <paramref name="seed"/> would make.</summary>
    private static int[] Draws(int seed, int count)
    {
        GameRandom.InitState(seed);
        var a = new int[count];
        for (int i = 0; i < count; i++) a[i] = GameRandom.Range(1, MapTools.MAX_MINIGAME + 1);
        return a;
    }
}
