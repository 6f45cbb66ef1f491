using System.Numerics;

namespace Pellgrove.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold }

/// <summary>Everything that decides how a label looks once laid out; hosts cache rasterised labels by it.</summary>
public readonly record struct TextStyle(
    float FontSize,
    FontStyle Style,
    string Language,
    float WrapWidth,
    TextAnchor Alignment,
    float LineSpacing);

/// <summary>
/// Measures laid-out text. The host supplies the real one (shaped with the game's fonts);
/// headless runs use <see cref="FixedWidthTextMeasurer"/> so layout stays testable.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of the text in canvas units (lines broken at <see cref="TextStyle.WrapWidth"/> when it is positive).</summary>
    Vector2 Measure(string text, in TextStyle style);
}

/// <summary>
/// A simple estimate: half an em per narrow character, a full em for wide (CJK, Hangul, kana)
/// characters, and nothing for combining marks; lines of 1.2 em.
/// </summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, in TextStyle style)
    {
        float em = style.FontSize;
        float lineHeight = em * 1.2f * (style.LineSpacing <= 0 ? 1f : style.LineSpacing);
        float widest = 0, line = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }
            float w = Advance(rune) * em;
            if (style.WrapWidth > 0 && line + w > style.WrapWidth && line > 0)
            {
                widest = MathF.Max(widest, line);
                line = 0;
                lines++;
            }
            line += w;
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest, lines * lineHeight);
    }

    private static float Advance(System.Text.Rune r)
    {
        var cat = System.Text.Rune.GetUnicodeCategory(r);
        if (cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark) return 0f;
        int v = r.Value;
        bool wide = v is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000;
        return wide ? 1f : 0.55f;
    }
}

/// <summary>Process-wide text settings: the measurer and the language used to pick CJK letter shapes.</summary>
public static class TextSettings
{
    public static ITextMeasurer Measurer { get; set; } = new FixedWidthTextMeasurer();

    /// <summary>
    /// Language of labels that do not name their own ("en", "ko", "ja", "zh-Hans", "zh-Hant", …);
    /// Han characters take the Japanese, Korean, simplified or traditional Chinese shapes by it.
    /// </summary>
    public static string DefaultLanguage { get; set; } = "en";
}

/// <summary>
/// A text label. Font size is in canvas units; the host shapes and rasterises the label at the
/// pixel size it is shown at and caches the result until the text or its look changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown (never null).</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize { get; set; } = 32f;

    public FontStyle Style { get; set; } = FontStyle.Normal;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width; otherwise lines run over its sides.</summary>
    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>The label's language; null uses <see cref="TextSettings.DefaultLanguage"/>.</summary>
    public string? Language { get; set; }

    /// <summary>An outline around the letters (clear for none), width in canvas units.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; }

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 10f;

    public string ResolvedLanguage => Language ?? TextSettings.DefaultLanguage;

    /// <summary>The look the host lays the label out with, in canvas units.</summary>
    public TextStyle LayoutStyle()
    {
        var size = RectTransform.Size;
        float wrap = Wrap ? MathF.Max(1f, size.X) : 0f;
        float fontSize = FontSize;
        if (BestFit && _value.Length > 0)
        {
            // Halve the gap to the smallest size that fits; a handful of measurements at most.
            float lo = MathF.Min(MinFontSize, FontSize), hi = FontSize;
            if (!Fits(hi, size, wrap))
            {
                for (int i = 0; i < 6; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Fits(mid, size, wrap)) lo = mid; else hi = mid;
                }
                fontSize = MathF.Floor(lo);
            }
        }
        return new TextStyle(fontSize, Style, ResolvedLanguage, wrap, Alignment, LineSpacing);
    }

    private bool Fits(float fontSize, Vector2 box, float wrap)
    {
        var m = TextSettings.Measurer.Measure(_value, new TextStyle(fontSize, Style, ResolvedLanguage, wrap, Alignment, LineSpacing));
        return m.X <= box.X + 0.5f && m.Y <= box.Y + 0.5f;
    }

    /// <summary>The size the text needs in canvas units (lines broken at the rectangle's width when wrapping).</summary>
    public Vector2 PreferredSize => TextSettings.Measurer.Measure(_value, LayoutStyle());

    /// <summary>Where a block of the given size sits inside the rectangle for the alignment (local space).</summary>
    public Rect AlignedRect(Vector2 blockSize)
    {
        var r = RectTransform.Rect;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float x = col switch { 0 => r.XMin, 1 => r.Center.X - blockSize.X * 0.5f, _ => r.XMax - blockSize.X };
        float y = row switch { 0 => r.YMax - blockSize.Y, 1 => r.Center.Y - blockSize.Y * 0.5f, _ => r.YMin };
        return new Rect(x, y, blockSize.X, blockSize.Y);
    }
}
