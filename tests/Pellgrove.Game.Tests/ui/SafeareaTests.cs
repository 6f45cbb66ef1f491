/*
 * Checks how UISafearea turns the screen size into a canvas reference resolution and how a device
 * scale insets a panel. xUnit builds a new instance for each test case, so each gets its own
 * HeadlessHost. Most cases call MakeCanvas, then Size, whose frame lets the component see the new
 * size, and then read static members of UISafearea. The "game" collection keeps its tests from
 * running in parallel on that static state.
 */
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;
using Xunit;

namespace Pellgrove.Game.Tests;

[Collection("game")]
public sealed class SafeareaTests : IDisposable
{
    private readonly HeadlessHost _host;

    public SafeareaTests() => _host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// `_panel` is assigned only after AddComponent returns, so the panel is in place before the
    /// frame that Size runs, but not while the component is being added.
    /// </summary>
    private (CanvasScaler scaler, UISafearea area) MakeCanvas(RectTransform? panel = null)
    {
        var go = new GameObject("UIRoot");
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        var area = go.AddComponent<UISafearea>();
        area._panel = panel;
        return (scaler, area);
    }

    /// <summary>
    /// The Next values stay pending until a frame runs, so width and height take effect together.
    /// </summary>
    private void Size(int w, int h)
    {
        _host.Input.NextScreenWidth = w;
        _host.Input.NextScreenHeight = h;
        _host.Frame();
    }

    /// <summary>
    /// The smaller of the two ratios to 720 × 1280 wins. For 1080 × 2400 they are 1.5 and 1.875,
    /// and dividing the screen by 1.5 gives 720 × 1600.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 720f, 1280f)]   // the authored shape
    [InlineData(1080, 1920, 720f, 1280f)]  // same shape, more pixels: unchanged
    [InlineData(1080, 2400, 720f, 1600f)]  // a tall phone gains height
    [InlineData(1536, 2048, 960f, 1280f)]  // a tablet gains width
    [InlineData(1280, 720, 2275.5557f, 1280f)] // a landscape window keeps the full authored height
    public void The_reference_is_stretched_along_the_relatively_longer_side(int w, int h, float rw, float rh)
    {
        var (scaler, _) = MakeCanvas();
        Size(w, h);
        var scaled = UISafearea.scaledResolution;
        Assert.Equal(rw, scaled.X, 2);
        Assert.Equal(rh, scaled.Y, 2);
        Assert.Equal(scaled, scaler.ReferenceResolution);
        // the canvas then spans exactly the stretched reference, never less than 720 × 1280
        Assert.Equal(rw, scaler.ScaledResolution.X, 1);
        Assert.Equal(rh, scaler.ScaledResolution.Y, 1);
        Assert.Equal(new Vector2(720, 1280), UISafearea.defaultReferenceResolution);
    }

    [Fact]
    public void A_resize_is_picked_up_on_the_next_frame_and_not_before()
    {
        MakeCanvas();
        Size(1080, 2400);
        Assert.Equal(new Vector2(720, 1600), UISafearea.scaledResolution);
        _host.Input.NextScreenWidth = 1536;
        _host.Input.NextScreenHeight = 2048;
        // the cached value stands until a frame has seen the new size
        Assert.Equal(new Vector2(720, 1600), UISafearea.scaledResolution);
        _host.Frame();
        Assert.Equal(960f, UISafearea.scaledResolution.X, 2);
        Assert.Equal(1280f, UISafearea.scaledResolution.Y, 2);
        // back again: taken from the authored reference, not from the stretched one
        Size(1080, 2400);
        // Starting from the stretched 960 × 1280 would give ratios of 1.125 and 1.875, and so 960
        // × 2133.
        Assert.Equal(new Vector2(720, 1600), UISafearea.scaledResolution);
    }

    [Fact]
    public void Screen_fractions_map_to_canvas_units_around_the_centre()
    {
        MakeCanvas();
        Size(1080, 2400);
        // The canvas is 720 × 1600 here, and 0.5 is taken off each fraction before scaling: 0.75
        // becomes 0.25 × 1600 = 400.
        Assert.Equal(new Vector3(-360, -800, 0), UISafearea.ToCanvas(0, 0));
        Assert.Equal(Vector3.Zero, UISafearea.ToCanvas(0.5f, 0.5f));
        Assert.Equal(new Vector3(360, 400, 0), UISafearea.ToCanvas(1, 0.75f));
    }

    [Fact]
    public void Without_a_scaler_nothing_changes_and_the_stored_value_is_answered()
    {
        Assert.Equal(Vector2.Zero, UISafearea.scaledResolution);
        var go = new GameObject("Loose");
        go.AddComponent<UISafearea>().setScaleCanvas(); // must not throw
        Assert.Equal(Vector2.Zero, UISafearea.scaledResolution);
    }

    /// <summary>
    /// Each axis falls back on its own, so "abc|0.8" keeps 0.8, but without a separator even a
    /// readable "0.7" is dropped. A comma must not pass as a thousands separator either, which
    /// would turn "0,9" into 9.
    /// </summary>
    [Theory]
    [InlineData("1.0|1.0", 1f, 1f)]
    [InlineData("0.9|1.0", 0.9f, 1f)]
    [InlineData("0|0.5", 1f, 0.5f)]     // zero counts as 1
    [InlineData("abc|0.8", 1f, 0.8f)]   // unreadable counts as 1
    [InlineData("0.7", 1f, 1f)]         // one piece: both 1
    [InlineData("", 1f, 1f)]
    [InlineData("0,9|1,0", 1f, 1f)]     // the invariant form only: a comma is not a decimal point
    public void The_device_scale_string_falls_back_to_one_per_axis(string text, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), UISafearea.ParseScale(text));
    }

    [Fact]
    public void With_the_unit_scale_the_panel_keeps_its_authored_offsets()
    {
        var root = new GameObject("Host");
        var panel = RectTransform.Create("Panel", root.Transform).Stretch(10, 20, 30, 40);
        var (min, max) = (panel.OffsetMin, panel.OffsetMax);
        MakeCanvas(panel);
        Size(1080, 2400);
        Size(1536, 2048);
        Assert.Equal(Vector2.Zero, UISafearea.shiftValue);
        Assert.Equal((min, max), (panel.OffsetMin, panel.OffsetMax));
    }

    [Fact]
    public void A_narrower_device_scale_widens_the_reference_and_insets_the_panel_once()
    {
        // Set before the first frame, so that the first computed reference already includes it.
        UISafearea.screenScale = new Vector2(0.9f, 1f);
        var root = new GameObject("Host");
        var panel = RectTransform.Create("Panel", root.Transform).Stretch();
        MakeCanvas(panel);
        Size(1080, 1920);
        var scaled = UISafearea.scaledResolution;
        Assert.Equal(800f, scaled.X, 2); // 720 ÷ 0.9
        Assert.Equal(1280f, scaled.Y, 2);
        var m = UISafearea.shiftValue;
        // Half of the missing tenth goes to each side: 0.05 × 800 = 40, leaving 720 of the 800
        // units.
        Assert.Equal(0.05f * scaled.X, m.X, 2);
        Assert.Equal(0f, m.Y, 3);
        Assert.Equal(m.X, panel.OffsetMin.X, 2);
        // resizing must not shrink the panel again and again
        Size(1000, 1920);
        Size(1080, 1920);
        // An inset added to the current offsets would have grown to 80 and then 120 instead of
        // staying at 40.
        Assert.Equal(m.X, panel.OffsetMin.X, 2);
        Assert.Equal(-m.X, panel.OffsetMax.X, 2);
    }
}
