/*
 * Paints the interface's sprites from vector shapes and hands them out by name. Register gives
 * Resources the MakeAll factory for one folder, Get searches that folder, and so a lookup finds
 * something only after Register has run. MakeAll pairs each name with a painter below and, where
 * the picture must stretch, with a slice border. The painters work back to front on a fresh
 * Drawing with y growing downward: shadow, darker rim, face, then highlights. Nothing is shared
 * between them but the palette, and colours with eight hex digits carry their alpha in the last
 * two.
 */
using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The interface pictures, painted by code in one style: warm orange and cream, soft shadows,
/// generous rounding, a darker lip under buttons so they read as pressable. Registered as the
/// sprites of the folder "ui/"; nothing is painted until a picture is first shown.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// The game's orange button: a sliced rounded picture on the image and the hover and press
    /// pictures swapped in by the button. Returns the button for chaining.
    /// </summary>
    public static Pellgrove.Engine.UI.Button OrangeButton(Pellgrove.Engine.UI.Image img, Pellgrove.Engine.UI.Button button)
    {
        // The three button pictures share one size, 192 by 112, and one slice border, so swapping
        // them on hover or press never moves the stretched corners. Keep the size and border equal
        // if one of them is repainted.
        img.Sprite = Get("button");
        img.Type = Pellgrove.Engine.UI.Image.ImageType.Sliced;
        button.Transition = Pellgrove.Engine.UI.Selectable.TransitionKind.SpriteSwap;
        // Reads the sprite just put on the image, so this line has to follow that assignment; both
        // then hold the same object.
        button.NormalSprite = img.Sprite;
        button.HighlightedSprite = Get("button_hover");
        button.PressedSprite = Get("button_pressed");
        return button;
    }

    /// <summary>
    /// The key under which Register stores the pictures and Get finds them; HudLayout also uses it
    /// to test whether they are registered.
    /// </summary>
    public const string Folder = "ui/";

    // The palette, shared with code that tints widgets to match.
    public static readonly Color Cream = Color.FromHex("#FFF4DE");
    /// <summary>
    /// Lower end of the panel's gradient, and the fill of the slider track.
    /// </summary>
    public static readonly Color CreamShade = Color.FromHex("#F3DDB8");
    public static readonly Color Bark = Color.FromHex("#7A4A2A");
    /// <summary>
    /// The darkest brown: the lock's keyhole and, made translucent, its outline and the empty star
    /// slot.
    /// </summary>
    public static readonly Color BarkDark = Color.FromHex("#5A3219");
    /// <summary>
    /// Default face of the round badges, lower end of the normal button's gradient and fill of the
    /// slider bar.
    /// </summary>
    public static readonly Color Orange = Color.FromHex("#F59A2E");
    public static readonly Color OrangeLight = Color.FromHex("#FFC15C");
    /// <summary>
    /// Always the shadowed partner of Orange: the button's lip, a badge's default rim, the ribbon's
    /// tails.
    /// </summary>
    public static readonly Color OrangeDark = Color.FromHex("#D0671A");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color GoldDark = Color.FromHex("#D9920B");
    /// <summary>
    /// Face of the check and ball badges, which pass their own darker green as the rim.
    /// </summary>
    public static readonly Color Leaf = Color.FromHex("#6BBF59");
    /// <summary>
    /// Marks things that are off or shut: the muted sound badge and the lock's shackle; also the
    /// edge of the slider track.
    /// </summary>
    public static readonly Color Slate = Color.FromHex("#8C7B6B");

    /// <summary>Names of the pictures, in the fixed order of the folder.</summary>
    public static readonly string[] Names =
    [
        "star", "star_empty", "coin", "lock",
        "button", "button_hover", "button_pressed",
        "panel", "slider_track", "slider_fill", "slider_knob", "circle",
        "joystick_base", "joystick_knob", "icon_pause", "icon_close", "icon_check", "icon_sound_on", "icon_sound_off",
        "hud_panel", "hud_chip", "icon_ball", "icon_sensor", "hud_colon", "hud_ball", "star_burst", "hud_ribbon", "hud_pad_base",
    ];

    /// <summary>
    /// Passes the method itself, not its result, so no drawing is built at this point.
    /// </summary>
    public static void Register() => Resources.RegisterSprites(Folder, MakeAll);

    /// <summary>A picture by name ("star", "button_pressed", …), or null when unknown.</summary>
    public static Sprite? Get(string name)
    {
        // A linear search by exact, case-sensitive name; the first match wins. It asks Resources
        // again on each call, so callers that need a picture often should keep the sprite.
        foreach (var s in Resources.LoadAllSprites(Folder))
            if (s.Name == name) return s;
        // Reached for a misspelt name as well as for an empty folder. HudLayout assigns the result
        // straight to its images, so a wrong name is not reported here.
        return null;
    }

    /// <summary>
    /// Keep names and order in step with Names, which lists the same pictures by hand. Each call
    /// builds new drawings. The Vector4 is the slice border and must enclose the rounded corner, or
    /// stretching distorts it: the panel has margin 14 plus radius 44, which is 58 and fits in 64,
    /// leaving 64 of its 192 units to stretch. Changing a margin or radius in a painter therefore
    /// means checking the border here.
    /// </summary>
    public static Sprite[] MakeAll() =>
    [
        Engine.Painting.Sprite("star", Star(128, filled: true)),
        Engine.Painting.Sprite("star_empty", Star(128, filled: false)),
        Engine.Painting.Sprite("coin", Coin(96)),
        Engine.Painting.Sprite("lock", Lock(96, 112)),
        Engine.Painting.Sprite("button", Button(192, 112, ButtonLook.Normal), new Vector4(48, 52, 48, 44)),
        Engine.Painting.Sprite("button_hover", Button(192, 112, ButtonLook.Hover), new Vector4(48, 52, 48, 44)),
        Engine.Painting.Sprite("button_pressed", Button(192, 112, ButtonLook.Pressed), new Vector4(48, 52, 48, 44)),
        Engine.Painting.Sprite("panel", Panel(192), new Vector4(64, 64, 64, 64)),
        Engine.Painting.Sprite("slider_track", Bar(96, 40, CreamShade, Slate.WithAlpha(0.6f)), new Vector4(20, 18, 20, 18)),
        Engine.Painting.Sprite("slider_fill", Bar(96, 40, Orange, OrangeDark), new Vector4(20, 18, 20, 18)),
        Engine.Painting.Sprite("slider_knob", Knob(72)),
        Engine.Painting.Sprite("circle", new Drawing(64, 64).Circle(new Vector2(32), 31, Color.White)),
        Engine.Painting.Sprite("joystick_base", JoystickBase(256)),
        Engine.Painting.Sprite("joystick_knob", Knob(112)),
        Engine.Painting.Sprite("icon_pause", Icon(96, d => d
            .RoundRect(30, 26, 13, 44, 5, Color.White).RoundRect(53, 26, 13, 44, 5, Color.White))),
        Engine.Painting.Sprite("icon_close", Icon(96, d => d
            .StrokePathShape(new PathShape().MoveTo(32, 32).LineTo(64, 64).MoveTo(64, 32).LineTo(32, 64), Color.White, 12))),
        Engine.Painting.Sprite("icon_check", Icon(96, d => d
            .StrokePathShape(new PathShape().MoveTo(27, 50).LineTo(42, 64).LineTo(69, 34), Color.White, 12), Leaf, Color.FromHex("#3F8A33"))),
        Engine.Painting.Sprite("icon_sound_on", Icon(96, d => Speaker(d)
            .StrokePathShape(new PathShape().MoveTo(58, 38).QuadTo(66, 48, 58, 58), Color.White, 6)
            .StrokePathShape(new PathShape().MoveTo(65, 30).QuadTo(78, 48, 65, 66), Color.White, 6))),
        Engine.Painting.Sprite("icon_sound_off", Icon(96, d => Speaker(d)
            .StrokePathShape(new PathShape().MoveTo(58, 38).LineTo(74, 58).MoveTo(74, 38).LineTo(58, 58), Color.White, 6),
            Slate, Color.FromHex("#5E5145"))),
        Engine.Painting.Sprite("hud_panel", HudPanel(160, 36), new Vector4(48, 48, 48, 48)),
        Engine.Painting.Sprite("hud_chip", HudPanel(96, 30), new Vector4(40, 40, 40, 40)),
        Engine.Painting.Sprite("icon_ball", Icon(96, BallSymbol, Leaf, Color.FromHex("#3F8A33"))),
        Engine.Painting.Sprite("icon_sensor", Icon(96, SensorSymbol, Color.FromHex("#4FA3D9"), Color.FromHex("#2F6F9E"))),
        Engine.Painting.Sprite("hud_colon", new Drawing(24, 64)
            .Circle(new Vector2(12, 21), 7, Color.White).Circle(new Vector2(12, 47), 7, Color.White)),
        Engine.Painting.Sprite("hud_ball", HudBall(64)),
        Engine.Painting.Sprite("star_burst", StarBurst(192)),
        Engine.Painting.Sprite("hud_ribbon", Ribbon(256, 112), new Vector4(72, 40, 72, 40)),
        Engine.Painting.Sprite("hud_pad_base", PadBase(256)),
    ];

    // ---------------------------------------------------------------- the in-game HUD

    /// <summary>
    /// The HUD's card: dark, slightly see-through bark so it reads over any board and white or red
    /// digits stay legible on it; a thin light rim keeps it from melting into dark floors.
    /// </summary>
    private static Drawing HudPanel(int size, float radius)
    {
        // Serves two sprites: 160 with radius 36 and 96 with radius 30. With the margin of 8 their
        // corners end at 44 and 38, inside the slice borders of 48 and 40.
        var d = new Drawing(size, size);
        // The margin keeps space inside the picture for the blurred shadow, so the visible card is
        // 8 units smaller on each side than the rectangle it is shown in.
        float m = 8;
        // End closes the shadow before the card is painted, so the layers that follow cast none of
        // their own.
        d.Shadow(new Vector2(0, 4), 8, Color.FromHex("#1A0E0660")).RoundRect(m, m, size - 2 * m, size - 2 * m, radius, Color.Black).End();
        // Alpha E6 is 230 of 255, about 90 percent, at both ends, so only the colour changes down
        // the card.
        d.RoundRect(m, m, size - 2 * m, size - 2 * m, radius,
            Brush.Linear(new Vector2(0, m), new Vector2(0, size - m), Color.FromHex("#5A3219E6"), Color.FromHex("#3A2110E6")));
        // Inset by 2 with the radius also cut by 2, which keeps the rim parallel to the card's
        // edge round the corners.
        d.StrokeRoundRect(m + 2, m + 2, size - 2 * m - 4, size - 2 * m - 4, radius - 2, Color.FromHex("#FFE2B070"), 3);
        return d;
    }

    /// <summary>
    /// Handed to Icon as its symbol. The coordinates are absolute on a 96-unit badge, so it fits no
    /// other size.
    /// </summary>
    private static Drawing BallSymbol(Drawing d)
    {
        var c = new Vector2(48, 48);
        d.Circle(c, 22, Color.White);
        // Shifted by 3 both ways, which leaves a white crescent at the upper left. The shift is
        // about 4.2 units along the diagonal, and with radius 17 that reaches 21.2, still inside
        // the white disc of 22.
        d.Circle(c + new Vector2(3, 3), 17, Color.FromHex("#E8F5E4"));
        d.Ellipse(c + new Vector2(-8, -9), new Vector2(8, 5), Color.White);
        // two arrows round the ball: "swap"
        d.StrokePathShape(new PathShape().MoveTo(20, 36).QuadTo(26, 20, 44, 18), Color.FromHex("#3F8A33"), 5);
        // The first arc turned half a circle about the centre: each point is 96 minus its partner,
        // so (20, 36) becomes (76, 60). Change both together.
        d.StrokePathShape(new PathShape().MoveTo(76, 60).QuadTo(70, 76, 52, 78), Color.FromHex("#3F8A33"), 5);
        return d;
    }

    /// <summary>
    /// Like BallSymbol, drawn in absolute coordinates for a 96-unit badge.
    /// </summary>
    private static Drawing SensorSymbol(Drawing d)
    {
        // a tilted phone between two curved arrows: how hard tilting steers
        // the tilt lives in a layer of its own so the arrows after it stand straight
        d.Clip(PathShape.Polygon([new(0, 0), new(96, 0), new(96, 96), new(0, 96)]));
        // Turns what follows by 0.35 radians, about 20 degrees, round the badge's centre. With y
        // pointing down a negative angle leans the phone to the left.
        d.Apply(Matrix3x2.CreateRotation(-0.35f, new Vector2(48, 48)));
        d.RoundRect(36, 24, 24, 46, 6, Color.White);
        d.RoundRect(40, 30, 16, 32, 3, Color.FromHex("#2F6F9E"));
        // Ends the layer, and the rotation with it; the arcs below rely on that.
        d.End();
        d.StrokePathShape(new PathShape().MoveTo(20, 58).QuadTo(18, 40, 28, 28), Color.White, 5);
        // Again the half-turn partner of the arc before it, so (20, 58) answers to (76, 38).
        d.StrokePathShape(new PathShape().MoveTo(76, 38).QuadTo(78, 56, 68, 68), Color.White, 5);
        return d;
    }

    /// <summary>
    /// The joystick's base over the board: a smoky disc with a bright rim, so it shows on pale
    /// wooden floors as well as dark ones.
    /// </summary>
    private static Drawing PadBase(int size)
    {
        // Drawn at 256 and shown by HudLayout at 240, so the line widths here come out slightly
        // thinner on screen.
        var d = new Drawing(size, size);
        var c = new Vector2(size * 0.5f);
        float r = size * 0.46f;
        // Alpha climbs from 20 to 70 in hex towards the edge, so the board stays most visible in
        // the middle, where the knob rests.
        d.Circle(c, r, Brush.Radial(c, r, [Color.FromHex("#3A211020"), Color.FromHex("#3A211040"), Color.FromHex("#3A211070")], [0f, 0.75f, 1f]));
        // The dark ring comes first and the white one lies 3 units further in, over part of it.
        // What remains outside is a dark edge that separates the white from a pale floor.
        d.StrokeCircle(c, r - 2, Color.FromHex("#3A211060"), 6);
        d.StrokeCircle(c, r - 5, Color.FromHex("#FFFFFFC0"), 4);
        d.StrokeCircle(c, r * 0.5f, Color.FromHex("#FFFFFF50"), 3);
        return d;
    }

    /// <summary>The small marble beside the Mini ball counts.</summary>
    private static Drawing HudBall(int size)
    {
        // For 64 units the radius is 25.6, which leaves 6.4 round the ball for its shadow.
        var d = new Drawing(size, size);
        var c = new Vector2(size * 0.5f);
        float r = size * 0.4f;
        d.Shadow(new Vector2(0, 2), 4, Color.FromHex("#00000066")).Circle(c, r, Color.Black).End();
        // The light sits up and to the left by 0.35 r on each axis, so the opposite rim is about
        // 1.49 r away. The gradient runs to 1.6 r, and the ball gets almost to its darkest colour
        // there without a flat band.
        d.Circle(c, r, Brush.Radial(c - new Vector2(r * 0.35f), r * 1.6f, [Color.White, Color.FromHex("#C9D6E0"), Color.FromHex("#6D7F8E")], [0f, 0.5f, 1f]));
        d.Ellipse(c - new Vector2(r * 0.3f, r * 0.4f), new Vector2(r * 0.3f, r * 0.18f), Color.FromHex("#FFFFFFC0"));
        return d;
    }

    /// <summary>The flash behind a star that has just landed: soft rays and a glow.</summary>
    private static Drawing StarBurst(int size)
    {
        var d = new Drawing(size, size);
        var c = new Vector2(size * 0.5f);
        // The last stop has zero alpha, so the glow fades out before its circle ends and shows no
        // edge.
        d.Circle(c, size * 0.48f, Brush.Radial(c, size * 0.48f, [Color.FromHex("#FFF3B0C0"), Color.FromHex("#FFD23F60"), Color.FromHex("#FFD23F00")], [0f, 0.5f, 1f]));
        for (int i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees make a full turn.
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The ray's direction turned by a right angle; it gives the ray its width at the base.
            var side = new Vector2(-dir.Y, dir.X);
            var tip = c + dir * size * 0.47f;
            // A thin triangle. At 192 units the base is 13.4 wide and the tip lies 90.2 from the
            // centre, just inside the glow's 92.2. The rays are translucent and overlap at the
            // middle, which brightens it.
            d.Path(PathShape.Polygon([c + side * size * 0.035f, tip, c - side * size * 0.035f]), Color.FromHex("#FFF6C880"));
        }
        return d;
    }

    /// <summary>The banner behind "Ready" and "Go!": an orange band with folded ends.</summary>
    private static Drawing Ribbon(int w, int h)
    {
        var d = new Drawing(w, h);
        // At height 112 the band runs from 14 to 90. The 22 units beneath hold the tails, which
        // hang 10 lower, and the shadow.
        float top = 14, bottom = h - 22;
        // The left tail, notched at x 22. Its notch lies at the middle of its height: between 26
        // and 100 that is 63. The tail runs on to x 44 while the band starts at 28, so the band
        // must be painted later to cover the join. It also ends inside the slice border of 72 and
        // keeps its shape when the ribbon is stretched.
        d.Path(PathShape.Polygon([new(4, top + 12), new(44, top + 12), new(44, bottom + 10), new(4, bottom + 10), new(22, (top + bottom) * 0.5f + 11)]), OrangeDark);
        // The right tail mirrors the left one, each x replaced by w minus x.
        d.Path(PathShape.Polygon([new(w - 4, top + 12), new(w - 44, top + 12), new(w - 44, bottom + 10), new(w - 4, bottom + 10), new(w - 22, (top + bottom) * 0.5f + 11)]), OrangeDark);
        // Painted after the tails, so that the band's shadow falls on them and they look folded
        // behind.
        d.Shadow(new Vector2(0, 4), 8, Color.FromHex("#3A211066")).RoundRect(28, top, w - 56, bottom - top, 14, Color.Black).End();
        d.RoundRect(28, top, w - 56, bottom - top, 14, Brush.Linear(new Vector2(0, top), new Vector2(0, bottom), OrangeLight, Orange));
        d.StrokeRoundRect(32, top + 4, w - 64, bottom - top - 8, 11, Color.FromHex("#FFFFFF50"), 3);
        return d;
    }

    /// <summary>A round orange badge with a white symbol (pause, close, sound …).</summary>
    private static Drawing Icon(int size, Func<Drawing, Drawing> symbol, Color? face = null, Color? rim = null)
    {
        // Every caller asks for 96, and the symbols are drawn in fixed coordinates for that size;
        // another size would put them off centre.
        var d = new Drawing(size, size);
        var c = new Vector2(size * 0.5f);
        float r = size * 0.42f;
        // Without a face or rim colour the badge is orange; each can be given without the other.
        var f = face ?? Orange;
        d.Shadow(new Vector2(0, 3), 6, Color.FromHex("#3A211066")).Circle(c + new Vector2(0, 2), r, Color.Black).End();
        // The rim is a disc of the same radius 3 units lower, so only a crescent shows beneath the
        // face, like the button's lip.
        d.Circle(c + new Vector2(0, 3), r, rim ?? OrangeDark);
        d.Circle(c, r, Brush.Linear(new Vector2(0, c.Y - r), new Vector2(0, c.Y + r), Color.Lerp(f, Color.White, 0.3f), f));
        d.Ellipse(c - new Vector2(0, r * 0.45f), new Vector2(r * 0.62f, r * 0.3f), Color.FromHex("#FFFFFF30"));
        // The symbol comes last so the gloss does not cover it. What it returns becomes the
        // result, so a symbol has to return the drawing it was given.
        return symbol(d);
    }

    /// <summary>
    /// Shared by both sound badges. It returns the drawing so they can chain waves or a cross on;
    /// the cone ends at x 50 and those start at 58.
    /// </summary>
    private static Drawing Speaker(Drawing d) =>
        d.Path(PathShape.Polygon([new(26, 40), new(36, 40), new(50, 28), new(50, 68), new(36, 56), new(26, 56)]), Color.White);

    /// <summary>The joystick's base: a translucent ring the knob moves inside.</summary>
    private static Drawing JoystickBase(int size)
    {
        // Built like PadBase but in cream and without the dark outer ring.
        var d = new Drawing(size, size);
        var c = new Vector2(size * 0.5f);
        float r = size * 0.46f;
        // Nearly clear at the centre and strongest at the rim, so the ring reads as a boundary for
        // the knob.
        d.Circle(c, r, Brush.Radial(c, r, [Color.FromHex("#FFF4DE10"), Color.FromHex("#FFF4DE40"), Color.FromHex("#FFF4DE70")], [0f, 0.8f, 1f]));
        d.StrokeCircle(c, r - 3, Color.FromHex("#FFFFFFB0"), 5);
        d.StrokeCircle(c, r * 0.55f, Color.FromHex("#FFFFFF40"), 3);
        return d;
    }

    /// <summary>
    /// Both versions use the same outline, so an earned star shown at the slot's size covers it
    /// exactly.
    /// </summary>
    private static Drawing Star(int size, bool filled)
    {
        var d = new Drawing(size, size);
        // Slightly below the middle, at 67.8 of 128. With an outer radius of 56.3 that still
        // leaves 11.5 units above the star.
        var c = new Vector2(size * 0.5f, size * 0.53f);
        float outer = size * 0.44f, inner = size * 0.21f;
        var star = PathShape.Star(c, 5, outer, inner);
        if (!filled)
        {
            // an empty slot: a sunken shape the earned star will fill
            d.Path(star, BarkDark.WithAlpha(0.45f));
            // The line follows the edge of the translucent fill, and the method returns before any
            // shadow, since a hollow should not look raised.
            d.StrokePathShape(star, Color.FromHex("#FFFFFF99"), size * 0.035f);
            return d;
        }
        d.Shadow(new Vector2(0, size * 0.04f), size * 0.06f, Color.FromHex("#5A321966")).Path(star, Color.Black).End();
        // Stroked before the fill, which then covers whatever part of the line falls inside the
        // star.
        d.StrokePathShape(star, GoldDark, size * 0.07f);
        // The bright point is moved up and left, to match the gleam painted next.
        d.Path(star, Brush.Radial(c - new Vector2(size * 0.08f, size * 0.12f), outer * 1.2f, [Color.FromHex("#FFF3B0"), Gold, Color.FromHex("#F5B318")], [0f, 0.45f, 1f]));
        // a soft gleam on the upper left arm
        d.Clip(star).Ellipse(c + new Vector2(-size * 0.1f, -size * 0.16f), new Vector2(size * 0.16f, size * 0.08f), Color.FromHex("#FFFFFF66")).End();
        return d;
    }

    /// <summary>
    /// Three discs of radius r, 0.78 r and 0.68 r; at 96 units that is 42.2, 32.9 and 28.7.
    /// </summary>
    private static Drawing Coin(int size)
    {
        var d = new Drawing(size, size);
        var c = new Vector2(size * 0.5f);
        float r = size * 0.44f;
        d.Shadow(new Vector2(0, size * 0.035f), size * 0.06f, Color.FromHex("#5A321966")).Circle(c, r, Color.Black).End();
        d.Circle(c, r, Brush.Linear(new Vector2(0, c.Y - r), new Vector2(0, c.Y + r), Color.FromHex("#FFE27A"), GoldDark));
        // The same gradient upside down. Light above dark outside and dark above light inside
        // makes the ring between the discs look like a cut groove.
        d.Circle(c, r * 0.78f, Brush.Linear(new Vector2(0, c.Y - r), new Vector2(0, c.Y + r), GoldDark, Color.FromHex("#FFE27A")));
        d.Circle(c, r * 0.68f, Brush.Radial(c - new Vector2(r * 0.2f, r * 0.3f), r, Color.FromHex("#FFF1A8"), Gold));
        // an embossed star in the middle
        var star = PathShape.Star(c + new Vector2(0, r * 0.04f), 5, r * 0.42f, r * 0.2f);
        // Slightly see-through, so the coin's shading still shows in the star.
        d.Path(star, GoldDark.WithAlpha(0.85f));
        d.Ellipse(c + new Vector2(-r * 0.35f, -r * 0.5f), new Vector2(r * 0.25f, r * 0.12f), Color.FromHex("#FFFFFF70"));
        return d;
    }

    private static Drawing Lock(int w, int h)
    {
        var d = new Drawing(w, h);
        // At 96 by 112 the body starts at 50.4 and, being half the height, ends at 106.4.
        float bodyTop = h * 0.45f;
        // Both legs run 4 units below the top of the body, which is painted later and hides their
        // ends.
        var shackle = new PathShape()
            .MoveTo(w * 0.28f, bodyTop + 4)
            .LineTo(w * 0.28f, h * 0.3f)
            .CubicTo(w * 0.28f, h * 0.06f, w * 0.72f, h * 0.06f, w * 0.72f, h * 0.3f)
            .LineTo(w * 0.72f, bodyTop + 4);
        d.StrokePathShape(shackle, Slate, w * 0.13f);
        // A thinner, lighter line along the same path, 5.8 over 12.5 wide, makes the shackle look
        // round.
        d.StrokePathShape(shackle, Color.FromHex("#B7A898"), w * 0.06f);
        d.Shadow(new Vector2(0, 3), 6, Color.FromHex("#3A21104D"))
            .RoundRect(w * 0.1f, bodyTop, w * 0.8f, h * 0.5f, w * 0.14f, Color.Black).End();
        d.RoundRect(w * 0.1f, bodyTop, w * 0.8f, h * 0.5f, w * 0.14f,
            Brush.Linear(new Vector2(0, bodyTop), new Vector2(0, bodyTop + h * 0.5f), OrangeLight, OrangeDark));
        d.StrokeRoundRect(w * 0.1f, bodyTop, w * 0.8f, h * 0.5f, w * 0.14f, BarkDark.WithAlpha(0.5f), 2.5f);
        var hole = new Vector2(w * 0.5f, bodyTop + h * 0.2f);
        d.Circle(hole, w * 0.08f, BarkDark);
        // The slot starts at the centre of the round hole, so the two merge into one keyhole
        // without a gap.
        d.RoundRect(hole.X - w * 0.035f, hole.Y, w * 0.07f, h * 0.14f, w * 0.03f, BarkDark);
        return d;
    }

    /// <summary>
    /// Chooses the colours and, for Pressed, a lower face; the lip and the outer size do not
    /// change.
    /// </summary>
    private enum ButtonLook { Normal, Hover, Pressed }

    /// <summary>A pill with a darker lip below; pressed, the face sinks onto the lip.</summary>
    private static Drawing Button(int w, int h, ButtonLook look)
    {
        var d = new Drawing(w, h);
        // Here face is the height of the front plate, 87 for a height of 112, and fw its width.
        float x = 6, fw = w - 12, face = h - 25, radius = 36;
        float lipTop = 15;
        // The lip is fixed from 15 to 102. A raised face covers 6 to 93 and leaves 9 units of lip;
        // pressed it covers 12 to 99 and leaves 3, so the button seems to sink while its outline
        // at the bottom stays put.
        float top = look == ButtonLook.Pressed ? 12f : 6f;
        var (hi, lo) = look switch
        {
            ButtonLook.Hover => (Color.FromHex("#FFD27A"), Color.FromHex("#F7A338")),
            ButtonLook.Pressed => (Color.FromHex("#F2A546"), Color.FromHex("#DB7A22")),
            _ => (OrangeLight, Orange),
        };
        d.Shadow(new Vector2(0, 3), 8, Color.FromHex("#3A21105A"))
            .RoundRect(x, lipTop, fw, face, radius, Color.Black).End();
        d.RoundRect(x, lipTop, fw, face, radius, OrangeDark); // the lip
        // The gradient moves with the face, so a pressed button keeps its shading from edge to
        // edge.
        d.RoundRect(x, top, fw, face, radius, Brush.Linear(new Vector2(0, top), new Vector2(0, top + face), hi, lo));
        d.StrokeRoundRect(x + 1.5f, top + 1.5f, fw - 3, face - 3, radius - 1.5f, Color.FromHex("#FFFFFF40"), 3);
        // gloss across the upper half
        d.RoundRect(x + 14, top + 6, fw - 28, face * 0.36f, radius * 0.6f, Color.FromHex("#FFFFFF38"));
        return d;
    }

    /// <summary>A cream card with a bark outline and a soft shadow inside the picture's margin.</summary>
    private static Drawing Panel(int size)
    {
        var d = new Drawing(size, size);
        // The margin of 14 is room for the shadow and is part of the picture, so content laid on a
        // panel must keep clear of it as well as of the outline.
        float m = 14, r = 44;
        d.Shadow(new Vector2(0, 6), 14, Color.FromHex("#3A211055")).RoundRect(m, m, size - 2 * m, size - 2 * m, r, Color.Black).End();
        d.RoundRect(m, m, size - 2 * m, size - 2 * m, r, Bark);
        // Inset by 6 over the bark card, which leaves a 6-unit outline. The radius drops by the
        // same 6, and by 10 for the line inside, to keep the curves parallel.
        d.RoundRect(m + 6, m + 6, size - 2 * m - 12, size - 2 * m - 12, r - 6,
            Brush.Linear(new Vector2(0, m), new Vector2(0, size - m), Cream, CreamShade));
        d.StrokeRoundRect(m + 10, m + 10, size - 2 * m - 20, size - 2 * m - 20, r - 10, Color.FromHex("#FFFFFF80"), 2);
        return d;
    }

    /// <summary>
    /// Used for the slider's track and fill, which share a size so that one can lie over the other.
    /// </summary>
    private static Drawing Bar(int w, int h, Color fill, Color edge)
    {
        var d = new Drawing(w, h);
        // The radius is half the height, so the ends are full half circles. At 96 by 40 they
        // finish at 2 plus 18, exactly the slice border of 20.
        d.RoundRect(2, 2, w - 4, h - 4, (h - 4) * 0.5f, edge);
        d.RoundRect(5, 5, w - 10, h - 10, (h - 10) * 0.5f, Brush.Linear(new Vector2(0, 5), new Vector2(0, h - 5), Color.Lerp(fill, Color.White, 0.25f), fill));
        return d;
    }

    /// <summary>
    /// Used at 72 for the slider and at 112 for the joystick.
    /// </summary>
    private static Drawing Knob(int size)
    {
        var d = new Drawing(size, size);
        var c = new Vector2(size * 0.5f);
        float r = size * 0.4f;
        d.Shadow(new Vector2(0, 3), 6, Color.FromHex("#3A211066")).Circle(c, r, Color.Black).End();
        d.Circle(c, r, Bark);
        // The bark rim is 4 units at either size, so it looks heavier on the small knob.
        d.Circle(c, r - 4, Brush.Radial(c - new Vector2(r * 0.3f), r * 1.3f, Color.White, Cream));
        return d;
    }
}
