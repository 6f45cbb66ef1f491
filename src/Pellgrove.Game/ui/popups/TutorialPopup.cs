/*
 * Picks one of two lessons each time the popup is enabled and runs it as a coroutine kept in
 * _routine. The tilt lesson adds up Time.DeltaTime and closes the popup itself when its time is
 * over. The joystick lesson sets the time scale to zero, so it animates from unscaled time, and it
 * loops with no exit of its own; ButtonClose leaves for the pause popup.
 */
using System.Collections;
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// Two short lessons: the tilt one rocks a phone over the board for three seconds while play goes
/// on; the joystick one stops the game and blinks the places where the joystick can be touched.
/// </summary>
public sealed class TutorialPopup : UIScreen
{
    public const float TOUCH_TIME = 0.3f;
    public const float TILT_TIME = 0.5f;
    public const float TiltTutorialSeconds = 3f;

    public Text? _text;
    public Image[] _imgTouchZone = [];
    public GameObject? _tilt, _joyStick;
    public Image? _imgPhone;
    public Vector3[] _tiltRotate = [new(0, 0, -18), new(0, 0, 18)];

    private Routine? _routine;

    protected override void OnEnable()
    {
        // Stops the routine of an earlier showing first, so that two loops don't drive the popup
        // at once; on the first showing the field is still null.
        StopCoroutine(_routine);
        // A missing GameManager counts as mode 0, which gives the joystick lesson.
        bool tilt = (GameManager.Instance?.TutorialMode ?? 0) != 0;
        if (_tilt is not null) _tilt.SetActive(tilt);
        if (_joyStick is not null) _joyStick.SetActive(!tilt);
        if (tilt)
        {
            _routine = StartCoroutine(Rocking());
            PopupKit.Send(MESSAGE.SHOW_ADMOB_BANNER);
        }
        else
        {
            _routine = StartCoroutine(Blink());
            PopupKit.Send(MESSAGE.HIDE_ADMOB_BANNER);
        }
    }

    /// <summary>The touch zones' alpha at an unscaled time: 0 up to 0.3 and back, about every 0.86 s.</summary>
    public static float BlinkAlpha(float unscaledTime) => TOUCH_TIME - MathF.Abs(((0.7f * unscaledTime) % 0.6f) - TOUCH_TIME);

    private IEnumerator Blink()
    {
        Time.TimeScale = 0f;
        PopupKit.SetText(_text, string.Format("{0}", XmlLocalization.GetValue(5)));
        while (true)
        {
            // At time 1 the phase is 0.7, wrapped to 0.1, which gives alpha 0.1.
            float a = BlinkAlpha(Time.UnscaledTime);
            foreach (var zone in _imgTouchZone)
                if (zone is not null) zone.Color = new Color(1, 0, 0, a);
            yield return null;
        }
    }

    private IEnumerator Rocking()
    {
        float timer = 0, s = 0;
        bool reversed = false;
        while (true)
        {
            timer += Time.DeltaTime;
            s += Time.DeltaTime;
            float t = MathX.Clamp01(s / TILT_TIME);
            // On the return swing t falls from 1 to 0, so the phone sets off from the angle it has
            // just reached.
            if (reversed) t = 1 - t;
            if (_imgPhone is not null && _tiltRotate.Length >= 2)
                _imgPhone.Transform.LocalEulerAngles = Vector3.Lerp(_tiltRotate[0], _tiltRotate[1], t);
            if (s > TILT_TIME)
            {
                s = 0;
                reversed = !reversed;
            }
            if (timer > TiltTutorialSeconds)
            {
                UIManager.Instance.closePopup();
                yield break;
            }
            yield return null;
        }
    }

    public void ButtonClose()
    {
        PlayButtonSound();
        UIManager.Instance.closePopup();
        UIManager.Instance.showPopup(Def.POPUP_PAUSE, 0, true);
    }
}
