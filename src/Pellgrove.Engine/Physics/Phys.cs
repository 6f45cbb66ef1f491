using System.Numerics;
using Jitter2.LinearMath;

namespace Pellgrove.Engine;

/// <summary>Conversions between the engine's math types and the physics library's.</summary>
internal static class Phys
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Rotation matrix acting on column vectors, as the physics library uses them.</summary>
    public static JMatrix RotationMatrix(Quaternion q)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        return new JMatrix(
            1 - 2 * (yy + zz), 2 * (xy - wz), 2 * (xz + wy),
            2 * (xy + wz), 1 - 2 * (xx + zz), 2 * (yz - wx),
            2 * (xz - wy), 2 * (yz + wx), 1 - 2 * (xx + yy));
    }

    /// <summary>Angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in dt seconds.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Inverse(from);
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float w = Math.Clamp(d.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f || angle < 1e-6f) return Vector3.Zero;
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }
}
