/*
 * Paints small drawings without a window and checks chosen pixels of the result. Most tests hand a
 * Drawing straight to the static Painter and read the returned bytes through At. Sprites are
 * different, because a texture paints through whichever painter is installed in Engine.Painting:
 * PaintSprite swaps the Skia one in for a single read and then puts the earlier one back. The
 * fallback test relies on that, as it expects the fallback to be installed.
 */
using System.Numerics;
using Pellgrove.Desktop.Painting;
using Pellgrove.Desktop.Text;
using Pellgrove.Engine;
using Pellgrove.Game;
using Xunit;

namespace Pellgrove.Desktop.Tests;

/// <summary>The Skia painter behind the painting API, asked directly (tests never install it globally).</summary>
public class PaintingTests
{
    private static readonly SkiaPainter Painter = new(() => new TextRasterizer(FontLibrary.Shared));

    /// <summary>
    /// Rows follow each other without padding, four bytes to a pixel: in a picture 64 wide, pixel
    /// (32, 1) starts at byte (64 + 32) * 4 = 384.
    /// </summary>
    private static (byte r, byte g, byte b, byte a) At(byte[] px, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    [Fact]
    public void Rounded_rect_is_solid_inside_and_clear_beyond_its_rounded_corner()
    {
        var d = new Drawing(64, 64).RoundRect(0, 0, 64, 64, 20, new Color(1, 0, 0));
        var px = Painter.Paint(d);
        Assert.Equal((255, 0, 0, 255), At(px, 64, 32, 32));
        // The centre of this pixel is about 26 away from the arc's centre at (20, 20), well past
        // the radius of 20.
        Assert.Equal(0, At(px, 64, 1, 1).a); // cut away by the corner's radius
        Assert.Equal(255, At(px, 64, 32, 1).a); // the straight edge is not
    }

    [Fact]
    public void Output_is_straight_alpha_as_textures_hold_it()
    {
        var d = new Drawing(8, 8).Rect(0, 0, 8, 8, new Color(0.2f, 0.6f, 1f, 0.5f));
        var (r, g, b, a) = At(Painter.Paint(d), 8, 4, 4);
        Assert.InRange(a, 126, 129);
        // Straight red is 0.2 * 255 = 51. Multiplied by the half alpha it would be about 26, so
        // the range tells the two forms apart.
        Assert.InRange(r, 49, 53);
        Assert.InRange(g, 151, 155);
        Assert.InRange(b, 253, 255);
    }

    [Fact]
    public void Linear_gradient_runs_from_its_first_colour_to_its_last()
    {
        var d = new Drawing(100, 4).Rect(0, 0, 100, 4, Brush.Linear(Vector2.Zero, new Vector2(100, 0), Color.Black, Color.White));
        var px = Painter.Paint(d);
        Assert.True(At(px, 100, 2, 2).r < 16);
        Assert.True(At(px, 100, 97, 2).r > 240);
        Assert.InRange(At(px, 100, 50, 2).r, 110, 145);
    }

    [Fact]
    public void Shadow_layer_darkens_around_the_shape_softly_and_offset()
    {
        var d = new Drawing(64, 64);
        d.Shadow(new Vector2(0, 8), 8, new Color(0, 0, 0, 0.8f)).Circle(new Vector2(32, 28), 14, Color.White).End();
        var px = Painter.Paint(d);
        // The circle covers y 14 to 42, so the probes at 46 and 10 both lie 4 pixels outside it.
        // Any difference between them comes from the shadow's offset of 8.
        var below = At(px, 64, 32, 28 + 14 + 4); // under the circle, where only the offset shadow reaches
        var above = At(px, 64, 32, 28 - 14 - 4);
        Assert.InRange(below.a, 20, 254);
        Assert.Equal((byte)0, below.r);
        Assert.True(above.a < below.a);
    }

    [Fact]
    public void Clip_keeps_drawing_inside_the_path()
    {
        var d = new Drawing(40, 40);
        d.Clip(PathShape.Polygon([new(0, 0), new(20, 0), new(20, 40), new(0, 40)])).Rect(0, 0, 40, 40, Color.White).End();
        d.Circle(new Vector2(35, 35), 2, Color.Red); // after the clip ended
        var px = Painter.Paint(d);
        Assert.Equal(255, At(px, 40, 5, 20).a);
        Assert.Equal(0, At(px, 40, 30, 20).a);
        Assert.Equal((255, 0, 0, 255), At(px, 40, 35, 35));
    }

    [Fact]
    public void Headless_fallback_paints_nothing_and_never_calls_the_drawing()
    {
        bool drawn = false;
        var tex = new Engine.Texture2D("t", 4, 4, _ => { drawn = true; return Engine.Painting.Fallback.Paint(new Drawing(4, 4)); });
        Assert.All(tex.Pixels, b => Assert.Equal(0, b));
        Assert.True(drawn); // the texture's own callback ran; the fallback painter gave it clear pixels
        // Holds as long as no test leaves another painter installed.
        Assert.Same(Engine.Painting.Fallback, Engine.Painting.Painter);
    }

    [Fact]
    public void Every_interface_picture_has_ink_a_clear_corner_and_borders_that_fit()
    {
        var sprites = UiArt.MakeAll();
        Assert.Equal(UiArt.Names, sprites.Select(s => s.Name));
        foreach (var s in sprites)
        {
            // The sprite's own texture would paint with the installed painter; paint its drawing here instead.
            var px = PaintSprite(s);
            int ink = 0;
            // Steps through the alpha bytes alone and ignores faint pixels of 40 or less. A 64 by
            // 64 picture needs more than 512 inked pixels to pass.
            for (int i = 3; i < px.Length; i += 4) if (px[i] > 40) ink++;
            Assert.True(ink > s.Width * s.Height / 8, $"{s.Name} is nearly empty ({ink} px)");
            Assert.True(At(px, s.Width, 0, 0).a < 8, $"{s.Name} has a filled corner");
            var b = s.Border;
            // X and Z share the width, Y and W the height. The strict comparison leaves some
            // middle between opposite borders.
            Assert.True(b.X + b.Z < s.Width && b.Y + b.W < s.Height, $"{s.Name} borders overlap");
        }
    }

    private static byte[] PaintSprite(Sprite s)
    {
        // Pixels has to be read inside the try, while this painter is installed. The finally block
        // restores the earlier one even when painting throws, so a failure here does not spill
        // into other tests.
        var before = Engine.Painting.Painter;
        Engine.Painting.Painter = Painter;
        try
        {
            // A fresh texture of the same picture: the sprite's own one stays unpainted.
            return UiArt.MakeAll().First(x => x.Name == s.Name).Texture.Pixels;
        }
        finally
        {
            Engine.Painting.Painter = before;
        }
    }
}
