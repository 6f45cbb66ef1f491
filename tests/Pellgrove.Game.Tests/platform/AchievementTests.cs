/*
 * Checks which achievement unlocks, step counts and leaderboard scores go out when
 * GameManager.CheckUnlockAchievements runs on a given player record. Most tests sign in, set
 * fields of the record, run the check and compare the messages a RecordingPlatform collected, in
 * order. The flags in unlockAchievement carry over from one check to the next, so tests that run
 * it twice show what a finished achievement stops sending. The last test, and part of the
 * zero-step one, go through the desktop service, which keeps its own record of unlocks, steps and
 * scores.
 */
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests.Platform;

/// <summary>
/// The managers are reached through process-wide Instance properties, and xUnit runs classes of one
/// collection one after another, so two tests of this collection never change them at the same
/// time.
/// </summary>
[Collection("game")]
public sealed class AchievementTests
{
    private const int Unlock = (int)MESSAGE.ACHI_UNLOCK, Step = (int)MESSAGE.ACHI_STEP;

    /// <summary>
    /// The recorder goes in after the sign-in, so Sent starts empty and holds only what the test
    /// itself causes.
    /// </summary>
    private static (BridgeHost h, RecordingPlatform sent) SignedIn()
    {
        var h = new BridgeHost();
        h.Bridge.receive((int)MESSAGE.SIGNIN);
        return (h, h.RecordPlatform());
    }

    /// <summary>The steps reports of a check with the stage, challenge and mini-game counts.</summary>
    private static string[] StepReports(int stages, int best, int mini, params string[] finished)
    {
        // The order of the rows matters, because the tests compare whole lists. An id passed in
        // finished drops out: StepReports(50, 7, 0, "s50") begins with "22:s100:50".
        var rows = new (string id, int count)[]
        {
            ("s50", stages), ("s100", stages), ("s500", stages), ("s1000", stages),
            ("r5", best), ("r10", best), ("r15", best), ("r20", best),
            ("m10", mini), ("m50", mini), ("m100", mini), ("m500", mini),
        };
        return rows.Where(r => !finished.Contains(r.id)).Select(r => $"{Step}:{r.id}:{r.count}").ToArray();
    }

    /// <summary>The achievement messages alone, without the score reports.</summary>
    private static List<string> Walk(RecordingPlatform sent) => sent.Sent.Where(m => !m.StartsWith($"{(int)MESSAGE.LEADER_UPLOAD}:", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// clearLevel is the stage unlocked, one above the stages cleared, so 51 uploads 50 and 3
    /// uploads 2. The challenge best goes up only once a challenge was played: the first two rows
    /// have a best but no plays, and send no arcade score.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5, new string[0])]                        // nothing cleared, no challenge played yet
    [InlineData(51, 0, 1, new[] { "23:lb-stage:50" })]
    [InlineData(3, 2, 7, new[] { "23:lb-stage:2", "23:lb-arcade:7" })]
    public void Each_check_puts_the_player_on_the_boards_they_have_a_score_for(int clearLevel, int challenges, int best, string[] expected)
    {
        var (h, sent) = SignedIn();
        // A deconstructed variable can't be declared with using, so this second name is what
        // disposes the host when the test ends.
        using var _ = h;
        h.Player.clearLevel = clearLevel;
        h.Player.challengePlayCount = challenges;
        h.Player.challengeBest = best;
        h.Manager.CheckUnlockAchievements();
        Assert.Equal(expected, sent.Sent.Where(m => m.StartsWith("23:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Sixty stages and three challenges would unlock s1 and c1 for a signed-in player, so the
    /// empty list shows that the sign-in alone decides.
    /// </summary>
    [Fact]
    public void Signed_out_nothing_is_sent_and_no_flag_changes()
    {
        using var h = new BridgeHost();
        var sent = h.RecordPlatform();
        h.Player.clearLevel = 60;
        h.Player.challengePlayCount = 3;
        h.Manager.CheckUnlockAchievements();
        Assert.Empty(sent.Sent);
        Assert.All(h.Player.unlockAchievement, Assert.False);
    }

    [Fact]
    public void A_fresh_player_reports_zero_steps_which_the_service_ignores()
    {
        var (h, sent) = SignedIn();
        using var _ = h;
        h.Manager.CheckUnlockAchievements();
        Assert.Equal(StepReports(0, h.Player.challengeBest, 0), Walk(sent));
        Assert.All(h.Player.unlockAchievement, Assert.False);

        // through the desktop's game service: zero steps are dropped there
        h.Bridge._manager = new DesktopManager();
        // The first check set no flags, so this one reports the same steps again, now to the
        // desktop service.
        h.Manager.CheckUnlockAchievements();
        Assert.DoesNotContain("s50", GPGSManager.Instance.Steps.Keys);
        Assert.Empty(GPGSManager.Instance.Unlocked);
    }

    /// <summary>
    /// With 51 unlocked, 50 stages count as cleared. Flag 0 belongs to s1, flag 4 to s50 and flag 5
    /// to s100. The check that sets flag 4 still sends "s50" with its 50.
    /// </summary>
    [Fact]
    public void The_fiftieth_stage_unlocks_the_first_and_finishes_the_fifty_with_one_last_report()
    {
        var (h, sent) = SignedIn();
        using var _ = h;
        h.Player.clearLevel = 51;
        h.Manager.CheckUnlockAchievements();
        Assert.Equal([$"{Unlock}:s1", .. StepReports(50, h.Player.challengeBest, 0)], Walk(sent));
        Assert.True(h.Player.unlockAchievement[0]);
        Assert.True(h.Player.unlockAchievement[4]);
        Assert.False(h.Player.unlockAchievement[5]);

        // Only the second check's messages are left to compare: s1 is not unlocked again and s50
        // is no longer reported.
        sent.Sent.Clear();
        h.Manager.CheckUnlockAchievements();
        Assert.Equal(StepReports(50, h.Player.challengeBest, 0, "s50"), Walk(sent));
    }

    /// <summary>
    /// Flag 8 belongs to r5 and flag 9 to r10. A best of 7 is sent for all four rounds and sets
    /// flag 8 only; at 10 the r5 row is gone and r10 finishes on exactly its target.
    /// </summary>
    [Fact]
    public void A_challenge_best_of_seven_finishes_the_five_and_keeps_reporting_the_ten()
    {
        var (h, sent) = SignedIn();
        using var _ = h;
        h.Player.challengePlayCount = 1;
        h.Player.challengeBest = 7;
        h.Manager.CheckUnlockAchievements();
        Assert.Equal([$"{Unlock}:c1", .. StepReports(0, 7, 0)], Walk(sent));
        Assert.True(h.Player.unlockAchievement[8]);
        Assert.False(h.Player.unlockAchievement[9]);

        sent.Sent.Clear();
        h.Player.challengeBest = 10;
        h.Manager.CheckUnlockAchievements();
        Assert.Equal(StepReports(0, 10, 0, "r5"), Walk(sent)); // no second unlock of c1
        Assert.True(h.Player.unlockAchievement[9]);
    }

    /// <summary>
    /// Flag 12 belongs to m10. With ten games played, "m10" goes out with 10 and stays open; with
    /// eleven it goes out with 11 and the flag is set. The stage and round rows instead finish on
    /// the target itself.
    /// </summary>
    [Theory]
    [InlineData(10, false)] // the report that reaches ten is sent, the flag waits one game more
    [InlineData(11, true)]
    public void The_mini_game_rows_finish_one_game_after_their_target(int played, bool finished)
    {
        var (h, sent) = SignedIn();
        using var _ = h;
        h.Player.miniGamePlayCount = played;
        h.Manager.CheckUnlockAchievements();
        Assert.Equal([$"{Unlock}:m1", .. StepReports(0, h.Player.challengeBest, played)], Walk(sent));
        Assert.Equal(finished, h.Player.unlockAchievement[12]);
    }

    [Fact]
    public void The_skin_achievement_unlocks_once_after_the_first_change()
    {
        var (h, sent) = SignedIn();
        using var _ = h;
        h.Manager.CheckUnlockAchievements();
        Assert.DoesNotContain($"{Unlock}:skin", Walk(sent));
        h.Player.isSkinChange = true;
        h.Manager.CheckUnlockAchievements();
        // The repeated check is what could send a second unlock; Single fails on none as well as
        // on two.
        h.Manager.CheckUnlockAchievements();
        Assert.Single(sent.Sent, $"{Unlock}:skin");
    }

    /// <summary>
    /// The unlocked stage can't pass the last one, so the last stage's grade tells whether it was
    /// cleared: grade 0 leaves the count at 999, while grade 2 makes it 1000 and sets flag 7, the
    /// one for s1000.
    /// </summary>
    [Theory]
    [InlineData(0, 999, false)]   // the last stage unlocked but not yet cleared
    [InlineData(2, 1000, true)]   // cleared: the unlocked stage stays at the last one
    public void Clearing_the_last_stage_finishes_the_thousand(int lastGrade, int reported, bool finished)
    {
        var (h, sent) = SignedIn();
        using var _ = h;
        h.Player.clearLevel = Def.MAX_STAGE;
        var grades = h.Player.clearGradle;
        grades[Def.MAX_STAGE - 1] = lastGrade;
        h.Player.clearGradle = grades;
        h.Manager.CheckUnlockAchievements();
        Assert.Contains($"{Step}:s1000:{reported}", Walk(sent));
        Assert.Equal(finished, h.Player.unlockAchievement[7]);
    }

    [Fact]
    public void Flags_reach_the_store_with_the_next_save_and_a_short_flag_list_grows()
    {
        var (h, _) = SignedIn();
        using var host = h;
        h.Player.mProgress.data.unlockAchievements = new bool[3]; // an older record
        h.Player.challengePlayCount = 1;
        // The check reaches flags beyond the three stored ones, so the list has to grow to full
        // length. The played challenge then sets flag 1, which shows up as the second value in the
        // saved text.
        h.Manager.CheckUnlockAchievements();
        Assert.Equal(SaveData.ACHIEVEMENT_COUNT, h.Player.unlockAchievement.Length);
        Assert.True(h.Player.unlockAchievement[1]);
        h.Player.SaveProgress();
        Assert.Contains("\"unlockAchievements\":[false,true,", h.SavedRecord);
    }

    [Fact]
    public void Through_the_desktop_service_the_walk_is_recorded_and_logged()
    {
        using var h = new BridgeHost();
        h.Bridge.send(MESSAGE.SIGNIN_ACHI);
        Assert.False(h.Manager.isSignin); // the answer comes with the next frame
        h.Host.Frame();
        Assert.True(h.Manager.isSignin);
        var service = GPGSManager.Instance;
        Assert.Equal(["achievements"], service.ScreensShown); // the screen follows that sign-in

        h.Player.clearLevel = 2;
        h.Player.challengeBest = 6;
        // One cleared stage gives s1 and a count of 1 on the stage rows. No mini-game was played,
        // so those rows are zero and absent from Steps. No challenge was counted either, so there
        // is no c1 and no arcade score in spite of the best of 6.
        h.Manager.CheckUnlockAchievements();
        Assert.Equal(["s1"], service.Unlocked);
        Assert.Equal(new Dictionary<string, int> { ["s50"] = 1, ["s100"] = 1, ["s500"] = 1, ["s1000"] = 1, ["r5"] = 6, ["r10"] = 6, ["r15"] = 6, ["r20"] = 6 },
            service.Steps.ToDictionary());
        Assert.True(Log.Contains("GPGSManager: unlock s1"));

        Assert.Equal(new Dictionary<string, int> { ["lb-stage"] = 1 }, service.Scores.ToDictionary());

        h.Player.challengeBest = 3; // a lower report never lowers the steps
        h.Manager.CheckUnlockAchievements();
        // r10 is the row to look at because it is still open: r5 was finished by the 6, so the
        // second check no longer reports it.
        Assert.Equal(6, service.Steps["r10"]);
    }
}
