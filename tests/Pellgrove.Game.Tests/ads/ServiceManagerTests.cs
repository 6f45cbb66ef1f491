/*
 * Checks the contract start-up relies on: each manager answers through its callback, on a later
 * frame and never from inside the call, so that start-up cannot hang waiting. Tests create a
 * headless host, reach the managers through their Instance properties, make the calls, then run
 * frames to let the answers arrive. Callbacks write to local lists or counters, which show both
 * order and number.
 */
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests.Ads;

/// <summary>The desktop's consent, cross-promotion and terms managers, as start-up will call them.</summary>
public class ServiceManagerTests
{
    /// <summary>
    /// Each test gets a new world over an empty resource store, so the managers have to work
    /// without any assets.
    /// </summary>
    private static HeadlessHost NewHost() => new(new HeadlessOptions { Resources = new MemoryResourceStore() });

    [Fact]
    public void Consent_flow_finishes_outside_the_region_with_no_stored_string_answered_on_the_next_frame()
    {
        using var host = NewHost();
        var ump = UmpManager.Instance;
        var answers = new List<string>();
        ump.ShowPrivacyOptions(ok => answers.Add("privacy " + ok));
        ump.GetTcfString(tcf => answers.Add("tcf '" + tcf + "'"));
        ump.Show(ok => answers.Add("form " + ok));
        Assert.Empty(answers); // not from inside the call, as an SDK's answer never is

        host.Frames(3);
        Assert.False(ump.isEU);
        // One list takes all three answers, so this also fixes their order: they arrive in the
        // order the calls were made.
        Assert.Equal(["privacy True", "tcf ''", "form True"], answers);
    }

    [Fact]
    public void Consent_string_stored_by_an_earlier_run_is_reported()
    {
        using var host = NewHost();
        // Stored before the request, under the manager's own key, as if an earlier session had
        // left it there.
        Preferences.SetString(UmpManager.TcfStringKey, "CQabc");
        string? tcf = null;
        UmpManager.Instance.GetTcfString(s => tcf = s);
        host.Frame();
        Assert.Equal("CQabc", tcf);
    }

    [Fact]
    public void Cross_promotion_is_never_ready_and_lets_a_caller_through_at_once()
    {
        using var host = NewHost();
        var more = MoreManager.Instance;
        int inits = 0, closes = 0;
        more.Init("games.pellgrove.marble", () => inits++);
        more.LoadMoreGameScene(() => closes++, LoadSceneMode.Single);
        Assert.Equal(0, closes);

        // More frames than an answer needs, so a callback that fired again on a later frame would
        // push its count past 1.
        host.Frames(3);
        Assert.False(more.IsMoreViewOk());
        Assert.Equal("games.pellgrove.marble", more.packageName);
        Assert.Equal(1, inits);
        Assert.Equal(1, closes); // once, so start-up moves on to the menu

        more.OpenMoregameUrl("games.pellgrove.marble");
        Assert.True(Log.Contains("MoreManager: OpenMoregameUrl games.pellgrove.marble (store pages are not opened on the desktop)"));
    }

    [Fact]
    public void Terms_are_agreed_exactly_once_and_never_declined()
    {
        using var host = NewHost();
        int agreed = 0, declined = 0;
        // Both callbacks are passed and counted, so an answer that called the two together would
        // be noticed as well.
        AgreeManager.Instance.LoadAgreeScene(() => agreed++, () => declined++, false, null);
        Assert.Equal(0, agreed);
        host.Frames(3);
        Assert.Equal(1, agreed);
        Assert.Equal(0, declined);
    }

    [Fact]
    public void Missing_callbacks_are_harmless()
    {
        using var host = NewHost();
        UmpManager.Instance.ShowPrivacyOptions(null);
        UmpManager.Instance.GetTcfString(null);
        UmpManager.Instance.Show(null);
        MoreManager.Instance.Init("", null);
        MoreManager.Instance.LoadMoreGameScene(null, LoadSceneMode.Single);
        AgreeManager.Instance.LoadAgreeScene(null, null, false, null);
        // Answers are delivered on later frames, so a missing callback would first cause trouble
        // here; the log is then searched for errors.
        host.Frames(2);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Each_manager_is_one_persistent_object_that_outlives_scene_changes()
    {
        using var host = NewHost();
        // The scene builds nothing, so the managers found after the load cannot have come from it.
        host.World.Scenes.Register("Other", static () => { });
        var ump = UmpManager.Instance;
        var more = MoreManager.Instance;
        var agree = AgreeManager.Instance;
        // Added after the real instance exists, so the copy is the one that has to go, while the
        // first keeps its place and name.
        var copy = new GameObject("copy").AddComponent<UmpManager>();

        host.World.Scenes.Load("Other");
        host.Frame();
        Assert.False(copy.IsAlive);
        Assert.Same(ump, UmpManager.Instance);
        Assert.Same(more, MoreManager.Instance);
        Assert.Same(agree, AgreeManager.Instance);
        Assert.Equal(UmpManager.ObjectName, ump.Name);
    }
}
