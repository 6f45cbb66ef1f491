using Pellgrove.Engine;

namespace Pellgrove.Desktop.Rendering;

/// <summary>
/// Pictures painted in code for the board until the painter service paints the real ones:
/// wood for the floor and the walls, and the soft shapes the renderer itself needs (contact
/// shadow, particle dot, the inside of a hole).
/// </summary>
public static class ProceduralTextures
{
    private static Texture2D? s_floor, s_wall, s_shadow, s_dot, s_well, s_pad;

    /// <summary>Light planks running up the board, tiling seamlessly (one tile per 2 world units at tiling 0.5).</summary>
    public static Texture2D WoodFloor => s_floor ??= new Texture2D("wood-floor", 512, 512, t => PaintWood(t.Width, t.Height,
        light: (214, 164, 108), dark: (176, 120, 72), planks: 4, seam: 0.55f, seed: 11)) { Repeat = true };

    /// <summary>Darker, closer grain for walls.</summary>
    public static Texture2D WoodWall => s_wall ??= new Texture2D("wood-wall", 256, 256, t => PaintWood(t.Width, t.Height,
        light: (150, 98, 60), dark: (112, 70, 42), planks: 2, seam: 0.25f, seed: 23)) { Repeat = true };

    /// <summary>A soft black disc, dense in the middle: the contact shadow under balls.</summary>
    public static Texture2D SoftShadow => s_shadow ??= new Texture2D("soft-shadow", 64, 64, t => PaintRadial(t.Width, r =>
    {
        float a = MathF.Exp(-r * r * 4.2f) * Smooth(1f, 0.82f, r);
        return (0, 0, 0, a);
    }));

    /// <summary>A white dot with a soft edge: one particle.</summary>
    public static Texture2D Dot => s_dot ??= new Texture2D("particle-dot", 32, 32, t => PaintRadial(t.Width, r =>
        (255, 255, 255, MathF.Pow(MathX.Clamp01(1f - r), 1.6f))));

    /// <summary>The inside of a hole seen from above: near black at the bottom, lit at the far lip.</summary>
    public static Texture2D Well => s_well ??= new Texture2D("well", 128, 128, PaintWell);

    /// <summary>A painted start zone: a rounded frame with a faint fill and corner ticks, white on clear.</summary>
    public static Texture2D StartPad => s_pad ??= new Texture2D("start-pad", 256, 128, PaintPad);

    private static byte[] PaintPad(Texture2D t)
    {
        int w = t.Width, h = t.Height;
        var px = new byte[w * h * 4];
        float radius = 26f, line = 5f, inset = 8f;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // distance to a rounded rectangle, negative inside
            float qx = MathF.Abs(x + 0.5f - w / 2f) - (w / 2f - inset - radius);
            float qy = MathF.Abs(y + 0.5f - h / 2f) - (h / 2f - inset - radius);
            float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            float d = outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
            float frame = MathX.Clamp01(line / 2f - MathF.Abs(d + line / 2f) + 0.5f);
            float fill = d < 0 ? 0.16f : 0f;
            float a = MathF.Max(frame * 0.85f, fill);
            int i = (y * w + x) * 4;
            px[i] = 255; px[i + 1] = 248; px[i + 2] = 232;
            px[i + 3] = (byte)(a * 255);
        }
        return px;
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = MathX.Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }

    private static byte[] PaintRadial(int size, Func<float, (byte r, byte g, byte b, float a)> shade)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x - c) / c, dy = (y - c) / c;
            var (r, g, b, a) = shade(MathF.Sqrt(dx * dx + dy * dy));
            int i = (y * size + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b;
            px[i + 3] = (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
        }
        return px;
    }

    private static byte[] PaintWell(Texture2D t)
    {
        int size = t.Width;
        var px = new byte[size * size * 4];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x - c) / c, dy = (y - c) / c;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // the lip away from the light catches some of it; the near side falls into shadow
            float lit = MathX.Clamp01(0.5f - dy * 0.5f + dx * 0.15f);
            float depth = MathF.Pow(MathX.Clamp01(r), 2.2f);
            float k = depth * (0.3f + 0.7f * lit * lit);
            int i = (y * size + x) * 4;
            px[i] = (byte)(8 + 120 * k);
            px[i + 1] = (byte)(6 + 84 * k);
            px[i + 2] = (byte)(6 + 58 * k);
            px[i + 3] = (byte)(255 * MathX.Clamp01((1f - r) * c * 0.5f));
        }
        return px;
    }

    private static byte[] PaintWood(int w, int h, (int r, int g, int b) light, (int r, int g, int b) dark, int planks, float seam, int seed)
    {
        var px = new byte[w * h * 4];
        int plankW = w / planks;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int plank = x / plankW;
            // each plank is cut at its own place along its length, so seams do not line up
            float cut = Hash(plank, seed) * h;
            int piece = (int)MathF.Floor((y + cut) / h);
            float tone = 0.93f + 0.12f * Hash(plank * 7 + piece, seed + 1);
            float u = (x % plankW) / (float)plankW;
            float v = (y + cut) / h;
            // long wavy grain along the plank, with a slow ring pattern and a little fine noise
            float wave = Noise(u * 3f, v * 2f, seed + plank) * 2.5f;
            float grain = 0.5f + 0.5f * MathF.Sin((u * 22f + wave) * MathF.PI);
            grain = MathF.Pow(grain, 3f);
            float fine = Noise(u * 40f, v * 6f, seed + 5) * 0.5f + 0.5f;
            float k = MathX.Clamp01(0.7f * grain + 0.35f * fine - 0.05f);
            float r = Lerp(light.r, dark.r, k) * tone;
            float g = Lerp(light.g, dark.g, k) * tone;
            float b = Lerp(light.b, dark.b, k) * tone;
            // darken the joints between planks and at the butt ends
            float edge = MathF.Min(u, 1f - u) * plankW;
            float vEnd = (y + cut) % h;
            float end = MathF.Min(vEnd, h - vEnd);
            float joint = MathF.Min(Smooth(0f, 2.2f, edge), Smooth(0f, 1.6f, end));
            float shade = 1f - seam * (1f - joint);
            int i = (y * w + x) * 4;
            px[i] = ToByte(r * shade);
            px[i + 1] = ToByte(g * shade);
            px[i + 2] = ToByte(b * shade);
            px[i + 3] = 255;
        }
        return px;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    private static float Hash(int n, int seed)
    {
        uint h = (uint)(n * 374761393 + seed * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    private static float Hash2(int x, int y, int seed) => Hash(x * 73856093 ^ y * 19349663, seed);

    /// <summary>Smooth value noise in −1..1.</summary>
    private static float Noise(float x, float y, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash2(xi, yi, seed), b = Hash2(xi + 1, yi, seed);
        float c = Hash2(xi, yi + 1, seed), d = Hash2(xi + 1, yi + 1, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy) * 2f - 1f;
    }
}
