using System.Text;
using Pellgrove.Desktop.Text;
using Pellgrove.Desktop.UI;
using Xunit;

namespace Pellgrove.Desktop.Tests;

/// <summary>
/// The font files are subsets: a text added to the game without running tools/fonts/make-fonts.sh
/// again would show empty boxes. These catch that before a player does.
/// </summary>
public class TextCoverageTests
{
    private static readonly string[] TextExtensions = [".txt", ".xml", ".json", ".csv"];

    private static IEnumerable<string> Missing(string text)
    {
        var fonts = FontLibrary.Shared;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) || TextShaper.IsCombining(rune) && rune.Value is 0x200C or 0x200D) continue;
            // Whatever run it lands in, the face chosen must have the glyph.
            var run = Assert.Single(TextShaper.SplitRuns(rune.ToString(), fonts, false, "ja"));
            if (!run.Face.HasGlyph(rune.Value)) yield return $"U+{rune.Value:X4} '{rune}'";
        }
    }

    [Fact]
    public void Every_character_of_the_game_texts_has_a_glyph()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Assert.True(Directory.Exists(assets), $"no assets beside the tests at {assets}");
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
        {
            if (!TextExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase)) continue;
            foreach (var m in Missing(File.ReadAllText(file))) missing.Add($"{Path.GetFileName(file)}: {m}");
        }
        Assert.True(missing.Count == 0, "characters without a glyph (run tools/fonts/make-fonts.sh): " + string.Join(", ", missing.Take(40)));
    }

    [Fact]
    public void Every_character_of_the_demo_lines_has_a_glyph()
    {
        foreach (var (code, text) in DemoUiScene.Lines)
            Assert.Empty(Missing(text).Select(m => $"{code}: {m}"));
    }

    [Theory]
    [InlineData("ko", "스테이지 클리어!")]
    [InlineData("hi", "स्तर पूरा हुआ!")]
    [InlineData("th", "ผ่านด่านแล้ว ยอดเยี่ยม")]
    public void Languages_keep_their_own_face_for_their_own_letters(string language, string text)
    {
        var runs = TextShaper.SplitRuns(text, FontLibrary.Shared, false, language);
        Assert.Single(runs); // spaces and punctuation the face has do not split the run
    }
}
