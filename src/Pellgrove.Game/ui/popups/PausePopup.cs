/*
 * Enabling the popup freezes time, halts the game and swaps the ads; disabling it undoes all of
 * that, so closing it by any route also resumes play. The steering buttons write the mode to
 * GameManager, which the popup reads back, and to PlayerInfo, which is saved, while isGyro keeps
 * the mode at opening for ButtonContinue to compare against. Retry and exit share Leave, which
 * changes scene at once or first sits through a timed wait for an ad.
 */
using System.Collections;
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// Play stands still behind this popup (time scale 0). The player picks tilt or joystick
/// steering, switches sound, and continues, retries or leaves for the menu.
/// </summary>
public sealed class PausePopup : UIScreen
{
    /// <summary>Where the check mark sits from the centre of the chosen option.</summary>
    public static readonly Vector2 CheckOffset = new(60, 60);

    public Image? _imgInputGyro, _imgInputPad, _imgInputCheck, _imgSound;
    public Sprite? _sprSoundOn_ko, _sprSoundOn_ja, _sprSoundOn_en, _sprSoundOff_ko, _sprSoundOff_ja, _sprSoundOff_en;
    public Image? _imgExit, _imgRetry, _imgContinue;
    public Sprite? _sprExit_ko, _sprExit_ja, _sprExit_en, _sprRetry_ko, _sprRetry_ja, _sprRetry_en, _sprContinue_ko, _sprContinue_ja, _sprContinue_en;

    /// <summary>
    /// Steering mode when the pause began, not the current one: true for tilt, false for anything
    /// else, including no GameManager.
    /// </summary>
    public bool isGyro;

    /// <summary>The steering event sent at the last continue, as (event, parameter), or null.</summary>
    public (string eventName, string param)? LastSteeringEvent { get; private set; }

    private bool _isLeaving;

    // Set while the joystick tutorial this popup opened is in front: coming back from it is the
    // same pause, so the mode at opening must survive the second enable.
    private bool _awayForTutorial;

    private static GameManager? GM => GameManager.Instance;

    protected override void Start() => PlaceCheck();

    protected override void OnEnable()
    {
        Time.TimeScale = 0f;
        // Say the pause began on Gyro and the player's tap on Pad opened the tutorial: on return
        // the mode is already Pad, so reading it again would hide the change from ButtonContinue.
        // The flag covers one enable only, hence the reset below.
        if (!_awayForTutorial) isGyro = GM?.inputMode == GameManager.InputMode.Gyro;
        _awayForTutorial = false;
        PlaceCheck();
        RefreshSound();
        PopupKit.Send(MESSAGE.SHOW_ADMOB_MIDDLE);
        PopupKit.Send(MESSAGE.HIDE_ADMOB_BANNER);
        if (CGame.Instance is { } game) game.isPause = true;
        var lang = GM?.myLanguage;
        SetSprite(_imgExit, Pick(lang, _sprExit_ko, _sprExit_ja, _sprExit_en));
        SetSprite(_imgRetry, Pick(lang, _sprRetry_ko, _sprRetry_ja, _sprRetry_en));
        SetSprite(_imgContinue, Pick(lang, _sprContinue_ko, _sprContinue_ja, _sprContinue_en));
    }

    protected override void OnDisable()
    {
        Time.TimeScale = 1f;
        // Cleared so that an ad leave works again the next time this popup is enabled.
        _isLeaving = false;
        PlaceCheck();
        if (CGame.Instance is { } game)
        {
            game.isPause = false;
            game.StopBall();
        }
        PopupKit.Send(MESSAGE.HIDE_ADMOB_MIDDLE);
        PopupKit.Send(MESSAGE.SHOW_ADMOB_BANNER);
    }

    /// <summary>The picture for a player's language: "ko", "ja", else English.</summary>
    public static Sprite? Pick(string? myLanguage, Sprite? ko, Sprite? ja, Sprite? en) => myLanguage switch
    {
        "ko" => ko,
        "ja" => ja,
        _ => en,
    };

    private static void SetSprite(Image? img, Sprite? s)
    {
        // A missing picture leaves the image showing what it had rather than blanking it.
        if (img is not null && s is not null) img.Sprite = s;
    }

    public void PlaceCheck()
    {
        if (_imgInputCheck is null) return;
        // With no GameManager the test is null != Gyro, which is true, so the check falls on the
        // pad.
        var option = GM?.inputMode != GameManager.InputMode.Gyro ? _imgInputPad : _imgInputGyro;
        if (option is null) return;
        // Anchored positions are added, so the check lines up only while it shares parent and
        // anchors with the options. An option at (-120, 40) puts it at (-60, 100).
        _imgInputCheck.RectTransform.AnchoredPosition = option.RectTransform.AnchoredPosition + CheckOffset;
    }

    private void RefreshSound()
    {
        // Without player data the sound counts as on.
        bool on = PlayerInfo.Instance?.sound ?? true;
        var lang = GM?.myLanguage;
        SetSprite(_imgSound, on ? Pick(lang, _sprSoundOn_ko, _sprSoundOn_ja, _sprSoundOn_en) : Pick(lang, _sprSoundOff_ko, _sprSoundOff_ja, _sprSoundOff_en));
    }

    public void ButtonGyro()
    {
        PlayButtonSound();
        var gm = GM;
        // Tapping the mode already chosen ends here, after the click sound, with nothing saved.
        if (gm is null || gm.inputMode == GameManager.InputMode.Gyro) return;
        gm.inputMode = GameManager.InputMode.Gyro;
        if (PlayerInfo.Instance is { } player)
        {
            player.inputMode = (int)GameManager.InputMode.Gyro;
            PlaceCheck();
            player.SaveProgress();
        }
        else PlaceCheck();
    }

    public void ButtonPad()
    {
        PlayButtonSound();
        var gm = GM;
        if (gm is null || gm.inputMode == GameManager.InputMode.Pad) return;
        gm.inputMode = GameManager.InputMode.Pad;
        var player = PlayerInfo.Instance;
        if (player is not null) player.inputMode = (int)GameManager.InputMode.Pad;
        PlaceCheck();
        if (player is not null && !player.isTutorial)
        {
            player.isTutorial = true;
            gm.TutorialMode = 0;
            // Must be up before this popup is enabled again. isTutorial is already true by now, so
            // a later tap skips the tutorial, and the save below stores it together with the mode.
            _awayForTutorial = true;
            UIManager.Instance.showPopup(Def.POPUP_TUTORIAL, 0, true);
        }
        player?.SaveProgress();
    }

    public void ButtonSound()
    {
        PlayButtonSound();
        var player = PlayerInfo.Instance;
        if (player is null) return;
        player.sound = !player.sound;
        SoundManager.SetMute(!player.sound);
        RefreshSound();
        player.SaveProgress();
    }

    public void ButtonContinue()
    {
        PlayButtonSound();
        UIManager.Instance.closePopup();
        // OnDisable leaves isGyro alone, so it can still be compared after the popup has closed.
        bool nowGyro = GM?.inputMode == GameManager.InputMode.Gyro;
        if (nowGyro == isGyro) return;
        // The event name carries the old steering and the parameter the new: opened on tilt and
        // continued on pad gives ("TiltMoveEnter", "Joystick").
        LastSteeringEvent = isGyro ? ("TiltMoveEnter", "Joystick") : ("JoystickMoveEnter", "Tilt");
        Adapter.Instance.send(MESSAGE.ANALYTICS_CUSTOM_EVENT, LastSteeringEvent.Value.eventName, LastSteeringEvent.Value.param, 1);
    }

    public void ButtonRetry()
    {
        PlayButtonSound();
        Leave(Def.SCENE_GAME);
    }

    public void ButtonExit()
    {
        PlayButtonSound();
        Leave(Def.SCENE_MAIN);
    }

    private void Leave(string scene)
    {
        // The ad route needs both isReview true and a GameManager; without player data the scene
        // changes directly.
        if (PlayerInfo.Instance?.isReview != true || GM is not { } gm)
        {
            changeScene(scene);
            return;
        }
        gm.iInterstialCounting = 0;
        gotoNextWithAdmob(scene);
    }

    public void gotoNextWithAdmob(string scenename)
    {
        // one ad per leave, however often the button is pressed while it comes
        if (_isLeaving) return;
        _isLeaving = true;
        PopupKit.Send(MESSAGE.SHOW_ADMOB_INTER);
        StartCoroutine(LeaveAfterAd(scenename));
    }

    private IEnumerator LeaveAfterAd(string scenename)
    {
        // game time is stopped here, so the wait runs on real time
        float waited = 0;
        // Time alone ends the wait; nothing from the ad is checked. Because of <=, even a delay of
        // 0 yields one frame.
        while (waited <= Def.INTERSTIAL_DELAY)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        changeScene(scenename);
    }

    public override bool backkey()
    {
        PlayButtonSound();
        ButtonContinue();
        return true;
    }
}
