/*
 * Checks how a Slider turns pointer positions and assigned values into its Value, its change
 * reports and the anchors of its fill and handle. Build lays the slider out and collects
 * OnValueChanged reports in a list, and AlongTrack gives the screen point for a canvas x on the
 * track. The track runs from canvas x -200 to 200, so a press at x stands for the fraction (x +
 * 200) / 400 of the range. Values that come from pixels are compared to three decimals, because
 * the conversion leaves float error.
 */
using System.Numerics;
using Pellgrove.Engine.UI;
using Xunit;

namespace Pellgrove.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>A 400-unit track at the canvas centre with a fill and a 40-unit handle, as a popup lays one out.</summary>
    private static (UiFixture ui, Slider slider, List<float> changes) Build(Slider.SliderDirection dir = Slider.SliderDirection.LeftToRight)
    {
        var ui = new UiFixture(540, 960); // 0.75 pixels per unit, so screen and canvas differ
        var root = ui.Box("Slider", null, Vector2.Zero, new Vector2(400, 40));
        var slider = root.GameObject.AddComponent<Slider>();
        // Both areas stretch over the whole slider, so an anchor of 0 to 1 inside them equals a
        // fraction of the track. The fill starts with no width and grows through AnchorMax.X.
        var fillArea = ui.Rect("Fill Area", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = ui.Rect("Fill", fillArea.Transform, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        var handleArea = ui.Rect("Handle Area", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Both x anchors are equal, so the handle keeps its 40-unit width wherever the slider
        // moves them.
        var handle = ui.Rect("Handle", handleArea.Transform, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(40, 0));
        handle.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Direction = dir;
        var changes = new List<float>();
        // Subscribed last, so nothing that happens during the set-up lands in the list.
        slider.OnValueChanged += changes.Add;
        return (ui, slider, changes);
    }

    private static Vector2 AlongTrack(UiFixture ui, float canvasX) => ui.Screen(new Vector2(canvasX, 0));

    [Fact]
    public void Pressing_the_track_jumps_and_dragging_follows_the_finger()
    {
        var (ui, slider, changes) = Build();
        using var _ = ui;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        // x -100 gives 100 / 400 = 0.25, which is 2.5 on a range of 10, and x 100 gives 0.75, or
        // 7.5. x 900 gives 2.75, which is clamped to 1 and so to 10.
        ui.Finger(0, TouchPhase.Began, AlongTrack(ui, -100)); // a quarter along
        Assert.Equal(2.5f, slider.Value, 3);
        ui.Finger(0, TouchPhase.Moved, AlongTrack(ui, 100));
        Assert.Equal(7.5f, slider.Value, 3);
        ui.Finger(0, TouchPhase.Moved, AlongTrack(ui, 900)); // far past the end
        Assert.Equal(10f, slider.Value, 3);
        ui.Finger(0, TouchPhase.Ended, AlongTrack(ui, 900));
        // Three reports for four pointer frames: the release repeats the last position and changes
        // nothing.
        Assert.Equal([2.5f, 7.5f, 10f], changes.Select(v => MathF.Round(v, 3)));

        // the fill reaches the handle, which stands at the value
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
    }

    [Fact]
    public void Grabbing_the_handle_off_centre_keeps_the_grab_offset()
    {
        var (ui, slider, _) = Build();
        using var __ = ui;
        slider.Value = 0.5f; // handle centred at canvas x 0
        ui.Finger(0, TouchPhase.Began, AlongTrack(ui, 15)); // on the handle, right of its centre
        Assert.Equal(0.5f, slider.Value, 3);
        // The finger holds the handle 15 units right of its centre, so the centre goes to 55 - 15
        // = 40 and the value to 240 / 400 = 0.6. Without the offset it would be 255 / 400, about
        // 0.64.
        ui.Finger(0, TouchPhase.Moved, AlongTrack(ui, 55));
        Assert.Equal(0.6f, slider.Value, 3); // moved 40 of 400 units
    }

    /// <summary>
    /// The same point, a quarter from the left, is 0.25 or 1 - 0.25 = 0.75 depending on which end
    /// counts as zero.
    /// </summary>
    [Theory]
    [InlineData(Slider.SliderDirection.LeftToRight, -100f, 0.25f)]
    [InlineData(Slider.SliderDirection.RightToLeft, -100f, 0.75f)]
    public void Direction_decides_which_end_is_the_minimum(Slider.SliderDirection dir, float x, float expected)
    {
        var (ui, slider, _) = Build(dir);
        using var __ = ui;
        ui.Finger(0, TouchPhase.Began, AlongTrack(ui, x));
        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void Values_are_clamped_rounded_and_only_reported_when_they_change()
    {
        var (ui, slider, changes) = Build();
        using var _ = ui;
        slider.WholeNumbers = true;
        slider.MaxValue = 5;
        slider.Value = 2.4f;
        slider.Value = 2.2f; // rounds to the same 2
        // Clamped to the maximum of 5 and reported. The silent set to 1 that follows changes Value
        // and NormalizedValue (1 / 5 = 0.2) but adds nothing to the list.
        slider.Value = 9f;
        slider.SetValueWithoutNotify(1f);
        Assert.Equal([2f, 5f], changes);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(0.2f, slider.NormalizedValue, 3);
    }

    [Fact]
    public void Not_a_number_leaves_the_value_and_the_fill_as_they_were()
    {
        var (ui, slider, changes) = Build();
        using var _ = ui;
        slider.Value = 0.3f;
        // Comparisons with NaN are false, so a plain range clamp lets it through. The slider has
        // to reject it before it reaches the anchors or the listeners.
        slider.Value = float.NaN;
        Assert.Equal(0.3f, slider.Value);
        Assert.Equal(0.3f, slider.FillRect!.AnchorMax.X, 4);
        Assert.Equal([0.3f], changes);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_finger()
    {
        var (ui, slider, changes) = Build();
        using var _ = ui;
        slider.Interactable = false;
        // On an enabled slider x 150 would mean 350 / 400 = 0.875, so the 0 below shows that the
        // press was ignored.
        ui.Finger(0, TouchPhase.Began, AlongTrack(ui, 150));
        ui.Finger(0, TouchPhase.Moved, AlongTrack(ui, 180));
        Assert.Equal(0f, slider.Value);
        Assert.Empty(changes);
    }
}
