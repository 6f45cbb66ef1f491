using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The tilt sensitivity on a slider, with play stopped meanwhile. O keeps the new value; X and the
/// back key drop it.
/// </summary>
public sealed class SensorPopup : UIScreen
{
    /// <summary>
    /// The slider's range. Below a tenth a full tilt hardly moves a ball; the top doubles the
    /// default's push, which is as lively as a board stays steerable.
    /// </summary>
    public const float MinSensor = 0.1f, MaxSensor = 1.0f;

    public Slider? _slider;
    /// <summary>The value in words beside the slider ("50%").</summary>
    public Text? _textValue;

    protected override void Awake()
    {
        // the template sets the slider before the popup wakes
        if (_slider is not null) _slider.OnValueChanged += _ => RefreshValue();
    }

    protected override void OnEnable()
    {
        if (_slider is not null)
        {
            _slider.MinValue = MinSensor;
            _slider.MaxValue = MaxSensor;
            _slider.Value = PlayerInfo.Instance?.sensor ?? 0.5f;
        }
        RefreshValue();
        Time.TimeScale = 0f;
        PopupKit.Send(MESSAGE.HIDE_ADMOB_BANNER);
        if (CGame.Instance is { } game) game.isPause = true;
    }

    protected override void OnDisable()
    {
        Time.TimeScale = 1f;
        PopupKit.Send(MESSAGE.SHOW_ADMOB_BANNER);
        if (CGame.Instance is { } game) game.isPause = false;
    }

    private void RefreshValue()
    {
        if (_textValue is null || _slider is null) return;
        _textValue.Value = MathF.Round(_slider.Value * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    public void OButton()
    {
        if (PlayerInfo.Instance is { } player && _slider is not null) player.sensor = _slider.Value;
        close();
        PlayerInfo.Instance?.SaveProgress();
    }

    public void XButton() => close();
}
