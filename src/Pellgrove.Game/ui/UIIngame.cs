/*
 * Turns the game controller's calls into changes to labels, panels and the joystick, and records
 * each value even when the widget for it is not assigned. Awake registers the screen with
 * UIManager, whose back key and popup stack it then works with, and OnEnable picks the panel from
 * GameManager's current mode. Touch points go in through SetPadBegan and SetPadMoved to GamePad,
 * and come back out as a direction and a distance. The clock depends on call order: seconds and
 * colour must be set before milliseconds, because the milliseconds setter writes the log entry.
 */
using System.Globalization;
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The in-game HUD: the mode's panel, the joystick, the star slots and three buttons. It holds
/// no rules of its own; the game controller drives it through the setters below. Besides
/// showing what it is told it keeps the last texts, so tools and tests can read the HUD without
/// a screen.
/// </summary>
public sealed class UIIngame : UIScreen
{
    /// <summary>
    /// Key for registScreen, which ignores a name that is already registered; the first holder
    /// stays until UIManager.clear.
    /// </summary>
    public const string ScreenName = Def.SCENE_GAME;

    public GamePad? _gamePad;
    public GameObject? _stage;
    public GameObject? _challenge;
    public GameObject? _miniGame;
    public RectTransform[] moveStars = [];
    public RectTransform[] _backStar = [];
    public Text? _textStageLevel;
    public Text? _textFixBallCount;
    public Text? _textBallCount;
    public Text? _textSecond;
    public Text? _textMiliSecond;
    public GameObject[] _animStageStars = [];
    public GameObject? _animReady;
    public Text? _textChellengeBest;
    public Text? _textChellengeRound;
    public Image? _imgColon;

    // what the HUD was last told
    public string StageLevelText { get; private set; } = "";
    public string ChellengeBestText { get; private set; } = "";
    public string ChellengeRoundText { get; private set; } = "";
    public string MiniGameBallToTalText { get; private set; } = "";
    public string MiniGameBallFixText { get; private set; } = "";
    public string MiniGameSecondText { get; private set; } = "";
    public string MiniGameMilliSecondText { get; private set; } = "";
    public Color MiniGameTimeColor { get; private set; } = Color.White;
    public bool MiniGameTimeActive { get; private set; } = true;
    /// <summary>
    /// Slot indices in the order they were played, repeats included; out-of-range requests are not
    /// recorded.
    /// </summary>
    public readonly List<int> PlayedStarAnimations = new();
    /// <summary>The clock as shown, frame by frame (a Mini game shows about 1800 times).</summary>
    public readonly List<(string Text, Color Color)> TimeLog = new();
    /// <summary>
    /// Once the log holds this many entries new ones are dropped, so it keeps the earliest frames,
    /// not the latest.
    /// </summary>
    private const int TimeLogLimit = 4096;

    // the joystick as the controller reports it
    public bool PadOn { get; private set; }
    public Vector3 PadBegan { get; private set; }
    public Vector2 PadDrag { get; private set; }

    // ---------------------------------------------------------------- screen hooks

    protected override void Awake() => UIManager.Instance.registScreen(ScreenName, this);

    protected override void OnEnable()
    {
        Adapter.Instance.send(MESSAGE.SHOW_ADMOB_BANNER);
        ShowModePanels();
    }

    protected override void OnDisable() => Adapter.Instance.send(MESSAGE.HIDE_ADMOB_BANNER);

    /// <summary>
    /// An exception here is swallowed so teardown can go on; if the first send throws, the second
    /// is skipped.
    /// </summary>
    protected override void OnDestroy()
    {
        try
        {
            Adapter.Instance.send(MESSAGE.HIDE_ADMOB_BANNER);
            Adapter.Instance.send(MESSAGE.HIDE_ADMOB_MIDDLE);
        }
        catch (Exception)
        {
            // the bridge may already be gone with the world
        }
    }

    protected override void Start()
    {
        _animReady?.SetActive(true);
        _gamePad?.SetBeganPoint(Vector3.Zero);
    }

    /// <summary>
    /// Only going into pause matters, not resuming. The popup check keeps an open popup in front,
    /// since showPopup with isSwap true would hide it.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        if (!UIManager.Instance.isAlreadyPopup()) UIManager.Instance.showPopup(Def.POPUP_PAUSE, 0, true);
    }

    /// <summary>
    /// Replaces the base behaviour of closing the screen. UIManager calls it only when no popup is
    /// open or the top popup did not handle the key.
    /// </summary>
    public override bool backkey()
    {
        PlayButtonSound();
        UIManager.Instance.showPopup(Def.POPUP_PAUSE, 0, true);
        return true;
    }

    /// <summary>
    /// Without a GameManager the panels stay as they were. Stage mode also refreshes its label
    /// here, because its text is read from the manager and not passed in.
    /// </summary>
    private void ShowModePanels()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        switch (gm.gameMode)
        {
            case GameManager.GameMode.Stage:
                SetPanels(true, false, false);
                SetReflashText();
                break;
            case GameManager.GameMode.Challenge: SetPanels(false, true, false); break;
            case GameManager.GameMode.Mini: SetPanels(false, false, true); break;
        }
    }

    private void SetPanels(bool stage, bool challenge, bool mini)
    {
        _stage?.SetActive(stage);
        _challenge?.SetActive(challenge);
        _miniGame?.SetActive(mini);
    }

    // ---------------------------------------------------------------- buttons

    public void ButtonPause()
    {
        PlayButtonSound();
        UIManager.Instance.showPopup(Def.POPUP_PAUSE, 0, true);
    }

    /// <summary>
    /// The shop mode is set before the popup is requested, so it is already in place while the
    /// popup is created or reactivated.
    /// </summary>
    public void ButtonChangeBall()
    {
        SoundManager.PlaySound(_soundButton ?? GameSounds.Get(GameSound.Click), 1f, true);
        if (GameManager.Instance is { } gm) gm.shopMode = GameManager.ShopMode.Ball;
        UIManager.Instance.showPopup(Def.POPUP_SHOP, 0, true);
    }

    public void ButtonSensor() => UIManager.Instance.showPopup(Def.POPUP_SENSORPOPUP, 0, true);

    // ---------------------------------------------------------------- what the controller sets

    public void SetReflashText()
    {
        var gm = GameManager.Instance;
        // Level 3, round 2 shows as "3-2"; with no manager the label reads "0-0".
        int level = gm?.gameLevel ?? 0, round = gm?.gameRound ?? 0;
        StageLevelText = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", level, round);
        SetText(_textStageLevel, StageLevelText);
    }

    public void SetTextChellengeBest(int value)
    {
        ChellengeBestText = value.ToString(CultureInfo.InvariantCulture);
        SetText(_textChellengeBest, ChellengeBestText);
    }

    public void SetTextChellengeRound(int value)
    {
        ChellengeRoundText = value.ToString(CultureInfo.InvariantCulture);
        SetText(_textChellengeRound, ChellengeRoundText);
    }

    public void SetMiniGameBallToTalCount(int count)
    {
        MiniGameBallToTalText = count.ToString(CultureInfo.InvariantCulture);
        SetText(_textFixBallCount, MiniGameBallToTalText);
    }

    public void SetMiniGameBallFixCount(int count)
    {
        MiniGameBallFixText = count.ToString(CultureInfo.InvariantCulture);
        SetText(_textBallCount, MiniGameBallFixText);
    }

    public void SetMiniGameTimeSecond(string second)
    {
        MiniGameSecondText = second;
        SetText(_textSecond, second);
    }

    /// <summary>
    /// Logs one clock entry per call, even when the text is unchanged: seconds "12" and milli "34"
    /// give "12.34" in the current colour.
    /// </summary>
    public void SetMiniGameTimeMilliSecond(string milli)
    {
        MiniGameMilliSecondText = milli;
        SetText(_textMiliSecond, milli);
        if (TimeLog.Count < TimeLogLimit) TimeLog.Add((MiniGameSecondText + "." + milli, MiniGameTimeColor));
    }

    public void SetMiniGameTimeColor(Color color)
    {
        MiniGameTimeColor = color;
        if (_textSecond is not null) _textSecond.Color = color;
        if (_textMiliSecond is not null) _textMiliSecond.Color = color;
        if (_imgColon is not null) _imgColon.Color = color;
    }

    public void SetMiniGameTimeActive(bool active)
    {
        MiniGameTimeActive = active;
        _textSecond?.GameObject.SetActive(active);
        _textMiliSecond?.GameObject.SetActive(active);
    }

    /// <summary>
    /// A valid index is recorded before the slot is checked, so a missing or destroyed star still
    /// counts as played.
    /// </summary>
    public void SetPlayStarAnimation(int index)
    {
        if (index < 0 || index >= _animStageStars.Length) return;
        PlayedStarAnimations.Add(index);
        var anim = _animStageStars[index];
        if (anim is null || !anim.IsAlive) return;
        // a star landing again in the same slot pops again
        if (anim.ActiveSelf) anim.SetActive(false);
        anim.SetActive(true);
    }

    /// <summary>
    /// Returns zero for a bad index or a dead slot, which a caller cannot tell from a slot really
    /// at the origin.
    /// </summary>
    public Vector3 GetBackStarPosition(int index) =>
        index >= 0 && index < _backStar.Length && _backStar[index] is { } slot && slot.IsAlive ? slot.Transform.Position : Vector3.Zero;

    /// <summary>
    /// The recorded state is set before the null check, so it holds without a joystick. The drag
    /// point starts at the touch point, meaning no deflection yet.
    /// </summary>
    public void SetPadBegan(Vector3 pos)
    {
        PadOn = true;
        PadBegan = pos;
        PadDrag = new Vector2(pos.X, pos.Y);
        if (_gamePad is null) return;
        _gamePad.OnPad();
        _gamePad.SetBeganPoint(pos);
    }

    /// <summary>
    /// PadDrag keeps the raw finger point while GamePad clamps the knob: a finger 250 units from
    /// the base gives a distance of 100.
    /// </summary>
    public void SetPadMoved(Vector3 pos)
    {
        PadDrag = new Vector2(pos.X, pos.Y);
        _gamePad?.SetDragPoint(PadDrag);
    }

    /// <summary>
    /// GamePad also recentres and zeroes its distance here; PadBegan and PadDrag keep their last
    /// values.
    /// </summary>
    public void SetOffPad()
    {
        PadOn = false;
        _gamePad?.OffPad();
    }

    /// <summary>
    /// A unit vector from base to knob, or zero when they coincide or the joystick is missing;
    /// strength comes separately from GetPadDist.
    /// </summary>
    public Vector3 GetPadDirection() => _gamePad?.GetDirection() ?? Vector3.Zero;

    public float GetPadDist() => _gamePad?.dist ?? 0f;

    /// <summary>The joystick shows itself from the touches; nothing to switch.</summary>
    public void SetPad(bool isOn) { }

    /// <summary>
    /// Unchanged text returns early, so the bump plays only when the shown value really changes,
    /// not on every repeated call.
    /// </summary>
    private static void SetText(Text? label, string value)
    {
        if (label is null || label.Value == value) return;
        label.Value = value;
        label.GetComponent<NumberBump>()?.Play();
    }
}
