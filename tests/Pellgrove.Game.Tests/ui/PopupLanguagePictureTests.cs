/*
 * Checks how caption pictures are chosen by language and whether the fonts can draw their words.
 * Korean and Japanese have their own pictures, and the other inputs tried, null and empty among
 * them, fall back to English. The checks call LanguagePictures directly without a game rig; the
 * font check also reads the letter list from the source tree.
 */
using Xunit;

namespace Pellgrove.Game.Tests;

public sealed class PopupLanguagePictureTests
{
    [Theory]
    [InlineData("ko", "ko")]
    [InlineData("ja", "ja")]
    [InlineData("en", "en")]
    [InlineData("zhs", "en")]
    [InlineData("pt", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void Korean_and_Japanese_players_get_their_own_pictures_and_everyone_else_English(string? language, string picture)
    {
        Assert.Equal(picture, LanguagePictures.PictureLanguage(language));
        // Passing the raw language shows that Get applies the fallback itself, so callers need not
        // map it first.
        Assert.Same(LanguagePictures.Get(LanguagePictures.Retry, picture), LanguagePictures.Get(LanguagePictures.Retry, language));
    }

    [Fact]
    public void Each_language_has_a_picture_of_its_own_for_every_caption()
    {
        foreach (var key in LanguagePictures.Keys)
        {
            var pictures = LanguagePictures.Languages.Select(l => LanguagePictures.Get(key, l)).ToList();
            Assert.Equal(pictures.Count, pictures.Distinct().Count());
            // The texts must differ too, because distinct sprites could still carry the same
            // words.
            Assert.Equal(3, LanguagePictures.Languages.Select(l => LanguagePictures.Caption(key, l)).Distinct().Count());
        }
    }

    /// <summary>
    /// The captions are drawn with the shipped font subsets, which hold only the letters listed for
    /// them; a caption with a letter outside the list would draw a blank box.
    /// </summary>
    [Fact]
    public void Every_caption_and_label_word_uses_only_letters_the_font_subsets_hold()
    {
        // Climbs from the test output folder to the one holding the solution file; dir ends as
        // null if the root is passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pellgrove.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var listed = new HashSet<char>(File.ReadAllText(Path.Combine(dir!.FullName, "tools", "fonts", "extra-chars.txt")));
        // A list kept by hand: a label word added elsewhere is not checked until its key is added
        // here.
        string[] words = ["stage", "stage_clear", "challenge", "mini", "round", "best", "new_best", "balls", "tilt", "joystick"];
        foreach (var lang in new[] { "ko", "ja" })
        {
            var texts = LanguagePictures.Keys.Select(k => LanguagePictures.Caption(k, lang)).Concat(words.Select(w => LanguagePictures.Word(w, lang)));
            // Characters up to 0x7E are skipped, so plain ASCII need not be in the list.
            foreach (var text in texts)
                foreach (var ch in text)
                    if (ch > 0x7E) Assert.True(listed.Contains(ch), $"'{ch}' of \"{text}\" ({lang}) is not in the font list");
        }
    }
}
