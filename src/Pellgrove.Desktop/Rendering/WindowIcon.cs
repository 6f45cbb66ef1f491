/*
 * Computes a small RGBA image pixel by pixel in managed memory, then hands it to Raylib as the
 * window icon. Apply calls Paint itself and needs a window that already exists.
 */
using Raylib_cs;

namespace Pellgrove.Desktop.Rendering;

/// <summary>The window's icon: a glossy marble on a wooden tile, painted here.</summary>
internal static unsafe class WindowIcon
{
    /// <summary>
    /// The tile grows with this, but the marble's radius of 20 and the corner radius of 9 are fixed
    /// pixel counts.
    /// </summary>
    public const int Size = 64;

    /// <summary>RGBA pixels of the icon, rows from the top.</summary>
    public static byte[] Paint()
    {
        var px = new byte[Size * Size * 4];
        float c = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            int i = (y * Size + x) * 4;
            // rounded wooden tile
            float qx = MathF.Abs(x - c) - (c - 10), qy = MathF.Abs(y - c) - (c - 10);
            // Signed distance to the rounded edge, negative inside. On the middle rows x = 0 gives
            // d = 1 (clear), x = 1 gives 0 (half covered) and x = 2 gives -1 (solid).
            float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) - 9;
            float tile = Math.Clamp(0.5f - d, 0f, 1f);
            float grain = 0.9f + 0.1f * MathF.Sin(y * 0.9f + MathF.Sin(x * 0.2f) * 2f);
            float r = 196 * grain, g = 142 * grain, b = 88 * grain, a = tile;
            // the marble, lit from the top left, with a highlight
            float dx = (x - c) / 20f, dy = (y - c) / 20f;
            float rr = dx * dx + dy * dy;
            if (rr < 1.2f)
            {
                // Fades over the outermost pixel of the radius; from rr = 1 outward it is 0,
                // leaving the wood unchanged.
                float cover = Math.Clamp((1f - MathF.Sqrt(rr)) * 20f, 0f, 1f);
                float nz = MathF.Sqrt(MathF.Max(0f, 1f - rr));
                float light = Math.Clamp(0.35f + 0.65f * (-dx * 0.45f - dy * 0.55f + nz * 0.7f), 0.15f, 1.2f);
                float shine = MathF.Pow(Math.Clamp(-dx * 0.4f - dy * 0.5f + nz * 0.77f, 0f, 1f), 40f);
                float br = 220 * light + 255 * shine, bg = 40 * light + 255 * shine, bb = 36 * light + 255 * shine;
                r = r + (br - r) * cover; g = g + (bg - g) * cover; b = b + (bb - b) * cover;
                a = MathF.Max(a, cover);
            }
            // The highlight can push a channel past 255, so clamp before the byte cast.
            px[i] = (byte)Math.Clamp(r, 0, 255);
            px[i + 1] = (byte)Math.Clamp(g, 0, 255);
            px[i + 2] = (byte)Math.Clamp(b, 0, 255);
            px[i + 3] = (byte)(Math.Clamp(a, 0f, 1f) * 255);
        }
        return px;
    }

    public static void Apply()
    {
        var pixels = Paint();
        // Pinned so the collector cannot move the array while native code reads it.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
