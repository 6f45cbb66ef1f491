using System.Globalization;
using System.Numerics;
using System.Text;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;
using SkiaSharp;

namespace Pellgrove.Desktop.Text;

/// <summary>A label laid out in lines: shaped runs per line, widths and the metrics to stack them.</summary>
internal sealed class TextBlock
{
    public readonly List<List<ShapedRun>> Lines = new();
    public readonly List<float> LineWidths = new();
    public float LineHeight;
    public float Ascent;
    public float Width;
    /// <summary>How far the tallest font used reaches beyond the Latin line box, in pixels.</summary>
    public float Overflow;
    public float Height => Lines.Count * LineHeight;
}

/// <summary>A rasterised label: premultiplied RGBA rows from the top, and where its text box sits in it.</summary>
internal sealed class RasterizedText
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required byte[] PremultipliedRgba { get; init; }
    /// <summary>Pixels of padding around the text box on each side (room for outlines and overhangs).</summary>
    public required int Padding { get; init; }
    /// <summary>Size of the text box itself in pixels (without padding).</summary>
    public required Vector2 BoxSize { get; init; }

    /// <summary>Raster pixels per requested pixel: below 1 when a huge label was made smaller to fit a texture.</summary>
    public float Scale { get; init; } = 1f;
}

/// <summary>Lays out, measures and rasterises labels with the game's fonts.</summary>
internal sealed class TextRasterizer
{
    public TextRasterizer(FontLibrary fonts) => Fonts = fonts;

    /// <summary>Largest side of a label texture in pixels.</summary>
    public const int MaxTextureSize = 4096;

    public FontLibrary Fonts { get; }

    /// <summary>Lines broken at spaces (and between CJK characters) to fit the wrap width; a word wider than the line is broken between its letters.</summary>
    public TextBlock Layout(string text, float pixelSize, bool bold, string language, float wrapWidth, float lineSpacing)
    {
        // Texts edited on other systems bring carriage returns and tabs, which fonts draw as boxes.
        if (text.AsSpan().IndexOfAny('\r', '\t') >= 0) text = text.Replace("\r\n", "\n").Replace('\r', '\n').Replace('\t', ' ');
        var block = new TextBlock();
        // Lines stack by the Latin face's metrics so that labels in any script share baselines;
        // taller scripts (Thai and Devanagari marks, CJK) reach into the padding instead.
        var (ascent, descent, overflow) = Metrics(text, pixelSize, bold, language);
        block.Ascent = ascent;
        block.Overflow = overflow;
        block.LineHeight = (ascent + descent) * (lineSpacing <= 0 ? 1f : lineSpacing);
        int p = 0;
        while (p <= text.Length)
        {
            int nl = text.IndexOf('\n', p);
            int end = nl < 0 ? text.Length : nl;
            LayoutParagraph(block, text, p, end - p, pixelSize, bold, language, wrapWidth);
            if (nl < 0) break;
            p = nl + 1;
        }
        float w = 0;
        foreach (var lw in block.LineWidths) w = MathF.Max(w, lw);
        block.Width = w;
        return block;
    }

    private void LayoutParagraph(TextBlock block, string text, int start, int length, float px, bool bold, string lang, float wrap)
    {
        if (wrap <= 0 || length == 0)
        {
            AddLine(block, text, start, length, px, bold, lang);
            return;
        }
        int lineStart = start;
        int end = start + length;
        int lastFit = -1; // end of the longest piece that fits so far
        int i = start;
        while (i < end)
        {
            int next = NextBreak(text, i, end);
            var piece = TextShaper.ShapeLine(text, lineStart, TrimEnd(text, lineStart, next) - lineStart, Fonts, px, bold, lang);
            if (TextShaper.Width(piece) <= wrap)
            {
                lastFit = next;
                i = next;
                continue;
            }
            if (lastFit > lineStart)
            {
                AddLine(block, text, lineStart, TrimEnd(text, lineStart, lastFit) - lineStart, px, bold, lang);
                lineStart = lastFit;
                lastFit = -1;
                continue; // the same piece starts the next line
            }
            // One word wider than the line: break it between its letters.
            int cut = FitLetters(text, lineStart, next, px, bold, lang, wrap);
            AddLine(block, text, lineStart, cut - lineStart, px, bold, lang);
            lineStart = cut;
            i = cut;
            lastFit = -1;
        }
        if (lineStart < end) AddLine(block, text, lineStart, TrimEnd(text, lineStart, end) - lineStart, px, bold, lang);
    }

    private int FitLetters(string text, int start, int end, float px, bool bold, string lang, float wrap)
    {
        int best = -1;
        var e = StringInfo.GetTextElementEnumerator(text[start..end]);
        while (e.MoveNext())
        {
            int stop = start + e.ElementIndex + ((string)e.Current).Length;
            var piece = TextShaper.ShapeLine(text, start, stop - start, Fonts, px, bold, lang);
            if (TextShaper.Width(piece) > wrap && best > start) break;
            best = stop;
        }
        return best < 0 ? end : best;
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    /// <summary>The next place a line may end: after a run of spaces, or after a CJK character.</summary>
    private static int NextBreak(string text, int i, int end)
    {
        while (i < end)
        {
            char c = text[i];
            if (IsCjkBreakable(c))
            {
                i++;
                // closing punctuation stays with the character before it
                while (i < end && "、。，．！？」』）】〕・ー…".IndexOf(text[i]) >= 0) i++;
                while (i < end && text[i] == ' ') i++;
                return i;
            }
            if (c == ' ')
            {
                while (i < end && text[i] == ' ') i++;
                return i;
            }
            i++;
            if (i < end && IsCjkBreakable(text[i])) return i;
        }
        return end;
    }

    private static bool IsCjkBreakable(char c) =>
        c is >= '\u3040' and <= '\u30FF' or >= '\u3400' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF01' and <= '\uFF60';

    private void AddLine(TextBlock block, string text, int start, int length, float px, bool bold, string lang)
    {
        var line = length > 0 ? TextShaper.ShapeLine(text, start, length, Fonts, px, bold, lang) : new List<ShapedRun>();
        block.Lines.Add(line);
        block.LineWidths.Add(TextShaper.Width(line));
    }

    /// <summary>Ascent and descent (pixels, positive) of the Latin face, and how far the other fonts the text uses reach beyond them.</summary>
    private (float ascent, float descent, float overflow) Metrics(string text, float px, bool bold, string lang)
    {
        float asc, desc, over = 0;
        using (var latin = Fonts.Latin(bold).MakeFont(px))
        {
            asc = -latin.Metrics.Ascent;
            desc = latin.Metrics.Descent;
        }
        FontFace? last = null;
        foreach (var r in TextShaper.SplitRuns(text, Fonts, bold, lang))
        {
            if (ReferenceEquals(r.Face, last) || ReferenceEquals(r.Face, Fonts.Latin(bold))) continue;
            last = r.Face;
            using var font = r.Face.MakeFont(px);
            over = MathF.Max(over, MathF.Max(-font.Metrics.Ascent - asc, font.Metrics.Descent - desc));
        }
        return (asc, desc, over);
    }

    public Vector2 Measure(string text, float pixelSize, bool bold, string language, float wrapWidth, float lineSpacing)
    {
        var block = Layout(text, pixelSize, bold, language, wrapWidth, lineSpacing);
        return new Vector2(block.Width, block.Height);
    }

    /// <summary>Draws a laid-out block with its top left at (x, y); lines aligned inside the block's width.</summary>
    public static void Draw(SKCanvas canvas, TextBlock block, float x, float y, int align, SKPaint fill, SKPaint? outline)
    {
        for (int li = 0; li < block.Lines.Count; li++)
        {
            float lx = align switch
            {
                1 => x + (block.Width - block.LineWidths[li]) * 0.5f,
                2 => x + block.Width - block.LineWidths[li],
                _ => x,
            };
            float baseline = y + li * block.LineHeight + block.Ascent;
            DrawLine(canvas, block.Lines[li], lx, baseline, fill, outline);
        }
    }

    public static void DrawLine(SKCanvas canvas, List<ShapedRun> line, float x, float baseline, SKPaint fill, SKPaint? outline)
    {
        float pen = x;
        foreach (var run in line)
        {
            if (run.Glyphs.Length > 0)
            {
                using var font = run.Face.MakeFont(run.PixelSize);
                using var builder = new SKTextBlobBuilder();
                var buffer = builder.AllocatePositionedRun(font, run.Glyphs.Length);
                run.Glyphs.AsSpan().CopyTo(buffer.Glyphs);
                run.Positions.AsSpan().CopyTo(buffer.Positions);
                using var blob = builder.Build();
                if (blob is not null)
                {
                    if (outline is not null) canvas.DrawText(blob, pen, baseline, outline);
                    canvas.DrawText(blob, pen, baseline, fill);
                }
            }
            pen += run.Advance;
        }
    }

    /// <summary>Rasterises a label at a pixel size; colour and outline are baked in.</summary>
    public RasterizedText Rasterize(string text, float pixelSize, bool bold, string language, float wrapWidthPx, float lineSpacing,
        int align, Color color, Color outlineColor, float outlineWidthPx)
    {
        var block = Layout(text, pixelSize, bold, language, wrapWidthPx, lineSpacing);
        // Graphics cards refuse textures past a few thousand pixels; an overlong label is made
        // smaller (and drawn scaled back up) rather than failing to show at all.
        float margin = 2f * (pixelSize * 0.15f + block.Overflow + MathF.Max(0, outlineWidthPx)) + 4f;
        float biggest = MathF.Max(block.Width, block.Height) + margin;
        if (biggest > MaxTextureSize)
        {
            float scale = MaxTextureSize * 0.97f / biggest;
            var small = Rasterize(text, pixelSize * scale, bold, language, wrapWidthPx * scale, lineSpacing, align, color, outlineColor, outlineWidthPx * scale);
            return new RasterizedText
            {
                Width = small.Width, Height = small.Height, PremultipliedRgba = small.PremultipliedRgba,
                Padding = small.Padding, BoxSize = small.BoxSize, Scale = small.Scale * scale,
            };
        }
        bool hasOutline = outlineColor.A > 0 && outlineWidthPx > 0;
        // Room for outlines, italics-like overhangs and marks that reach past the line box.
        int pad = (int)MathF.Ceiling((hasOutline ? outlineWidthPx : 0) + pixelSize * 0.15f + block.Overflow) + 1;
        int w = Math.Max(1, (int)MathF.Ceiling(block.Width) + pad * 2);
        int h = Math.Max(1, (int)MathF.Ceiling(block.Height) + pad * 2);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var fill = new SKPaint { IsAntialias = true, Color = ToSk(color), Style = SKPaintStyle.Fill };
            using var stroke = hasOutline
                ? new SKPaint
                {
                    IsAntialias = true, Color = ToSk(outlineColor), Style = SKPaintStyle.Stroke,
                    StrokeWidth = outlineWidthPx * 2f, StrokeJoin = SKStrokeJoin.Round,
                }
                : null;
            Draw(canvas, block, pad, pad, align, fill, stroke);
        }
        return new RasterizedText
        {
            Width = w,
            Height = h,
            PremultipliedRgba = bitmap.Bytes,
            Padding = pad,
            BoxSize = new Vector2(block.Width, block.Height),
        };
    }

    public static SKColor ToSk(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));
}

/// <summary>The host's text measurer: the real shaped width, cached per text and look.</summary>
internal sealed class ShapedTextMeasurer(TextRasterizer rasterizer) : ITextMeasurer
{
    private readonly Dictionary<(string, TextStyle), Vector2> _cache = new();

    public Vector2 Measure(string text, in TextStyle style)
    {
        var key = (text, style);
        if (_cache.TryGetValue(key, out var size)) return size;
        if (_cache.Count > 2048) _cache.Clear();
        size = rasterizer.Measure(text, style.FontSize, style.Style == FontStyle.Bold, style.Language, style.WrapWidth, style.LineSpacing);
        _cache[key] = size;
        return size;
    }
}
