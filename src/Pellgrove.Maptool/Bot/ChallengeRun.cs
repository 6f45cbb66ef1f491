using System.Globalization;
using Pellgrove.Engine;
using Pellgrove.Game;

namespace Pellgrove.Maptool.Bot;

/// <summary>
/// Plays the Challenge pools through real Challenge games: every start map as the first board
/// of a game, every round map as the round after a start map with the ball carried over, and one
/// game through all round maps in order. The game picks its boards from the map root's shuffled
/// orders; a run only reorders those orders after the map root has shuffled them and before the
/// game starts, so every rule of play stays the game's own.
/// </summary>
public static class ChallengeRun
{
    public static (List<BotResult> Results, int Failed) Verify(string folder, Autopilot bot, TextWriter output)
    {
        var results = new List<BotResult>();
        var dir = Path.Combine(folder, "Map", "Challenge");
        var files = Directory.Exists(dir) ? MapFiles.Expand([dir]) : [];
        var maps = files.ToDictionary(f => f.ResourcePath, f => File.ReadAllBytes(f.Path));
        int starts = files.Count(f => f.Level == 1), rounds = files.Count(f => f.Level == 2);
        if (starts != MapTools.MAX_CHALLENGE_START_ROUND || rounds != MapTools.MAX_CHALLENGE_GAME_ROUND
            || Enumerable.Range(1, starts).Any(r => !maps.ContainsKey(MapTools.ResourcePath(MapTools.CHALLENGE, 1, r)))
            || Enumerable.Range(1, rounds).Any(r => !maps.ContainsKey(MapTools.ResourcePath(MapTools.CHALLENGE, 2, r))))
        {
            output.WriteLine($"{dir}: wants start maps 1-1..1-{MapTools.MAX_CHALLENGE_START_ROUND} and round maps 2-1..2-{MapTools.MAX_CHALLENGE_GAME_ROUND}, has {starts} and {rounds}");
            return (results, 1);
        }
        int failed = 0;
        void Report(BotResult r)
        {
            results.Add(r);
            if (!r.Cleared) failed++;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(r.Cleared ? "clear" : "FAIL ")} {r.Label,-16}: {r.GameTime,6:F1} s, {r.BallsLost} ball(s) lost, {r.Rounds} board(s){(r.Reason == "" ? "" : ", " + r.Reason)}"));
        }
        for (int s = 1; s <= starts; s++) Report(PlayStart(bot, maps, s));
        for (int m = 1; m <= rounds; m++) Report(PlayRound(bot, maps, m, (m - 1) % starts + 1));
        Report(PlayChain(bot, maps, 1, rounds));
        output.WriteLine($"{results.Count - failed} of {results.Count} Challenge runs cleared");
        return (results, failed);
    }

    /// <summary>Start map <paramref name="start"/> as a game's first board, cleared when its ball reaches the next round.</summary>
    public static BotResult PlayStart(Autopilot bot, IReadOnlyDictionary<string, byte[]> maps, int start) =>
        Play(bot, maps, $"Challenge/1-{start}", start, null, 2);

    /// <summary>Round map <paramref name="round"/> after start map <paramref name="start"/>, cleared when its carried ball leads on.</summary>
    public static BotResult PlayRound(Autopilot bot, IReadOnlyDictionary<string, byte[]> maps, int round, int start) =>
        Play(bot, maps, $"Challenge/2-{round}", start, [round], 3);

    /// <summary>One game from start map <paramref name="start"/> through the first <paramref name="count"/> round maps in their numbered order.</summary>
    public static BotResult PlayChain(Autopilot bot, IReadOnlyDictionary<string, byte[]> maps, int start, int count) =>
        Play(bot, maps, $"Challenge chain {count}", start, Enumerable.Range(1, count).ToArray(), count + 2);

    /// <param name="first">round maps to put at the head of the round order, in this order</param>
    /// <param name="reach">the Challenge round that, once reached, counts as cleared</param>
    private static BotResult Play(Autopilot bot, IReadOnlyDictionary<string, byte[]> maps, string label, int start, int[]? first, int reach)
    {
        using var run = BotGame.Start(GameManager.GameMode.Challenge, 1, maps, _ => Arrange(start, first ?? []));
        if (run.Failure is { } why) return new BotResult(label, false, 0, 0, 0, 0, why);
        var r = bot.Drive(run, label, game => game.iChallengeRound >= reach ? true : null);
        // a lost ball says which board it was lost on
        if (!r.Cleared) r = r with { Reason = $"{r.Reason} in Challenge round {run.Game.iChallengeRound}" };
        return r;
    }

    /// <summary>Once the game scene is built (the map root has shuffled), brings the wanted maps to the head of its orders.</summary>
    private static void Arrange(int start, int[] first)
    {
        var scenes = World.Current.Scenes;
        void OnLoaded(string name)
        {
            scenes.SceneLoaded -= OnLoaded;
            var tools = EngineObject.FindObjectOfType<MapTools>(includeInactive: true);
            if (tools is null) return;
            ToHead(tools.arrChallengeStartRound, [start]);
            ToHead(tools.arrChallengeGameRound, first);
        }
        scenes.SceneLoaded += OnLoaded;
    }

    /// <summary>Swaps the wanted values into the first places; the order stays a shuffle of the same numbers.</summary>
    public static void ToHead(int[] order, int[] wanted)
    {
        for (int i = 0; i < wanted.Length && i < order.Length; i++)
        {
            int at = Array.IndexOf(order, wanted[i]);
            if (at >= 0) (order[i], order[at]) = (order[at], order[i]);
        }
    }
}
