using Pellgrove.Desktop.Text;
using Xunit;

namespace Pellgrove.Desktop.Tests;

/// <summary>Shaping with the game's own font files, no window needed.</summary>
public class TextShapingTests
{
    private static FontLibrary Fonts => FontLibrary.Shared;

    private static ushort Cmap(FontFace face, int codepoint)
    {
        Assert.True(face.Font.TryGetGlyph((uint)codepoint, out var g));
        return (ushort)g;
    }

    [Fact]
    public void Devanagari_reorders_the_short_i_and_forms_the_half_consonant()
    {
        const string hindi = "हिन्दी"; // ह ि न ् द ी
        var runs = TextShaper.SplitRuns(hindi, Fonts, bold: false, "hi");
        var run = Assert.Single(runs);
        Assert.Same(Fonts.DevanagariRegular, run.Face);

        var shaped = TextShaper.Shape(hindi, run, 40, "hi");
        // Six characters become five glyphs: the i-matra, ha, half na, da, the ii-matra.
        Assert.Equal(5, shaped.Glyphs.Length);
        Assert.Equal([0u, 0u, 2u, 4u, 4u], shaped.Clusters);
        // The short i is written before the consonant it follows in the text.
        Assert.Equal(Cmap(run.Face, 0x0939), shaped.Glyphs[1]);
        Assert.NotEqual(Cmap(run.Face, 0x0939), shaped.Glyphs[0]);
        Assert.NotEqual(Cmap(run.Face, 0x0928), shaped.Glyphs[2]); // half na, not the full letter
        Assert.All(shaped.Glyphs, g => Assert.NotEqual((ushort)0, g));
    }

    [Fact]
    public void Devanagari_conjunct_ksha_is_one_glyph()
    {
        const string kshi = "क्षि"; // क ् ष ि
        var run = Assert.Single(TextShaper.SplitRuns(kshi, Fonts, false, "hi"));
        var shaped = TextShaper.Shape(kshi, run, 40, "hi");
        Assert.Equal(2, shaped.Glyphs.Length);
        Assert.DoesNotContain(Cmap(run.Face, 0x0915), shaped.Glyphs);
        Assert.DoesNotContain(Cmap(run.Face, 0x0937), shaped.Glyphs);
    }

    [Fact]
    public void Thai_sara_am_splits_and_its_tone_mark_moves_between_the_parts()
    {
        const string water = "น้ำ"; // no nu, mai tho, sara am
        var run = Assert.Single(TextShaper.SplitRuns(water, Fonts, false, "th"));
        Assert.Same(Fonts.ThaiRegular, run.Face);
        var shaped = TextShaper.Shape(water, run, 40, "th");
        // Sara am decomposes into nikhahit + sara aa, and the tone mark sits between them.
        Assert.Equal(4, shaped.Glyphs.Length);
        Assert.All(shaped.Clusters, c => Assert.Equal(0u, c));
        Assert.Equal(Cmap(run.Face, 0x0E19), shaped.Glyphs[0]);
        Assert.Equal(Cmap(run.Face, 0x0E32), shaped.Glyphs[3]);
        // The marks take no room: sara aa stands right after the consonant.
        var consonant = TextShaper.Shape("น", Assert.Single(TextShaper.SplitRuns("น", Fonts, false, "th")), 40, "th");
        Assert.Equal(consonant.Advance, shaped.Positions[3].X, 2);
    }

    [Fact]
    public void Thai_tone_mark_over_an_upper_vowel_takes_its_raised_form()
    {
        const string thi = "ที่"; // tho thahan, sara ii, mai ek
        var run = Assert.Single(TextShaper.SplitRuns(thi, Fonts, false, "th"));
        var shaped = TextShaper.Shape(thi, run, 40, "th");
        Assert.Equal(3, shaped.Glyphs.Length);
        Assert.NotEqual(Cmap(run.Face, 0x0E48), shaped.Glyphs[2]);
    }

    [Theory]
    [InlineData("ja", "NotoSansCJKJP-Regular")]
    [InlineData("ko", "NotoSansCJKKR-Regular")]
    [InlineData("zh-Hans", "NotoSansCJKSC-Regular")]
    [InlineData("zh-Hant", "NotoSansCJKTC-Regular")]
    public void Han_characters_take_the_face_of_the_language(string language, string face)
    {
        var run = Assert.Single(TextShaper.SplitRuns("設定", Fonts, false, language));
        Assert.Equal(face, run.Face.Name);
    }

    [Fact]
    public void Mixed_text_splits_into_runs_per_font_and_keeps_marks_and_spaces_with_their_letters()
    {
        // Latin, then Hindi (its digits and danda stay in the Devanagari run), then Korean.
        const string text = "Stage 12: स्तर १ । 스테이지";
        var runs = TextShaper.SplitRuns(text, Fonts, false, "ko");
        Assert.Equal(["NotoSans-Regular", "NotoSansDevanagari-Regular", "NotoSansCJKKR-Regular"], runs.Select(r => r.Face.Name));
        Assert.Equal("Stage 12: ", text.Substring(runs[0].Start, runs[0].Length));
        Assert.Equal("स्तर १ । ", text.Substring(runs[1].Start, runs[1].Length));
        Assert.Equal("스테이지", text.Substring(runs[2].Start, runs[2].Length));

        // A combining accent after a Latin letter never starts a run of its own.
        var accented = TextShaper.SplitRuns("Vie\u0302\u0323t", Fonts, false, "vi");
        Assert.Single(accented);
    }

    [Fact]
    public void Vietnamese_precomposed_letters_come_from_the_latin_face()
    {
        var run = Assert.Single(TextShaper.SplitRuns("Tuyệt vời", Fonts, true, "vi"));
        Assert.Same(Fonts.LatinBold, run.Face);
        var shaped = TextShaper.Shape("Tuyệt vời", run, 32, "vi");
        Assert.All(shaped.Glyphs, g => Assert.NotEqual((ushort)0, g));
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_between_cjk_characters_and_splits_an_overlong_word()
    {
        var rz = new TextRasterizer(Fonts);
        float oneWord = rz.Measure("Continue", 20, false, "en", 0, 1).X;
        var spaced = rz.Layout("Continue Continue Continue", 20, false, "en", oneWord * 1.5f, 1);
        Assert.Equal(3, spaced.Lines.Count);

        float twoChars = rz.Measure("設定", 20, false, "ja", 0, 1).X;
        var cjk = rz.Layout("設定設定設定", 20, false, "ja", twoChars + 1, 1);
        Assert.Equal(3, cjk.Lines.Count);

        var longWord = rz.Layout("Weiterspielen", 20, false, "de", oneWord * 0.5f, 1);
        Assert.True(longWord.Lines.Count >= 2);
        Assert.All(longWord.LineWidths, w => Assert.True(w <= oneWord * 0.5f + 0.01f));
    }

    [Theory]
    [InlineData("Gold\r\n1,250")]
    [InlineData("Gold\r1,250")]
    [InlineData("Gold\n1,250")]
    public void Line_ends_of_any_system_make_two_lines_and_no_boxes(string text)
    {
        var block = new TextRasterizer(Fonts).Layout(text, 30, false, "en", 0, 1);
        Assert.Equal(2, block.Lines.Count);
        Assert.All(block.Lines.SelectMany(l => l).SelectMany(r => r.Glyphs), g => Assert.NotEqual((ushort)0, g));
    }
}
