using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The pictures the board's pieces wear, painted by our own code through the painting service.
/// Each is described once and painted the first time a screen needs it (a headless run never
/// paints), and every piece of a kind shares the same texture, so a board costs no painting.
/// </summary>
public static class BoardArt
{
    private static readonly object s_gate = new();
    private static readonly Dictionary<string, Texture2D> s_cache = new(StringComparer.Ordinal);

    private static Texture2D Cached(string name, int w, int h, Func<Drawing> draw, bool repeat = false)
    {
        lock (s_gate)
        {
            if (!s_cache.TryGetValue(name, out var t))
                s_cache[name] = t = Painting.Texture(name, w, h, draw);
            t.Repeat = repeat;
            return t;
        }
    }

    // The pictures carry the grain and the shading; the material's colour carries the hue. So a
    // surface keeps its colour where nothing paints (a headless run, the map tool's preview),
    // and texture × colour gives the painted colours back exactly.

    /// <summary>The colour of the floor's planks (its material's colour).</summary>
    public static readonly Color FloorTint = Rgb(222, 172, 112);

    /// <summary>The colour of the walls' walnut (their material's colour, before the frame's darker tint).</summary>
    public static readonly Color WallTint = Rgb(160, 104, 62);

    /// <summary>The colour of the inside of a hole, as dark as it reads from afar.</summary>
    public static readonly Color WellTint = Rgb(36, 27, 20);

    /// <summary>Honey planks running up the board; tiles seamlessly both ways (about 2 units a tile at tiling 0.5), to be tinted <see cref="FloorTint"/>.</summary>
    public static Texture2D WoodFloor => Cached("board wood floor", 512, 512, () => Wood(512, 512, planks: 4, FloorTint,
        light: Rgb(222, 172, 112), dark: Rgb(182, 124, 74), seam: Rgb(120, 76, 42), seed: 11), repeat: true);

    /// <summary>Walnut with a closer grain, for inner walls and the frame, to be tinted <see cref="WallTint"/>.</summary>
    public static Texture2D WoodWall => Cached("board wood wall", 256, 256, () => Wood(256, 256, planks: 2, WallTint,
        light: Rgb(160, 104, 62), dark: Rgb(118, 72, 42), seam: Rgb(86, 52, 30), seed: 23), repeat: true);

    /// <summary>Looking into a hole: near black at the bottom, the far lip catching a little light, soft at the edge.</summary>
    public static Texture2D Well => Cached("board well", 128, 128, () =>
    {
        var d = new Drawing(128, 128);
        var c = new Vector2(64, 64);
        d.Circle(c, 64, Brush.Radial(c, 64, [Over(Rgb(6, 5, 5), WellTint), Over(Rgb(10, 8, 7), WellTint), Over(Rgb(40, 30, 22), WellTint), Color.White], [0f, 0.55f, 0.86f, 1f]));
        // the inner wall on the side toward the light is lit, the other falls into shadow
        d.Clip(PathShape.Polygon(Circle(c, 63, 48)));
        d.Blur(6);
        d.Ellipse(new Vector2(64, 12), new Vector2(50, 18), Color.White.WithAlpha(0.5f));
        d.Ellipse(new Vector2(64, 118), new Vector2(56, 16), Rgba(0, 0, 0, 0.6f));
        d.End();
        d.End();
        return d;
    });

    /// <summary>A square pit seen from above: the same depth as a well, square.</summary>
    public static Texture2D SquareWell => Cached("board square well", 128, 128, () =>
    {
        var d = new Drawing(128, 128);
        d.Rect(0, 0, 128, 128, Over(Rgb(8, 6, 6), WellTint));
        d.Blur(10);
        d.StrokeRoundRect(4, 4, 120, 120, 6, Over(Rgb(46, 34, 24), WellTint), 10);
        d.End();
        d.Rect(0, 0, 128, 14, Brush.Linear(new(0, 0), new(0, 14), Color.White.WithAlpha(0.8f), Color.White.WithAlpha(0f)));
        d.Rect(0, 114, 128, 14, Brush.Linear(new(0, 128), new(0, 114), Rgba(0, 0, 0, 0.7f), Rgba(0, 0, 0, 0f)));
        return d;
    });

    /// <summary>Diagonal light and black stripes, tiling both ways: the warning edge of a pit (tinted yellow).</summary>
    public static Texture2D Hazard => Cached("board hazard", 64, 64, () =>
    {
        var d = new Drawing(64, 64);
        d.Rect(0, 0, 64, 64, Color.White);
        // two stripes a tile, drawn past the edges so they meet their copies in the next tile
        for (int i = -2; i < 3; i++)
        {
            float x = i * 32;
            d.Path(PathShape.Polygon([new(x, 64), new(x + 16, 64), new(x + 80, 0), new(x + 64, 0)]), Rgb(40, 36, 34));
        }
        return d;
    }, repeat: true);

    /// <summary>A soft disc that is dense in the middle: contact shadows and glows (tinted by the material).</summary>
    public static Texture2D SoftDisc => Cached("board soft disc", 64, 64, () =>
    {
        var d = new Drawing(64, 64);
        var c = new Vector2(32, 32);
        d.Circle(c, 32, Brush.Radial(c, 32, [Color.White, Color.White.WithAlpha(0.55f), Color.White.WithAlpha(0f)], [0f, 0.45f, 1f]));
        return d;
    });

    /// <summary>A glow that fades from the middle to the edges (for a plane lying under a glowing thing).</summary>
    public static Texture2D Halo => Cached("board halo", 128, 128, () =>
    {
        var d = new Drawing(128, 128);
        var c = new Vector2(64, 64);
        d.Circle(c, 64, Brush.Radial(c, 64, [Color.White, Color.White.WithAlpha(0.75f), Color.White.WithAlpha(0.3f), Color.White.WithAlpha(0f)], [0f, 0.5f, 0.72f, 1f]));
        return d;
    });

    /// <summary>Frosted ice: a pale face, a bright bevelled edge, a few cracks and a glint.</summary>
    public static Texture2D Ice => Cached("board ice", 128, 128, () =>
    {
        var d = new Drawing(128, 128);
        d.Rect(0, 0, 128, 128, Brush.Linear(new(0, 0), new(128, 128), Rgb(226, 246, 255), Rgb(160, 212, 240)));
        d.StrokeRoundRect(3, 3, 122, 122, 6, Rgba(255, 255, 255, 0.9f), 5);
        d.StrokeRoundRect(9, 9, 110, 110, 4, Rgba(120, 180, 220, 0.5f), 2);
        var crack = new PathShape();
        crack.MoveTo(22, 30).LineTo(48, 52).LineTo(60, 48).LineTo(84, 76).LineTo(104, 82);
        crack.MoveTo(48, 52).LineTo(44, 80).LineTo(30, 98);
        crack.MoveTo(84, 76).LineTo(80, 100);
        d.StrokePathShape(crack, Rgba(255, 255, 255, 0.85f), 2.2f);
        d.StrokePathShape(crack, Rgba(110, 170, 210, 0.35f), 5f);
        d.Blur(3);
        d.Ellipse(new Vector2(40, 28), new Vector2(22, 6), Rgba(255, 255, 255, 0.8f));
        d.End();
        return d;
    });

    /// <summary>
    /// A laser across its width: a white-hot core inside a red glow, fading to nothing at the
    /// edges (the beam's faces map the picture across them).
    /// </summary>
    public static Texture2D LaserGlow => Cached("board laser glow", 64, 16, () =>
    {
        var d = new Drawing(64, 16);
        d.Rect(0, 0, 64, 16, Brush.Linear(new(0, 0), new(64, 0),
            [Rgba(255, 40, 40, 0f), Rgba(255, 50, 40, 0.55f), Rgba(255, 220, 210, 1f), Rgba(255, 50, 40, 0.55f), Rgba(255, 40, 40, 0f)],
            [0f, 0.3f, 0.5f, 0.7f, 1f]));
        return d;
    });

    /// <summary>A spiral of light on a dark core (white, so one picture serves both portals tinted).</summary>
    public static Texture2D PortalSwirl => Cached("board portal swirl", 128, 128, () =>
    {
        var d = new Drawing(128, 128);
        var c = new Vector2(64, 64);
        d.Circle(c, 63, Brush.Radial(c, 63, [Rgb(255, 255, 255), Rgb(150, 150, 160), Rgb(40, 40, 54), Rgb(200, 200, 210)], [0f, 0.18f, 0.7f, 1f]));
        d.Blur(1.5f);
        for (int arm = 0; arm < 3; arm++)
        {
            var path = new PathShape();
            float start = arm * 120f;
            for (int i = 0; i <= 24; i++)
            {
                float t = i / 24f;
                float a = (start + t * 300f) * MathX.Deg2Rad;
                float r = 8 + t * 52;
                var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (i == 0) path.MoveTo(p.X, p.Y); else path.LineTo(p.X, p.Y);
            }
            d.StrokePathShape(path, Rgba(255, 255, 255, 0.85f), 7f);
        }
        d.End();
        d.StrokeCircle(c, 61, Rgb(255, 255, 255), 4);
        return d;
    });

    /// <summary>A button's cap seen from above: a domed face, lit from the top left, with a dark lip.</summary>
    public static Texture2D ButtonFace => Cached("board button face", 128, 128, () =>
    {
        var d = new Drawing(128, 128);
        var c = new Vector2(64, 64);
        d.Circle(c, 64, Brush.Radial(new Vector2(48, 44), 90, [Rgb(255, 255, 255), Rgb(228, 228, 228), Rgb(150, 150, 150)], [0f, 0.5f, 1f]));
        d.StrokeCircle(c, 60, Rgba(0, 0, 0, 0.25f), 6);
        return d;
    });

    /// <summary>Planks running along y with long wavy grain, seams and the odd knot; every stroke repeats with the tile.</summary>
    private static Drawing Wood(int w, int h, int planks, Color tint, Color light, Color dark, Color seam, int seed)
    {
        light = Over(light, tint);
        dark = Over(dark, tint);
        seam = Over(seam, tint);
        var d = new Drawing(w, h);
        float pw = w / (float)planks;
        var rng = new Random(seed);
        for (int p = 0; p < planks; p++)
        {
            float x0 = p * pw;
            // each plank is cut at its own two places along its length, and the two lengths differ in tone
            float cut = (float)rng.NextDouble() * h;
            float cut2 = cut + h * (0.35f + 0.3f * (float)rng.NextDouble());
            var toneA = Scale(Color.Lerp(light, dark, 0.25f), 0.92f + 0.14f * (float)rng.NextDouble());
            var toneB = Scale(Color.Lerp(light, dark, 0.25f), 0.92f + 0.14f * (float)rng.NextDouble());
            Brush Across(Color c) => Brush.Linear(new(x0, 0), new(x0 + pw, 0), Scale(c, 1.03f), Scale(c, 0.95f));
            d.Rect(x0, 0, pw, h, Across(toneA));
            // the second length, wrapping round the bottom edge back to the top
            d.Rect(x0, cut, pw, cut2 - cut, Across(toneB));
            if (cut2 > h) d.Rect(x0, 0, pw, cut2 - h, Across(toneB));
            // the grain: long wavy lines, each one periodic along the texture so the tile repeats cleanly
            int lines = (int)(pw / 5f);
            for (int i = 0; i < lines; i++)
            {
                float gx = x0 + (i + 0.5f) * pw / lines + (float)(rng.NextDouble() - 0.5) * 3f;
                float amp = 1.5f + (float)rng.NextDouble() * 4f;
                float phase = (float)rng.NextDouble() * MathF.Tau;
                int waves = 1 + rng.Next(3);
                var path = new PathShape();
                for (int s = 0; s <= 32; s++)
                {
                    float y = s * h / 32f;
                    float x = gx + MathF.Sin(phase + s / 32f * waves * MathF.Tau) * amp;
                    x = Math.Clamp(x, x0 + 2, x0 + pw - 2);
                    if (s == 0) path.MoveTo(x, y); else path.LineTo(x, y);
                }
                bool darkLine = rng.NextDouble() < 0.55;
                float width = 0.8f + (float)rng.NextDouble() * (darkLine ? 2.2f : 1.2f);
                d.StrokePathShape(path, darkLine ? dark.WithAlpha(0.5f + 0.35f * (float)rng.NextDouble()) : Scale(light, 1.06f).WithAlpha(0.4f), width);
            }
            // a knot now and then
            if (rng.NextDouble() < 0.6)
            {
                var k = new Vector2(x0 + pw * (0.3f + 0.4f * (float)rng.NextDouble()), h * (0.15f + 0.7f * (float)rng.NextDouble()));
                d.Ellipse(k, new Vector2(pw * 0.1f, pw * 0.16f), Brush.Radial(k, pw * 0.16f, dark.WithAlpha(0.7f), dark.WithAlpha(0f)));
                d.StrokeCircle(k, pw * 0.07f, dark.WithAlpha(0.5f), 1.2f);
            }
            // the joints: a dark seam down each side and across at the butt end
            d.Rect(x0, 0, 1.5f, h, seam.WithAlpha(0.85f));
            d.Rect(x0 + pw - 1f, 0, 1f, h, seam.WithAlpha(0.45f));
            foreach (float y in new[] { cut, cut2 % h })
            {
                d.Rect(x0, y - 1f, pw, 2f, seam.WithAlpha(0.8f));
                d.Rect(x0, y + 1f, pw, 1.5f, Scale(light, 1.08f).WithAlpha(0.35f));
            }
        }
        return d;
    }

    private static Vector2[] Circle(Vector2 c, float r, int n)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    private static Color Rgb(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);
    private static Color Rgba(int r, int g, int b, float a) => Color.FromBytes((byte)r, (byte)g, (byte)b).WithAlpha(a);
    /// <summary>The picture colour that, tinted by <paramref name="tint"/>, gives <paramref name="c"/>.</summary>
    private static Color Over(Color c, Color tint) =>
        new(MathX.Clamp01(c.R / MathF.Max(tint.R, 1e-3f)), MathX.Clamp01(c.G / MathF.Max(tint.G, 1e-3f)), MathX.Clamp01(c.B / MathF.Max(tint.B, 1e-3f)), c.A);

    private static Color Scale(Color c, float k) => new(MathX.Clamp01(c.R * k), MathX.Clamp01(c.G * k), MathX.Clamp01(c.B * k), c.A);
}
