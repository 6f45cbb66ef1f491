using System.Numerics;

namespace Pellgrove.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the slider. The fill rectangle's far anchor and the handle's anchors follow the value.
/// Pressing the handle itself keeps the grab offset, so the handle does not jump under the finger.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler, INoDragThreshold
{
    public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _min;
    private float _max = 1f;
    private float _value;
    private Vector2 _grabOffset;

    /// <summary>Raised with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<float>? OnValueChanged;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a share 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : MathX.Clamp01((_value - _min) / (_max - _min));
        set => Value = _min + (_max - _min) * MathX.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        // Not a number (a broken stored setting) keeps the slider where it is.
        if (float.IsNaN(input)) input = _value;
        float v = Clamp(input);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        if (_gameObject is null) return;
        int axis = Vertical ? 1 : 0;
        float n = NormalizedValue;
        if (FillRect is not null && FillRect.IsAlive)
        {
            var aMin = FillRect.AnchorMin;
            var aMax = FillRect.AnchorMax;
            if (Reversed) { Set(ref aMin, axis, 1f - n); Set(ref aMax, axis, 1f); }
            else { Set(ref aMin, axis, 0f); Set(ref aMax, axis, n); }
            if (aMin != FillRect.AnchorMin || aMax != FillRect.AnchorMax)
            {
                FillRect.AnchorMin = aMin;
                FillRect.AnchorMax = aMax;
            }
        }
        if (HandleRect is not null && HandleRect.IsAlive)
        {
            float at = Reversed ? 1f - n : n;
            var aMin = HandleRect.AnchorMin;
            var aMax = HandleRect.AnchorMax;
            Set(ref aMin, axis, at);
            Set(ref aMax, axis, at);
            if (aMin != HandleRect.AnchorMin || aMax != HandleRect.AnchorMax)
            {
                HandleRect.AnchorMin = aMin;
                HandleRect.AnchorMax = aMax;
            }
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>The rectangle the value runs along: the handle's or the fill's parent, else the slider itself.</summary>
    private RectTransform Track
    {
        get
        {
            var parent = HandleRect?.Transform.Parent ?? FillRect?.Transform.Parent;
            return parent?.GameObject.GetComponent<RectTransform>() ?? this.GetRectTransform();
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        var track = Track;
        if (!track.ScreenPointToLocal(screen - _grabOffset, out var local)) return;
        var r = track.Rect;
        int axis = Vertical ? 1 : 0;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        float t = axis == 0 ? (local.X - r.XMin) / size : (local.Y - r.YMin) / size;
        t = MathX.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        if (HandleRect is not null && HandleRect.IsAlive && HandleRect.GameObject.ActiveInHierarchy && HandleRect.ContainsScreenPoint(e.Position))
        {
            // Grabbed the handle: keep the distance between the finger and the handle's centre.
            var rect = HandleRect.ScreenRect;
            _grabOffset = e.Position - rect.Center;
            return;
        }
        SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        SetFromPointer(e.Position);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
