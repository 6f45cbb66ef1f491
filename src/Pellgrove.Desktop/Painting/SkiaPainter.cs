/*
 * Renders a drawing's command list to a byte array of RGBA pixels. Paint clears a premultiplied
 * bitmap, Run plays the commands on its canvas in list order, and Unpremultiply converts the
 * copied pixels. Shadow, blur and clip commands open layers on the canvas's save stack, and Run
 * keeps a matching stack of restore counts so that EndLayer undoes exactly one of them. Brushes
 * and path shapes are turned into Skia objects for each command and disposed after use.
 */
using System.Numerics;
using Pellgrove.Desktop.Text;
using Pellgrove.Engine;
using SkiaSharp;

namespace Pellgrove.Desktop.Painting;

/// <summary>Paints the game's drawings with Skia, antialiased, into straight-alpha RGBA as textures hold them.</summary>
internal sealed class SkiaPainter : IPainter
{
    /// <summary>
    /// Called at each text command, so a drawing without text never asks for a rasterizer.
    /// </summary>
    private readonly Func<TextRasterizer> _text;

    public SkiaPainter(Func<TextRasterizer> text) => _text = text;

    public byte[] Paint(Drawing drawing)
    {
        var info = new SKImageInfo(drawing.Width, drawing.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            Run(canvas, drawing);
        }
        // Bytes hands out a managed copy, so it can be changed in place and outlives the bitmap
        // disposed on return.
        return Unpremultiply(bitmap.Bytes);
    }

    private void Run(SKCanvas canvas, Drawing drawing)
    {
        // How many restores each open layer needs when it ends.
        var open = new Stack<int>();
        // A transform stays in force for the commands after it until the layer around it ends, or
        // to the end of the drawing when no layer is open.
        foreach (var command in drawing.Commands)
        {
            switch (command)
            {
                case Drawing.FillRect r:
                {
                    using var paint = Paint(r.Brush, fill: true, 0);
                    var rect = new SKRect(r.X, r.Y, r.X + r.W, r.Y + r.H);
                    if (r.Radius > 0) canvas.DrawRoundRect(rect, r.Radius, r.Radius, paint);
                    else canvas.DrawRect(rect, paint);
                    break;
                }
                case Drawing.StrokeRect r:
                {
                    // Skia centres a stroke on the outline: a width of 4 reaches 2 units outside
                    // the rectangle.
                    using var paint = Paint(r.Brush, fill: false, r.Width);
                    var rect = new SKRect(r.X, r.Y, r.X + r.W, r.Y + r.H);
                    if (r.Radius > 0) canvas.DrawRoundRect(rect, r.Radius, r.Radius, paint);
                    else canvas.DrawRect(rect, paint);
                    break;
                }
                case Drawing.FillEllipse e:
                {
                    using var paint = Paint(e.Brush, fill: true, 0);
                    canvas.DrawOval(e.Centre.X, e.Centre.Y, e.Radii.X, e.Radii.Y, paint);
                    break;
                }
                case Drawing.StrokeEllipse e:
                {
                    using var paint = Paint(e.Brush, fill: false, e.Width);
                    canvas.DrawOval(e.Centre.X, e.Centre.Y, e.Radii.X, e.Radii.Y, paint);
                    break;
                }
                case Drawing.FillPath p:
                {
                    using var paint = Paint(p.Brush, fill: true, 0);
                    using var path = ToSk(p.Path);
                    canvas.DrawPath(path, paint);
                    break;
                }
                case Drawing.StrokePath p:
                {
                    using var paint = Paint(p.Brush, fill: false, p.Width);
                    using var path = ToSk(p.Path);
                    canvas.DrawPath(path, paint);
                    break;
                }
                case Drawing.BeginShadow s:
                {
                    // Draw the layer's shapes blurred and flattened to the shadow colour, offset.
                    using var paint = new SKPaint();
                    // Skia takes a standard deviation, here half the blur: a blur of 8 gives 4 on
                    // each axis.
                    using var blur = SKImageFilter.CreateBlur(s.Blur * 0.5f, s.Blur * 0.5f);
                    using var tint = SKColorFilter.CreateBlendMode(TextRasterizer.ToSk(s.Color), SKBlendMode.SrcIn);
                    // The blur feeds the tint: SrcIn then swaps every colour for the shadow's and
                    // keeps the blurred coverage as alpha. Only this result is painted, so a shape
                    // that should also be seen itself must be drawn again outside the layer.
                    using var tinted = SKImageFilter.CreateColorFilter(tint, blur);
                    paint.ImageFilter = tinted;
                    // This save holds the offset and SaveLayer adds a second, hence the 2 pushed
                    // below; with one restore the offset would leak into later commands.
                    canvas.Save();
                    canvas.Translate(s.Offset.X, s.Offset.Y);
                    canvas.SaveLayer(paint);
                    open.Push(2);
                    break;
                }
                case Drawing.BeginBlur b:
                {
                    using var paint = new SKPaint();
                    using var blur = SKImageFilter.CreateBlur(b.Blur * 0.5f, b.Blur * 0.5f);
                    paint.ImageFilter = blur;
                    // Skia holds its own reference to the filter, so paint and blur may be
                    // disposed while the layer is still open.
                    canvas.SaveLayer(paint);
                    open.Push(1);
                    break;
                }
                case Drawing.BeginClip c:
                {
                    using var path = ToSk(c.Path);
                    canvas.Save();
                    // Intersecting means a nested clip can only narrow the one around it.
                    canvas.ClipPath(path, SKClipOperation.Intersect, antialias: true);
                    open.Push(1);
                    break;
                }
                case Drawing.EndLayer:
                    // An EndLayer with nothing open is ignored; popping the empty stack would
                    // throw.
                    if (open.Count > 0)
                        for (int n = open.Pop(); n > 0; n--) canvas.Restore();
                    break;
                case Drawing.Transform t:
                {
                    var m = t.Matrix;
                    // Translation sits in M31 and M32 but in Skia's third column, so the terms are
                    // transposed: x' = M11·x + M21·y + M31.
                    var sk = new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
                    canvas.Concat(in sk);
                    break;
                }
                case Drawing.DrawText t:
                    DrawText(canvas, t);
                    break;
            }
        }
        // A layer's content reaches the bitmap when it is restored, so layers left open are closed
        // here, innermost first.
        while (open.Count > 0)
            for (int n = open.Pop(); n > 0; n--) canvas.Restore();
    }

    private void DrawText(SKCanvas canvas, Drawing.DrawText t)
    {
        var rz = _text();
        var block = rz.Layout(t.Text, t.Size, t.Bold, "en", 0, 1);
        if (block.Lines.Count == 0) return;
        float w = block.LineWidths[0];
        float x = t.Align switch
        {
            Drawing.TextAlign.Center => t.Position.X - w * 0.5f,
            Drawing.TextAlign.Right => t.Position.X - w,
            _ => t.Position.X,
        };
        using var paint = new SKPaint { IsAntialias = true, Color = TextRasterizer.ToSk(t.Color) };
        TextRasterizer.DrawLine(canvas, block.Lines[0], x, t.Position.Y, paint, null);
    }

    /// <summary>
    /// The caller disposes the returned path. For curves the last point used is the end point and
    /// those before it are control points.
    /// </summary>
    private static SKPath ToSk(PathShape shape)
    {
        var path = new SKPath { FillType = shape.EvenOdd ? SKPathFillType.EvenOdd : SKPathFillType.Winding };
        foreach (var s in shape.Segments)
        {
            switch (s.Verb)
            {
                case PathShape.Verb.Move: path.MoveTo(s.P0.X, s.P0.Y); break;
                case PathShape.Verb.Line: path.LineTo(s.P0.X, s.P0.Y); break;
                case PathShape.Verb.Quad: path.QuadTo(s.P0.X, s.P0.Y, s.P1.X, s.P1.Y); break;
                case PathShape.Verb.Cubic: path.CubicTo(s.P0.X, s.P0.Y, s.P1.X, s.P1.Y, s.P2.X, s.P2.Y); break;
                case PathShape.Verb.Close: path.Close(); break;
            }
        }
        return path;
    }

    /// <summary>
    /// The caller disposes the returned paint. A brush kind without a case keeps Skia's default
    /// opaque black.
    /// </summary>
    private static SKPaint Paint(Brush brush, bool fill, float strokeWidth)
    {
        var paint = new SKPaint
        {
            IsAntialias = true,
            Style = fill ? SKPaintStyle.Fill : SKPaintStyle.Stroke,
            StrokeWidth = strokeWidth,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        switch (brush.BrushKind)
        {
            case Brush.Kind.Solid:
                paint.Color = TextRasterizer.ToSk(brush.Colors[0]);
                break;
            case Brush.Kind.Linear:
                // Gradient points are in the canvas's current coordinates, not relative to the
                // shape; beyond the ends, Clamp continues the end colours.
                paint.Shader = SKShader.CreateLinearGradient(P(brush.From), P(brush.To), Colors(brush), brush.Stops, SKShaderTileMode.Clamp);
                break;
            case Brush.Kind.Radial:
                // From is the centre; the floor keeps the radius positive when the brush gives
                // zero.
                paint.Shader = SKShader.CreateRadialGradient(P(brush.From), MathF.Max(0.01f, brush.Radius), Colors(brush), brush.Stops, SKShaderTileMode.Clamp);
                break;
        }
        return paint;
    }

    private static SKPoint P(Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Keeps the order, since Skia pairs colours with stops by index.
    /// </summary>
    private static SKColor[] Colors(Brush b)
    {
        var c = new SKColor[b.Colors.Length];
        for (int i = 0; i < c.Length; i++) c[i] = TextRasterizer.ToSk(b.Colors[i]);
        return c;
    }

    /// <summary>Skia works premultiplied; engine textures hold straight alpha.</summary>
    internal static byte[] Unpremultiply(byte[] px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            // Zero alpha would divide by zero, and full alpha leaves the colours as they are.
            if (a == 0 || a == 255) continue;
            // Adding a / 2 rounds to nearest: 64 at alpha 128 gives (16320 + 64) / 128 = 128. The
            // cap stops a colour above its alpha from wrapping round in the byte cast.
            px[i] = (byte)Math.Min(255, (px[i] * 255 + a / 2) / a);
            px[i + 1] = (byte)Math.Min(255, (px[i + 1] * 255 + a / 2) / a);
            px[i + 2] = (byte)Math.Min(255, (px[i + 2] * 255 + a / 2) / a);
        }
        return px;
    }
}
