/*
 * Follows ad messages from the bridge to AdmobManager, and a watched video's reward back into the
 * game. Tests that need ads call StartAds, then let the headless host's time run until an ad is
 * loaded or a video is over. What a reward does depends on GameManager.videoMode: gold for the
 * player, or a continued game. The gold tests use a BridgeHost; the continue test needs a running
 * stage and uses a PlayHost.
 */
using Pellgrove.Engine;
using Pellgrove.Game.Tests.Play;
using Xunit;
using static Pellgrove.Game.Tests.Play.Boards;

namespace Pellgrove.Game.Tests.Platform;

[Collection("game")]
public sealed class BridgeAdTests
{
    /// <summary>
    /// Returns once the interstitial has had time to load; the tenth of a second keeps the wait
    /// clear of the exact load time. The reward video has its own load time, so tests that need it
    /// wait further.
    /// </summary>
    private static AdmobManager StartAds(BridgeHost h)
    {
        var ads = AdmobManager.Instance;
        ads.InitAdmob(false);
        h.Host.RunSeconds(AdmobManager.InterstitialLoadSeconds + 0.1);
        return ads;
    }

    [Fact]
    public void Ad_messages_reach_the_ad_manager_and_never_the_platform_side()
    {
        using var h = new BridgeHost();
        var platform = h.RecordPlatform();
        var ads = StartAds(h);

        h.Bridge.send(MESSAGE.SHOW_ADMOB_BANNER);
        Assert.True(ads.IsBannerVisible);
        h.Bridge.send(MESSAGE.HIDE_ADMOB_BANNER);
        Assert.False(ads.IsBannerVisible);

        h.Bridge.send(MESSAGE.SHOW_ADMOB_MIDDLE);
        // The medium ad is loaded on request, so it is visible only after this wait, while the
        // banner above shows at once.
        h.Host.RunSeconds(AdmobManager.MediumLoadSeconds + 0.1);
        Assert.True(ads.IsMediumVisible);
        h.Bridge.send(MESSAGE.HIDE_ADMOB_MIDDLE);
        Assert.False(ads.IsMediumVisible);

        // Challenge mode has no stage limit on interstitials; in stage mode a new player's low
        // clearLevel would hold this one back.
        h.Manager.gameMode = GameManager.GameMode.Challenge;
        h.Bridge.send(MESSAGE.SHOW_ADMOB_INTER);
        Assert.True(ads.IsInterstitialShowing);
        ads.CloseInterstitial();

        Assert.True(h.Host.RunUntil(() => h.Manager.isRewardAdReady, AdmobManager.RewardLoadSeconds + 1));
        h.Bridge.send(MESSAGE.SHOW_ADMOB_REWARD);
        Assert.True(ads.IsRewardVideoShowing);
        // Showing the video uses it up, so readiness drops as soon as it starts.
        Assert.False(h.Manager.isRewardAdReady);

        Assert.Empty(platform.Sent);
    }

    /// <summary>
    /// Stages 9 and 10 are the two sides of the limit. The Challenge and Mini rows show at stage 1,
    /// so the limit binds stage play only.
    /// </summary>
    [Theory]
    [InlineData(GameManager.GameMode.Stage, 1, false)]
    [InlineData(GameManager.GameMode.Stage, 9, false)]
    [InlineData(GameManager.GameMode.Stage, 10, true)]
    [InlineData(GameManager.GameMode.Stage, 500, true)]
    [InlineData(GameManager.GameMode.Challenge, 1, true)]
    [InlineData(GameManager.GameMode.Mini, 1, true)]
    public void An_interstitial_in_stage_play_waits_for_the_tenth_unlocked_stage(GameManager.GameMode mode, int clearLevel, bool shown)
    {
        using var h = new BridgeHost();
        var ads = StartAds(h);
        h.Manager.gameMode = mode;
        h.Player.clearLevel = clearLevel;
        h.Bridge.send(MESSAGE.SHOW_ADMOB_INTER);
        Assert.Equal(shown, ads.IsInterstitialShowing);
    }

    [Fact]
    public void No_video_is_ready_while_the_ads_are_off_or_not_started()
    {
        using var h = new BridgeHost(adsEnabled: false);
        Assert.False(h.Manager.isRewardAdReady);
        StartAds(h);
        // Waits longer than a load takes, so a video that still isn't ready is one that never
        // loaded, not one that is late.
        h.Host.RunSeconds(AdmobManager.RewardLoadSeconds + 1);
        Assert.False(h.Manager.isRewardAdReady);
        h.Manager.videoMode = Def.VIDEO_REWARD_GOLD;
        int gold = h.Player.gold;
        h.Bridge.send(MESSAGE.SHOW_ADMOB_REWARD);
        // Runs past the length of a whole video, so a reward at its end would have arrived before
        // gold is compared.
        h.Host.RunSeconds(AdmobManager.RewardVideoSeconds + 1);
        Assert.Equal(gold, h.Player.gold);
    }

    [Fact]
    public void A_gold_video_watched_to_the_end_grants_thirty_gold_once_with_the_gold_sound()
    {
        using var h = new BridgeHost();
        var ads = StartAds(h);
        Assert.True(h.Host.RunUntil(() => h.Manager.isRewardAdReady, AdmobManager.RewardLoadSeconds + 1));
        h.Player.gold = 120;
        // The stored record now says 120, so finding 150 in it later proves that the grant itself
        // saves.
        h.Player.SaveProgress();
        h.Manager.videoMode = Def.VIDEO_REWARD_GOLD;
        // Sounds played so far are skipped below, so the comparison covers the video alone.
        int soundsBefore = h.Host.Audio.Played.Count;

        h.Bridge.send(MESSAGE.SHOW_ADMOB_REWARD);
        Assert.True(h.Host.RunUntil(() => !ads.IsRewardVideoShowing, AdmobManager.RewardVideoSeconds + 1));

        Assert.Equal(150, h.Player.gold);
        Assert.Contains("\"Gold\":150", h.SavedRecord);
        var played = h.Host.Audio.Played.Skip(soundsBefore).ToList();
        Assert.Equal([(GameSounds.Gold.Name, 1f)], played.Select(p => (p.clip, p.volume)));
        Assert.Equal(Def.VIDEO_REWARD_GOLD, h.Manager.videoMode);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing()
    {
        using var h = new BridgeHost();
        var ads = StartAds(h);
        Assert.True(h.Host.RunUntil(() => h.Manager.isRewardAdReady, AdmobManager.RewardLoadSeconds + 1));
        int gold = h.Player.gold;
        h.Bridge.send(MESSAGE.SHOW_ADMOB_REWARD);
        h.Host.RunSeconds(1);
        ads.CloseRewardAd();
        // Time goes on for a full video length after the close, to catch a reward that would come
        // late.
        h.Host.RunSeconds(AdmobManager.RewardVideoSeconds);
        Assert.Equal(gold, h.Player.gold);
        Assert.DoesNotContain(h.Host.Audio.Played, p => p.clip == GameSounds.Gold.Name);
    }

    /// <summary>
    /// The reward message is fed straight to the bridge, without ads. No frame passes between the
    /// two calls, so both grants fall at the same moment; each must still add 30 and play its
    /// sound.
    /// </summary>
    [Fact]
    public void Gold_sounds_of_two_quick_grants_are_not_held_back_by_the_repeat_delay()
    {
        using var h = new BridgeHost();
        int gold = h.Player.gold;
        h.Bridge.receive((int)MESSAGE.ADMOB_REWARD_RECEIVE);
        h.Bridge.receive((int)MESSAGE.ADMOB_REWARD_RECEIVE);
        Assert.Equal(2, h.Host.Audio.Played.Count(p => p.clip == GameSounds.Gold.Name));
        Assert.Equal(gold + 60, h.Player.gold);
    }

    /// <summary>
    /// Needs no behaviour of its own: the test uses it only as an entry on the popup stack that can
    /// be closed.
    /// </summary>
    private sealed class StandInPopup : UIScreen { }

    [Fact]
    public void A_continue_video_closes_the_offer_continues_the_game_and_raises_the_next_price()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 6);
        p.AddMap(MapTools.STAGE, 6, 1, Text(0, Rec("BALL", -1.5f, -2)));
        p.StartAndWaitReady();
        var ball = p.Game._balls![0];
        // Puts the game in the lost state by hand: ball gone, flag set, game over called with 0.
        // The frame after it lets the game react before the popup stack is read.
        ball.SetActive(false);
        p.Game.isGameOver = true;
        p.Game.GameOver(0f);
        p.Host.Frame();

        // the continue offer on top of the popup stack (a stand-in where the game opened none)
        if (p.Ui._popupStack.Count == 0)
        {
            var standIn = new GameObject(Def.POPUP_CONTINUE).AddComponent<StandInPopup>();
            standIn._isPopup = true;
            p.Ui._popupStack.Push(standIn);
        }
        // Kept before the reward, since afterwards the popup is off the stack and could not be
        // found there to check that it was closed.
        var offer = p.Ui._popupStack.Peek();
        int popups = p.Ui._popupStack.Count;
        p.Manager.nextContinueGold = 300;
        p.Manager.videoMode = Def.VIDEO_REWARD_CONTINUE;
        int gold = p.Player.gold;

        // Calls the reward handler directly, so no video has to load or play. The 10 coins show up
        // nowhere: the price goes from 300 to 400 and the player's gold stays as it was.
        GameManager.Instance!.onReward(new AdReward("coins", 10));

        Assert.Equal(400, p.Manager.nextContinueGold);
        Assert.Equal(gold, p.Player.gold);
        Assert.Equal(popups - 1, p.Ui._popupStack.Count);
        Assert.DoesNotContain(offer, p.Ui._popupStack);
        Assert.False(offer.GameObject.ActiveSelf);
        Assert.False(p.Game.isGameOver);
        Assert.True(ball.ActiveSelf);
        Assert.True(ball.GetComponent<Ball>()!.isInvinclbillty);
        // The continue mode lasts for one reward; the next video pays gold again unless the mode
        // is set anew.
        Assert.Equal(Def.VIDEO_REWARD_GOLD, p.Manager.videoMode);
        Assert.DoesNotContain(p.Host.Audio.Played, s => s.clip == GameSounds.Gold.Name);
    }
}
