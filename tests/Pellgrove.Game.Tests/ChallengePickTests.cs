/*
 * Checks how a map root makes its random choices: the two shuffled challenge orders and the mini
 * game level. Every test builds a host first, because the draws come from the static GameRandom
 * stream, whose seed and draw counter the assertions rely on. Draw counts are compared as well as
 * results, so an added or reordered draw fails here.
 */
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests;

public class ChallengePickTests
{
    [Fact]
    public void The_map_root_shuffles_both_orders_when_enabled()
    {
        using var b = new BoardHost(seed: 3);
        var t = b.Tools;
        // Sorting must give back 1 to 79, so a lost or doubled number fails.
        Assert.Equal(Enumerable.Range(1, 79), t.arrChallengeStartRound.OrderBy(x => x));
        Assert.Equal(Enumerable.Range(1, 63), t.arrChallengeGameRound.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(1, 79), t.arrChallengeStartRound);

        // enabling again makes new arrays with fresh orders
        var start = t.arrChallengeStartRound;
        t.GameObject.SetActive(false);
        t.GameObject.SetActive(true);
        Assert.NotSame(start, t.arrChallengeStartRound);
        Assert.NotEqual(start, t.arrChallengeStartRound);
    }

    [Fact]
    public void ShuffleChallengeMap_draws_two_numbers_per_round_start_order_first()
    {
        using var b = new BoardHost();
        GameRandom.InitState(11);
        long before = GameRandom.Draws;
        b.Tools.ShuffleChallengeMap();
        // Two draws per element: 158 for the start order and 126 for the game order, 284 together.
        Assert.Equal(2L * 79 + 2L * 63, GameRandom.Draws - before);

        // the same draws by hand give the same orders
        GameRandom.InitState(11);
        var start = Enumerable.Range(1, 79).ToArray();
        var round = Enumerable.Range(1, 63).ToArray();
        Etc.ShuffleArray(start, 0);
        Etc.ShuffleArray(round, 0);
        Assert.Equal(start, b.Tools.arrChallengeStartRound);
        Assert.Equal(round, b.Tools.arrChallengeGameRound);
    }

    [Fact]
    public void Two_games_almost_always_start_from_different_maps()
    {
        int same = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            using var a = new BoardHost(seed: seed);
            int first = a.Tools.arrChallengeStartRound[0];
            a.Tools.ShuffleChallengeMap(); // the next scene load
            if (a.Tools.arrChallengeStartRound[0] == first) same++;
        }
        // Position 0 escapes all 158 draws with chance (78/79)^158, about 0.13, so 1 leads more
        // often than other numbers. About one repeat in 40 is expected, and the fixed seeds keep
        // the count repeatable.
        Assert.True(same <= 3, $"{same} of 40 replays started from the same map");
    }

    [Fact]
    public void The_mini_board_is_drawn_from_1_to_50()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore(), Seed = 5 });
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            long before = GameRandom.Draws;
            int level = MapTools.DrawMiniGameLevel();
            Assert.Equal(1, GameRandom.Draws - before);
            Assert.InRange(level, 1, 50);
            seen.Add(level);
        }
        Assert.Equal(50, seen.Count);
    }
}
