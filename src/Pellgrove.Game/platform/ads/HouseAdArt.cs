/*
 * Builds the sprites of the house ads in code, as get-only properties filled when a HouseAdArt is
 * constructed. Each property initialiser calls a static picture method that returns a Drawing, and
 * Make turns that into a Sprite. Initialisers multiply canvas units by Density, so the picture
 * methods work in pixels, and Make's pixels-per-unit brings the result back to canvas size. Within
 * a picture later shapes cover earlier ones, so the order of the draw calls is the depth order.
 * The board, icon, marble and star pictures share the helpers Wall, DrawStar and DrawMarble.
 */
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The pictures of our own house ads, painted by code in the interface's warm style: a wooden
/// board with walls, holes, stars and glossy marbles as the hero, cream cards, a gold "Ad" badge
/// and a round close button. Pictures are painted at twice their size on the canvas so they
/// stay crisp on large windows; nothing is painted until it is first shown.
/// </summary>
public sealed class HouseAdArt
{
    /// <summary>Picture pixels per canvas unit.</summary>
    public const int Density = 2;

    public static readonly Color WoodLight = Color.FromHex("#EDBE7A");
    public static readonly Color WoodDark = Color.FromHex("#D2924F");
    /// <summary>
    /// Despite its name this is the lower end of a wall's gradient; Wall puts the lighter #C98A4B
    /// at the top.
    /// </summary>
    public static readonly Color WallTop = Color.FromHex("#B5743A");
    public static readonly Color Night = Color.FromHex("#24160D");

    /// <summary>Marble colours of the promotions: red, blue, green (stage, challenge, mini).</summary>
    public static readonly Color[] MarbleColors =
    [
        Color.FromHex("#E0402F"), Color.FromHex("#2F6BE0"), Color.FromHex("#3FAE4A"),
    ];

    public Sprite BannerCard { get; } = Make("ad_banner", Banner(720 * Density, 112 * Density));
    /// <summary>
    /// Same order as MarbleColors and Marbles, so one promotion index picks a matching icon and
    /// marble; reorder all three together.
    /// </summary>
    public Sprite[] BannerIcons { get; } =
    [
        Make("ad_icon_stage", Icon(88 * Density, MarbleColors[0])),
        Make("ad_icon_challenge", Icon(88 * Density, MarbleColors[1])),
        Make("ad_icon_mini", Icon(88 * Density, MarbleColors[2])),
    ];
    /// <summary>
    /// The 40-unit border is CardPicture's 10-unit margin plus its 30-unit radius, so the curves
    /// stay in the unstretched corners. Of 96 units, 16 are left in the middle to stretch.
    /// </summary>
    public Sprite Card { get; } = Make("ad_card", CardPicture(96 * Density), new Vector4(40, 40, 40, 40) * Density);
    public Sprite Hero { get; } = Make("ad_hero", Board(560 * Density, 420 * Density, withBall: true));
    /// <summary>
    /// Board scales its details by the short side: 500 pixels here make a unit of 5, against 8.4
    /// for Hero, so walls and marbles come out smaller.
    /// </summary>
    public Sprite HeroWide { get; } = Make("ad_hero_wide", Board(540 * Density, 250 * Density, withBall: true));
    public Sprite VideoBoard { get; } = Make("ad_video_board", Board(640 * Density, 820 * Density, withBall: false));
    public Sprite[] Marbles { get; } =
    [
        Make("ad_marble_red", Marble(48 * Density, MarbleColors[0])),
        Make("ad_marble_blue", Marble(48 * Density, MarbleColors[1])),
        Make("ad_marble_green", Marble(48 * Density, MarbleColors[2])),
    ];
    public Sprite Badge { get; } = Make("ad_badge", BadgePicture(56 * Density, 34 * Density));
    public Sprite Close { get; } = Make("ad_close", CloseButton(72 * Density));
    /// <summary>
    /// Borders of 30 of the 64 units leave a 4-unit middle to stretch, so the ends stay round when
    /// the pill is widened.
    /// </summary>
    public Sprite Pill { get; } = Make("ad_pill", PillPicture(64 * Density, 64 * Density, UiArt.Orange, UiArt.OrangeDark), new Vector4(30, 30, 30, 30) * Density);
    public Sprite DarkPill { get; } = Make("ad_dark_pill", PillPicture(64 * Density, 64 * Density, Color.FromHex("#000000A0"), Color.FromHex("#FFFFFF40")), new Vector4(30, 30, 30, 30) * Density);
    /// <summary>
    /// Track and Fill have the same size and borders and differ in colour alone, so their round
    /// ends match when one lies over the other.
    /// </summary>
    public Sprite Track { get; } = Make("ad_track", Bar(64 * Density, 16 * Density, Color.FromHex("#FFFFFF38")), new Vector4(8, 8, 8, 8) * Density);
    public Sprite Fill { get; } = Make("ad_fill", Bar(64 * Density, 16 * Density, UiArt.Gold), new Vector4(8, 8, 8, 8) * Density);
    public Sprite Star { get; } = Make("ad_star", StarPicture(64 * Density));
    public Sprite Goal { get; } = Make("ad_goal", GoalPicture(80 * Density));

    // painted at the density, so nine-slice borders keep their size in canvas units
    private static Sprite Make(string name, Drawing drawing, Vector4 border = default) =>
        new(name, Painting.Texture(name, drawing), Image.ReferencePixelsPerUnit * Density) { Border = border };

    /// <summary>The marble of a promotion, 0 to 2.</summary>
    public Sprite MarbleOf(int promo) => Marbles[((promo % Marbles.Length) + Marbles.Length) % Marbles.Length];

    // ------------------------------------------------------------------ pictures

    private static Drawing Banner(int w, int h)
    {
        var d = new Drawing(w, h);
        d.Rect(0, 0, w, h, Brush.Linear(new Vector2(0, 0), new Vector2(0, h), UiArt.Cream, UiArt.CreamShade));
        // a wood edge along the top so the strip reads apart from the game (plain across, so it stretches to any width)
        d.Rect(0, 0, w, 4 * Density, UiArt.Bark);
        // Starts where the bark edge ends, at 8 pixels, and is 4 pixels high.
        d.Rect(0, 4 * Density, w, 2 * Density, Color.FromHex("#FFFFFF80"));
        return d;
    }

    private static Drawing Icon(int size, Color marble)
    {
        var d = new Drawing(size, size);
        float m = size * 0.06f, r = size * 0.22f;
        d.WithShadow(new Vector2(0, size * 0.03f), size * 0.05f, Color.FromHex("#3A211066"),
            x => x.RoundRect(m, m, size - 2 * m, size - 2 * m, r, UiArt.Bark));
        // The extra inset of 0.04 of the size leaves the bark shape visible as a rim; width and
        // height lose it on both sides, hence 0.08.
        d.RoundRect(m + size * 0.04f, m + size * 0.04f, size - 2 * m - size * 0.08f, size - 2 * m - size * 0.08f, r * 0.8f,
            Brush.Linear(new Vector2(0, m), new Vector2(0, size - m), WoodLight, WoodDark));
        var hole = new Vector2(size * 0.68f, size * 0.34f);
        d.Circle(hole, size * 0.12f, UiArt.Gold);
        // Covers all but the outer 0.03 of the size of the gold disc, which leaves a gold ring
        // around the hole.
        d.Circle(hole, size * 0.09f, Color.FromHex("#3A2110"));
        DrawMarble(d, new Vector2(size * 0.4f, size * 0.62f), size * 0.2f, marble);
        return d;
    }

    private static Drawing CardPicture(int size)
    {
        var d = new Drawing(size, size);
        float m = 10 * Density, r = 30 * Density;
        // The black shape is there to cast the shadow; the bark shape drawn next has the same
        // outline and covers it.
        d.Shadow(new Vector2(0, 4 * Density), 8 * Density, Color.FromHex("#1A0E0666")).RoundRect(m, m, size - 2 * m, size - 2 * m, r, Color.Black).End();
        d.RoundRect(m, m, size - 2 * m, size - 2 * m, r, UiArt.Bark);
        float b = 4 * Density;
        // Taking the rim width off the radius keeps both curves concentric: 28 pixels of inset
        // plus a radius of 52 gives 80, the same as 20 plus 60 outside.
        d.RoundRect(m + b, m + b, size - 2 * (m + b), size - 2 * (m + b), r - b,
            Brush.Linear(new Vector2(0, m), new Vector2(0, size - m), UiArt.Cream, UiArt.CreamShade));
        return d;
    }

    /// <summary>A wooden board seen from above: frame, floor, walls, a trap hole, the goal and stars.</summary>
    private static Drawing Board(int w, int h, bool withBall)
    {
        var d = new Drawing(w, h);
        float u = MathF.Min(w, h) / 100f; // board units: 100 along the short side
        float frame = 5 * u, r = 8 * u;
        d.WithShadow(new Vector2(0, 1.2f * u), 2.4f * u, Color.FromHex("#1A0E0680"), x => x.RoundRect(u, u, w - 2 * u, h - 2 * u, r, UiArt.BarkDark));
        d.RoundRect(u, u, w - 2 * u, h - 2 * u, r, Brush.Linear(new Vector2(0, 0), new Vector2(0, h), UiArt.Bark, UiArt.BarkDark));
        // The floor rectangle inside the frame. Positions below are fractions of it, while
        // thicknesses and radii use u, so the layout follows the board's shape but holes and
        // marbles stay round.
        float fx = u + frame, fy = u + frame, fw = w - 2 * (u + frame), fh = h - 2 * (u + frame);
        d.RoundRect(fx, fy, fw, fh, r * 0.6f, Brush.Linear(new Vector2(fx, fy), new Vector2(fx + fw, fy + fh), WoodLight, WoodDark));
        // grain
        for (int i = 1; i < 9; i++)
        {
            // With i from 1 to 8 the lines fall between nine equal bands, none on the floor's top
            // or bottom edge.
            float y = fy + fh * i / 9f;
            d.Rect(fx, y, fw, 0.35f * u, Color.FromHex("#A0642A1A"));
        }
        // walls
        Wall(d, fx + fw * 0.18f, fy + fh * 0.30f, fw * 0.45f, 6 * u, u);
        // Starts at 0.62 of the width while the wall before it ends at 0.63, so the two overlap
        // and join in a corner.
        Wall(d, fx + fw * 0.62f, fy + fh * 0.30f, 6 * u, fh * 0.28f, u);
        Wall(d, fx + fw * 0.35f, fy + fh * 0.62f, fw * 0.50f, 6 * u, u);
        Wall(d, fx + fw * 0.12f, fy + fh * 0.62f, 6 * u, fh * 0.22f, u);
        // a trap hole and the goal
        var trap = new Vector2(fx + fw * 0.78f, fy + fh * 0.82f);
        d.Circle(trap, 7 * u, Color.FromHex("#00000033"));
        // The gradient's centre sits one unit above the hole's, so the lower rim is lightest and
        // the hole looks deep.
        d.Circle(trap, 6 * u, Brush.Radial(trap - new Vector2(0, u), 6 * u, Color.FromHex("#0C0603"), Color.FromHex("#3A2110")));
        var goal = new Vector2(fx + fw * 0.2f, fy + fh * 0.14f);
        d.Circle(goal, 8.5f * u, UiArt.GoldDark);
        d.Circle(goal, 7.5f * u, UiArt.Gold);
        d.Circle(goal, 6 * u, Brush.Radial(goal - new Vector2(0, u), 6 * u, Color.FromHex("#1C1008"), Color.FromHex("#4A2A12")));
        // The flag governs the three stars as well as the three marbles; without it the board has
        // walls, trap and goal alone.
        if (withBall)
        {
            // stars waiting on the floor (the video's board gets live ones the marble collects)
            DrawStar(d, new Vector2(fx + fw * 0.5f, fy + fh * 0.18f), 5 * u);
            DrawStar(d, new Vector2(fx + fw * 0.82f, fy + fh * 0.5f), 5 * u);
            DrawStar(d, new Vector2(fx + fw * 0.28f, fy + fh * 0.5f), 5 * u);
            DrawMarble(d, new Vector2(fx + fw * 0.46f, fy + fh * 0.84f), 5.5f * u, MarbleColors[0]);
            DrawMarble(d, new Vector2(fx + fw * 0.6f, fy + fh * 0.8f), 5.5f * u, MarbleColors[1]);
            DrawMarble(d, new Vector2(fx + fw * 0.85f, fy + fh * 0.16f), 5.5f * u, MarbleColors[2]);
        }
        return d;
    }

    private static void Wall(Drawing d, float x, float y, float w, float h, float u)
    {
        // Drawn first and 0.8 units lower, so just a strip shows below the wall as its shadow.
        d.RoundRect(x, y + 0.8f * u, w, h, 1.2f * u, Color.FromHex("#3A211066"));
        d.RoundRect(x, y, w, h, 1.2f * u, Brush.Linear(new Vector2(x, y), new Vector2(x, y + h), Color.FromHex("#C98A4B"), WallTop));
        d.StrokeRoundRect(x + 0.3f * u, y + 0.3f * u, w - 0.6f * u, h - 0.6f * u, u, Color.FromHex("#FFFFFF40"), 0.4f * u);
    }

    private static void DrawStar(Drawing d, Vector2 c, float r)
    {
        var star = PathShape.Star(c, 5, r, r * 0.48f);
        d.Path(PathShape.Star(c + new Vector2(0, r * 0.12f), 5, r, r * 0.48f), Color.FromHex("#5A321940"));
        // Stroked before the fill, which then hides the inner part of the line and leaves a thin
        // dark-gold outline.
        d.StrokePathShape(star, UiArt.GoldDark, r * 0.16f);
        d.Path(star, Brush.Radial(c - new Vector2(r * 0.2f, r * 0.3f), r * 1.2f, Color.FromHex("#FFF3B0"), UiArt.Gold));
    }

    private static void DrawMarble(Drawing d, Vector2 c, float r, Color color)
    {
        d.Ellipse(c + new Vector2(r * 0.15f, r * 0.55f), new Vector2(r * 0.95f, r * 0.6f), Color.FromHex("#1A0E0640"));
        // The gradient starts up and left of the centre, about 0.53r away, so the far rim lies
        // about 1.53r from it. A gradient radius of 1.5r therefore reaches its darkest colour
        // right at the lower-right edge.
        d.Circle(c, r, Brush.Radial(c - new Vector2(r * 0.35f, r * 0.4f), r * 1.5f,
            [Color.Lerp(color, Color.White, 0.55f), color, Color.Lerp(color, Color.Black, 0.45f)], [0f, 0.45f, 1f]));
        d.Ellipse(c - new Vector2(r * 0.32f, r * 0.42f), new Vector2(r * 0.32f, r * 0.2f), Color.FromHex("#FFFFFFB0"));
    }

    private static Drawing Marble(int size, Color color)
    {
        var d = new Drawing(size, size);
        // Off centre towards the upper left, because DrawMarble's shadow reaches 1.1r right and
        // 1.15r down: both end at 0.91 of the size, inside the picture.
        DrawMarble(d, new Vector2(size * 0.47f, size * 0.45f), size * 0.4f, color);
        return d;
    }

    private static Drawing StarPicture(int size)
    {
        var d = new Drawing(size, size);
        // A star pointing up reaches a full radius above its centre but about 0.81 of it below, so
        // the centre sits slightly low.
        DrawStar(d, new Vector2(size * 0.5f, size * 0.52f), size * 0.42f);
        return d;
    }

    private static Drawing GoalPicture(int size)
    {
        var d = new Drawing(size, size);
        var c = new Vector2(size * 0.5f);
        // A translucent halo; the opaque disc above it leaves its outer 0.08 of the size showing.
        d.Circle(c, size * 0.48f, UiArt.Gold.WithAlpha(0.35f));
        d.Circle(c, size * 0.4f, UiArt.Gold);
        d.Circle(c, size * 0.32f, Brush.Radial(c, size * 0.32f, Color.FromHex("#1C1008"), Color.FromHex("#4A2A12")));
        return d;
    }

    private static Drawing BadgePicture(int w, int h)
    {
        var d = new Drawing(w, h);
        d.RoundRect(1, 1, w - 2, h - 2, h * 0.3f, UiArt.GoldDark);
        // Leaves an edge of Density pixels, one canvas unit. The picture is the plate alone, with
        // no lettering.
        d.RoundRect(1 + Density, 1 + Density, w - 2 - 2 * Density, h - 2 - 2 * Density, h * 0.26f,
            Brush.Linear(new Vector2(0, 0), new Vector2(0, h), Color.FromHex("#FFE58A"), UiArt.Gold));
        return d;
    }

    private static Drawing CloseButton(int size)
    {
        var d = new Drawing(size, size);
        // Slightly above the middle, which leaves room below for the shadow.
        var c = new Vector2(size * 0.5f, size * 0.47f);
        float r = size * 0.4f;
        d.Shadow(new Vector2(0, size * 0.04f), size * 0.05f, Color.FromHex("#1A0E0680")).Circle(c, r, Color.Black).End();
        d.Circle(c, r, UiArt.Bark);
        d.Circle(c, r - size * 0.05f, Brush.Linear(new Vector2(0, c.Y - r), new Vector2(0, c.Y + r), Color.White, UiArt.Cream));
        // Each arm ends k away on both axes, about 0.59r from the centre, so the cross stays
        // inside the pale disc of 0.875r.
        float k = r * 0.42f, wdt = size * 0.09f;
        var a = new PathShape().MoveTo(c.X - k, c.Y - k).LineTo(c.X + k, c.Y + k);
        var b = new PathShape().MoveTo(c.X + k, c.Y - k).LineTo(c.X - k, c.Y + k);
        d.StrokePathShape(a, UiArt.BarkDark, wdt);
        d.StrokePathShape(b, UiArt.BarkDark, wdt);
        return d;
    }

    private static Drawing PillPicture(int w, int h, Color fill, Color edge)
    {
        var d = new Drawing(w, h);
        d.RoundRect(1, 1, w - 2, h - 2, h * 0.5f - 1, edge);
        // The edge colour fills the whole pill beneath, so a translucent fill, as in DarkPill,
        // blends with it. Inset and radius change by the same 4 pixels, which keeps the rim even
        // around the ends.
        d.RoundRect(1 + Density * 2, 1 + Density * 2, w - 2 - Density * 4, h - 2 - Density * 4, h * 0.5f - 1 - Density * 2,
            Brush.Linear(new Vector2(0, 0), new Vector2(0, h), Color.Lerp(fill, Color.White, 0.22f), fill));
        return d;
    }

    private static Drawing Bar(int w, int h, Color fill)
    {
        var d = new Drawing(w, h);
        // The radius is half the height, 16 pixels, equal to the 8-unit border given to Track and
        // Fill, so stretching leaves the ends round.
        d.RoundRect(0, 0, w, h, h * 0.5f, fill);
        return d;
    }
}
