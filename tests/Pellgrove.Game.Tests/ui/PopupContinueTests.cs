/*
 * Plays out what happens after a ball is lost: the continue offer opens, and paying, declining or
 * watching a video decides what follows. A test builds a PopupRig, sets gold or language, calls
 * LoseBall, then presses the offer through its button methods or a real click. Results are read
 * back from the player, the manager, the popup stack, the sent messages and the saved game. The
 * offer is one reused object, so a reference taken at the first offer still serves at later ones.
 * The thousands grouping check calls a static formatter and needs no rig.
 */
using Pellgrove.Engine;
using Pellgrove.Engine.UI;
using Xunit;

namespace Pellgrove.Game.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because the game keeps
/// static state such as CGame.Instance, Adapter.Instance and Time.TimeScale, which two rigs at once
/// would overwrite.
/// </summary>
[Collection("game")]
public sealed class PopupContinueTests
{
    [Fact]
    public void Paid_continues_cost_100_more_each_time_up_to_1000_and_revive_the_ball()
    {
        using var r = new PopupRig();
        // Enough for the whole run: 100 to 1000 adds up to 5500, and one more 1000 makes 6500, so
        // 93,500 is left and no offer fails for want of gold.
        r.Player.gold = 100_000;
        var prices = new List<int>();
        // Ten rounds climb to 1000; the eleventh shows that the price stops there.
        for (int i = 0; i < 11; i++)
        {
            r.LoseBall();
            var popup = r.Popup<ContinuePopup>();
            Assert.Same(popup, r.Top);
            Assert.True(popup.GameObject.ActiveSelf);
            Assert.Equal(r.Manager.nextContinueGold.ToString(), popup._textCoin!.Value);
            // Taken before the press, because paying raises nextContinueGold for the following
            // offer.
            prices.Add(r.Manager.nextContinueGold);
            int before = r.Player.gold;
            popup.ButtonContinue();
            Assert.Equal(before - prices[^1], r.Player.gold);
            Assert.False(popup.GameObject.ActiveSelf);
            Assert.Null(r.Top);
            Assert.True(r.Game._balls![0].ActiveSelf);
            Assert.False(r.Game.isGameOver);
            r.Host.Frames(3);
        }
        Assert.Equal([100, 200, 300, 400, 500, 600, 700, 800, 900, 1000, 1000], prices);
        // Read from the stored string rather than the live player, so a payment that was never
        // saved would show up here.
        Assert.Equal(100_000 - prices.Sum(), CSaveGame.FromString(r.P.Preferences.GetString(CSaveGame.KEY, "")).data.Gold);
        // one popup object served every offer
        Assert.Single(EngineObject.FindObjectsOfType<ContinuePopup>(includeInactive: true));
    }

    [Fact]
    public void Declining_leads_to_the_result_with_the_offer_beneath_and_resets_the_price()
    {
        using var r = new PopupRig();
        // The first continue leaves 900, so the second offer at 200 could be paid and closing it
        // is a real refusal, not a shortage.
        r.Player.gold = 1000;
        r.LoseBall();
        r.Popup<ContinuePopup>().ButtonContinue();
        r.LoseBall();
        Assert.Equal(200, r.Manager.nextContinueGold);
        r.Ui.OnBackKey(); // as the close button
        Assert.Equal(100, r.Manager.nextContinueGold);
        Assert.IsType<GameOverPopup>(r.Top);
        Assert.False(r.Popup<ContinuePopup>().GameObject.ActiveSelf);
        // The declined offer keeps its place under the result even though its object is inactive.
        Assert.Equal(2, r.Ui._popupStack.Count);
        Assert.False(r.Popup<GameOverPopup>()._stageClearButtons!.ActiveSelf);
        Assert.True(r.Popup<GameOverPopup>()._stageFailButtons!.ActiveSelf);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("back")]
    public void Short_of_gold_the_message_opens_and_its_X_or_the_back_key_returns_to_the_offer(string how)
    {
        using var r = new PopupRig();
        r.Player.gold = 250;
        r.LoseBall();
        r.Popup<ContinuePopup>().ButtonContinue(); // 100 paid, 150 left, the next costs 200
        r.LoseBall();
        var offer = r.Popup<ContinuePopup>();
        offer.ButtonContinue();
        // A press that can't be paid takes nothing: 200 is due and the 150 stays whole.
        Assert.Equal(150, r.Player.gold);
        Assert.True(r.Game.isGameOver);
        var message = r.Popup<GoldMessagePopup>();
        Assert.Same(message, r.Top);
        Assert.False(offer.GameObject.ActiveSelf);
        r.Host.Frame();

        if (how == "x") message.ButtonX();
        else r.Ui.OnBackKey();
        Assert.Same(offer, r.Top);
        Assert.True(offer.GameObject.ActiveSelf);
        Assert.False(message.GameObject.ActiveSelf);
        // One entry means the message was removed and the offer was uncovered, not pushed a second
        // time.
        Assert.Single(r.Ui._popupStack);
        Assert.Equal("200", offer._textCoin!.Value);
        Assert.Equal(150, r.Player.gold);

        // and the way to the shop
        offer.ButtonContinue();
        r.Popup<GoldMessagePopup>().ButtonO();
        Assert.True(r.Ui.WasRequested(Def.POPUP_SHOP));
    }

    [Fact]
    public void With_a_video_ready_the_first_offer_is_a_video_continue_and_later_offers_a_gold_video()
    {
        using var r = new PopupRig(rewardReady: true);
        r.Player.gold = 500;
        r.LoseBall();
        var offer = r.Popup<ContinuePopup>();
        Assert.True(offer._btnContinueVideo!.GameObject.ActiveSelf);
        Assert.False(offer._btnVideo!.GameObject.ActiveSelf);
        // Pays 100 gold and leaves the video unused, yet the next offer has no video continue: it
        // goes with the first offer, whether watched or not.
        offer.ButtonContinue();

        r.LoseBall();
        Assert.False(offer._btnContinueVideo.GameObject.ActiveSelf);
        Assert.True(offer._btnVideo.GameObject.ActiveSelf);
        Assert.True(offer._btnVideo.Interactable);
        Assert.True(offer._animVideo!.ActiveSelf);

        offer.ButtonVideo();
        Assert.Equal(Def.VIDEO_REWARD_GOLD, r.Manager.videoMode);
        Assert.Equal(1, r.Count(MESSAGE.SHOW_ADMOB_REWARD));
        // The button goes dead once the request is sent, so another click can't ask for a second
        // video.
        Assert.False(offer._btnVideo.Interactable);
        Assert.Equal(ContinuePopup.DimButton, offer._btnVideo.GetComponent<Image>()!.Color);
        Assert.Equal(ContinuePopup.DimCaption, offer._imgRewardFont!.Color);
        Assert.False(offer._animVideo.ActiveSelf);
    }

    [Fact]
    public void Without_a_video_the_gold_video_button_shows_dimmed_and_no_video_continue_is_offered()
    {
        using var r = new PopupRig(rewardReady: false);
        r.LoseBall();
        var offer = r.Popup<ContinuePopup>();
        Assert.False(offer._btnContinueVideo!.GameObject.ActiveSelf);
        Assert.True(offer._btnVideo!.GameObject.ActiveSelf);
        Assert.False(offer._btnVideo.Interactable);
        Assert.False(offer._animVideo!.ActiveSelf);
        // a disabled button ignores a real click
        r.Click(offer._btnVideo);
        Assert.Equal(0, r.Count(MESSAGE.SHOW_ADMOB_REWARD));
    }

    [Fact]
    public void A_watched_video_continues_the_game_and_raises_the_price_and_an_unwatched_one_leaves_the_offer()
    {
        using var r = new PopupRig(rewardReady: true);
        r.LoseBall();
        var offer = r.Popup<ContinuePopup>();
        r.Click(offer._btnContinueVideo!);
        Assert.Equal(Def.VIDEO_REWARD_CONTINUE, r.Manager.videoMode);
        Assert.Equal(1, r.Count(MESSAGE.SHOW_ADMOB_REWARD));
        // closed early: no reward comes, the offer stays
        r.Host.Frames(10);
        Assert.Same(offer, r.Top);
        Assert.False(r.Game._balls![0].ActiveSelf);

        // Only the message id is passed in; which reward is meant was recorded in videoMode by the
        // click above.
        Adapter.Instance.receive((int)MESSAGE.ADMOB_REWARD_RECEIVE);
        Assert.Null(r.Top);
        Assert.False(offer.GameObject.ActiveSelf);
        Assert.True(r.Game._balls[0].ActiveSelf);
        // A continue won by video costs no gold but still moves the price a step, from 100 to 200.
        Assert.Equal(200, r.Manager.nextContinueGold);

        // the next failure offers no second video continue
        r.Host.Frames(3);
        r.LoseBall();
        Assert.False(offer._btnContinueVideo!.GameObject.ActiveSelf);
        Assert.Equal("200", offer._textCoin!.Value);
    }

    /// <summary>
    /// The cases cover no separator (0 and 7), one (1,250) and two (123,456,789).
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(1250, "1,250")]
    [InlineData(123456789, "123,456,789")]
    public void Gold_is_shown_grouped_by_thousands(int gold, string shown)
    {
        Assert.Equal(shown, ContinuePopup.FormatGold(gold));
    }

    [Theory]
    [InlineData("ko", "ko")]
    [InlineData("ja", "ja")]
    [InlineData("en", "en")]
    [InlineData("fr", "en")]
    [InlineData("", "en")]
    public void The_offer_picks_the_caption_pictures_of_the_players_language(string language, string picture)
    {
        using var r = new PopupRig(rewardReady: true);
        // Set before the ball is lost, so that the language is in place when the offer opens.
        r.Manager._myLanguage = language;
        r.LoseBall();
        var offer = r.Popup<ContinuePopup>();
        // Compares by reference, which works because LanguagePictures hands back the same sprite
        // for the same caption and language.
        Assert.Same(LanguagePictures.Get(LanguagePictures.VideoContinue, picture), offer._imgVideoContinue!.Sprite);
        Assert.Same(LanguagePictures.Get(LanguagePictures.Reward, picture), offer._imgRewardFont!.Sprite);
    }
}
