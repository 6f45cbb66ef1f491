/*
 * Paints vector pictures in code and hands them out as shared sprites. Each property passes a key
 * and a painting function to Cached, which runs the function only when the key is missing, so
 * later reads get the same Sprite object. Badge and Option paint a common base and let a callback
 * add the symbol on top, while the other pictures build their whole Drawing themselves.
 * Coordinates are canvas units with y growing downward, and shapes are painted back to front, so
 * the order of calls decides what covers what.
 */
using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// Pictures only the popups use, in the style of <see cref="UiArt"/>: the title ribbon, the
/// round action badges (home, retry, share, play), the steering options, the tutorial's phone
/// and hand, confetti. Each is painted on first use.
/// </summary>
public static class PopupArt
{
    /// <summary>
    /// Also serves as the lock object, so go through Cached rather than touching it directly.
    /// Entries stay for the life of the process.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    private static Sprite Cached(string name, Func<Drawing> draw, Vector4 border = default)
    {
        lock (s_cache)
        {
            // The name is the whole identity: two pictures under one key would both show whichever
            // was painted first. Painting happens inside the lock, so a second thread asking
            // meanwhile waits instead of painting again.
            if (!s_cache.TryGetValue(name, out var s)) s_cache[name] = s = Engine.Painting.Sprite("popup_" + name, draw(), border);
            return s;
        }
    }

    /// <summary>
    /// The 96-unit side borders hold the tails, which reach x = 80, and the band's rounded corners,
    /// so slicing stretches only the plain 288 units between them.
    /// </summary>
    public static Sprite Ribbon => Cached("ribbon", () => RibbonDrawing(480, 128), new Vector4(96, 0, 96, 0));
    public static Sprite Home => Cached("home", () => Badge(d => d
        .Path(PathShape.Polygon([new(48, 24), new(74, 48), new(66, 48), new(66, 72), new(30, 72), new(30, 48), new(22, 48)]), Color.White)
        .RoundRect(42, 54, 12, 18, 3, UiArt.OrangeDark)));
    /// <summary>
    /// The arc starts at its upper right end, where the arrowhead sits, runs over the top and round
    /// the left, and stays open on the right.
    /// </summary>
    public static Sprite RetryIcon => Cached("retry", () => Badge(d => d
        .StrokePathShape(new PathShape().MoveTo(66, 40).CubicTo(58, 24, 32, 24, 28, 44).CubicTo(24, 64, 48, 76, 62, 64), Color.White, 9)
        .Path(PathShape.Polygon([new(56, 30), new(74, 28), new(70, 46)]), Color.White)));
    /// <summary>
    /// Both lines start at the left dot, and the dots come after them to cover the line ends.
    /// </summary>
    public static Sprite Share => Cached("share", () => Badge(d => d
        .StrokePathShape(new PathShape().MoveTo(34, 48).LineTo(62, 32).MoveTo(34, 48).LineTo(62, 64), Color.White, 6)
        .Circle(new Vector2(34, 48), 9, Color.White).Circle(new Vector2(62, 32), 9, Color.White).Circle(new Vector2(62, 64), 9, Color.White),
        UiArt.Leaf, Color.FromHex("#3F8A33")));
    /// <summary>
    /// The triangle spans x 38 to 70, right of centre as a box, but its centroid is (38 + 70 + 38)
    /// / 3, about 48.7, so it looks centred on the 96 canvas.
    /// </summary>
    public static Sprite Play => Cached("play", () => Badge(d => d
        .Path(PathShape.Polygon([new(38, 28), new(70, 48), new(38, 68)]), Color.White), Color.FromHex("#E0552B"), Color.FromHex("#A53A1A")));
    /// <summary>
    /// Slicing leaves a 52 by 8 middle to stretch. GaugeTrack shares size and borders, so the two
    /// line up at any length.
    /// </summary>
    public static Sprite Gauge => Cached("gauge", () => Bar(96, 48, UiArt.Gold, UiArt.GoldDark), new Vector4(22, 20, 22, 20));
    public static Sprite GaugeTrack => Cached("gauge_track", () => Bar(96, 48, Color.FromHex("#C9B293"), UiArt.BarkDark.WithAlpha(0.7f)), new Vector4(22, 20, 22, 20));
    /// <summary>A gold icon not yet earned: the coin's outline, sunk into the card.</summary>
    public static Sprite GaugeCoinOff => Cached("coin_off", () =>
    {
        var d = new Drawing(96, 96);
        var c = new Vector2(48);
        d.Circle(c, 42, UiArt.BarkDark.WithAlpha(0.25f));
        d.StrokeCircle(c, 40, Color.FromHex("#FFFFFF90"), 3);
        d.Path(PathShape.Star(c + new Vector2(0, 2), 5, 18, 8.5f), UiArt.BarkDark.WithAlpha(0.3f));
        return d;
    });
    public static Sprite Glow => Cached("glow", () =>
    {
        var d = new Drawing(128, 128);
        var c = new Vector2(64);
        // The last stop repeats the middle colour with zero alpha, so the glow fades out without a
        // visible rim.
        return d.Circle(c, 62, Brush.Radial(c, 62, [Color.FromHex("#FFF3B0C0"), Color.FromHex("#FFD23F60"), Color.FromHex("#FFD23F00")], [0f, 0.55f, 1f]));
    });
    /// <summary>
    /// White because ConfettiBurst tints each bit through Image.Color; any other colour here would
    /// mix with the tint.
    /// </summary>
    public static Sprite Confetti => Cached("confetti", () => new Drawing(24, 36).RoundRect(2, 2, 20, 32, 5, Color.White));
    public static Sprite Phone => Cached("phone", () => PhoneDrawing(160, 256));
    public static Sprite Hand => Cached("hand", () => HandDrawing(128, 160));
    public static Sprite TiltOption => Cached("opt_tilt", () => Option(d =>
    {
        // the turn only holds inside the layer, so the arrows after it stand upright
        d.Clip(PathShape.Polygon([new(0, 0), new(128, 0), new(128, 128), new(0, 128)]));
        // Turns the phone about the tile's centre by 0.35 radians, roughly 20 degrees, with its
        // top leaning left. The clip above spans the whole canvas, so it cuts nothing off the tile
        // and only opens the layer.
        d.Apply(Matrix3x2.CreateRotation(-0.35f, new Vector2(64, 64)));
        d.RoundRect(40, 22, 48, 84, 10, UiArt.BarkDark).RoundRect(45, 30, 38, 64, 5, Color.FromHex("#9ED8F0"));
        d.End();
        d.StrokePathShape(new PathShape().MoveTo(18, 92).QuadTo(10, 64, 22, 40), UiArt.OrangeDark, 6);
        d.StrokePathShape(new PathShape().MoveTo(110, 36).QuadTo(118, 64, 106, 88), UiArt.OrangeDark, 6);
    }));
    public static Sprite PadOption => Cached("opt_pad", () => Option(d =>
    {
        var c = new Vector2(64, 66);
        d.Circle(c, 40, UiArt.Slate.WithAlpha(0.35f)).StrokeCircle(c, 40, UiArt.BarkDark, 5);
        // The lighter face is smaller and 2 units higher than the dark disc, which shows 5 units
        // below it and 1 above, giving the stick a raised look.
        d.Circle(c + new Vector2(12, -12), 20, UiArt.OrangeDark).Circle(c + new Vector2(12, -14), 17, UiArt.Orange);
    }));

    /// <summary>A round badge with a white symbol, like the interface's icons but for popup actions.</summary>
    private static Drawing Badge(Func<Drawing, Drawing> symbol, Color? face = null, Color? rim = null)
    {
        var d = new Drawing(96, 96);
        var c = new Vector2(48);
        float r = 42;
        // Face and rim default separately, so a caller that changes only the face keeps the dark
        // orange rim.
        var f = face ?? UiArt.Orange;
        d.Shadow(new Vector2(0, 3), 6, Color.FromHex("#3A211066")).Circle(c + new Vector2(0, 2), r, Color.Black).End();
        // Sits 3 units lower than the face, so it shows as a lip along the bottom edge; it ends at
        // y = 93, inside the canvas.
        d.Circle(c + new Vector2(0, 3), r, rim ?? UiArt.OrangeDark);
        d.Circle(c, r, Brush.Linear(new Vector2(0, c.Y - r), new Vector2(0, c.Y + r), Color.Lerp(f, Color.White, 0.3f), f));
        d.Ellipse(c - new Vector2(0, r * 0.45f), new Vector2(r * 0.62f, r * 0.3f), Color.FromHex("#FFFFFF30"));
        // The symbol's return value becomes the badge, so the callback must return the drawing it
        // was given, as the chained calls do. It works in the same 96-unit space, centred on (48,
        // 48).
        return symbol(d);
    }

    /// <summary>A rounded cream tile that a steering picture sits on.</summary>
    private static Drawing Option(Action<Drawing> picture)
    {
        var d = new Drawing(128, 128);
        d.Shadow(new Vector2(0, 3), 6, Color.FromHex("#3A211055")).RoundRect(6, 6, 116, 116, 24, Color.Black).End();
        d.RoundRect(6, 6, 116, 116, 24, UiArt.Bark);
        // Inset by 4 with the radius cut from 24 to 20, which keeps the bark rim equally wide
        // round the corners.
        d.RoundRect(10, 10, 108, 108, 20, Brush.Linear(new Vector2(0, 10), new Vector2(0, 118), Color.White, UiArt.Cream));
        // The callback's result is not collected, so it must paint on this drawing and end any
        // layer it opens.
        picture(d);
        return d;
    }

    private static Drawing RibbonDrawing(int w, int h)
    {
        var d = new Drawing(w, h);
        // For h = 128 the band is 84 high, from y = 18 to 102, and the tails run from 40 to 120,
        // leaving room beneath for the shadow.
        float top = 18, bodyH = h - 44;
        // folded tails behind the band
        d.Path(PathShape.Polygon([new(4, top + 22), new(80, top + 22), new(80, top + bodyH + 18), new(4, top + bodyH + 18), new(28, top + 20 + bodyH * 0.5f)]), UiArt.OrangeDark);
        // Mirrors the left tail through w - x. Each tail reaches 32 units behind the band, so no
        // gap shows at the join, and its notch lies halfway down, at y = 80 for h = 128.
        d.Path(PathShape.Polygon([new(w - 4, top + 22), new(w - 80, top + 22), new(w - 80, top + bodyH + 18), new(w - 4, top + bodyH + 18), new(w - 28, top + 20 + bodyH * 0.5f)]), UiArt.OrangeDark);
        d.Shadow(new Vector2(0, 4), 8, Color.FromHex("#3A211066")).RoundRect(48, top, w - 96, bodyH, 18, Color.Black).End();
        d.RoundRect(48, top, w - 96, bodyH, 18, Brush.Linear(new Vector2(0, top), new Vector2(0, top + bodyH), UiArt.OrangeLight, UiArt.Orange));
        d.StrokeRoundRect(52, top + 4, w - 104, bodyH - 8, 14, Color.FromHex("#FFFFFF50"), 3);
        return d;
    }

    private static Drawing Bar(int w, int h, Color fill, Color edge)
    {
        var d = new Drawing(w, h);
        // A radius of half the height makes round ends. At h = 48 the edge has radius 22 and the
        // fill 18, which leaves an even 4-unit outline.
        d.RoundRect(2, 2, w - 4, h - 4, (h - 4) * 0.5f, edge);
        d.RoundRect(6, 6, w - 12, h - 12, (h - 12) * 0.5f, Brush.Linear(new Vector2(0, 6), new Vector2(0, h - 6), Color.Lerp(fill, Color.White, 0.35f), fill));
        return d;
    }

    private static Drawing PhoneDrawing(int w, int h)
    {
        var d = new Drawing(w, h);
        d.Shadow(new Vector2(0, 6), 10, Color.FromHex("#00000066")).RoundRect(10, 8, w - 20, h - 16, 26, Color.Black).End();
        d.RoundRect(10, 8, w - 20, h - 16, 26, Color.FromHex("#2E2A26"));
        // Ends at y = h - 32, the same point as the gradient, so the shading spans exactly the
        // screen. Insets here are fixed while the width and height follow w and h.
        d.RoundRect(20, 30, w - 40, h - 62, 8, Brush.Linear(new Vector2(0, 30), new Vector2(0, h - 32), Color.FromHex("#EBC48C"), Color.FromHex("#C98F52")));
        // a small board with a marble rolling on it
        d.StrokeRoundRect(30, 42, w - 60, h - 86, 6, UiArt.Bark, 5);
        d.Circle(new Vector2(w * 0.5f, h * 0.55f), 14, Brush.Radial(new Vector2(w * 0.5f - 5, h * 0.55f - 5), 18, Color.White, Color.FromHex("#4E8FD8")));
        d.Circle(new Vector2(w * 0.5f, h * 0.3f), 12, Color.FromHex("#3A2110"));
        d.RoundRect(w * 0.5f - 18, 16, 36, 6, 3, Color.FromHex("#55504A"));
        return d;
    }

    private static Drawing HandDrawing(int w, int h)
    {
        var d = new Drawing(w, h);
        var skin = Color.FromHex("#FFD9B3");
        var line = Color.FromHex("#8A5A3A");
        // One closed outline serves shadow, skin and line, so the three always match. Its points
        // are fixed for a 128 by 160 canvas: other values of w and h would crop or pad the hand,
        // not scale it.
        var hand = new PathShape()
            .MoveTo(46, 150).LineTo(40, 96).CubicTo(34, 80, 24, 70, 30, 62).CubicTo(36, 56, 46, 66, 52, 76)
            .LineTo(52, 22).CubicTo(52, 8, 72, 8, 72, 22).LineTo(72, 64)
            .CubicTo(74, 54, 92, 54, 92, 68).CubicTo(94, 60, 110, 62, 110, 76).LineTo(110, 120).CubicTo(110, 138, 100, 150, 96, 150).Close();
        d.Shadow(new Vector2(0, 4), 6, Color.FromHex("#00000055")).Path(hand, Color.Black).End();
        d.Path(hand, skin);
        d.StrokePathShape(hand, line, 4);
        d.Circle(new Vector2(62, 16), 14, Color.FromHex("#FFFFFF00"));
        return d;
    }
}
