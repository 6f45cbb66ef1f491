using Pellgrove.Engine;
using Pellgrove.Maptool.Bot;
using Pellgrove.Maptool.Generate;
using Xunit;

namespace Pellgrove.Game.Tests.Content;

/// <summary>
/// The content that ships, played by the bot through the real game: a fixed sample of the
/// stages (the teaching ones and every tenth after them), every Challenge map and every Mini
/// board. The whole stage set is played by the map tool's verify (see the README).
/// </summary>
public sealed class ShippedContentTests
{
    private static string Assets => Resources.DefaultAssetsFolder;

    /// <summary>Stages 1-20, then 25, 35, … 995: 118 stages spread over the whole curve.</summary>
    public static bool InSample(int stage) => stage <= 20 || stage % 10 == 5;

    [Fact]
    public void A_sample_of_the_shipped_stages_is_cleared_by_the_bot()
    {
        var log = new StringWriter();
        var (results, failed) = Verifier.Run(Assets, new Autopilot(), log, InSample);
        Assert.True(failed == 0, string.Join('\n', log.ToString().Split('\n').Where(l => l.StartsWith("FAIL", StringComparison.Ordinal))));
        Assert.True(results.Count >= 100, $"only {results.Count} stages in the sample");
    }

    [Fact]
    public void Every_shipped_Challenge_map_is_cleared_by_the_bot_in_real_Challenge_games()
    {
        var log = new StringWriter();
        var (results, failed) = ChallengeRun.Verify(Assets, new Autopilot(), log);
        Assert.True(failed == 0, log.ToString());
        // every start map, every round map after a start map, and one game through all round maps
        Assert.Equal(MapTools.MAX_CHALLENGE_START_ROUND + MapTools.MAX_CHALLENGE_GAME_ROUND + 1, results.Count);
    }

    [Fact]
    public void Every_shipped_Mini_board_is_cleared_by_the_bot_with_every_ball_home_in_time()
    {
        var log = new StringWriter();
        var (results, failed) = MiniRun.Verify(Assets, new Autopilot(), log);
        Assert.True(failed == 0, log.ToString());
        Assert.Equal(Def.MAX_MINIGAME, results.Count);
    }
}
