using System.Numerics;

namespace Pellgrove.Desktop.Devices;

/// <summary>
/// Stands in for the phone's accelerometer on a desktop: arrow keys, WASD and a gamepad stick
/// lean the board. The reading eases toward the held direction and back to rest when let go,
/// so a tap gives a nudge and a hold gives a steady lean, as a tilting hand would. Readings are
/// in units of gravity with the device lying face up: x to the right, y up the screen, z the
/// rest of gravity (pointing into the table, so negative).
/// </summary>
public sealed class TiltEmulator
{
    /// <summary>Lean of a fully held direction, per axis, in g.</summary>
    public const float MaxTilt = 0.6f;

    /// <summary>Seconds for the reading to cover about two thirds of the way to its target.</summary>
    public const float EaseTime = 0.12f;

    /// <summary>Stick deflection below this is treated as the stick at rest (worn sticks drift).</summary>
    public const float StickDeadZone = 0.15f;

    private Vector2 _lean;

    /// <summary>The lean of the board (x right, y up the screen) in g.</summary>
    public Vector2 Lean => _lean;

    /// <summary>The accelerometer reading that goes with the current lean.</summary>
    public Vector3 Acceleration => ToAcceleration(_lean);

    /// <summary>
    /// Advances by one frame. <paramref name="stick"/> is a gamepad stick with y up (−1..1 per
    /// axis); keys and stick add up, so either may steer. Returns the new reading.
    /// </summary>
    public Vector3 Update(TiltKeys keys, Vector2 stick, float deltaTime)
    {
        var target = Target(keys, stick);
        if (deltaTime > 0f && float.IsFinite(deltaTime))
        {
            // exponential approach: frame-rate independent and never overshoots the target
            float k = 1f - MathF.Exp(-deltaTime / EaseTime);
            _lean += (target - _lean) * k;
            if (Vector2.DistanceSquared(_lean, target) < 1e-8f) _lean = target;
        }
        return Acceleration;
    }

    /// <summary>Back to a board at rest (a lost window focus should not leave the board leaning).</summary>
    public void Reset() => _lean = Vector2.Zero;

    /// <summary>The lean the held keys and the stick ask for.</summary>
    public static Vector2 Target(TiltKeys keys, Vector2 stick)
    {
        float x = 0f, y = 0f;
        if ((keys & TiltKeys.Right) != 0) x += 1f;
        if ((keys & TiltKeys.Left) != 0) x -= 1f;
        if ((keys & TiltKeys.Up) != 0) y += 1f;
        if ((keys & TiltKeys.Down) != 0) y -= 1f;
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        float len = stick.Length();
        if (len > StickDeadZone)
        {
            // rescale past the dead zone so the lean starts from zero at its edge
            var s = stick / len * MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
            x += s.X;
            y += s.Y;
        }
        return new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f)) * MaxTilt;
    }

    /// <summary>Gravity split over the device axes for a lean: the z part keeps the reading at 1 g.</summary>
    public static Vector3 ToAcceleration(Vector2 lean)
    {
        float rest = 1f - lean.X * lean.X - lean.Y * lean.Y;
        return new Vector3(lean.X, lean.Y, -MathF.Sqrt(MathF.Max(0f, rest)));
    }
}

/// <summary>The tilt directions held this frame.</summary>
[Flags]
public enum TiltKeys
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 4,
    Down = 8,
}
