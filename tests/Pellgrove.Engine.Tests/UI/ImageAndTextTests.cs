/*
 * Checks the geometry that images and labels produce, without drawing anything. Image tests set
 * fill or slicing properties, call BuildMesh and inspect the vertices, UVs, area or triangle count
 * of the resulting UiMesh. Text tests look at the aligned rectangle, the style chosen by best fit
 * and the estimates of the fixed-width measurer. Positions are in canvas units around the widget's
 * pivot, here its centre, with y pointing up.
 */
using System.Numerics;
using Pellgrove.Engine.UI;
using Xunit;

namespace Pellgrove.Engine.Tests.UI;

public class ImageAndTextTests
{
    /// <summary>
    /// The pixel buffer is zeroed at four bytes per pixel; the tests using it depend on the size
    /// and border, not on the colours.
    /// </summary>
    private static Sprite Square(int px = 100, Vector4 border = default) =>
        new("sq", new Texture2D("sq", px, px, new byte[px * px * 4])) { Border = border };

    /// <summary>
    /// Radial shares equal the amount just at symmetric angles. On this 200 square an eighth turn
    /// from an edge's middle covers a triangle of 100 × 100 / 2 = 5000, which is 0.125 of 40000.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.3f, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.6f, 0.6f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.125f, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0.25f, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 1, 0.625f, 0.625f)] // whole eighths of a square from an edge's middle
    [InlineData(Image.FillMethod.Radial180, 0, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 0, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0f, 0f)]
    [InlineData(Image.FillMethod.Radial90, 3, 1f, 1f)]
    public void Filled_images_cover_their_share_of_a_square(Image.FillMethod method, int origin, float amount, float share)
    {
        using var ui = new UiFixture();
        var img = ui.Box("Gauge", null, Vector2.Zero, new Vector2(200, 200));
        img.Sprite = Square();
        img.Type = Image.ImageType.Filled;
        img.Method = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var mesh = new UiMesh();
        img.BuildMesh(mesh);
        // Precision 0 rounds both areas to whole units, which absorbs the float error of the
        // radial cuts.
        Assert.Equal(share * 200 * 200, mesh.Area(), 0);
    }

    [Fact]
    public void A_gauge_fed_not_a_number_shows_empty()
    {
        using var ui = new UiFixture();
        var img = ui.Box("Gauge", null, Vector2.Zero, new Vector2(100, 100));
        img.Type = Image.ImageType.Filled;
        // NaN compares false with everything, so an ordinary range check on the amount does not
        // catch it.
        img.FillAmount = 0f / 0f; // a mini game with no balls divides by zero
        var mesh = new UiMesh();
        img.BuildMesh(mesh);
        Assert.Equal(0, mesh.TriangleCount);
    }

    [Fact]
    public void Radial_fill_sweeps_clockwise_from_its_origin()
    {
        using var ui = new UiFixture();
        var img = ui.Box("Timer", null, Vector2.Zero, new Vector2(200, 200));
        img.Type = Image.ImageType.Filled;
        img.Method = Image.FillMethod.Radial360;
        img.FillOrigin = 2; // top
        img.FillAmount = 0.25f;
        var mesh = new UiMesh();
        img.BuildMesh(mesh);
        // clockwise from the top on screen: the upper right quarter, nothing left of centre
        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X >= -1e-3f && v.Position.Y >= -1e-3f, v.ToString()));
        img.FillClockwise = false;
        // The same mesh is passed again, so BuildMesh must replace its content: vertices left from
        // the clockwise fill would fail the next check.
        img.BuildMesh(mesh);
        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X <= 1e-3f && v.Position.Y >= -1e-3f, v.ToString()));
    }

    [Fact]
    public void Horizontal_fill_crops_the_picture_instead_of_squashing_it()
    {
        using var ui = new UiFixture();
        var img = ui.Box("Bar", null, Vector2.Zero, new Vector2(200, 20));
        img.Type = Image.ImageType.Filled;
        img.Method = Image.FillMethod.Horizontal;
        img.FillOrigin = 1; // from the right
        img.FillAmount = 0.25f;
        var mesh = new UiMesh();
        img.BuildMesh(mesh);
        // The right quarter of a bar from -100 to 100 starts at x 50, and its texture must start
        // at U 0.75. A squashed picture would start at U 0.
        Assert.Equal(0.75f, mesh.Vertices.Min(v => v.Uv.X), 3);
        Assert.Equal(50f, mesh.Vertices.Min(v => v.Position.X), 3);
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_when_stretched_and_shrinks_them_when_too_small()
    {
        using var ui = new UiFixture();
        var img = ui.Box("Panel", null, Vector2.Zero, new Vector2(400, 300));
        img.Sprite = Square(64, new Vector4(16, 16, 16, 16));
        img.Type = Image.ImageType.Sliced;
        var mesh = new UiMesh();
        img.BuildMesh(mesh);
        // Three columns by three rows give nine quads of two triangles.
        Assert.Equal(9 * 2, mesh.TriangleCount);
        var xs = mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        // The 16 pixel borders stay 16 units wide at both ends, and the middle column takes up the
        // rest.
        Assert.Equal([-200f, -184f, 184f, 200f], xs);

        img.RectTransform.SizeDelta = new Vector2(16, 300); // narrower than both borders
        img.BuildMesh(mesh);
        xs = mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        // The borders need 32 units but have 16, so both are halved to 8 and the middle column
        // shrinks to no width at x 0.
        Assert.Equal([-8f, 0f, 8f], xs);
        // The full area shows that the shrunken borders neither overlap nor leave a gap.
        Assert.Equal(16f * 300f, mesh.Area(), 1);
    }

    [Fact]
    public void Tint_includes_the_alpha_of_enclosing_canvas_groups()
    {
        using var ui = new UiFixture();
        var popup = ui.Box("Popup", null, Vector2.Zero, new Vector2(100, 100));
        popup.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var icon = ui.Box("Icon", popup.Transform, Vector2.Zero, new Vector2(10, 10));
        icon.Color = new Color(1, 0, 0, 0.8f);
        // The icon's own alpha is multiplied by the group's: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, icon.EffectiveColor.A, 4);
    }

    /// <summary>
    /// The box spans x -100 to 100 and y -50 to 50, and x and y name the block's lower left corner.
    /// For UpperLeft that is y = 50 - 20 = 30; for LowerRight it is x = 100 - 40 = 60.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 30f)]
    [InlineData(TextAnchor.MiddleCenter, -20f, -10f)]
    [InlineData(TextAnchor.LowerRight, 60f, -50f)]
    public void Aligned_block_sits_where_the_alignment_puts_it(TextAnchor anchor, float x, float y)
    {
        using var ui = new UiFixture();
        var label = RectTransform.Create("Label", ui.Canvas.Transform).Set(new(0.5f), new(0.5f), Vector2.Zero, new(200, 100)).GameObject.AddComponent<Text>();
        label.Alignment = anchor;
        var r = label.AlignedRect(new Vector2(40, 20));
        Assert.Equal(new Rect(x, y, 40, 20), r);
    }

    [Fact]
    public void Best_fit_shrinks_a_long_label_to_its_box_and_leaves_a_short_one_alone()
    {
        using var ui = new UiFixture();
        var label = RectTransform.Create("Label", ui.Canvas.Transform).Set(new(0.5f), new(0.5f), Vector2.Zero, new(200, 50)).GameObject.AddComponent<Text>();
        label.FontSize = 40;
        // With wrapping off, a long label cannot escape onto a second line, so a smaller font is
        // the way left to fit the width.
        label.Wrap = false;
        label.BestFit = true;
        label.Value = "OK";
        Assert.Equal(40f, label.LayoutStyle().FontSize);
        label.Value = "Fortsetzen und weiterspielen";
        var style = label.LayoutStyle();
        // The upper limit of 39 lies below the requested 40, so this proves that shrinking took
        // place.
        Assert.InRange(style.FontSize, label.MinFontSize, 39f);
        // Measures with the returned style, and half a unit of slack over the 200 wide box covers
        // rounding.
        Assert.True(TextSettings.Measurer.Measure(label.Value, style).X <= 200.5f);
    }

    [Fact]
    public void Estimate_treats_wide_letters_wide_and_marks_as_nothing()
    {
        var m = new FixedWidthTextMeasurer();
        var style = new TextStyle(20, FontStyle.Normal, "en", 0, TextAnchor.MiddleCenter, 1);
        // Two wide letters at size 20 take a full 20 units each.
        Assert.Equal(40f, m.Measure("스테", style).X, 3);
        // The second string adds a combining accent, which must not widen the letter it sits on.
        Assert.Equal(m.Measure("e", style).X, m.Measure("e\u0301", style).X, 3);
        // A line is 24 units high at size 20, and the line break adds a second one.
        Assert.Equal(2 * 24f, m.Measure("a\nb", style).Y, 3);
        // wrapping at 30 units puts five narrow letters on three lines
        Assert.Equal(3 * 24f, m.Measure("abcde", style with { WrapWidth = 30 }).Y, 3);
    }
}
