using System.Numerics;
using Pellgrove.Engine;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Pellgrove.Desktop.Rendering;

/// <summary>
/// Draws particle bursts. A burst needs no state of its own: every particle's path follows from
/// its index and the play it belongs to, so a burst looks the same however the frames fall.
/// </summary>
internal sealed class ParticleSystemDrawer
{
    /// <summary>True while some particle of the effect's last burst is still alive.</summary>
    public bool IsVisible(ParticleEffect pe)
    {
        if (!pe.Playing || pe.Burst <= 0) return false;
        float age = Time.GameTime - pe.PlayedAt;
        return age >= 0f && age < pe.Lifetime;
    }

    public void Draw(ParticleEffect pe, RlTexture dot, Vector3 right, Vector3 up)
    {
        float age = Time.GameTime - pe.PlayedAt;
        float life = MathF.Max(1e-3f, pe.Lifetime);
        var origin = pe.Transform.Position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        int count = Math.Min(pe.Burst, 512);
        for (int i = 0; i < count; i++)
        {
            // each particle lives 60-100 % of the effect's lifetime
            float own = life * (0.6f + 0.4f * Hash(i, pe.Plays, 3));
            float t = age / own;
            if (t >= 1f) continue;
            var dir = Direction(i, pe.Plays);
            float speed = pe.Speed * (0.55f + 0.45f * Hash(i, pe.Plays, 4));
            // fast out, easing to a stop, as a puff of sparks does
            float travel = speed * own * (1f - (1f - t) * (1f - t)) * 0.5f;
            var p = origin + dir * travel;
            var c = Engine.Color.Lerp(pe.StartColor, pe.EndColor, t);
            var rc = SceneRenderer.ToRl(c);
            float s = pe.Size * (1f - 0.5f * t) * 0.5f;
            var rx = right * s;
            var uy = up * s;
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            Corner(p - rx + uy, 0, 0);
            Corner(p - rx - uy, 0, 1);
            Corner(p + rx - uy, 1, 1);
            Corner(p + rx + uy, 1, 0);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A direction on the upper half of the sphere, spread evenly by the golden angle.</summary>
    private static Vector3 Direction(int i, int play)
    {
        float y = 0.15f + 0.85f * Hash(i, play, 1);
        float a = i * 2.39996f + Hash(i, play, 2) * 0.8f + play * 1.3f;
        float r = MathF.Sqrt(MathF.Max(0, 1f - y * y));
        return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }

    private static float Hash(int i, int play, int salt)
    {
        uint h = (uint)(i * 73856093) ^ (uint)(play * 19349663) ^ (uint)(salt * 83492791);
        h = (h ^ (h >> 15)) * 2246822519u;
        h = (h ^ (h >> 13)) * 3266489917u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
