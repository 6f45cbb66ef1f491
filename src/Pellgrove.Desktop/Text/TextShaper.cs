using System.Globalization;
using System.Text;
using SkiaSharp;
using HB = HarfBuzzSharp;

namespace Pellgrove.Desktop.Text;

/// <summary>A stretch of text drawn with one font: UTF-16 start and length in the whole string.</summary>
internal readonly record struct TextRun(int Start, int Length, FontFace Face);

/// <summary>Glyphs of one run after shaping, positions in pixels from the run's start on the baseline (y down).</summary>
internal sealed class ShapedRun
{
    public required FontFace Face { get; init; }
    public required ushort[] Glyphs { get; init; }
    public required SKPoint[] Positions { get; init; }
    /// <summary>UTF-16 index in the whole string of the character each glyph came from.</summary>
    public required uint[] Clusters { get; init; }
    public required float Advance { get; init; }
    public required float PixelSize { get; init; }
}

/// <summary>
/// Splits text into runs per font and shapes them with HarfBuzz. Skia's shaper has no fallback,
/// so the choice of font is ours: letters by their script (Thai, Devanagari, CJK by language,
/// everything else Noto Sans), marks and joiners stay with the letter before them, and
/// spaces, digits and punctuation stay in the run they stand in when its font has them.
/// </summary>
internal static class TextShaper
{
    private enum Script { Neutral, Latin, Thai, Devanagari, Cjk }

    private static Script ScriptOf(Rune r)
    {
        int v = r.Value;
        if (v is >= 0x0E00 and <= 0x0E7F) return Script.Thai;
        if (v is >= 0x0900 and <= 0x097F or >= 0xA8E0 and <= 0xA8FF or >= 0x1CD0 and <= 0x1CFF) return Script.Devanagari;
        if (v is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x2FDF or >= 0x3000 and <= 0x303F or >= 0x3040 and <= 0x30FF
            or >= 0x3130 and <= 0x318F or >= 0x31F0 and <= 0x31FF or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF
            or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF)
            return Script.Cjk;
        return Rune.IsLetter(r) ? Script.Latin : Script.Neutral;
    }

    /// <summary>Characters that belong to the character before them and must be shaped with it.</summary>
    internal static bool IsCombining(Rune r)
    {
        int v = r.Value;
        if (v is 0x200C or 0x200D or >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF) return true;
        var cat = Rune.GetUnicodeCategory(r);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    private static FontFace FaceFor(Script s, FontLibrary lib, bool bold, string language) => s switch
    {
        Script.Thai => lib.Thai(bold),
        Script.Devanagari => lib.Devanagari(bold),
        Script.Cjk => lib.Cjk(language, bold),
        _ => lib.Latin(bold),
    };

    private static FontFace Fallback(int cp, FontFace preferred, FontLibrary lib, bool bold, string language)
    {
        if (preferred.HasGlyph(cp)) return preferred;
        var order = new[]
        {
            lib.Latin(bold), lib.Cjk(language, bold), lib.Thai(bold), lib.Devanagari(bold),
            lib.Cjk("ja", bold), lib.Cjk("ko", bold), lib.Cjk("zh-Hans", bold), lib.Cjk("zh-Hant", bold),
        };
        foreach (var f in order)
            if (f.HasGlyph(cp)) return f;
        return preferred;
    }

    public static List<TextRun> SplitRuns(string text, FontLibrary lib, bool bold, string language) =>
        SplitRuns(text, 0, text.Length, lib, bold, language);

    public static List<TextRun> SplitRuns(string text, int start, int length, FontLibrary lib, bool bold, string language)
    {
        var runs = new List<TextRun>();
        FontFace? current = null;
        int runStart = start;
        int end = start + length;
        int i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int used);
            if (used <= 0) used = 1;
            FontFace face;
            if (current is not null && IsCombining(rune))
            {
                face = current;
            }
            else
            {
                var script = ScriptOf(rune);
                if (script == Script.Neutral)
                    face = current is not null && current.HasGlyph(rune.Value) ? current : Fallback(rune.Value, lib.Latin(bold), lib, bold, language);
                else
                    face = Fallback(rune.Value, FaceFor(script, lib, bold, language), lib, bold, language);
            }
            if (!ReferenceEquals(face, current))
            {
                if (current is not null && i > runStart) runs.Add(new TextRun(runStart, i - runStart, current));
                current = face;
                runStart = i;
            }
            i += used;
        }
        if (current is not null && end > runStart) runs.Add(new TextRun(runStart, end - runStart, current));
        return runs;
    }

    /// <summary>Shapes one run; the whole string is given so that shaping sees the context around it.</summary>
    public static ShapedRun Shape(string text, TextRun run, float pixelSize, string language)
    {
        using var buffer = new HB.Buffer();
        buffer.AddUtf16(text, run.Start, run.Length);
        buffer.Direction = HB.Direction.LeftToRight;
        buffer.ClusterLevel = HB.ClusterLevel.MonotoneGraphemes;
        buffer.Language = new HB.Language(HbLanguage(language));
        buffer.GuessSegmentProperties();
        run.Face.Font.Shape(buffer);

        var infos = buffer.GlyphInfos;
        var positions = buffer.GlyphPositions;
        int n = infos.Length;
        float k = pixelSize / run.Face.UnitsPerEm;
        var glyphs = new ushort[n];
        var points = new SKPoint[n];
        var clusters = new uint[n];
        float x = 0;
        for (int g = 0; g < n; g++)
        {
            glyphs[g] = (ushort)infos[g].Codepoint;
            clusters[g] = infos[g].Cluster;
            points[g] = new SKPoint(x + positions[g].XOffset * k, -positions[g].YOffset * k);
            x += positions[g].XAdvance * k;
        }
        return new ShapedRun { Face = run.Face, Glyphs = glyphs, Positions = points, Clusters = clusters, Advance = x, PixelSize = pixelSize };
    }

    private static string HbLanguage(string language) => language switch
    {
        "zh-Hans" or "zhs" => "zh-cn",
        "zh-Hant" or "zht" => "zh-tw",
        _ => language,
    };

    /// <summary>Shapes a whole line: every run in order.</summary>
    public static List<ShapedRun> ShapeLine(string text, int start, int length, FontLibrary lib, float pixelSize, bool bold, string language)
    {
        var runs = SplitRuns(text, start, length, lib, bold, language);
        var shaped = new List<ShapedRun>(runs.Count);
        foreach (var r in runs) shaped.Add(Shape(text, r, pixelSize, language));
        return shaped;
    }

    public static float Width(List<ShapedRun> line)
    {
        float w = 0;
        foreach (var r in line) w += r.Advance;
        return w;
    }
}
