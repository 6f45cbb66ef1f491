using System.Numerics;

namespace Pellgrove.Engine;

/// <summary>Small math helpers in the game-engine conventions the game is written against.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360), in the order of <see cref="Euler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        float m12 = 2f * (yz - wx);
        float x, y, z;
        if (MathF.Abs(m12) < 0.999999f)
        {
            x = MathF.Asin(-m12);
            y = MathF.Atan2(2f * (xz + wy), 1f - 2f * (xx + yy));
            z = MathF.Atan2(2f * (xy + wz), 1f - 2f * (xx + zz));
        }
        else
        {
            // Gimbal lock: put all of the turn about the vertical axis.
            x = m12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            y = MathF.Atan2(-2f * (xz - wy), 1f - 2f * (yy + zz));
            z = 0;
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    public static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 360f) deg -= 360f;
        return deg;
    }

    /// <summary>Moves from current toward target by at most maxDelta, never overshooting.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float dist = d.Length();
        if (dist <= maxDelta || dist == 0f) return target;
        return current + d / dist * maxDelta;
    }

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Triangle wave: rises 0..length as t goes 0..length, falls back by 2·length, repeats.</summary>
    public static float PingPong(float t, float length)
    {
        if (length == 0) return 0;
        float period = length * 2f;
        float m = t - MathF.Floor(t / period) * period;
        return length - MathF.Abs(m - length);
    }

    /// <summary>Vector3 normalised, or zero when its length is at most 1e-5.</summary>
    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}
