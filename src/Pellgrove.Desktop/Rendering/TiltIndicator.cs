using System.Numerics;
using Raylib_cs;

namespace Pellgrove.Desktop.Rendering;

/// <summary>
/// A small dial in the bottom-left corner showing how the emulated device is tilted: a ring for
/// the full lean and a dot for the current one. It stays faint while the board is level.
/// </summary>
internal static class TiltIndicator
{
    public static void Draw(Vector2 lean, float maxLean, int screenHeight)
    {
        float scale = Math.Clamp(screenHeight / 960f, 0.75f, 2f);
        float radius = 16f * scale;
        var center = new Vector2(12f * scale + radius, screenHeight - 12f * scale - radius);
        float amount = maxLean > 0 ? Math.Clamp(lean.Length() / maxLean, 0f, 1f) : 0f;
        float alpha = 0.35f + 0.55f * MathF.Min(1f, amount * 3f);
        byte a = (byte)(alpha * 255);

        Raylib.DrawCircleV(center, radius, new Color(24, 16, 10, (int)(a * 0.55f)));
        Raylib.DrawRing(center, radius - 1.5f * scale, radius, 0, 360, 36, new Color(255, 236, 200, (int)a));
        Raylib.DrawLineEx(center - new Vector2(radius * 0.5f, 0), center + new Vector2(radius * 0.5f, 0), 1f, new Color(255, 236, 200, (int)(a * 0.4f)));
        Raylib.DrawLineEx(center - new Vector2(0, radius * 0.5f), center + new Vector2(0, radius * 0.5f), 1f, new Color(255, 236, 200, (int)(a * 0.4f)));
        // screen y grows downward; a lean up the screen moves the dot up
        var dot = center + new Vector2(lean.X, -lean.Y) / MathF.Max(1e-3f, maxLean) * (radius - 5f * scale);
        Raylib.DrawCircleV(dot, 3.5f * scale, new Color(255, 196, 84, (int)a));
    }
}
