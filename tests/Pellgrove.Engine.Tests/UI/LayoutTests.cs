/*
 * Checks how canvas scaling, anchors, pivots, offsets and grids turn into rectangles. The fixture
 * takes a screen size and a match value; unless told otherwise it is 720 × 1280, the reference
 * size, at one pixel per unit. CanvasRect is measured in canvas units from the canvas centre,
 * while ScreenRect and widget world positions are in pixels from the lower left. Tests read these
 * values straight after changing a property or resizing, so layout must be current without a
 * frame. Grids differ: they place children when a frame runs or when Arrange is called.
 */
using System.Numerics;
using Pellgrove.Engine.UI;
using Xunit;

namespace Pellgrove.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// A NaN fails here too, because its comparison with the tolerance is false.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the four edges, so an error in either position or size shows up.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        Near(expected.XMin, actual.XMin); Near(expected.YMin, actual.YMin);
        Near(expected.XMax, actual.XMax); Near(expected.YMax, actual.YMax);
    }

    /// <summary>
    /// The scale is (w / 720)^(1 - match) × (h / 1280)^match, and the canvas is the screen divided
    /// by it. For the tablet at 0.5: √(2.1333 × 1.6) = 1.8475, and 1536 / 1.8475 gives 831.4.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 1f, 720, 1280)]
    [InlineData(540, 960, 0f, 0.75f, 720, 1280)]
    [InlineData(1080, 1920, 1f, 1.5f, 720, 1280)]
    [InlineData(1080, 2400, 0f, 1.5f, 720, 1600)]   // taller phone, matching width
    [InlineData(1080, 2400, 1f, 1.875f, 576, 1280)] // same phone, matching height
    [InlineData(1536, 2048, 0f, 2.1333f, 720, 960)] // tablet
    [InlineData(1536, 2048, 0.5f, 1.8475f, 831.4f, 1108.5f)] // halfway is a geometric mean
    public void Scaler_gives_scale_and_canvas_size(int w, int h, float match, float scale, float cw, float ch)
    {
        using var ui = new UiFixture(w, h, match);
        Near(scale, ui.Canvas.ScaleFactor, 0.001f);
        Near(cw, ui.Canvas.Size.X, 0.5f);
        Near(ch, ui.Canvas.Size.Y, 0.5f);
        Assert.Equal(ui.Canvas.Size, ui.Scaler.ScaledResolution);
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios and Shrink the larger. For 1280 × 720 the ratios
    /// are 1.78 and 0.5625; for 1080 × 2400 they are 1.5 and 1.875.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.MatchMode.Expand, 1280, 720, 0.5625f)]   // a landscape window still shows the whole portrait layout
    [InlineData(CanvasScaler.MatchMode.Expand, 1080, 2400, 1.5f)]
    [InlineData(CanvasScaler.MatchMode.Shrink, 1080, 2400, 1.875f)]
    public void Expand_fits_the_whole_reference_and_shrink_fills_the_screen(CanvasScaler.MatchMode mode, int w, int h, float scale)
    {
        using var ui = new UiFixture(w, h);
        ui.Scaler.ScreenMatchMode = mode;
        Near(scale, ui.Canvas.ScaleFactor, 0.001f);
        var size = ui.Canvas.Size;
        // The 0.1 of slack covers float rounding on the side that fits the reference exactly.
        if (mode == CanvasScaler.MatchMode.Expand) Assert.True(size.X >= 719.9f && size.Y >= 1279.9f);
        else Assert.True(size.X <= 720.1f && size.Y <= 1280.1f);
    }

    [Fact]
    public void Corner_anchored_rect_follows_its_corner_when_the_window_changes_shape()
    {
        using var ui = new UiFixture(720, 1280);
        var rt = ui.Rect("Pause", null, Vector2.One, Vector2.One, new Vector2(-20, -30), new Vector2(100, 50));
        // The anchored position places the pivot, so moving the pivot to the upper right makes
        // (-20, -30) the gap between the two corners.
        rt.Pivot = Vector2.One;

        // The canvas corner (360, 640) plus (-20, -30) puts the rect's upper right at (340, 610);
        // subtracting the size gives (240, 560). Adding half the screen gives the pixel rect on
        // the next line.
        Near(new Rect(240, 560, 100, 50), rt.CanvasRect);
        Near(new Rect(600, 1200, 100, 50), rt.ScreenRect);

        ui.Resize(1080, 2400); // canvas 720 × 1600 at 1.5 pixels per unit
        Assert.Equal(new Vector2(-20, -30), rt.AnchoredPosition);
        Near(new Rect(240, 720, 100, 50), rt.CanvasRect);
        // The canvas lower left is (-360, -800), so (240 + 360) × 1.5 = 900 and (720 + 800) × 1.5
        // = 2280.
        Near(new Rect(900, 2280, 150, 75), rt.ScreenRect);
    }

    [Fact]
    public void Stretched_rect_keeps_its_offsets_from_the_edges()
    {
        using var ui = new UiFixture(720, 1280);
        var rt = ui.Rect("Panel", null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // With anchors on opposite corners, offsets are measured from the parent's edges: left is
        // -360 + 10 = -350 and right is 360 - 30 = 330, which makes the width 680.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Near(new Rect(-350, -620, 680, 1220), rt.CanvasRect);
        // On stretched anchors SizeDelta is the difference from the parent's size: -30 - 10 = -40
        // and -40 - 20 = -60. The position is the midpoint of the two offsets because the pivot is
        // central.
        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);
        Assert.Equal(new Vector2(-10, -10), rt.AnchoredPosition);

        ui.Resize(1536, 2048); // canvas 720 × 960
        Near(new Rect(-350, -460, 680, 900), rt.CanvasRect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    /// <summary>
    /// The lower left corner lies at minus pivot times size, for example -0.5 × 100 = -50 and -0.5
    /// × 40 = -20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, -50f, -20f)]
    [InlineData(1f, 1f, -100f, -40f)]
    [InlineData(1f, 0f, -100f, 0f)]
    public void Pivot_is_the_point_the_anchored_position_places(float px, float py, float xMin, float yMin)
    {
        using var ui = new UiFixture();
        var rt = ui.Rect("R", null, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 40));
        rt.Pivot = new Vector2(px, py);
        Near(new Rect(xMin, yMin, 100, 40), rt.CanvasRect);
    }

    [Fact]
    public void Offsets_and_position_describe_the_same_rectangle()
    {
        using var ui = new UiFixture();
        // Uneven anchors and an off-centre pivot keep terms from cancelling, so a mix-up of axes
        // or signs would show.
        var rt = ui.Rect("R", null, new Vector2(0.2f, 0.1f), new Vector2(0.6f, 0.3f), new Vector2(7, -3), new Vector2(40, 10));
        rt.Pivot = new Vector2(0.25f, 0.75f);
        var before = rt.CanvasRect;
        var (min, max) = (rt.OffsetMin, rt.OffsetMax);
        rt.OffsetMin = min; // writing back what was read changes nothing
        rt.OffsetMax = max;
        Near(before, rt.CanvasRect);
        // With these numbers: 7 - 40 × 0.25 = -3 and -3 - 10 × 0.75 = -10.5.
        Assert.Equal(rt.AnchoredPosition - rt.SizeDelta * rt.Pivot, rt.OffsetMin);
        // anchors span 0.4 × 0.2 of 720 × 1280 = 288 × 256, plus the size delta
        Near(328f, before.Width);
        Near(266f, before.Height);
    }

    [Fact]
    public void Nested_rects_lay_out_in_their_parent_and_inherit_its_scale()
    {
        using var ui = new UiFixture();
        var parent = ui.Rect("Parent", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 200), new Vector2(300, 400));
        parent.Pivot = Vector2.Zero;
        var child = ui.Rect("Child", parent.Transform, Vector2.One, Vector2.One, new Vector2(-25, -25), new Vector2(50, 50));
        // The parent's upper right is (100 + 300, 200 + 400) = (400, 600). The child's centre is
        // 25 inside that at (375, 575), and half its size less gives (350, 550).
        Near(new Rect(350, 550, 50, 50), child.CanvasRect);

        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaling grows the parent from its pivot at (100, 200), so its upper right moves to (700,
        // 1000). The child's offset and size double as well: centre (650, 950), size 100.
        Near(new Rect(600, 900, 100, 100), child.CanvasRect);

        // A parent's new size moves an anchored child along with its corner.
        parent.Transform.LocalScale = Vector3.One;
        parent.SizeDelta = new Vector2(200, 100);
        Near(new Rect(250, 250, 50, 50), child.CanvasRect);
    }

    [Fact]
    public void Plain_objects_between_widgets_lay_out_as_full_stretch()
    {
        using var ui = new UiFixture();
        // The group has no RectTransform, so it must act as a rect filling its parent, shifted by
        // its local position: the lower left goes from -360 to -350.
        var group = new GameObject("Group", ui.Canvas.Transform);
        group.Transform.LocalPosition = new Vector3(10, 0, 0);
        var child = ui.Rect("Corner", group.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20, 20));
        child.Pivot = Vector2.Zero;
        Near(new Rect(-350, -640, 20, 20), child.CanvasRect);
    }

    [Fact]
    public void World_positions_of_widgets_are_screen_pixels_and_transform_moves_are_taken_in()
    {
        using var ui = new UiFixture(540, 960); // 0.75 pixels per unit
        var rt = ui.Rect("Star", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, -200), new Vector2(10, 10));
        var p = rt.Transform.Position;
        // The screen centre (270, 480) plus the anchored position times 0.75.
        Near(270 + 75, p.X);
        Near(480 - 150, p.Y);

        // The anchors sit at the parent's centre, so local and anchored position are the same
        // numbers here.
        rt.Transform.LocalPosition = new Vector3(40, 60, 0);
        Assert.Equal(new Vector2(40, 60), rt.AnchoredPosition);

        rt.Transform.Position = new Vector3(270, 480, 0); // the screen centre
        Near(0, rt.AnchoredPosition.X);
        Near(0, rt.AnchoredPosition.Y);
    }

    [Fact]
    public void Reparenting_that_keeps_the_world_position_keeps_the_widget_on_screen()
    {
        using var ui = new UiFixture();
        // The slot's centre is (360 - 100, 640 - 100) = (260, 540), which puts its lower left at
        // (160, 440).
        var corner = ui.Rect("Corner", null, Vector2.One, Vector2.One, new Vector2(-100, -100), new Vector2(200, 200));
        // anchored to the lower left of whatever holds it, standing at canvas (250, 530)
        var star = ui.Rect("Star", null, Vector2.Zero, Vector2.Zero, new Vector2(610, 1170), new Vector2(20, 20));
        var before = star.CanvasRect;
        star.Transform.SetParent(corner.Transform); // the flying star lands in its slot
        Assert.Equal(before, star.CanvasRect);
        // The anchors are kept and the position is rewritten against the new parent: 250 - 160 =
        // 90 and 530 - 440 = 90.
        Assert.Equal(new Vector2(90, 90), star.AnchoredPosition); // from the slot's lower left at (160, 440)
    }

    [Fact]
    public void Native_size_follows_the_sprite_and_its_pixels_per_unit()
    {
        using var ui = new UiFixture();
        var img = ui.Box("Icon", null, Vector2.Zero, new Vector2(5, 5));
        img.Sprite = new Sprite("s", new Texture2D("t", 64, 32, new byte[64 * 32 * 4]));
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), img.RectTransform.Size);

        // Doubling the pixels per unit from the default halves the size, so 64 × 32 pixels become
        // 32 × 16 units.
        img.Sprite = new Sprite("s2", new Texture2D("t2", 64, 32, new byte[64 * 32 * 4]), pixelsPerUnit: 200);
        // Stretching first makes the size depend on the parent, so SetNativeSize must still reach
        // 32 × 16 overall and not add it to the parent's size.
        img.RectTransform.Stretch();
        img.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), img.RectTransform.Size);
    }
}

public class GridLayoutTests
{
    [Fact]
    public void Active_children_fill_rows_from_the_top_left_centred_across()
    {
        using var ui = new UiFixture();
        var page = ui.Rect("Page", null, new(0.5f), new(0.5f), Vector2.Zero, new Vector2(500, 400));
        var grid = page.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(20, 10);
        // The boxes start tiny and stacked at the centre, so the positions and sizes checked below
        // must come from the grid.
        var cells = Enumerable.Range(0, 5).Select(i => ui.Box($"{i}", page.Transform, Vector2.Zero, new Vector2(5, 5))).ToArray();
        ui.Host.Frame();

        // 500 wide fits four 100-unit cells with 20 between them (460), 20 to spare on each side
        Assert.Equal(new Rect(-230, 120, 100, 80), cells[0].RectTransform.CanvasRect);
        Assert.Equal(new Rect(130, 120, 100, 80), cells[3].RectTransform.CanvasRect);
        // The fifth cell wraps to the second row: 80 of height plus 10 of spacing below 120 gives
        // 30.
        Assert.Equal(new Rect(-230, 30, 100, 80), cells[4].RectTransform.CanvasRect);
        // Width is 4 × 100 + 3 × 20 = 460, and height is 2 × 80 + 10 = 170.
        Assert.Equal(new Vector2(460, 170), grid.PreferredSize);

        cells[1].GameObject.SetActive(false); // a hidden entry leaves no hole
        ui.Host.Frame();
        // Cell 2 moves up to the second slot at -230 + 120 = -110, and cell 4 returns to the first
        // row.
        Assert.Equal(new Rect(-110, 120, 100, 80), cells[2].RectTransform.CanvasRect);
        Assert.Equal(new Rect(-230, 120, 100, 80), cells[0].RectTransform.CanvasRect);
        Assert.Equal(new Rect(130, 120, 100, 80), cells[4].RectTransform.CanvasRect);
    }

    [Fact]
    public void One_column_makes_a_list_with_padding_at_the_top()
    {
        using var ui = new UiFixture();
        var list = ui.Rect("List", null, new(0.5f), new(0.5f), Vector2.Zero, new Vector2(300, 600));
        var grid = list.GameObject.AddComponent<GridLayoutGroup>();
        grid.Columns = 1;
        grid.CellSize = new Vector2(280, 50);
        // The fourth component is the top padding: the first row starts at 300 - 20 - 50 = 230.
        grid.Padding = new Vector4(0, 0, 0, 20);
        var rows = Enumerable.Range(0, 3).Select(i => ui.Box($"Row{i}", list.Transform, Vector2.Zero, Vector2.One)).ToArray();
        // Arrange lays the children out at once, with no frame needed.
        grid.Arrange();
        Assert.Equal(new Rect(-140, 230, 280, 50), rows[0].RectTransform.CanvasRect);
        // The third row is exactly two cell heights below the first, so no spacing applies unless
        // it is set.
        Assert.Equal(new Rect(-140, 130, 280, 50), rows[2].RectTransform.CanvasRect);
    }
}
