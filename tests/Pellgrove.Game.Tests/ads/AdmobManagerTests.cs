/*
 * Drives the ad manager through its life in a headless world: load, show, count down, grant, close
 * and load again, for the rewarded video, interstitial, banner and medium rectangle. Each test
 * builds its own AdsHost, which switches ads on or off by configuration, normally starts the
 * manager, and counts granted rewards. Time moves only when a test runs frames, so the waits are
 * written from the manager's own load and play constants with a small margin. Presses and keys go
 * through the host's input, and results are read from the manager's flags and its views.
 */
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;
using Xunit;

namespace Pellgrove.Game.Tests.Ads;

public class AdmobManagerTests
{
    /// <summary>
    /// Returns as soon as a video is ready and fails after 5 s, so tests that need one start right
    /// after loading and not at a fixed time.
    /// </summary>
    private static void WaitForVideo(AdsHost h) => Assert.True(h.Host.RunUntil(() => h.Ads.IsRewardReady, 5), "no video loaded");

    // ------------------------------------------------------------------ rewarded video

    [Fact]
    public void Video_watched_to_the_end_grants_exactly_once_and_closes()
    {
        using var h = new AdsHost();
        WaitForVideo(h);

        Assert.True(h.Ads.ShowRewardAd());
        Assert.True(h.Views.Video.ActiveInHierarchy);
        Assert.Equal("Reward in 5", h.Views.Countdown.Value);
        h.Run(2.5);
        Assert.Equal(0, h.Rewards); // nothing before the end
        // The countdown rounds up: with 2.5 of the 5 seconds gone, 2.5 remain and it reads 3.
        Assert.Equal("Reward in 3", h.Views.Countdown.Value);

        Assert.True(h.Host.RunUntil(() => h.Rewards > 0, AdmobManager.RewardVideoSeconds));
        Assert.False(h.Ads.IsRewardVideoShowing);
        Assert.False(h.Views.Video.ActiveInHierarchy);
        h.Run(6); // the next one loads and waits; nothing more is granted
        Assert.Equal(1, h.Rewards);
    }

    public static TheoryData<string> EarlyWaysOut => new() { "close button", "back key" };

    [Theory]
    [MemberData(nameof(EarlyWaysOut))]
    public void Video_closed_early_grants_nothing_even_when_its_time_runs_out(string way)
    {
        using var h = new AdsHost();
        WaitForVideo(h);
        h.Ads.ShowRewardAd();
        h.Run(4.5); // half a second short of the reward

        if (way == "back key") h.PressKey(KeyCode.Escape);
        else h.Click(h.Views.VideoClose);

        Assert.False(h.Ads.IsRewardVideoShowing);
        Assert.False(h.Views.Video.ActiveInHierarchy);
        // Longer than a whole video, so a countdown that went on running after the close would
        // show up as a reward.
        h.Run(AdmobManager.RewardVideoSeconds + 1);
        Assert.Equal(0, h.Rewards);
    }

    [Fact]
    public void Reward_is_ready_some_seconds_after_start_and_again_three_seconds_after_each_video()
    {
        // Started without init, so the load time below is measured from InitAdmob and not from the
        // creation of the host.
        using var h = new AdsHost(init: false);
        h.Run(5);
        Assert.False(h.Ads.IsRewardReady); // nothing loads before the ads are started

        h.Ads.InitAdmob(false);
        // The two runs bracket the load time, first 0.2 s short of it and then 0.2 s past it. The
        // same pair further down measures the next load from the moment the video closes.
        h.Run(AdmobManager.RewardLoadSeconds - 0.2);
        Assert.False(h.Ads.IsRewardReady);
        h.Run(0.4);
        Assert.True(h.Ads.IsRewardReady);

        h.Ads.ShowRewardAd();
        Assert.False(h.Ads.IsRewardReady); // showing
        h.Ads.CloseRewardAd();
        Assert.False(h.Ads.IsRewardReady); // right after a show
        h.Run(AdmobManager.RewardLoadSeconds - 0.2);
        Assert.False(h.Ads.IsRewardReady);
        h.Run(0.4);
        Assert.True(h.Ads.IsRewardReady);
    }

    [Fact]
    public void A_video_asked_for_before_one_is_loaded_shows_nothing_and_never_grants()
    {
        using var h = new AdsHost();
        Assert.False(h.Ads.ShowRewardAd());
        Assert.False(h.Views.Video.ActiveInHierarchy);
        // Covers a full load and then a full video, so a refused request that was remembered and
        // played later would be caught granting.
        h.Run(AdmobManager.RewardLoadSeconds + AdmobManager.RewardVideoSeconds + 1);
        Assert.Equal(0, h.Rewards);
        Assert.True(h.Ads.IsRewardReady); // the refusal did not spoil the load in progress
    }

    [Fact]
    public void The_video_counts_down_and_grants_while_game_time_is_stopped()
    {
        using var h = new AdsHost();
        // Set before the wait, so loading as well as the countdown has to run on real time; on
        // game time neither would move.
        Time.TimeScale = 0f; // a popup is open
        WaitForVideo(h);
        h.Ads.ShowRewardAd();
        float gameTime = Time.GameTime;

        h.Run(3.1);
        // After 3.1 s, 1.9 s remain, which rounds up to 2.
        Assert.Equal("Reward in 2", h.Views.Countdown.Value);
        Assert.True(h.Host.RunUntil(() => h.Rewards == 1, 2.5));
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(0f, Time.TimeScale); // the ad leaves the game's time scale alone
    }

    [Fact]
    public void The_video_stands_still_while_the_game_is_in_the_background()
    {
        using var h = new AdsHost();
        WaitForVideo(h);
        h.Ads.ShowRewardAd();
        h.Run(2);
        h.Host.SetPaused(true);
        h.Run(10);
        Assert.Equal(0, h.Rewards);
        // Two seconds were shown before the pause, so 3 remain; the ten seconds in the background
        // must not count.
        Assert.Equal("Reward in 3", h.Views.Countdown.Value);

        h.Host.SetPaused(false);
        // Brings the time shown to 4.5 s, just short of the reward, which then has to come within
        // the next second.
        h.Run(2.5);
        Assert.Equal(0, h.Rewards);
        Assert.True(h.Host.RunUntil(() => h.Rewards == 1, 1));
    }

    [Fact]
    public void A_second_video_cannot_start_while_one_is_showing()
    {
        using var h = new AdsHost();
        WaitForVideo(h);
        Assert.True(h.Ads.ShowRewardAd());
        Assert.False(h.Ads.ShowRewardAd());
        Assert.False(h.Ads.ShowInterstitial());
        // Six seconds outlast one video but not two, so a refused call that had queued or
        // restarted the video would fail here.
        Assert.True(h.Host.RunUntil(() => !h.Ads.IsRewardVideoShowing, 6));
        Assert.Equal(1, h.Rewards);
    }

    [Fact]
    public void A_failing_reward_listener_still_lets_the_video_close_and_others_hear_it()
    {
        using var h = new AdsHost();
        int later = 0;
        // Order matters: the host's own counter subscribed first, then this faulty listener, then
        // the one counting in "later". A plain event call stops at the first exception, so "later"
        // reaches 1 only if the manager shields each listener from the others.
        h.Ads.OnRewardAdUserEarnedReward += _ => throw new InvalidOperationException("listener fault");
        h.Ads.OnRewardAdUserEarnedReward += _ => later++;
        WaitForVideo(h);
        h.Ads.ShowRewardAd();
        Assert.True(h.Host.RunUntil(() => !h.Ads.IsRewardVideoShowing, 6));
        Assert.False(h.Views.Video.ActiveInHierarchy);
        Assert.Equal(1, h.Rewards);
        Assert.Equal(1, later);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("a reward listener failed"));
    }

    // ------------------------------------------------------------------ interstitial

    [Fact]
    public void Interstitial_shows_once_loaded_closes_by_its_button_and_loads_the_next()
    {
        using var h = new AdsHost();
        Assert.False(h.Ads.ShowInterstitial()); // still loading
        h.Run(AdmobManager.InterstitialLoadSeconds + 0.1);

        Assert.True(h.Ads.ShowInterstitial());
        Assert.True(h.Views.Interstitial.ActiveInHierarchy);
        Assert.True(h.Ads.IsFullScreenShowing);
        Assert.False(h.Ads.ShowInterstitial()); // one at a time

        h.Run(0.5); // the card has popped in
        h.Click(h.Views.InterstitialClose);
        Assert.False(h.Views.Interstitial.ActiveInHierarchy);
        Assert.False(h.Ads.IsInterstitialShowing);

        // Closing uses up the loaded ad, so a new load time has to pass before another can show.
        // The second one is closed by the back key, which covers both ways out.
        Assert.False(h.Ads.ShowInterstitial()); // the next is loading
        h.Run(AdmobManager.InterstitialLoadSeconds + 0.1);
        Assert.True(h.Ads.ShowInterstitial());
        h.PressKey(KeyCode.Escape);
        Assert.False(h.Ads.IsInterstitialShowing);
    }

    [Fact]
    public void A_full_window_ad_takes_the_pointer_from_the_game_underneath()
    {
        using var h = new AdsHost();
        var canvas = new GameObject("Game Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        // Stretched over its whole canvas, so the press point lies on the game's button wherever
        // the ad card sits.
        var rt = RectTransform.Create("Game Button", canvas.Transform).Stretch();
        rt.GameObject.AddComponent<Image>();
        int gamePresses = 0;
        rt.GameObject.AddComponent<Button>().OnClick += () => gamePresses++;
        var middle = new Vector2(h.Host.Input.ScreenWidth * 0.5f, h.Host.Input.ScreenHeight * 0.25f);

        // This first press proves the button can be hit at that point; without it, an unchanged
        // count under the ad would prove nothing.
        h.Click(middle);
        Assert.Equal(1, gamePresses); // the game's button works on its own

        h.Run(AdmobManager.InterstitialLoadSeconds + 0.1);
        h.Ads.ShowInterstitial();
        h.Click(middle);
        Assert.Equal(1, gamePresses);
        Assert.True(h.Ads.IsInterstitialShowing); // a press on the card is not its close button
    }

    // ------------------------------------------------------------------ banner and medium

    [Fact]
    public void Banner_asked_for_while_loading_appears_once_loaded_and_hides_on_request()
    {
        using var h = new AdsHost();
        // The request is kept while the banner loads, and no second call is needed for it to
        // appear.
        h.Ads.BannerView(true);
        Assert.False(h.Ads.IsBannerVisible);
        h.Run(AdmobManager.BannerLoadSeconds + 0.1);
        Assert.True(h.Ads.IsBannerVisible);

        var strip = h.Views.Banner.GetRectTransform().ScreenRect;
        // Compared to one decimal place, so rounding in the layout does not fail the test.
        Assert.Equal(0f, strip.YMin, 1);
        Assert.True(strip.Height > 0);

        h.Ads.BannerView(false);
        Assert.False(h.Ads.IsBannerVisible);
        h.Ads.BannerView(true);
        Assert.True(h.Ads.IsBannerVisible); // loaded once, shown at once
    }

    [Fact]
    public void Medium_rectangle_loads_on_first_request_and_makes_way_for_full_window_ads()
    {
        using var h = new AdsHost();
        // Serves two ends: the rewarded video used below becomes ready, and the medium rectangle
        // is seen not to appear unasked.
        h.Run(AdmobManager.RewardLoadSeconds + 0.1);
        Assert.False(h.Ads.IsMediumVisible);

        h.Ads.MediumView(true);
        Assert.False(h.Ads.IsMediumVisible); // loading it first
        h.Run(AdmobManager.MediumLoadSeconds + 0.1);
        Assert.True(h.Ads.IsMediumVisible);

        h.Ads.ShowRewardAd();
        // The video hides the rectangle without withdrawing the request, which is why closing the
        // video brings it back with no new call.
        Assert.False(h.Ads.IsMediumVisible);
        h.Ads.CloseRewardAd();
        Assert.True(h.Ads.IsMediumVisible); // still asked for

        h.Ads.MediumView(false);
        Assert.False(h.Ads.IsMediumVisible);
    }

    [Fact]
    public void Medium_rectangle_hidden_before_it_loaded_stays_hidden()
    {
        using var h = new AdsHost();
        h.Ads.MediumView(true);
        // The latest request decides, so the load that finishes afterwards must not show the
        // rectangle.
        h.Ads.MediumView(false);
        h.Run(AdmobManager.MediumLoadSeconds + 0.5);
        Assert.False(h.Ads.IsMediumVisible);
    }

    [Fact]
    public void The_banner_rotates_through_the_promotions_while_shown()
    {
        using var h = new AdsHost();
        h.Ads.BannerView(true);
        h.Run(AdmobManager.BannerLoadSeconds + 0.1);
        int first = h.Views.BannerPromotion;
        // One rotation period has to change the promotion, which takes at least two promotions to
        // rotate through.
        h.Run(AdmobManager.BannerRotateSeconds);
        Assert.NotEqual(first, h.Views.BannerPromotion);
    }

    // ------------------------------------------------------------------ ads off, lifetime

    [Fact]
    public void With_ads_turned_off_nothing_is_built_shown_or_ready()
    {
        // The host still calls InitAdmob here; the configuration alone keeps the manager from
        // starting.
        using var h = new AdsHost(adsEnabled: false);
        h.Ads.BannerView(true);
        h.Ads.MediumView(true);
        h.Run(AdmobManager.RewardLoadSeconds + 2);

        Assert.False(h.Ads.IsInitialized);
        // Read through the manager because the host's own Views property throws while there are
        // none.
        Assert.Null(h.Ads.Views);
        Assert.Null(GameObject.Find(HouseAdViews.CanvasName));
        Assert.False(h.Ads.IsBannerVisible);
        Assert.False(h.Ads.IsMediumVisible);
        Assert.False(h.Ads.IsRewardReady);
        Assert.False(h.Ads.ShowInterstitial());
        Assert.False(h.Ads.ShowRewardAd());
        h.Run(AdmobManager.RewardVideoSeconds + 1);
        Assert.Equal(0, h.Rewards);
    }

    [Fact]
    public void Ad_panels_sit_above_the_games_canvases_and_survive_scene_changes()
    {
        using var h = new AdsHost();
        // The new scene brings a canvas at sorting order 100, and the ad canvas must still come
        // last among those collected below.
        h.Host.World.Scenes.Register("Next", static () => new GameObject("Game Canvas").AddComponent<Canvas>().SortingOrder = 100);
        WaitForVideo(h);
        h.Ads.ShowRewardAd();
        h.Run(1);

        h.Host.World.Scenes.Load("Next");
        h.Host.Frame();
        Assert.Same(h.Ads, AdmobManager.Instance);
        Assert.True(h.Ads.IsRewardVideoShowing);
        var canvases = new List<Canvas>();
        UiTree.CollectCanvases(h.Host.World, canvases);
        Assert.Same(h.Views.Canvas, canvases[^1]);

        // The reward arriving after the scene change shows that the countdown survived along with
        // the panel.
        Assert.True(h.Host.RunUntil(() => h.Rewards == 1, 5));
    }

    [Fact]
    public void A_second_manager_in_a_scene_gives_way_to_the_first()
    {
        using var h = new AdsHost();
        var second = new GameObject("AdmobManager copy").AddComponent<AdmobManager>();
        // The copy is checked after a frame has run, not straight after it is added.
        h.Host.Frame();
        Assert.False(second.IsAlive);
        Assert.Same(h.Ads, AdmobManager.Instance);
    }
}
