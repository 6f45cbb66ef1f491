using System.Numerics;

namespace Pellgrove.Engine;

/// <summary>How a shape is filled or stroked: one colour, or a linear or radial gradient.</summary>
public sealed class Brush
{
    public enum Kind { Solid, Linear, Radial }

    private Brush(Kind kind, Color[] colors, float[]? stops, Vector2 a, Vector2 b, float radius)
    {
        BrushKind = kind;
        Colors = colors;
        Stops = stops;
        From = a;
        To = b;
        Radius = radius;
    }

    public Kind BrushKind { get; }
    public Color[] Colors { get; }
    /// <summary>Positions 0..1 of the colours along the gradient; evenly spread when null.</summary>
    public float[]? Stops { get; }
    /// <summary>Start of a linear gradient, centre of a radial one.</summary>
    public Vector2 From { get; }
    public Vector2 To { get; }
    public float Radius { get; }

    public static Brush Solid(Color c) => new(Kind.Solid, [c], null, default, default, 0);

    public static Brush Linear(Vector2 from, Vector2 to, Color[] colors, float[]? stops = null) =>
        new(Kind.Linear, Check(colors, stops), stops, from, to, 0);

    public static Brush Linear(Vector2 from, Vector2 to, Color a, Color b) => Linear(from, to, [a, b]);

    public static Brush Radial(Vector2 centre, float radius, Color[] colors, float[]? stops = null) =>
        new(Kind.Radial, Check(colors, stops), stops, centre, default, radius);

    public static Brush Radial(Vector2 centre, float radius, Color inner, Color outer) => Radial(centre, radius, [inner, outer]);

    public static implicit operator Brush(Color c) => Solid(c);

    private static Color[] Check(Color[] colors, float[]? stops)
    {
        if (colors.Length == 0) throw new ArgumentException("a gradient needs colours");
        if (stops is not null && stops.Length != colors.Length) throw new ArgumentException("one stop per colour");
        return colors;
    }
}

/// <summary>A closed or open outline: lines and curves in picture pixels (origin top left, y down).</summary>
public sealed class PathShape
{
    public enum Verb { Move, Line, Quad, Cubic, Close }

    public readonly record struct Segment(Verb Verb, Vector2 P0, Vector2 P1, Vector2 P2);

    private readonly List<Segment> _segments = new();

    public IReadOnlyList<Segment> Segments => _segments;

    /// <summary>Even-odd filling (holes where shapes overlap) instead of non-zero winding.</summary>
    public bool EvenOdd { get; set; }

    public PathShape MoveTo(float x, float y) { _segments.Add(new(Verb.Move, new(x, y), default, default)); return this; }
    public PathShape LineTo(float x, float y) { _segments.Add(new(Verb.Line, new(x, y), default, default)); return this; }
    public PathShape QuadTo(float cx, float cy, float x, float y) { _segments.Add(new(Verb.Quad, new(cx, cy), new(x, y), default)); return this; }
    public PathShape CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        _segments.Add(new(Verb.Cubic, new(c1x, c1y), new(c2x, c2y), new(x, y)));
        return this;
    }
    public PathShape Close() { _segments.Add(new(Verb.Close, default, default, default)); return this; }

    public static PathShape Polygon(ReadOnlySpan<Vector2> points)
    {
        var p = new PathShape();
        if (points.Length == 0) return p;
        p.MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) p.LineTo(points[i].X, points[i].Y);
        return p.Close();
    }

    /// <summary>A star of n points around a centre; the inner radius sets how deep the notches are.</summary>
    public static PathShape Star(Vector2 centre, int points, float outer, float inner, float rotationDeg = -90f)
    {
        Span<Vector2> pts = stackalloc Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rotationDeg + i * 180f / points) * MathX.Deg2Rad;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(pts);
    }
}

/// <summary>
/// A picture described as drawing commands, in pixels with the origin at the top left. The game
/// builds drawings; the host's <see cref="IPainter"/> turns them into pixels, only when a picture
/// is first needed on screen.
/// </summary>
public sealed class Drawing
{
    public abstract record Command;
    public sealed record FillRect(float X, float Y, float W, float H, float Radius, Brush Brush) : Command;
    public sealed record StrokeRect(float X, float Y, float W, float H, float Radius, Brush Brush, float Width) : Command;
    public sealed record FillEllipse(Vector2 Centre, Vector2 Radii, Brush Brush) : Command;
    public sealed record StrokeEllipse(Vector2 Centre, Vector2 Radii, Brush Brush, float Width) : Command;
    public sealed record FillPath(PathShape Path, Brush Brush) : Command;
    public sealed record StrokePath(PathShape Path, Brush Brush, float Width) : Command;
    /// <summary>Everything drawn until the matching <see cref="EndLayer"/> is blurred, offset and tinted as a soft shadow or glow.</summary>
    public sealed record BeginShadow(Vector2 Offset, float Blur, Color Color) : Command;
    /// <summary>Everything drawn until <see cref="EndLayer"/> is blurred by this radius.</summary>
    public sealed record BeginBlur(float Blur) : Command;
    /// <summary>Later commands are clipped to the path until <see cref="EndLayer"/>.</summary>
    public sealed record BeginClip(PathShape Path) : Command;
    public sealed record EndLayer : Command;
    public sealed record Transform(Matrix3x2 Matrix) : Command;
    public sealed record DrawText(string Text, Vector2 Position, float Size, Color Color, bool Bold, TextAlign Align) : Command;

    public enum TextAlign { Left, Center, Right }

    private readonly List<Command> _commands = new();
    private int _open;

    public Drawing(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("a picture needs a size");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<Command> Commands => _commands;

    public Drawing Rect(float x, float y, float w, float h, Brush brush) => Add(new FillRect(x, y, w, h, 0, brush));
    public Drawing RoundRect(float x, float y, float w, float h, float radius, Brush brush) => Add(new FillRect(x, y, w, h, radius, brush));
    public Drawing StrokeRoundRect(float x, float y, float w, float h, float radius, Brush brush, float width) => Add(new StrokeRect(x, y, w, h, radius, brush, width));
    public Drawing Circle(Vector2 centre, float r, Brush brush) => Add(new FillEllipse(centre, new Vector2(r), brush));
    public Drawing StrokeCircle(Vector2 centre, float r, Brush brush, float width) => Add(new StrokeEllipse(centre, new Vector2(r), brush, width));
    public Drawing Ellipse(Vector2 centre, Vector2 radii, Brush brush) => Add(new FillEllipse(centre, radii, brush));
    public Drawing Path(PathShape path, Brush brush) => Add(new FillPath(path, brush));
    public Drawing StrokePathShape(PathShape path, Brush brush, float width) => Add(new StrokePath(path, brush, width));
    public Drawing Text(string text, Vector2 baseline, float size, Color color, bool bold = true, TextAlign align = TextAlign.Center) =>
        Add(new DrawText(text, baseline, size, color, bold, align));
    /// <summary>Applies to the commands that follow, until the layer it was set in ends.</summary>
    public Drawing Apply(Matrix3x2 m) => Add(new Transform(m));

    public Drawing Shadow(Vector2 offset, float blur, Color color) { _open++; return Add(new BeginShadow(offset, blur, color)); }
    public Drawing Blur(float blur) { _open++; return Add(new BeginBlur(blur)); }
    public Drawing Clip(PathShape path) { _open++; return Add(new BeginClip(path)); }

    public Drawing End()
    {
        if (_open == 0) throw new InvalidOperationException("no layer to end");
        _open--;
        return Add(new EndLayer());
    }

    /// <summary>Draws the same commands inside a shadow layer and then plainly: a shape with its own soft shadow.</summary>
    public Drawing WithShadow(Vector2 offset, float blur, Color color, Action<Drawing> shapes)
    {
        Shadow(offset, blur, color);
        shapes(this);
        End();
        shapes(this);
        return this;
    }

    private Drawing Add(Command c)
    {
        _commands.Add(c);
        return this;
    }
}

/// <summary>Turns a drawing into RGBA pixels (straight alpha, rows from the top), as <see cref="Texture2D"/> holds them.</summary>
public interface IPainter
{
    byte[] Paint(Drawing drawing);
}

/// <summary>
/// The painting service. Hosts with a screen install a real painter; the default gives
/// transparent pixels so headless runs never spend time on pictures nobody sees.
/// </summary>
public static class Painting
{
    private sealed class Transparent : IPainter
    {
        public byte[] Paint(Drawing drawing) => new byte[drawing.Width * drawing.Height * 4];
    }

    public static IPainter Fallback { get; } = new Transparent();

    public static IPainter Painter { get; set; } = Fallback;

    /// <summary>A texture that paints itself from the drawing the first time its pixels are needed.</summary>
    public static Texture2D Texture(string name, Drawing drawing) =>
        new(name, drawing.Width, drawing.Height, _ => Painter.Paint(drawing));

    /// <summary>A texture painted on first use from a drawing made on first use.</summary>
    public static Texture2D Texture(string name, int width, int height, Func<Drawing> draw) =>
        new(name, width, height, _ => Painter.Paint(draw()));

    public static Sprite Sprite(string name, Drawing drawing, System.Numerics.Vector4 border = default) =>
        new(name, Texture(name, drawing)) { Border = border };
}
