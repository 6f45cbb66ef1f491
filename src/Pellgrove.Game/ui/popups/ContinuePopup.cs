/*
 * Runs the offer that lets a player carry on after losing a stage. OnEnable reads the current
 * price and the ad state from GameManager and picks one of three looks: the free video continue,
 * the live gold video, or the gold video dimmed. The button handlers then spend gold, ask for a
 * video or decline, and Update keeps the gold figure current. The price lives in
 * GameManager.nextContinueGold, not here, so it survives hiding the popup; Start and ButtonClose
 * put it back to the first price.
 */
using System.Globalization;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The offer after a lost stage: revive the balls for gold (the price climbs with each continue
/// up to 1000), or once, while the price is still the first one, for a rewarded video. Declining
/// leads to the result.
/// </summary>
public sealed class ContinuePopup : UIScreen
{
    public const int FirstPrice = 100;
    /// <summary>
    /// Added after each paid continue while the price is below TopPrice, so the prices run 100,
    /// 200, 300 and so on, and stay at 1000 from the tenth.
    /// </summary>
    public const int PriceStep = 100;
    public const int TopPrice = 1000;

    /// <summary>The dim look of the gold-video button when no video can be watched.</summary>
    public static readonly Color DimButton = new(75 / 255f, 75 / 255f, 75 / 255f, 99 / 255f);
    /// <summary>
    /// White at 30/255, about 12% opacity, so the caption fades along with its button.
    /// </summary>
    public static readonly Color DimCaption = new(1f, 1f, 1f, 30 / 255f);

    public Text? _textCoin, _textMyGold, _text5sec, _textTip, _textStage;
    /// <summary>
    /// OnEnable shows one of these and hides the other: _btnContinueVideo revives for a video,
    /// _btnVideo earns gold for one.
    /// </summary>
    public Button? _btnContinueVideo, _btnVideo;
    public GameObject? _animVideo;
    public Image? _imgVideoContinue, _imgRewardFont;

    public Sprite? _sprVideoContinue_ko, _sprVideoContinue_ja, _sprVideoContinue_zhs, _sprVideoContinue_zht, _sprVideoContinue_de,
        _sprVideoContinue_it, _sprVideoContinue_es, _sprVideoContinue_fr, _sprVideoContinue_id, _sprVideoContinue_pt,
        _sprVideoContinue_vi, _sprVideoContinue_tr, _sprVideoContinue_th, _sprVideoContinue_ru, _sprVideoContinue_hi, _sprVideoContinue_en;

    public Sprite? _sprReward_ko, _sprReward_ja, _sprReward_zh_hans, _sprReward_zh_hant, _sprReward_de, _sprReward_it, _sprReward_es,
        _sprReward_fr, _sprReward_id, _sprReward_pt_br, _sprReward_vi, _sprReward_tr, _sprReward_th, _sprReward_ru, _sprReward_hi, _sprReward_en;

    /// <summary>Reset by the buttons; nothing counts it up, so the offer waits as long as the player likes.</summary>
    public float fTimer { get; set; }

    /// <summary>
    /// Set once the gold video has been asked for, so a later OnEnable at a raised price dims the
    /// button. A paid continue or declining clears it.
    /// </summary>
    public bool _isSeeVideo;

    /// <summary>
    /// The gold last written to the label; int.MinValue stands for "nothing written yet" and forces
    /// the next RefreshGold to write.
    /// </summary>
    private int _shownGold = int.MinValue;

    /// <summary>
    /// Can be null, so readers fall back to FirstPrice, level 0 and no ad ready.
    /// </summary>
    private static GameManager? GM => GameManager.Instance;

    protected override void Start()
    {
        if (GM is { } gm) gm.nextContinueGold = FirstPrice;
        if (_textCoin is not null) _textCoin.Value = FirstPrice.ToString(CultureInfo.InvariantCulture);
        PopupKit.SetText(_textTip, XmlLocalization.GetValue(7));
        if (_textStage is not null) _textStage.Value = (GM?.gameLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        _isSeeVideo = false;
    }

    protected override void OnEnable()
    {
        var gm = GM;
        PopupKit.Send(MESSAGE.HIDE_ADMOB_BANNER);
        PopupKit.SetText(_text5sec, XmlLocalization.GetValue(6));
        fTimer = 0;
        // The price decides both the label and which video is offered, so it is read once and used
        // for both.
        int price = gm?.nextContinueGold ?? FirstPrice;
        if (_textCoin is not null) _textCoin.Value = price.ToString(CultureInfo.InvariantCulture);
        if (_textStage is not null) _textStage.Value = (gm?.gameLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        bool ready = gm?.isRewardAdReady ?? false;
        // Price and ad are tested before _isSeeVideo, so at 100 with an ad ready the free continue
        // wins. At 200 with an ad ready the else branch offers the gold video, unless it was
        // already used.
        if (ready && price == FirstPrice)
        {
            SetActive(_btnContinueVideo?.GameObject, true);
            SetActive(_btnVideo?.GameObject, false);
            SetActive(_animVideo, false);
        }
        else if (!ready || _isSeeVideo) DimGoldVideo();
        else
        {
            SetActive(_btnContinueVideo?.GameObject, false);
            if (_btnVideo is not null)
            {
                SetActive(_btnVideo.GameObject, true);
                // DimGoldVideo may have left the button disabled and grey at an earlier showing,
                // so the live state restores the interaction and both tints.
                _btnVideo.Interactable = true;
                Tint(_btnVideo.GetComponent<Image>(), Color.White);
            }
            Tint(_imgRewardFont, Color.White);
            SetActive(_animVideo, true);
        }
        // An empty language falls to the default case of LanguageSprites, the English pictures. A
        // sprite that is not assigned leaves the current picture in place.
        var lang = gm?.myLanguage ?? "";
        var (reward, video) = LanguageSprites(lang);
        if (_imgRewardFont is not null && reward is not null) _imgRewardFont.Sprite = reward;
        if (_imgVideoContinue is not null && video is not null) _imgVideoContinue.Sprite = video;
        // Makes the refresh below write the label even when the gold has not changed since the
        // last showing.
        _shownGold = int.MinValue;
        RefreshGold();
    }

    protected override void Update() => RefreshGold();

    /// <summary>
    /// Polled from Update, so gold that changes while the offer is open shows up without anyone
    /// notifying the popup. The comparison avoids formatting a new string each frame.
    /// </summary>
    private void RefreshGold()
    {
        int gold = PlayerInfo.Instance?.gold ?? 0;
        if (gold == _shownGold || _textMyGold is null) return;
        _shownGold = gold;
        _textMyGold.Value = FormatGold(gold);
    }

    /// <summary>Gold as the game shows it: grouped by thousands with commas, and "0" for none.</summary>
    public static string FormatGold(int gold)
    {
        // The # places print nothing for zero, hence the length check: 1234567 gives "1,234,567"
        // and 0 gives an empty string, turned into "0".
        var s = gold.ToString("###,###,###", CultureInfo.InvariantCulture);
        return s.Length == 0 ? "0" : s;
    }

    /// <summary>The reward and video-continue pictures for a language, in the order the languages are tried.</summary>
    public (Sprite? reward, Sprite? videoContinue) LanguageSprites(string myLanguage) => myLanguage switch
    {
        "ko" => (_sprReward_ko, _sprVideoContinue_ko),
        "ja" => (_sprReward_ja, _sprVideoContinue_ja),
        "zhs" => (_sprReward_zh_hans, _sprVideoContinue_zhs),
        "zht" => (_sprReward_zh_hant, _sprVideoContinue_zht),
        "de" => (_sprReward_de, _sprVideoContinue_de),
        "it" => (_sprReward_it, _sprVideoContinue_it),
        "es" => (_sprReward_es, _sprVideoContinue_es),
        "fr" => (_sprReward_fr, _sprVideoContinue_fr),
        "id" => (_sprReward_id, _sprVideoContinue_id),
        "pt" => (_sprReward_pt_br, _sprVideoContinue_pt),
        "vi" => (_sprReward_vi, _sprVideoContinue_vi),
        "tr" => (_sprReward_tr, _sprVideoContinue_tr),
        "th" => (_sprReward_th, _sprVideoContinue_th),
        "ru" => (_sprReward_ru, _sprVideoContinue_ru),
        "hi" => (_sprReward_hi, _sprVideoContinue_hi),
        _ => (_sprReward_en, _sprVideoContinue_en),
    };

    /// <summary>
    /// Shared by OnEnable and ButtonVideo. The button stays visible but dead, and the free continue
    /// is hidden with it.
    /// </summary>
    private void DimGoldVideo()
    {
        SetActive(_animVideo, false);
        SetActive(_btnContinueVideo?.GameObject, false);
        if (_btnVideo is null) return;
        SetActive(_btnVideo.GameObject, true);
        _btnVideo.Interactable = false;
        Tint(_btnVideo.GetComponent<Image>(), DimButton);
        Tint(_imgRewardFont, DimCaption);
    }

    private static void Tint(Graphic? g, Color c)
    {
        if (g is not null) g.Color = c;
    }

    /// <summary>
    /// Skips objects that are unassigned or already destroyed, so callers can pass optional fields
    /// straight in.
    /// </summary>
    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.IsAlive) go.SetActive(on);
    }

    // ---------------------------------------------------------------- the offer's buttons

    public void ButtonContinue()
    {
        PlayButtonSound();
        var gm = GM;
        var player = PlayerInfo.Instance;
        if (gm is null || player is null) return;
        // Too little gold opens the gold message and leaves the offer, the price and the balance
        // as they were. Having exactly the price is enough.
        if (player.gold < gm.nextContinueGold)
        {
            fTimer = 0;
            UIManager.Instance.showPopup(Def.POPUP_GOLD_MESSAGE, 0, true);
            return;
        }
        // The old price is paid before it is raised: with 250 gold at price 100, 150 remain and
        // the next continue costs 200. Saving comes after the deduction so that the stored
        // progress includes it.
        player.gold -= gm.nextContinueGold;
        if (gm.nextContinueGold < TopPrice) gm.nextContinueGold += PriceStep;
        player.SaveProgress();
        CGame.Instance?.StageContinue();
        close();
        if (_textCoin is not null) _textCoin.Value = gm.nextContinueGold.ToString(CultureInfo.InvariantCulture);
        PopupKit.Send(MESSAGE.SHOW_ADMOB_BANNER);
        _isSeeVideo = false;
    }

    public void ButtonContinueVideo()
    {
        PlayButtonSound();
        fTimer = 0;
        // The mode is set before the request goes out, so it already says what the video is for
        // when the message is handled. The revival itself is not done here.
        if (GM is { } gm) gm.videoMode = Def.VIDEO_REWARD_CONTINUE;
        PopupKit.Send(MESSAGE.SHOW_ADMOB_REWARD);
    }

    public void ButtonVideo()
    {
        PlayButtonSound();
        if (GM is { } gm) gm.videoMode = Def.VIDEO_REWARD_GOLD;
        PopupKit.Send(MESSAGE.SHOW_ADMOB_REWARD);
        // Marks the gold video as used and dims it at once, without waiting for the video to
        // finish.
        _isSeeVideo = true;
        DimGoldVideo();
    }

    public void ButtonClose()
    {
        PlayButtonSound();
        fTimer = 0;
        // Declining ends the run of continues, so the next lost stage starts again from 100.
        if (GM is { } gm) gm.nextContinueGold = FirstPrice;
        UIManager.Instance.showPopup(Def.POPUP_GAMEOVER, 0, true);
        PopupKit.Send(MESSAGE.HIDE_ADMOB_BANNER);
        _isSeeVideo = false;
    }

    /// <summary>
    /// The back key declines the offer, with the same price reset and move to the result.
    /// </summary>
    public override bool backkey()
    {
        PlayButtonSound();
        ButtonClose();
        return true;
    }
}
