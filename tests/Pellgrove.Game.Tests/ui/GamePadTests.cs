/*
 * Drives GamePad, the on-screen joystick made of a base image (obj1) and a knob image (obj2),
 * directly through its methods with no touch input. A test calls OnPad, sets the point where the
 * finger came down, then drags, and reads back the distance, the direction and the two anchored
 * positions. The knob may go at most 100 units from the base, and OffPad brings everything back to
 * the starting state.
 */
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;
using Xunit;

namespace Pellgrove.Game.Tests;

[Collection("game")]
public sealed class GamePadTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Resources = new MemoryResourceStore() });
    private readonly GamePad _pad;

    public GamePadTests()
    {
        var root = new GameObject("UIRoot");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var area = RectTransform.Create("GamePad", root.Transform).Stretch();
        // The images are assigned after the component is added, and the frame below then lets it
        // start up with both in place.
        _pad = area.GameObject.AddComponent<GamePad>();
        _pad.obj1 = RectTransform.Create("Base", area.Transform).GameObject;
        _pad.obj2 = RectTransform.Create("Knob", area.Transform).GameObject;
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    private Vector2 BasePos => _pad.obj1!.GetRectTransform().AnchoredPosition;
    private Vector2 KnobPos => _pad.obj2!.GetRectTransform().AnchoredPosition;

    [Fact]
    public void It_starts_hidden_at_the_centre_with_no_distance()
    {
        Assert.False(_pad.obj1!.ActiveSelf);
        Assert.False(_pad.obj2!.ActiveSelf);
        Assert.Equal(0f, _pad.GetDist());
    }

    [Theory]
    [InlineData(250f, 0f, 100f, 0f, 100f)]       // past the rim: on the rim toward the finger
    [InlineData(-150f, 200f, -60f, 80f, 100f)]   // 250 away on a slant
    [InlineData(30f, -40f, 30f, -40f, 50f)]      // inside: the knob is under the finger
    [InlineData(100f, 0f, 100f, 0f, 100f)]       // exactly on the rim
    [InlineData(0f, 0f, 0f, 0f, 0f)]             // back onto the base
    public void The_knob_follows_the_finger_up_to_a_hundred_units(float fx, float fy, float kx, float ky, float dist)
    {
        // Off the centre on purpose, so that a knob placed relative to the canvas centre and not
        // to the base would fail. For the slanted case the offset (-150, 200) is 250 long and is
        // scaled by 100 / 250 to (-60, 80), which puts the knob at (-20, -40).
        var began = new Vector3(40, -120, 0);
        _pad.OnPad();
        _pad.SetBeganPoint(began);
        _pad.SetDragPoint(new Vector2(began.X + fx, began.Y + fy));
        Assert.Equal(dist, _pad.GetDist(), 3);
        Assert.Equal(began.X + kx, KnobPos.X, 3);
        Assert.Equal(began.Y + ky, KnobPos.Y, 3);
        Assert.Equal(new Vector2(began.X, began.Y), BasePos);

        var dir = _pad.GetDirection();
        // A zero offset has no direction to normalize, so the zero vector is expected and not NaN.
        if (dist == 0) Assert.Equal(Vector3.Zero, dir);
        else
        {
            Assert.Equal(1f, dir.Length(), 3);
            var want = Vector2.Normalize(new Vector2(fx, fy));
            Assert.Equal(want.X, dir.X, 3);
            Assert.Equal(want.Y, dir.Y, 3);
        }
    }

    [Fact]
    public void Distance_grows_linearly_with_no_dead_zone()
    {
        _pad.OnPad();
        _pad.SetBeganPoint(Vector3.Zero);
        // A hundredth of a unit already counts as a full direction of length 1; only the distance
        // tells how far the finger moved.
        _pad.SetDragPoint(new Vector2(0, 0.01f));
        Assert.Equal(0.01f, _pad.GetDist(), 4);
        Assert.Equal(new Vector3(0, 1, 0), _pad.GetDirection());
        _pad.SetDragPoint(new Vector2(0, -37.5f));
        Assert.Equal(37.5f, _pad.GetDist(), 3);
    }

    [Fact]
    public void Off_puts_both_images_hidden_at_the_centre_with_no_distance()
    {
        _pad.OnPad();
        _pad.SetBeganPoint(new Vector3(-200, 300, 0));
        _pad.SetDragPoint(new Vector2(0, 0));
        // The drag from (-200, 300) to the centre is about 360 units long, so the distance is held
        // at 100.
        Assert.Equal(100f, _pad.GetDist());
        _pad.OffPad();
        Assert.Equal(0f, _pad.dist);
        Assert.Equal(Vector2.Zero, BasePos);
        Assert.Equal(Vector2.Zero, KnobPos);
        Assert.False(_pad.obj1!.ActiveSelf);
        Assert.False(_pad.obj2!.ActiveSelf);
        Assert.Equal(Vector3.Zero, _pad.GetDirection());
    }

    [Fact]
    public void A_drag_to_a_point_that_is_not_a_number_leaves_the_knob_on_the_base()
    {
        _pad.OnPad();
        _pad.SetBeganPoint(new Vector3(10, 10, 0));
        // One NaN coordinate discards the whole point: the valid 5 in Y is not used either, and
        // the knob stays at (10, 10).
        _pad.SetDragPoint(new Vector2(float.NaN, 5));
        Assert.Equal(0f, _pad.GetDist());
        Assert.Equal(new Vector2(10, 10), KnobPos);
    }
}
