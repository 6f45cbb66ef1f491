using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The digits 1 to 5 over a protected ball: bold seven-segment figures in warm yellow with a dark
/// outline, so they read on the light floor and on dark holes alike. Painted only when a host
/// first draws them; made once for the process.
/// </summary>
public static class CountdownDigits
{
    private const int Size = 64;
    private static readonly Sprite?[] s_sprites = new Sprite?[10];
    private static readonly object s_gate = new();

    // segments a b c d e f g, from the top clockwise, then the middle
    private static readonly byte[] s_segments = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];

    public static Sprite Get(int digit)
    {
        digit = Math.Clamp(digit, 0, 9);
        lock (s_gate)
        {
            return s_sprites[digit] ??= new Sprite("counting" + digit,
                new Texture2D("counting" + digit, Size, Size, _ => Paint(digit)), Size / 0.5f);
        }
    }

    private static byte[] Paint(int digit)
    {
        var px = new byte[Size * Size * 4];
        byte mask = s_segments[digit];
        // segment boxes in a 64 grid: x0, y0, x1, y1
        (int, int, int, int)[] boxes =
        [
            (18, 6, 46, 14),   // a
            (42, 8, 50, 32),   // b
            (42, 32, 50, 56),  // c
            (18, 50, 46, 58),  // d
            (14, 32, 22, 56),  // e
            (14, 8, 22, 32),   // f
            (18, 28, 46, 36),  // g
        ];
        const int outline = 3;
        for (int pass = 0; pass < 2; pass++)
        {
            int grow = pass == 0 ? outline : 0;
            byte r = pass == 0 ? (byte)40 : (byte)255, g = pass == 0 ? (byte)24 : (byte)210, b = pass == 0 ? (byte)8 : (byte)63;
            for (int s = 0; s < 7; s++)
            {
                if ((mask & (1 << s)) == 0) continue;
                var (x0, y0, x1, y1) = boxes[s];
                for (int y = Math.Max(0, y0 - grow); y < Math.Min(Size, y1 + grow); y++)
                    for (int x = Math.Max(0, x0 - grow); x < Math.Min(Size, x1 + grow); x++)
                    {
                        int i = (y * Size + x) * 4;
                        px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
                    }
            }
        }
        return px;
    }
}
