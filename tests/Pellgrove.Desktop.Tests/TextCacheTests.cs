/*
 * Checks that TextTextureCache keeps one texture per distinct LabelKey and frees those no longer
 * drawn. Get returns the stored entry, or rasterises the text and uploads it through the delegate
 * it was given; EndFrame marks the passing of a frame and lets unused entries go. FakeGpu supplies
 * both delegates and counts their calls, so no window is needed. The last test asks TextRasterizer
 * directly, without a cache.
 */
using Pellgrove.Desktop.Text;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Desktop.Tests;

/// <summary>The label texture cache, with a stand-in for the graphics card.</summary>
public class TextCacheTests
{
    private sealed class FakeGpu
    {
        public int Uploaded, Released;
        /// <summary>
        /// The running count doubles as the texture id: the first upload gets 1, the second 2, so
        /// two builds can be told apart by their ids.
        /// </summary>
        public int Upload(RasterizedText r) => ++Uploaded;
        public void Release(int id) => Released++;
    }

    private static (TextTextureCache<int> cache, FakeGpu gpu) Make()
    {
        var gpu = new FakeGpu();
        return (new TextTextureCache<int>(new TextRasterizer(FontLibrary.Shared), gpu.Upload, gpu.Release), gpu);
    }

    /// <summary>
    /// Fixes everything but text, size and colour, so two keys differ just in what a test varies.
    /// </summary>
    private static LabelKey Key(string text, float size = 32, Color? color = null) =>
        new(text, size, true, "en", 0, 1, 1, color ?? Color.White, Color.Clear, 0);

    [Fact]
    public void Same_text_reuses_the_texture_and_changed_text_builds_a_new_one()
    {
        var (cache, gpu) = Make();
        var first = cache.Get(Key("Stage 12"));
        cache.EndFrame();
        var again = cache.Get(Key("Stage " + 12)); // an equal string made afresh
        Assert.Same(first, again);
        Assert.Equal(1, cache.Builds);
        Assert.Equal(1, gpu.Uploaded);

        var changed = cache.Get(Key("Stage 13"));
        Assert.NotSame(first, changed);
        Assert.Equal(2, cache.Builds);
        Assert.NotEqual(first.Texture, changed.Texture);
    }

    [Theory]
    [InlineData(40f, null)]
    [InlineData(32f, "red")]
    public void A_new_size_or_colour_is_a_new_texture(float size, string? colour)
    {
        var (cache, _) = Make();
        var a = cache.Get(Key("12", 32));
        // Key turns a null colour into white, so the first row changes the size alone and the
        // second, still at 32, the colour alone.
        var b = cache.Get(Key("12", size, colour is null ? null : Color.Red));
        Assert.NotSame(a, b);
        Assert.Equal(2, cache.Builds);
    }

    [Fact]
    public void Textures_not_drawn_for_a_while_are_released_and_drawn_ones_are_kept()
    {
        var (cache, gpu) = Make();
        cache.KeepFrames = 30;
        var kept = cache.Get(Key("Best"));
        var old = cache.Get(Key("29"));
        // "Best" is asked for in each frame and so stays fresh, while "29" was last used before
        // the loop. Ninety frames pass the limit of 30 by a wide margin, so the exact frame of
        // release is left open.
        for (int f = 0; f < 90; f++)
        {
            cache.Get(Key("Best"));
            cache.EndFrame();
        }
        Assert.True(old.Released);
        Assert.False(kept.Released);
        Assert.Equal(1, gpu.Released);
        Assert.Equal(1, cache.Count);
        Assert.Same(kept, cache.Get(Key("Best")));
    }

    [Fact]
    public void Rasterised_label_has_ink_in_its_colour_and_room_around_it()
    {
        var (cache, _) = Make();
        var e = cache.Get(Key("Gold", 40, new Color(1, 0.5f, 0)));
        var r = e.Raster;
        Assert.True(r.Width > r.BoxSize.X && r.Height > r.BoxSize.Y);
        int opaque = 0;
        for (int i = 0; i < r.PremultipliedRgba.Length; i += 4)
        {
            byte a = r.PremultipliedRgba[i + 3];
            // Colours are stored multiplied by alpha, so soft edge pixels hold darker values. At
            // alpha 255 the label's own colour is left: 0.5 * 255 = 127.5, hence 126 to 129 for
            // green.
            if (a != 255) continue;
            opaque++;
            Assert.Equal(255, r.PremultipliedRgba[i]);
            Assert.InRange(r.PremultipliedRgba[i + 1], 126, 129);
            Assert.Equal(0, r.PremultipliedRgba[i + 2]);
        }
        Assert.True(opaque > 50, $"only {opaque} solid pixels");
        // The border rows stay clear.
        for (int x = 0; x < r.Width; x++) Assert.Equal(0, r.PremultipliedRgba[x * 4 + 3]);
    }

    [Fact]
    public void An_overlong_label_is_made_smaller_to_fit_a_texture_instead_of_failing()
    {
        var rz = new TextRasterizer(FontLibrary.Shared);
        // 2,800 characters with no wrap width make a single line far too wide for a texture at
        // size 40.
        var text = string.Concat(Enumerable.Repeat("Weiter ", 400));
        var r = rz.Rasterize(text, 40, false, "de", 0, 1, 0, Color.White, Color.Clear, 0);
        Assert.InRange(r.Width, 1, TextRasterizer.MaxTextureSize);
        Assert.InRange(r.Height, 1, TextRasterizer.MaxTextureSize);
        Assert.True(r.Scale < 1f);
        // scaled back up it is as wide as the text really is
        float full = rz.Measure(text, 40, false, "de", 0, 1).X;
        // BoxSize is in reduced pixels, so dividing by Scale gives the full size back: a box 4,000
        // wide at scale 0.25 stands for 16,000. The two per cent leave room for rounding.
        Assert.Equal(full, r.BoxSize.X / r.Scale, full * 0.02f);
    }
}
