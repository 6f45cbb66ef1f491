using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The on-screen joystick: a base where the finger came down and a knob that follows the finger
/// up to <see cref="Radius"/> canvas units away. Points are anchored positions from the canvas
/// centre, so both images are anchored there.
/// </summary>
public sealed class GamePad : Component
{
    /// <summary>How far the knob may stray from the base, in canvas units; also full deflection.</summary>
    public const float Radius = 100f;

    private const float Epsilon = 1e-5f;

    public float dist;
    public GameObject? obj1;
    public GameObject? obj2;

    private RectTransform? Base => obj1 is not null && obj1.IsAlive ? obj1.GetRectTransform() : null;
    private RectTransform? Knob => obj2 is not null && obj2.IsAlive ? obj2.GetRectTransform() : null;

    protected override void Start()
    {
        SetBeganPoint(Vector3.Zero);
        OffPad();
    }

    public void SetBeganPoint(Vector3 point)
    {
        var p = new Vector2(point.X, point.Y);
        if (Base is { } b) b.AnchoredPosition = p;
        if (Knob is { } k) k.AnchoredPosition = p;
    }

    public void SetDragPoint(Vector2 point)
    {
        var origin = Base?.AnchoredPosition ?? Vector2.Zero;
        var (knob, d) = Reach(origin, point);
        dist = d;
        if (Knob is { } k) k.AnchoredPosition = knob;
    }

    /// <summary>Where the knob goes for a finger at <paramref name="finger"/>, and the distance it reports (0 to 100).</summary>
    public static (Vector2 Knob, float Dist) Reach(Vector2 origin, Vector2 finger)
    {
        var delta = finger - origin;
        float d = delta.Length();
        if (!float.IsFinite(d)) return (origin, 0f);
        if (d > Radius) return (origin + delta / d * Radius, Radius);
        return (finger, d);
    }

    public Vector3 GetDirection()
    {
        if (obj1 is null || obj2 is null || !obj1.IsAlive || !obj2.IsAlive) return Vector3.Zero;
        var d = obj2.Transform.Position - obj1.Transform.Position;
        float len = d.Length();
        return len <= Epsilon || !float.IsFinite(len) ? Vector3.Zero : d / len;
    }

    public float GetDist() => dist;

    public void OnPad()
    {
        obj1?.SetActive(true);
        obj2?.SetActive(true);
    }

    public void OffPad()
    {
        SetBeganPoint(Vector3.Zero);
        dist = 0f;
        obj1?.SetActive(false);
        obj2?.SetActive(false);
    }
}
