using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// How a HUD button answers the pointer: it swells a little under the mouse and sinks while
/// pressed, easing between the two so a quick click still shows. It runs on unscaled time,
/// because the popups these buttons open stop game time.
/// </summary>
public sealed class HudButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public const float HoverScale = 1.08f;
    public const float PressedScale = 0.9f;
    private const float EaseRate = 18f;

    private static readonly Color PressedTint = new(0.85f, 0.85f, 0.85f);

    private bool _inside;
    private bool _down;
    private float _scale = 1f;

    public Graphic? Target;

    public float TargetScale => _down && _inside ? PressedScale : _inside ? HoverScale : 1f;

    public float CurrentScale => _scale;

    public void OnPointerEnter(PointerEventData e) { _inside = true; Apply(); }
    public void OnPointerExit(PointerEventData e) { _inside = false; Apply(); }
    public void OnPointerDown(PointerEventData e) { _down = true; _inside = true; Apply(); }
    public void OnPointerUp(PointerEventData e) { _down = false; Apply(); }

    private void Apply()
    {
        if (Target is not null) Target.StateTint = _down && _inside ? PressedTint : Color.White;
    }

    protected override void OnDisable()
    {
        _inside = _down = false;
        _scale = 1f;
        Transform.LocalScale = Vector3.One;
        Apply();
    }

    protected override void Update()
    {
        float want = TargetScale;
        if (_scale == want) return;
        float t = MathF.Min(1f, EaseRate * Time.UnscaledDeltaTime);
        _scale += (want - _scale) * t;
        if (MathF.Abs(_scale - want) < 0.002f) _scale = want;
        Transform.LocalScale = new Vector3(_scale, _scale, 1f);
    }
}
