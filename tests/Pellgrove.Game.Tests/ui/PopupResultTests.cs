/*
 * Covers the result popup in its three forms, stage, challenge and mini game, along with its
 * rewards, animations, ads and review request. A test prepares the player, manager or game state
 * first, because the popup works out its result on opening, either through Open or after
 * ClearBoard. Animations are then followed frame by frame, and buttons are pressed to see which
 * scene loads and which ad messages are sent. Whether the player is past the review prompt
 * (isReview) decides if interstitials appear, and iInterstialCounting spaces them out for the next
 * button.
 */
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests;

/// <summary>
/// Same collection as the other rig tests, so they take turns with the static game state, the scene
/// and the time scale.
/// </summary>
[Collection("game")]
public sealed class PopupResultTests
{
    /// <summary>
    /// Of ten balls, 3 reach the first tier, 5 the second and 10 the third, while 2 earn nothing.
    /// Only the highest tier pays: all ten sunk gives 10 gold, not 2 + 5 + 10.
    /// </summary>
    [Theory]
    // sunk, balls → gold, icons lit
    [InlineData(3, 10, 2, 1)]
    [InlineData(5, 10, 5, 2)]
    [InlineData(10, 10, 10, 3)]
    [InlineData(2, 10, 0, 0)]
    [InlineData(0, 10, 0, 0)]
    [InlineData(1, 3, 2, 1)] // a third is past the first tier even though 1 ÷ 3 is not 0.3 exactly
    public void The_mini_gauge_pays_the_highest_tier_reached_and_lights_its_icons(int sunk, int balls, int gold, int lit)
    {
        using var r = new PopupRig(GameManager.GameMode.Mini);
        r.Player.gold = 40;
        r.Player.SaveProgress();
        // Taken after SaveProgress, so the comparison below sees only what opening the popup
        // writes.
        string savedBefore = r.P.Preferences.GetString(CSaveGame.KEY, "");
        r.Game._answerBallCount = balls;
        r.Game._clearBallCount = sunk;
        r.Open(Def.POPUP_GAMEOVER);
        var popup = r.Popup<GameOverPopup>();
        Assert.True(popup._minigame!.ActiveSelf);
        Assert.False(popup._stage!.ActiveSelf);
        Assert.False(popup._challenge!.ActiveSelf);

        Assert.Equal(40 + gold, r.Player.gold);
        string savedAfter = r.P.Preferences.GetString(CSaveGame.KEY, "");
        // With no gold won the stored text must stay identical; otherwise the saved total must
        // already include the win.
        if (gold == 0) Assert.Equal(savedBefore, savedAfter);
        else Assert.Equal(40 + gold, CSaveGame.FromString(savedAfter).data.Gold);

        // Long enough for the gauge to fill and for the bounces of the lit icons to end.
        r.Host.RunSeconds(4);
        Assert.Equal(lit, Enumerable.Range(0, 3).Count(popup.IsGoldLit));
        // Icons light from index 0 upwards, so a right count with a gap in it would still fail.
        for (int i = 0; i < lit; i++) Assert.True(popup.IsGoldLit(i), $"icon {i} should be lit");
        if (sunk > 0)
        {
            Assert.Equal(sunk.ToString(), popup._textMiniFixBallCount!.Value);
            Assert.Equal(sunk / (float)balls, popup._imgMiniGauge!.FillAmount, 3);
        }
        // each lit icon bounced and came back to its place
        foreach (var icon in popup._imgMiniGolds) Assert.Equal(74f, icon.RectTransform.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_lit_icon_bounces_twenty_units_up_and_back_at_a_hundred_per_second()
    {
        using var r = new PopupRig(GameManager.GameMode.Mini);
        r.Game._answerBallCount = 10;
        r.Game._clearBallCount = 0; // no gauge run: only the bounce moves the icon
        r.Open(Def.POPUP_GAMEOVER);
        var popup = r.Popup<GameOverPopup>();
        var rt = popup._imgMiniGolds[1].RectTransform;
        float rest = rt.AnchoredPosition.Y;
        popup.SetMiniGamePickGold(1);
        // Starts at the resting height and keeps the highest position seen, since the icon is back
        // down before the loop ends.
        float top = rest;
        for (int i = 0; i < 60; i++)
        {
            r.Host.Frame();
            top = MathF.Max(top, rt.AnchoredPosition.Y);
        }
        Assert.Equal(rest + GameOverPopup.BounceHeight, top, 1);
        Assert.Equal(rest, rt.AnchoredPosition.Y, 2);
        // lighting it again changes nothing
        popup.SetMiniGamePickGold(1);
        r.Host.Frames(5);
        Assert.Equal(rest, rt.AnchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(3)]
    public void Cleared_stars_show_a_fifth_of_a_second_apart_each_with_its_sound_after_it(int stars)
    {
        using var r = new PopupRig();
        // Drops sounds from setting up the scene, so that only later ones can be counted.
        r.Host.Audio.Clear();
        r.ClearBoard(stars);
        var popup = r.Popup<GameOverPopup>();
        Assert.True(popup._stageClearButtons!.ActiveSelf);
        Assert.False(popup._stageFailButtons!.ActiveSelf);
        Assert.True(popup._objParticles!.ActiveSelf);
        // Null means the star has not appeared yet; a time is written once, on the first frame
        // that shows it active.
        var shownAt = new double?[3];
        double opened = (double)r.Host.World.Clock.Time;
        for (int f = 0; f < 120; f++)
        {
            r.Host.Frame();
            for (int i = 0; i < 3; i++)
                if (shownAt[i] is null && popup._animStars[i].ActiveSelf) shownAt[i] = (double)r.Host.World.Clock.Time;
        }
        Assert.Equal(stars, shownAt.Count(t => t is not null));
        // Filters by clip and opening time, so other sounds, or a star sound from before the
        // popup, do not upset the count.
        var starSounds = r.Host.Audio.Played.Where(p => p.clip == GameSounds.Star.Name && p.time >= opened).Select(p => p.time).ToList();
        Assert.Equal(stars, starSounds.Count);
        for (int i = 0; i < stars; i++)
        {
            // A star can be noticed only at the end of a frame, so the gap may read somewhat over
            // 0.2 seconds but not under it.
            if (i > 0) Assert.InRange(shownAt[i]!.Value - shownAt[i - 1]!.Value, 0.2, 0.27);
            // Each sound comes about 0.2 seconds after its own star, close to when the next star
            // appears.
            Assert.InRange(starSounds[i] - shownAt[i]!.Value, 0.18, 0.22);
        }
    }

    [Fact]
    public void The_last_stage_offers_the_way_back_instead_of_next_and_next_stays_at_1000()
    {
        using var r = new PopupRig(level: 1000);
        r.ClearBoard(1);
        var popup = r.Popup<GameOverPopup>();
        Assert.True(popup._btnStageReset!.ActiveSelf);
        Assert.False(popup._stageRegameButtons!.ActiveSelf);
        Assert.False(popup._rtNextBtn!.GameObject.ActiveSelf);
        // Called directly because the next button is hidden here; the level must hold at 1000 and
        // not become 1001.
        r.Game.NextStage();
        Assert.Equal(1000, r.Manager.gameLevel);
    }

    [Fact]
    public void The_next_button_pulses_between_one_and_five_percent_larger_while_shown()
    {
        using var r = new PopupRig();
        r.ClearBoard();
        var next = r.Popup<GameOverPopup>()._rtNextBtn!;
        // Both start outside the expected range on the wrong side, so the first frame replaces
        // them.
        float lo = 2, hi = 0;
        for (int i = 0; i < 70; i++)
        {
            r.Host.Frame();
            lo = MathF.Min(lo, next.Transform.LocalScale.X);
            hi = MathF.Max(hi, next.Transform.LocalScale.X);
        }
        Assert.InRange(lo, 1f, 1.005f);
        Assert.InRange(hi, 1.045f, 1.05f);
    }

    /// <summary>
    /// A round equal to the best is not a new best; it has to be beaten.
    /// </summary>
    [Theory]
    // round reached, stored best → new best shown, best after
    [InlineData(7, 5, true, 7)]
    [InlineData(5, 5, false, 5)]
    [InlineData(3, 5, false, 5)]
    public void A_challenge_result_shows_the_old_best_and_records_a_new_one(int round, int best, bool isNew, int bestAfter)
    {
        using var r = new PopupRig(GameManager.GameMode.Challenge);
        r.Player.challengeBest = best;
        r.Game.iChallengeRound = round;
        r.Open(Def.POPUP_GAMEOVER);
        var popup = r.Popup<GameOverPopup>();
        Assert.True(popup._challenge!.ActiveSelf);
        Assert.Equal(round.ToString(), popup._textChallengeRound!.Value);
        // With round 7 against a best of 5 the text still reads 5 although 7 gets stored, so the
        // text must be filled from the best before it is overwritten.
        Assert.Equal(best.ToString(), popup._textChallengeBest!.Value);
        Assert.Equal(isNew, popup._animNew!.ActiveSelf);
        Assert.Equal(bestAfter, r.Player.challengeBest);
    }

    [Fact]
    public void Past_the_review_prompt_every_second_next_shows_an_interstitial_before_the_next_stage()
    {
        using var r = new PopupRig();
        r.Player.isReview = true;
        r.Manager.iInterstialCounting = 0;
        // Gives stage 13 a board of one ball and one hole, so the stage that next leads to can be
        // loaded and cleared as well.
        r.P.AddMap(MapTools.STAGE, 13, 1, Play.Boards.Text(0, Play.Boards.Rec("BALL", 0, -2.5f), Play.Boards.Rec("GOLE_HOLE", 0, 2.5f)));
        r.ClearBoard();
        r.Popup<GameOverPopup>().ButtonNext();
        Assert.Equal(0, r.Count(MESSAGE.SHOW_ADMOB_INTER));
        // The first press only counts up from 0 to 1; the second finds 1, shows the ad and sets
        // the count back to 0.
        Assert.Equal(1, r.Manager.iInterstialCounting);
        r.Host.Frame();
        Assert.Equal(13, r.Manager.gameLevel);

        // the next stage, cleared too: this press shows the ad and the scene waits for it
        r.Host.RunUntil(() => r.Game._isReady, 3);
        r.ClearBoard();
        var game = r.Game;
        r.Popup<GameOverPopup>().ButtonNext();
        Assert.Equal(1, r.Count(MESSAGE.SHOW_ADMOB_INTER));
        Assert.Equal(0, r.Manager.iInterstialCounting);
        // The old scene is still there after 0.5 seconds and replaced by 0.7, which places the
        // wait for the ad between them.
        r.Host.RunSeconds(0.5);
        Assert.Same(game, CGame.Instance);
        r.Host.RunSeconds(0.2);
        Assert.NotSame(game, CGame.Instance);
        Assert.Equal(14, r.Manager.gameLevel);
    }

    [Theory]
    [InlineData("retry")]
    [InlineData("regame")]
    [InlineData("exit")]
    [InlineData("back")]
    public void Past_the_review_prompt_retry_regame_and_exit_show_an_interstitial_every_time(string button)
    {
        using var r = new PopupRig();
        r.Player.isReview = true;
        r.Manager.iInterstialCounting = 1;
        r.Open(Def.POPUP_GAMEOVER);
        var popup = r.Popup<GameOverPopup>();
        // The back key takes the default arm and is expected to end in the main scene, just as
        // exit does.
        Action press = button switch
        {
            "retry" => popup.ButtonRetey,
            "regame" => popup.ButtonRegame,
            "exit" => popup.ButtonExit,
            _ => () => r.Ui.OnBackKey(),
        };
        press();
        press(); // a second press while the ad comes asks for no second ad
        Assert.Equal(1, r.Count(MESSAGE.SHOW_ADMOB_INTER));
        Assert.Equal(0, r.Manager.iInterstialCounting);
        r.Host.RunSeconds(0.7);
        Assert.Equal(button is "exit" or "back" ? Def.SCENE_MAIN : Def.SCENE_GAME, r.SceneName);
    }

    [Theory]
    [InlineData("next")]
    [InlineData("retry")]
    [InlineData("exit")]
    public void Before_the_review_prompt_is_finished_no_button_asks_for_an_interstitial(string button)
    {
        using var r = new PopupRig();
        r.Player.isReview = false;
        // Three rounds, because an ad on every second press would not show up after a single one.
        for (int round = 0; round < 3; round++)
        {
            // Exit has already left the game scene after the first round, so there is no result
            // popup left to open.
            if (r.SceneName != Def.SCENE_GAME) break;
            // Next and retry load the scene anew, and the popup is opened only once that game is
            // ready.
            r.Host.RunUntil(() => r.Game._isReady, 3);
            r.Open(Def.POPUP_GAMEOVER);
            var popup = r.Popup<GameOverPopup>();
            (button switch { "next" => (Action)popup.ButtonNext, "retry" => popup.ButtonRetey, _ => popup.ButtonExit })();
            r.Host.Frame();
        }
        Assert.Equal(0, r.Count(MESSAGE.SHOW_ADMOB_INTER));
        Assert.Equal(button == "exit" ? Def.SCENE_MAIN : Def.SCENE_GAME, r.SceneName);
    }

    [Fact]
    public void Showing_the_result_hides_the_banner_and_medium_ad_and_resets_the_continue_price()
    {
        using var r = new PopupRig();
        // Stands for a price raised by earlier continues; showing the result must bring it back to
        // 100.
        r.Manager.nextContinueGold = 700;
        r.Open(Def.POPUP_GAMEOVER);
        Assert.Equal(100, r.Manager.nextContinueGold);
        Assert.Contains(MESSAGE.HIDE_ADMOB_BANNER, r.Sent);
        Assert.Contains(MESSAGE.HIDE_ADMOB_MIDDLE, r.Sent);
        var popup = r.Popup<GameOverPopup>();
        popup.ButtonVideo();
        Assert.Equal(Def.VIDEO_REWARD_GOLD, r.Manager.videoMode);
        Assert.Contains(MESSAGE.SHOW_ADMOB_REWARD, r.Sent);
        popup.ButtonShare();
        Assert.Contains(MESSAGE.SHARE, r.Sent);
    }
}

[Collection("game")]
public sealed class PopupReviewTriggerTests
{
    /// <summary>
    /// Stage 5 with clearLevel 6 is an older stage being replayed, and 7 is the newest but neither
    /// 5 nor 10, so neither asks. A player who has already reviewed is not asked again.
    /// </summary>
    [Theory]
    // stage, clearLevel, already reviewed → review asked
    [InlineData(5, 5, false, true)]
    [InlineData(10, 10, false, true)]
    [InlineData(5, 6, false, false)]
    [InlineData(5, 5, true, false)]
    [InlineData(7, 7, false, false)]
    public void A_failed_try_at_the_newest_stage_5_or_10_asks_for_a_review_once_per_scene(int stage, int clearLevel, bool reviewed, bool asked)
    {
        using var r = new PopupRig(level: stage);
        r.Player.clearLevel = clearLevel;
        r.Player.isReview = reviewed;
        int counting = r.Player.reviweCounting;
        r.Open(Def.POPUP_GAMEOVER);
        Assert.Equal(asked, r.Ui.WasRequested(Def.POPUP_REVIEW));
        // Opening the popup must leave this counter alone, even when a review is asked for.
        Assert.Equal(counting, r.Player.reviweCounting);
    }
}

[Collection("game")]
public sealed class PopupResultVideoTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gold_video_under_a_challenge_result_answers_clicks_only_while_a_video_is_ready(bool ready)
    {
        using var r = new PopupRig(GameManager.GameMode.Challenge, rewardReady: ready);
        r.Open(Def.POPUP_GAMEOVER);
        var popup = r.Popup<GameOverPopup>();
        var video = popup._videoButtons[0];
        // The button is visible in both cases, so a count of 0 means that the click was ignored,
        // not that there was nothing to click.
        Assert.True(video.GameObject.ActiveInHierarchy);
        r.Click(video);
        Assert.Equal(ready ? 1 : 0, r.Count(MESSAGE.SHOW_ADMOB_REWARD));
    }
}
