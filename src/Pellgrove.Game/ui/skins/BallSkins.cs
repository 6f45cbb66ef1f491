/*
 * Builds the catalogue once, on the first read of All, as a list of records that each hold a
 * painter delegate. Materials and Icons walk that list by index and hand out textures with a
 * callback, so a painter runs only when a picture is wanted. The ball texture and the shop icon
 * both call the same painter at the same 256 by 128 size; the icon merely scales the result.
 * Painters that scatter shapes seed their own Random with a fixed number, so both pictures of a
 * skin show the same pattern. They share no state beyond the Drawing they are given.
 */
using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The 50 ball skins, painted by code: for each skin index a material whose texture wraps the
/// sphere (an equirectangular picture, u around the equator, v from the top pole down) and a shop
/// icon showing the same pattern on a shaded ball. The index order is fixed: saved records and
/// the shop refer to skins by index.
/// </summary>
public static class BallSkins
{
    /// <summary>
    /// Icons and Materials write this prefix out again as a literal in their names, so a change
    /// here has to be made there too if they are to stay alike.
    /// </summary>
    public const string SpriteFolder = "ball/";
    /// <summary>
    /// Sizes the arrays in Materials and Icons, and Build checks the catalogue against it, so
    /// adding a skin means changing the constant in GameManager as well.
    /// </summary>
    public const int Count = GameManager.BallSkinCount;

    /// <summary>
    /// Twice as wide as high, because the wrap covers 360 degrees around and 180 from pole to pole.
    /// Several painters use plain pixel sizes that suit these dimensions, so another size would
    /// change the proportions of their patterns.
    /// </summary>
    private const int TexW = 256;
    private const int TexH = 128;
    private const int IconSize = 128;

    /// <summary>One skin: its name, how shiny it is, and the painter of its pattern at a given size.</summary>
    public sealed record Skin(string Name, float Gloss, Action<Drawing, float, float> Paint);

    /// <summary>
    /// Null until All is first read. If Build throws, nothing is stored and the next read builds
    /// again.
    /// </summary>
    private static Skin[]? s_skins;

    /// <summary>Every skin, in index order.</summary>
    public static IReadOnlyList<Skin> All => s_skins ??= Build();

    /// <summary>Fresh materials, one per skin index; each paints its texture when first drawn.</summary>
    public static Material?[] Materials()
    {
        var skins = All;
        var mats = new Material?[Count];
        for (int i = 0; i < Count; i++)
        {
            // Declared inside the loop so that each texture callback captures its own skin; the
            // callback runs after the loop has moved on.
            var s = skins[i];
            mats[i] = new Material("ball skin " + s.Name, Color.White)
            {
                Gloss = s.Gloss,
                Texture = Painting.Texture("ball/" + s.Name, TexW, TexH, () => PatternDrawing(s, TexW, TexH)),
            };
        }
        return mats;
    }

    /// <summary>Registers the shop icons under "ball/" (idempotent; the pictures paint on first use).</summary>
    public static void Register() => Resources.RegisterSprites(SpriteFolder, Icons);

    private static Sprite[] Icons()
    {
        var skins = All;
        var sprites = new Sprite[Count];
        for (int i = 0; i < Count; i++)
        {
            var s = skins[i];
            // The texture is named "ball icon ..." while the sprite is named "ball/...", which
            // keeps the icon's texture name apart from that of the wrap texture in Materials.
            sprites[i] = new Sprite("ball/" + s.Name, Painting.Texture("ball icon " + s.Name, IconSize, IconSize, () => IconDrawing(s)));
        }
        return sprites;
    }

    /// <summary>The skin's wrap-around pattern.</summary>
    public static Drawing PatternDrawing(Skin s, int w, int h)
    {
        // A new Drawing on each call; the painter receives the size as floats and covers the whole
        // area from the origin.
        var d = new Drawing(w, h);
        s.Paint(d, w, h);
        return d;
    }

    /// <summary>The shop icon: the front half of the pattern on a disc, shaded like a lit ball.</summary>
    public static Drawing IconDrawing(Skin s)
    {
        const float n = IconSize;
        var d = new Drawing(IconSize, IconSize);
        var c = new Vector2(n / 2, n / 2);
        // With a 128 pixel icon the radius is 56.32, which leaves a margin of 7.68 on each side
        // for the shadow and the outline.
        float r = n * 0.44f;
        var disc = Disc(c, r);
        // The shadow applies to what is drawn up to the matching End, here a plain grey disc. The
        // pattern then covers that disc, so the shadow comes from the ball's outline and not from
        // each shape in the pattern.
        d.Shadow(new Vector2(0, n * 0.03f), n * 0.04f, new Color(0, 0, 0, 0.45f));
        d.Path(disc, new Color(0.2f, 0.2f, 0.2f));
        d.End();
        d.Clip(disc);
        // the front of the ball shows the middle half of the wrap (u 0.25..0.75) over its width;
        // the inner layer keeps that mapping to the pattern alone
        d.Clip(disc);
        // Both scales come to 112.64 / 128 = 0.88. The shift in x is 7.68 - 64 * 0.88 = -48.64, so
        // pattern x 64 lands on the disc's left edge at 7.68 and x 192 on its right edge at
        // 120.32. Scaling must come before the translation, since the shift is given in icon
        // pixels.
        d.Apply(Matrix3x2.CreateScale(2 * r / (TexW * 0.5f), 2 * r / TexH) *
                Matrix3x2.CreateTranslation(c.X - r - TexW * 0.25f * (2 * r / (TexW * 0.5f)), c.Y - r));
        // Painted at the full texture size, not the icon's, so that pixel sizes and random
        // positions come out as they do on the ball.
        s.Paint(d, TexW, TexH);
        // Closes the inner layer and with it the pattern's scaling; the shading that follows uses
        // icon coordinates again but is still clipped by the outer disc.
        d.End();
        // The highlight's centre sits up and to the left of the disc's. The brush goes from white
        // through clear to black, so the pattern's own colour shows near the 0.35 stop and the
        // lower right falls into shade.
        d.Circle(c, r, Brush.Radial(c + new Vector2(-r * 0.35f, -r * 0.4f), r * 1.45f,
            [new Color(1, 1, 1, 0.55f), new Color(1, 1, 1, 0f), new Color(0, 0, 0, 0.15f), new Color(0, 0, 0, 0.55f)],
            [0f, 0.35f, 0.75f, 1f]));
        d.End();
        // Drawn after the outer clip has ended, so the half of the line that lies outside the disc
        // is kept.
        d.StrokeCircle(c, r, new Color(0, 0, 0, 0.35f), 1.5f);
        return d;
    }

    /// <summary>
    /// A circle as a 48-sided polygon, because the icon needs a path that can be both filled and
    /// used as a clip.
    /// </summary>
    private static PathShape Disc(Vector2 c, float r)
    {
        const int steps = 48;
        Span<Vector2> pts = stackalloc Vector2[steps];
        for (int i = 0; i < steps; i++)
        {
            float a = i * MathF.Tau / steps;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return PathShape.Polygon(pts);
    }

    // ---------------------------------------------------------------- the catalogue

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// A skin's index is its place in this list, so inserting, removing or reordering entries
    /// changes which skin a saved index means. The lambdas only capture how to paint; their colours
    /// are parsed when they run.
    /// </summary>
    private static Skin[] Build()
    {
        var list = new List<Skin>
        {
            // solid metals and plain finishes
            new("pearl", 0.9f, (d, w, h) => Metal(d, w, h, C("#F4F1EA"), C("#D8D2C6"))),
            new("silver", 1f, (d, w, h) => Metal(d, w, h, C("#E6EAEE"), C("#8C96A0"))),
            new("gold", 1f, (d, w, h) => Metal(d, w, h, C("#FFE38A"), C("#B8860B"))),
            new("copper", 1f, (d, w, h) => Metal(d, w, h, C("#F2A678"), C("#8E4A24"))),
            new("bronze", 0.9f, (d, w, h) => Metal(d, w, h, C("#D9A95B"), C("#6E4B1E"))),
            new("gunmetal", 0.95f, (d, w, h) => Metal(d, w, h, C("#6B7178"), C("#2A2E33"))),
            new("rose gold", 1f, (d, w, h) => Metal(d, w, h, C("#F7C9C0"), C("#B0716A"))),
            new("cobalt", 1f, (d, w, h) => Metal(d, w, h, C("#7FB2FF"), C("#1F3F8F"))),
            new("jade", 0.9f, (d, w, h) => Metal(d, w, h, C("#8FE3B5"), C("#1E7A4C"))),
            // stripes
            new("red bands", 0.6f, (d, w, h) => Bands(d, w, h, [C("#FFFFFF"), C("#E63946")], 8)),
            new("sailor", 0.6f, (d, w, h) => Bands(d, w, h, [C("#1D3557"), C("#F1FAEE")], 10)),
            new("candy", 0.7f, (d, w, h) => Diagonal(d, w, h, C("#FFF5F7"), C("#FF4D6D"), 12)),
            new("rainbow", 0.6f, (d, w, h) => Bands(d, w, h,
                [C("#E63946"), C("#F4A261"), C("#E9C46A"), C("#2A9D8F"), C("#457B9D"), C("#7B2CBF")], 6)),
            new("zebra", 0.4f, (d, w, h) => Waves(d, w, h, C("#FAFAFA"), C("#161616"), 7, 0.12f)),
            new("tiger", 0.4f, (d, w, h) => Waves(d, w, h, C("#F28C28"), C("#1B1B1B"), 9, 0.08f)),
            // dots
            new("polka", 0.6f, (d, w, h) => Dots(d, w, h, C("#FFFFFF"), [C("#E63946")], 8, 5, 0.32f, 1)),
            new("night dots", 0.6f, (d, w, h) => Dots(d, w, h, C("#14213D"), [C("#FCA311"), C("#E5E5E5")], 10, 5, 0.22f, 2)),
            new("confetti", 0.5f, (d, w, h) => Confetti(d, w, h)),
            new("ladybird", 0.7f, (d, w, h) => Dots(d, w, h, C("#D62828"), [C("#111111")], 6, 4, 0.36f, 3)),
            new("checker", 0.6f, (d, w, h) => Checker(d, w, h, C("#F5F5F5"), C("#202020"), 12, 6)),
            new("beach", 0.6f, (d, w, h) => Gores(d, w, h,
                [C("#E63946"), C("#FFFFFF"), C("#F9C74F"), C("#FFFFFF"), C("#277DA1"), C("#FFFFFF")])),
            new("hoop", 0.3f, (d, w, h) => Hoop(d, w, h)),
            new("fuzz", 0.2f, (d, w, h) => Fuzz(d, w, h)),
            // marbles
            new("carrara", 0.9f, (d, w, h) => Marble(d, w, h, C("#F3F1EC"), C("#9AA0A8"), 11)),
            new("verde", 0.9f, (d, w, h) => Marble(d, w, h, C("#1F6F50"), C("#CFEBDD"), 23)),
            new("nero", 1f, (d, w, h) => Marble(d, w, h, C("#151515"), C("#D4AF37"), 37)),
            new("lava", 0.5f, (d, w, h) => Lava(d, w, h)),
            new("frost", 0.95f, (d, w, h) => Frost(d, w, h)),
            // planets and the sky
            new("terra", 0.5f, (d, w, h) => Terra(d, w, h)),
            new("rust planet", 0.3f, (d, w, h) => Cratered(d, w, h, C("#C1440E"), C("#8A2F0A"), C("#E27B48"), 51)),
            new("giant", 0.4f, (d, w, h) => Giant(d, w, h)),
            new("ice giant", 0.5f, (d, w, h) => Bands(d, w, h,
                [C("#5DA9E9"), C("#4A90D9"), C("#6FB7F0"), C("#3F7CC4"), C("#5DA9E9")], 5, soft: true)),
            new("moon", 0.2f, (d, w, h) => Cratered(d, w, h, C("#BDBDBD"), C("#8E8E8E"), C("#D9D9D9"), 77)),
            new("sun", 0.3f, (d, w, h) => Sun(d, w, h)),
            new("starry", 0.8f, (d, w, h) => Starry(d, w, h)),
            // flags of nowhere
            new("flag tide", 0.5f, (d, w, h) => FlagVertical(d, w, h, [C("#0F8B8D"), C("#F7F3E3"), C("#8E3B74")], C("#F7C548"))),
            new("flag dawn", 0.5f, (d, w, h) => FlagDiagonal(d, w, h, C("#FF8C42"), C("#3D2C8D"), C("#FFF1D0"))),
            new("flag meadow", 0.5f, (d, w, h) => FlagCross(d, w, h, C("#6A0DAD"), C("#B5E61D"), C("#FFFFFF"))),
            new("flag summit", 0.5f, (d, w, h) => FlagChevron(d, w, h, C("#3BCEAC"), C("#5B2A86"), C("#F7B801"))),
            new("flag ember", 0.5f, (d, w, h) => FlagBands(d, w, h, [C("#F46036"), C("#F15BB5"), C("#1B998B")], C("#2E294E"))),
            new("flag quarters", 0.5f, (d, w, h) => FlagQuarters(d, w, h, C("#FFD23F"), C("#3BCEAC"), C("#EE4266"))),
            // faces
            new("smile", 0.6f, (d, w, h) => Face(d, w, h, C("#FFD93D"), FaceKind.Smile)),
            new("cat", 0.5f, (d, w, h) => Face(d, w, h, C("#F4A259"), FaceKind.Cat)),
            new("panda", 0.5f, (d, w, h) => Face(d, w, h, C("#FAFAFA"), FaceKind.Panda)),
            new("frog", 0.6f, (d, w, h) => Face(d, w, h, C("#7BC950"), FaceKind.Frog)),
            new("wink", 0.6f, (d, w, h) => Face(d, w, h, C("#FF8FAB"), FaceKind.Wink)),
            new("robot", 0.9f, (d, w, h) => Face(d, w, h, C("#9AA5B1"), FaceKind.Robot)),
            new("sleepy", 0.5f, (d, w, h) => Face(d, w, h, C("#A0C4FF"), FaceKind.Sleepy)),
            // the fancy ones
            new("galaxy", 0.8f, (d, w, h) => Galaxy(d, w, h)),
            new("neon grid", 0.9f, (d, w, h) => NeonGrid(d, w, h)),
        };
        // Stops a catalogue of the wrong length here, before Materials and Icons index it up to
        // Count.
        if (list.Count != Count) throw new InvalidOperationException($"{list.Count} ball skins, not {Count}");
        return list.ToArray();
    }

    // ---------------------------------------------------------------- pattern painters

    /// <summary>A brushed-metal look: a vertical gradient with a bright band near the top.</summary>
    private static void Metal(Drawing d, float w, float h, Color light, Color dark)
    {
        // The dark colour is reached at 0.55, lifts a little at 0.8 and returns at the bottom,
        // which reads as light reflected from below.
        d.Rect(0, 0, w, h, Brush.Linear(new Vector2(0, 0), new Vector2(0, h),
            [Color.Lerp(light, Color.White, 0.4f), light, dark, Color.Lerp(dark, light, 0.35f), dark],
            [0f, 0.25f, 0.55f, 0.8f, 1f]));
        // Six thin streaks, at 10% to 85% of the height in steps of 15%; at 128 pixels each is
        // just under 2 pixels high.
        for (int i = 0; i < 6; i++)
            d.Rect(0, h * (0.1f + i * 0.15f), w, h * 0.015f, light.WithAlpha(0.25f));
    }

    /// <summary>
    /// Horizontal bands become rings around the sphere, so the left and right edges of the texture
    /// meet without a break. The colours repeat when count exceeds their number: 8 bands of 2
    /// colours give four pairs, each band 16 pixels high.
    /// </summary>
    private static void Bands(Drawing d, float w, float h, Color[] colors, int count, bool soft = false)
    {
        float band = h / count;
        // The extra half pixel runs under the next band, which is painted over it, so that no gap
        // shows where a boundary falls between pixels.
        for (int i = 0; i < count; i++)
            d.Rect(0, i * band, w, band + 0.5f, colors[i % colors.Length]);
        // A light veil at the top turning to a dark one at the bottom; it tints the bands and
        // leaves their edges sharp.
        if (soft) d.Rect(0, 0, w, h, Brush.Linear(Vector2.Zero, new Vector2(0, h), new Color(1, 1, 1, 0.15f), new Color(0, 0, 0, 0.2f)));
    }

    private static void Diagonal(Drawing d, float w, float h, Color a, Color b, int count)
    {
        d.Rect(0, 0, w, h, a);
        // The stripes repeat every w / count pixels, so a whole number of them fits the width and
        // the pattern meets itself where the texture's edges join.
        float step = w / count;
        // Each stripe leans right by h on its way down, so those starting left of the picture are
        // needed too: with 12 stripes on 256 by 128, i = -6 starts at x -128 and reaches the
        // bottom at 0 to 10.67.
        for (int i = -count; i < count * 2; i++)
        {
            float x = i * step;
            d.Path(PathShape.Polygon([new(x, 0), new(x + step * 0.5f, 0), new(x + step * 0.5f + h, h), new(x + h, h)]), b);
        }
    }

    /// <summary>Wavy stripes running pole to pole (zebra, tiger).</summary>
    private static void Waves(Drawing d, float w, float h, Color bg, Color stripe, int count, float thin)
    {
        d.Rect(0, 0, w, h, bg);
        // The seed comes from the stripe count, so two skins with the same count would get the
        // same random widths.
        var rng = new Random(count * 31 + 7);
        float step = w / count;
        for (int i = 0; i < count; i++)
        {
            float x = i * step + step * 0.5f;
            float sway = step * 0.35f;
            // This is half the stripe's width at the top. For the zebra, step is 36.57 and the
            // value runs from about 4.4 to 13.5, so a stripe is at most 27 wide and leaves
            // background between neighbours there.
            float width = step * (thin + (float)rng.NextDouble() * 0.25f);
            // Goes down the left edge and back up the right one. Both edges sway the same way at
            // the same height, so the stripe bends as a whole, and it narrows to 30% of its width
            // at the bottom.
            var p = new PathShape().MoveTo(x - width, 0)
                .CubicTo(x - width + sway, h * 0.3f, x - width - sway, h * 0.7f, x - width * 0.3f, h)
                .LineTo(x + width * 0.3f, h)
                .CubicTo(x + width - sway, h * 0.7f, x + width + sway, h * 0.3f, x + width, 0)
                .Close();
            d.Path(p, stripe);
        }
    }

    /// <summary>
    /// Despite its name, seed feeds no random generator: it is the column's multiplier in the
    /// choice of colour.
    /// </summary>
    private static void Dots(Drawing d, float w, float h, Color bg, Color[] dots, int across, int down, float size, int seed)
    {
        d.Rect(0, 0, w, h, bg);
        float sx = w / across, sy = h / down;
        for (int row = 0; row < down; row++)
        for (int col = 0; col < across; col++)
        {
            // Odd rows are shifted by half a cell. With 8 columns of 32 pixels, the last dot of
            // such a row comes to x 256, which the remainder below turns into 0.
            float x = (col + 0.5f + (row % 2) * 0.5f) * sx;
            float y = (row + 0.5f) * sy;
            // dots near the poles get squeezed on the sphere, so they are drawn wider there
            float stretch = 1f / MathF.Max(0.35f, MathF.Sin(MathF.PI * y / h));
            // With two colours and a seed of 2 the column drops out, since 2 * col is even, and
            // whole rows alternate. With a single colour the index is 0 throughout.
            var col0 = dots[(row + col * seed) % dots.Length];
            d.Ellipse(new Vector2(x % w, y), new Vector2(sy * size * stretch, sy * size), col0);
        }
    }

    private static void Confetti(Drawing d, float w, float h)
    {
        d.Rect(0, 0, w, h, C("#FFFDF7"));
        Color[] palette = [C("#EF476F"), C("#FFD166"), C("#06D6A0"), C("#118AB2"), C("#8338EC")];
        var rng = new Random(17);
        for (int i = 0; i < 90; i++)
        {
            var c = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            float r = 2.5f + (float)rng.NextDouble() * 4f;
            // Colours go round in turn instead of being drawn at random, so 90 pieces give each of
            // the 5 colours exactly 18.
            d.Ellipse(c, new Vector2(r * 1.4f, r), palette[i % palette.Length]);
        }
    }

    /// <summary>
    /// An even number across keeps the alternation going around the ball: with 12 columns, columns
    /// 11 and 0 differ in each row where the edges meet.
    /// </summary>
    private static void Checker(Drawing d, float w, float h, Color a, Color b, int across, int down)
    {
        d.Rect(0, 0, w, h, a);
        float sx = w / across, sy = h / down;
        for (int row = 0; row < down; row++)
        for (int col = 0; col < across; col++)
            if ((row + col) % 2 == 1) d.Rect(col * sx, row * sy, sx + 0.5f, sy + 0.5f, b);
    }

    /// <summary>Segments meeting at the poles, like a beach ball's panels.</summary>
    private static void Gores(Drawing d, float w, float h, Color[] colors)
    {
        // Vertical strips of equal width narrow to a point at each pole once wrapped. The first
        // and last colours end up side by side, so they should differ if each panel is to stand
        // out.
        float seg = w / colors.Length;
        for (int i = 0; i < colors.Length; i++) d.Rect(i * seg, 0, seg + 0.5f, h, colors[i]);
        // The caps come last, to cover the points where the panels meet.
        d.Rect(0, 0, w, h * 0.08f, C("#FFFFFF"));
        d.Rect(0, h * 0.92f, w, h * 0.08f, C("#FFFFFF"));
    }

    private static void Hoop(Drawing d, float w, float h)
    {
        d.Rect(0, 0, w, h, Brush.Linear(Vector2.Zero, new Vector2(0, h), C("#F08A24"), C("#C8641A")));
        var line = C("#2B1A0E");
        d.Rect(0, h * 0.5f - 1.5f, w, 3f, line);
        d.Rect(w * 0.25f - 1.5f, 0, 3f, h, line);
        d.Rect(w * 0.75f - 1.5f, 0, 3f, h, line);
        // The two curves start and end on opposite edges of the texture at the same heights, so
        // they join into one closed loop on the back of the ball. Each reaches 0.1875 of the width
        // inwards, 48 pixels of 256.
        var curve = new PathShape().MoveTo(0, h * 0.15f).CubicTo(w * 0.25f, h * 0.45f, w * 0.25f, h * 0.55f, 0, h * 0.85f);
        d.StrokePathShape(curve, line, 3f);
        var curve2 = new PathShape().MoveTo(w, h * 0.15f).CubicTo(w * 0.75f, h * 0.45f, w * 0.75f, h * 0.55f, w, h * 0.85f);
        d.StrokePathShape(curve2, line, 3f);
    }

    private static void Fuzz(Drawing d, float w, float h)
    {
        d.Rect(0, 0, w, h, C("#D4E157"));
        // The seam starts at x 0 and ends at x w, both at half height, so it closes on itself
        // around the ball. The loop ignores what CubicTo returns and relies on the call extending
        // this same path.
        var seam = new PathShape().MoveTo(0, h * 0.5f);
        for (int i = 0; i < 4; i++)
        {
            float x0 = i * w / 4;
            // The first curve of each quarter swings up to about 0.24 of the height and the second
            // down to about 0.76, each ending back on the equator.
            seam.CubicTo(x0 + w / 12, h * 0.15f, x0 + w / 6, h * 0.15f, x0 + w / 8, h * 0.5f);
            seam.CubicTo(x0 + w / 6, h * 0.85f, x0 + w * 0.22f, h * 0.85f, x0 + w / 4, h * 0.5f);
        }
        d.StrokePathShape(seam, C("#FAFAF0"), 5f);
    }

    /// <summary>Veined stone: a few soft clouds and thin crooked veins.</summary>
    private static void Marble(Drawing d, float w, float h, Color stone, Color vein, int seed)
    {
        d.Rect(0, 0, w, h, stone);
        // The random calls are taken in a fixed order, clouds before veins, so adding or removing
        // one changes what follows it in every marble skin.
        var rng = new Random(seed);
        d.Blur(6f);
        for (int i = 0; i < 10; i++)
        {
            var c = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            d.Ellipse(c, new Vector2(20 + (float)rng.NextDouble() * 30, 8 + (float)rng.NextDouble() * 12), Color.Lerp(stone, vein, 0.18f));
        }
        // Ends the blur before the veins are drawn, so the clouds are soft and the veins stay
        // crisp.
        d.End();
        for (int v = 0; v < 7; v++)
        {
            float x = (float)rng.NextDouble() * w, y = (float)rng.NextDouble() * h;
            var p = new PathShape().MoveTo(x, y);
            for (int k = 0; k < 6; k++)
            {
                // A vein moves 10 to 35 pixels right per step and at most 15 up or down, so its
                // six steps cover between 60 and 210 pixels.
                x += 10 + (float)rng.NextDouble() * 25;
                y += ((float)rng.NextDouble() - 0.5f) * 30;
                p.LineTo(x, y);
            }
            d.StrokePathShape(p, vein.WithAlpha(0.75f), 0.8f + (float)rng.NextDouble() * 1.6f);
        }
    }

    private static void Lava(Drawing d, float w, float h)
    {
        d.Rect(0, 0, w, h, C("#2B0B0B"));
        var rng = new Random(5);
        d.Blur(3f);
        for (int i = 0; i < 26; i++)
        {
            var c = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            float r = 6 + (float)rng.NextDouble() * 14;
            // The glow fades out at r * 1.5, the ellipse's half width, but the ellipse ends at r
            // above and below, where some colour is left; the blur softens that cut.
            d.Ellipse(c, new Vector2(r * 1.5f, r), Brush.Radial(c, r * 1.5f, C("#FFE066"), C("#F2542D").WithAlpha(0f)));
        }
        d.End();
    }

    private static void Frost(Drawing d, float w, float h)
    {
        d.Rect(0, 0, w, h, Brush.Linear(Vector2.Zero, new Vector2(w, h), C("#E0F7FF"), C("#8FD3F4")));
        var rng = new Random(9);
        for (int i = 0; i < 14; i++)
        {
            var c = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            float r = 5 + (float)rng.NextDouble() * 8;
            // Three lines through the centre, 60 degrees apart, make a crystal with six arms.
            for (int k = 0; k < 3; k++)
            {
                float a = k * MathF.PI / 3;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                d.StrokePathShape(new PathShape().MoveTo(c.X - dir.X, c.Y - dir.Y).LineTo(c.X + dir.X, c.Y + dir.Y), new Color(1, 1, 1, 0.85f), 1.2f);
            }
        }
    }

    private static void Terra(Drawing d, float w, float h)
    {
        d.Rect(0, 0, w, h, Brush.Linear(Vector2.Zero, new Vector2(0, h), C("#2E86C1"), C("#1B4F72")));
        var rng = new Random(3);
        for (int i = 0; i < 7; i++)
        {
            // Centres stay between a quarter and three quarters of the height, away from the poles
            // where the wrap would pinch the land together.
            var c = new Vector2((float)rng.NextDouble() * w, h * (0.25f + (float)rng.NextDouble() * 0.5f));
            var p = new PathShape();
            const int n = 9;
            for (int k = 0; k < n; k++)
            {
                // Nine points around the centre at increasing angles, each 10 to 26 pixels out,
                // give a ragged outline that doesn't cross itself; x is widened by 1.4.
                float a = k * MathF.Tau / n;
                float r = 10 + (float)rng.NextDouble() * 16;
                var pt = c + new Vector2(MathF.Cos(a) * r * 1.4f, MathF.Sin(a) * r);
                if (k == 0) p.MoveTo(pt.X, pt.Y); else p.LineTo(pt.X, pt.Y);
            }
            // Pieces 0, 3 and 6 are sand coloured and the other four green.
            d.Path(p.Close(), C(i % 3 == 0 ? "#C9A66B" : "#3FA34D"));
        }
        // The polar caps are painted after the land and so cover any coast that reaches them.
        d.Rect(0, 0, w, h * 0.08f, C("#F4F6F7"));
        d.Rect(0, h * 0.92f, w, h * 0.08f, C("#F4F6F7"));
    }

    private static void Cratered(Drawing d, float w, float h, Color ground, Color shade, Color rim, int seed)
    {
        d.Rect(0, 0, w, h, ground);
        var rng = new Random(seed);
        for (int i = 0; i < 22; i++)
        {
            // Crater centres lie between 12% and 88% of the height, clear of the poles.
            var c = new Vector2((float)rng.NextDouble() * w, h * (0.12f + (float)rng.NextDouble() * 0.76f));
            float r = 3 + (float)rng.NextDouble() * 9;
            d.Ellipse(c, new Vector2(r * 1.3f, r), shade);
            // The ring is moved a little up and left of the crater, which sets the pit off with a
            // light edge on that side.
            d.StrokeCircle(c + new Vector2(-0.6f, -0.6f), r, rim.WithAlpha(0.6f), 1f);
        }
    }

    private static void Giant(Drawing d, float w, float h)
    {
        Color[] bands = [C("#E9D8A6"), C("#CA8A5A"), C("#F2E2C4"), C("#A8633A"), C("#EBD5B3"), C("#C47C4B"), C("#F0DFC0")];
        // Passing the number of colours as the count uses each colour once, from pole to pole.
        Bands(d, w, h, bands, bands.Length, soft: true);
        // At 0.6 of the width the spot lies within the front quarter-to-three-quarter window, so
        // it shows on the shop icon too.
        var spot = new Vector2(w * 0.6f, h * 0.62f);
        d.Ellipse(spot, new Vector2(16, 8), C("#B5442B"));
        d.StrokeCircle(spot, 8, C("#E9D8A6").WithAlpha(0.5f), 1.5f);
    }

    private static void Sun(Drawing d, float w, float h)
    {
        // Brightest at the equator and deeper towards both poles.
        d.Rect(0, 0, w, h, Brush.Linear(Vector2.Zero, new Vector2(0, h), [C("#FFB703"), C("#FFE066"), C("#FB8500")], [0f, 0.5f, 1f]));
        var rng = new Random(21);
        d.Blur(2f);
        for (int i = 0; i < 30; i++)
        {
            var c = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            d.Circle(c, 2 + (float)rng.NextDouble() * 5, C("#FFF3B0").WithAlpha(0.7f));
        }
        d.End();
    }

    private static void Starry(Drawing d, float w, float h)
    {
        d.Rect(0, 0, w, h, Brush.Linear(Vector2.Zero, new Vector2(0, h), C("#0B1026"), C("#2B1055")));
        var rng = new Random(33);
        for (int i = 0; i < 70; i++)
        {
            var c = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            d.Circle(c, 0.6f + (float)rng.NextDouble() * 1.2f, new Color(1, 1, 1, 0.6f + (float)rng.NextDouble() * 0.4f));
        }
        // The larger stars keep to 30% to 70% of the height, where the sphere distorts their shape
        // least.
        for (int i = 0; i < 5; i++)
        {
            var c = new Vector2((float)rng.NextDouble() * w, h * (0.3f + (float)rng.NextDouble() * 0.4f));
            d.Path(PathShape.Star(c, 5, 5, 2), C("#FFE9A8"));
        }
    }

    // Flags fill the front of the ball (u 0.25..0.75) with the field and repeat it behind.
    private static void FlagVertical(Drawing d, float w, float h, Color[] stripes, Color emblem)
    {
        // The stripe set is laid out twice around the ball. With three colours a stripe is 42.67
        // wide, so the star at x 128 sits on the join between the third colour and the first.
        float s = w / (stripes.Length * 2);
        for (int i = 0; i < stripes.Length * 2; i++) d.Rect(i * s, 0, s + 0.5f, h, stripes[i % stripes.Length]);
        d.Path(PathShape.Star(new Vector2(w * 0.5f, h * 0.5f), 7, h * 0.16f, h * 0.07f), emblem);
    }

    private static void FlagDiagonal(Drawing d, float w, float h, Color a, Color b, Color emblem)
    {
        d.Rect(0, 0, w, h, a);
        d.Path(PathShape.Polygon([new(0, h), new(w * 0.5f, 0), new(w, h)]), b);
        d.Circle(new Vector2(w * 0.5f, h * 0.62f), h * 0.12f, emblem);
        // A smaller disc in the triangle's own colour bites into the emblem and leaves a crescent.
        // This works because both discs lie wholly inside the triangle; the colour must stay the
        // same as b.
        d.Circle(new Vector2(w * 0.53f, h * 0.6f), h * 0.1f, b);
    }

    private static void FlagCross(Drawing d, float w, float h, Color field, Color cross, Color edge)
    {
        d.Rect(0, 0, w, h, field);
        // Both edge bars go down before both bars of the cross, so no edge line cuts through the
        // crossing. The difference in size leaves a rim of 3.84 pixels along the horizontal bar
        // and 2.56 along the vertical one.
        d.Rect(0, h * 0.4f, w, h * 0.2f, edge);
        d.Rect(w * 0.4f, 0, w * 0.08f, h, edge);
        d.Rect(0, h * 0.43f, w, h * 0.14f, cross);
        d.Rect(w * 0.41f, 0, w * 0.06f, h, cross);
    }

    private static void FlagChevron(Drawing d, float w, float h, Color field, Color band, Color mark)
    {
        d.Rect(0, 0, w, h * 0.5f, field);
        d.Rect(0, h * 0.5f, w, h * 0.5f, band);
        // The base stands at a quarter of the width, which is the left rim of the icon, and the
        // tip at the centre of the front.
        d.Path(PathShape.Polygon([new(w * 0.25f, 0), new(w * 0.5f, h * 0.5f), new(w * 0.25f, h)]), mark);
        d.Circle(new Vector2(w * 0.32f, h * 0.5f), h * 0.08f, band);
    }

    private static void FlagBands(Drawing d, float w, float h, Color[] bands, Color emblem)
    {
        Bands(d, w, h, bands, bands.Length);
        var c = new Vector2(w * 0.5f, h * 0.5f);
        d.Circle(c, h * 0.17f, emblem);
        // The star takes the second band's colour, so it looks cut out of the disc. The array
        // therefore needs at least two colours.
        d.Path(PathShape.Star(c, 4, h * 0.13f, h * 0.04f, 0), bands[1]);
    }

    private static void FlagQuarters(Drawing d, float w, float h, Color a, Color b, Color diamond)
    {
        // Four columns of 64 pixels: the front shows columns 1 and 2, b and a above, a and b
        // below, which makes the four quarters. Columns 3 and 0 differ as well, so the pattern
        // carries on across the join at the back.
        float qw = w / 4;
        for (int i = 0; i < 4; i++)
        {
            d.Rect(i * qw, 0, qw + 0.5f, h * 0.5f, i % 2 == 0 ? a : b);
            d.Rect(i * qw, h * 0.5f, qw + 0.5f, h * 0.5f, i % 2 == 0 ? b : a);
        }
        var c = new Vector2(w * 0.5f, h * 0.5f);
        d.Path(PathShape.Polygon([new(c.X, c.Y - h * 0.2f), new(c.X + h * 0.2f, c.Y), new(c.X, c.Y + h * 0.2f), new(c.X - h * 0.2f, c.Y)]), diamond);
    }

    private enum FaceKind { Smile, Cat, Panda, Frog, Wink, Robot, Sleepy }

    /// <summary>A face on the front of the ball, centred at u 0.5, v 0.5.</summary>
    private static void Face(Drawing d, float w, float h, Color skin, FaceKind kind)
    {
        // The skin colour covers the whole ball first, and the features then stay near the middle
        // of the front. Offsets mix fractions of w and h with plain pixels, which fit the 256 by
        // 128 texture.
        var ink = C("#2B2B2B");
        d.Rect(0, 0, w, h, skin);
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        float eyeDx = w * 0.07f, eyeY = h * 0.4f, eyeR = h * 0.06f;
        var le = new Vector2(centre.X - eyeDx, eyeY);
        var re = new Vector2(centre.X + eyeDx, eyeY);
        // Shared by the smile and the wink. The control point at 0.72 only pulls the curve, whose
        // lowest point is at 0.65 of the height.
        var smile = new PathShape().MoveTo(centre.X - w * 0.08f, h * 0.58f)
            .QuadTo(centre.X, h * 0.72f, centre.X + w * 0.08f, h * 0.58f);
        // There is no default case, so a kind added to the enum without a case here gives a plain
        // ball in the skin colour.
        switch (kind)
        {
            case FaceKind.Smile:
                d.Circle(le, eyeR, ink);
                d.Circle(re, eyeR, ink);
                d.StrokePathShape(smile, ink, 3.5f);
                d.Ellipse(new Vector2(centre.X - w * 0.11f, h * 0.56f), new Vector2(7, 4), C("#FF8C69").WithAlpha(0.6f));
                d.Ellipse(new Vector2(centre.X + w * 0.11f, h * 0.56f), new Vector2(7, 4), C("#FF8C69").WithAlpha(0.6f));
                break;
            case FaceKind.Cat:
                d.Ellipse(le, new Vector2(eyeR * 0.8f, eyeR * 1.2f), C("#3A5A40"));
                d.Ellipse(re, new Vector2(eyeR * 0.8f, eyeR * 1.2f), C("#3A5A40"));
                // The slit pupils go over the green ellipses and must come after them.
                d.Ellipse(le, new Vector2(eyeR * 0.25f, eyeR), ink);
                d.Ellipse(re, new Vector2(eyeR * 0.25f, eyeR), ink);
                d.Path(PathShape.Polygon([new(centre.X - 4, h * 0.52f), new(centre.X + 4, h * 0.52f), new(centre.X, h * 0.57f)]), C("#E56B6F"));
                for (int s = -1; s <= 1; s++)
                {
                    // The whiskers fan out: their inner ends are 0.03 of the height apart and
                    // their outer ends 0.05.
                    d.StrokePathShape(new PathShape().MoveTo(centre.X - 8, h * (0.56f + s * 0.03f)).LineTo(centre.X - w * 0.13f, h * (0.54f + s * 0.05f)), ink, 1.2f);
                    d.StrokePathShape(new PathShape().MoveTo(centre.X + 8, h * (0.56f + s * 0.03f)).LineTo(centre.X + w * 0.13f, h * (0.54f + s * 0.05f)), ink, 1.2f);
                }
                for (int s = 0; s < 3; s++) d.Rect(centre.X - 10 + s * 8, h * 0.1f, 4, h * 0.12f, C("#C97B3A"));
                break;
            case FaceKind.Panda:
                d.Ellipse(le, new Vector2(eyeR * 1.6f, eyeR * 1.3f), ink);
                d.Ellipse(re, new Vector2(eyeR * 1.6f, eyeR * 1.3f), ink);
                // The glints are shifted one pixel towards the nose and one up, mirrored between
                // the eyes.
                d.Circle(le + new Vector2(1, -1), eyeR * 0.45f, Color.White);
                d.Circle(re + new Vector2(-1, -1), eyeR * 0.45f, Color.White);
                d.Ellipse(new Vector2(centre.X, h * 0.55f), new Vector2(6, 4), ink);
                d.Circle(new Vector2(centre.X - w * 0.12f, h * 0.12f), h * 0.08f, ink);
                d.Circle(new Vector2(centre.X + w * 0.12f, h * 0.12f), h * 0.08f, ink);
                break;
            case FaceKind.Frog:
                // The eyes are raised and enlarged. Their radius of about 13 pixels still leaves a
                // gap, as the centres are nearly 36 apart.
                d.Circle(le + new Vector2(0, -h * 0.06f), eyeR * 1.7f, Color.White);
                d.Circle(re + new Vector2(0, -h * 0.06f), eyeR * 1.7f, Color.White);
                d.Circle(le + new Vector2(0, -h * 0.06f), eyeR * 0.8f, ink);
                d.Circle(re + new Vector2(0, -h * 0.06f), eyeR * 0.8f, ink);
                d.StrokePathShape(new PathShape().MoveTo(centre.X - w * 0.13f, h * 0.56f).QuadTo(centre.X, h * 0.68f, centre.X + w * 0.13f, h * 0.56f), C("#1B4332"), 3f);
                break;
            case FaceKind.Wink:
                d.Circle(le, eyeR, ink);
                // The control point lies above the ends, as y grows downwards, so the closed eye
                // arches up; the sleepy face puts it below and its lids hang down.
                d.StrokePathShape(new PathShape().MoveTo(re.X - eyeR, re.Y).QuadTo(re.X, re.Y - eyeR, re.X + eyeR, re.Y), ink, 3f);
                d.StrokePathShape(smile, ink, 3.5f);
                // Drawn after the mouth, so the tongue covers the middle of the smile's line.
                d.Ellipse(new Vector2(centre.X + 3, h * 0.67f), new Vector2(4, 5), C("#E63946"));
                break;
            case FaceKind.Robot:
                d.RoundRect(centre.X - w * 0.14f, h * 0.3f, w * 0.28f, h * 0.2f, 6, C("#1F2933"));
                d.Circle(le, eyeR * 0.9f, C("#4DFFEA"));
                d.Circle(re, eyeR * 0.9f, C("#4DFFEA"));
                // Five bars of 0.02 w at steps of 0.03 w run from -0.07 w to 0.07 w, which centres
                // them under the visor.
                for (int s = 0; s < 5; s++) d.Rect(centre.X - w * 0.07f + s * w * 0.03f, h * 0.6f, w * 0.02f, h * 0.06f, C("#1F2933"));
                // These lines span the full width and so become closed rings around the ball.
                d.Rect(0, h * 0.2f, w, 2, C("#5F6B76"));
                d.Rect(0, h * 0.8f, w, 2, C("#5F6B76"));
                break;
            case FaceKind.Sleepy:
                d.StrokePathShape(new PathShape().MoveTo(le.X - eyeR, le.Y).QuadTo(le.X, le.Y + eyeR, le.X + eyeR, le.Y), ink, 3f);
                d.StrokePathShape(new PathShape().MoveTo(re.X - eyeR, re.Y).QuadTo(re.X, re.Y + eyeR, re.X + eyeR, re.Y), ink, 3f);
                d.Ellipse(new Vector2(centre.X, h * 0.62f), new Vector2(4, 5), ink);
                d.Text("z", new Vector2(centre.X + w * 0.12f, h * 0.3f), 14, C("#FFFFFF"));
                d.Text("z", new Vector2(centre.X + w * 0.16f, h * 0.2f), 10, C("#FFFFFF"));
                break;
        }
    }

    private static void Galaxy(Drawing d, float w, float h)
    {
        d.Rect(0, 0, w, h, C("#120A2A"));
        d.Blur(5f);
        d.Ellipse(new Vector2(w * 0.5f, h * 0.5f), new Vector2(w * 0.3f, h * 0.18f), C("#7B2CBF").WithAlpha(0.8f));
        d.Ellipse(new Vector2(w * 0.5f, h * 0.5f), new Vector2(w * 0.14f, h * 0.09f), C("#F72585").WithAlpha(0.8f));
        // The blue cloud is drawn near both edges, each part running off its side, so that the two
        // meet as one cloud on the back of the ball.
        d.Ellipse(new Vector2(w * 0.05f, h * 0.4f), new Vector2(w * 0.12f, h * 0.1f), C("#4361EE").WithAlpha(0.7f));
        d.Ellipse(new Vector2(w * 0.95f, h * 0.4f), new Vector2(w * 0.12f, h * 0.1f), C("#4361EE").WithAlpha(0.7f));
        d.End();
        // The core comes after the blur has ended and stays a sharp point on the soft clouds.
        d.Circle(new Vector2(w * 0.5f, h * 0.5f), 4, C("#FFF0F6"));
        var rng = new Random(44);
        for (int i = 0; i < 60; i++)
            d.Circle(new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h), 0.5f + (float)rng.NextDouble(), Color.White.WithAlpha(0.8f));
    }

    private static void NeonGrid(Drawing d, float w, float h)
    {
        d.Rect(0, 0, w, h, C("#0D0221"));
        var neon = C("#2DE2E6");
        // Seventeen lines for sixteen columns: the first and last are each half cut off by the
        // picture's edge, and the halves join into one line where the edges meet.
        for (int i = 0; i <= 16; i++) d.Rect(i * w / 16 - 0.75f, 0, 1.5f, h, neon.WithAlpha(0.8f));
        // Leaves out 0 and 8, which would lie on the poles. The spacing is 16 pixels, as across,
        // so the cells are square on the texture.
        for (int i = 1; i < 8; i++) d.Rect(0, i * h / 8 - 0.75f, w, 1.5f, C("#FF3864").WithAlpha(0.8f));
    }
}
