/*
 * Feeds scripted mouse and touch input to the UI event system and checks which pointer handlers
 * run and in what order. A test builds a UiFixture, puts boxes on its canvas, attaches an
 * EventLog, a Button or the DragList below, and then plays the gesture frame by frame. Boxes are
 * laid out in canvas units but pointers are reported in screen pixels, so positions pass through
 * ui.Screen first. The expected lists are exact sequences, so an extra, missing or reordered event
 * fails the test.
 */
using System.Numerics;
using Pellgrove.Engine.UI;
using Xunit;

namespace Pellgrove.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Returns a logged box with one point on it and one off it. The box is 80 units high, so a
    /// point 300 units above or below its position lies clear of it. The caller takes ownership of
    /// the fixture and has to dispose it.
    /// </summary>
    private static (UiFixture ui, EventLog log, Vector2 on, Vector2 off) Setup()
    {
        var ui = new UiFixture();
        var img = ui.Box("Btn", null, Vector2.Zero, new Vector2(120, 80));
        var log = img.GameObject.AddComponent<EventLog>();
        return (ui, log, ui.Screen(Vector2.Zero), ui.Screen(new Vector2(0, 300)));
    }

    [Fact]
    public void Finger_pressed_dragged_off_and_released_elsewhere_does_not_click()
    {
        var (ui, log, on, off) = Setup();
        // The fixture arrives inside a tuple, which a using declaration cannot dispose, so it is
        // handed to a separate one here.
        using var _ = ui;
        ui.Finger(0, TouchPhase.Began, on);
        ui.Finger(0, TouchPhase.Moved, off);
        ui.Finger(0, TouchPhase.Ended, off);
        // The exit comes with the move, while the up still reaches the box that took the press.
        // There is no second exit, because the finger had already left.
        Assert.Equal(["enter", "down", "exit", "up"], log.Events);
    }

    [Fact]
    public void Finger_dragged_off_and_back_before_release_clicks_once()
    {
        var (ui, log, on, off) = Setup();
        using var _ = ui;
        ui.Finger(0, TouchPhase.Began, on);
        ui.Finger(0, TouchPhase.Moved, off);
        // Five pixels from the centre is still on the 120-unit box, so this frame enters it again
        // and the release counts as a click.
        ui.Finger(0, TouchPhase.Moved, on + new Vector2(5, 0));
        ui.Finger(0, TouchPhase.Ended, on + new Vector2(5, 0));
        // The last exit belongs to touch: a lifted finger no longer hovers over anything, unlike
        // the mouse in the next test.
        Assert.Equal(["enter", "down", "exit", "enter", "up", "click", "exit"], log.Events);
    }

    [Fact]
    public void Mouse_hovers_without_pressing_and_stays_entered_after_a_click()
    {
        var (ui, log, on, off) = Setup();
        using var _ = ui;
        ui.MouseMove(on);
        ui.MouseDown(on);
        ui.MouseUp(on);
        // No exit follows the click, because the mouse still rests on the box after its button is
        // up. It comes when the cursor moves away below.
        Assert.Equal(["enter", "down", "up", "click"], log.Events);
        ui.MouseMove(off);
        Assert.Equal("exit", log.Events[^1]);
    }

    [Fact]
    public void Events_go_to_the_nearest_ancestor_that_handles_them()
    {
        using var ui = new UiFixture();
        var button = ui.Box("Button", null, Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.GameObject.AddComponent<Button>().OnClick += () => clicks++;
        // The caption covers the point that is pressed but has no handler of its own, so the click
        // has to climb to its parent.
        ui.Box("Caption", button.Transform, Vector2.Zero, new Vector2(80, 40)); // an icon on the button
        var centre = ui.Screen(Vector2.Zero);
        ui.MouseDown(centre);
        ui.MouseUp(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_non_interactable_button_does_not_click_and_shows_its_disabled_tint()
    {
        using var ui = new UiFixture();
        var img = ui.Box("Button", null, Vector2.Zero, new Vector2(200, 100));
        img.Color = new Color(1, 0.5f, 0); // the button's own colour survives its states
        var button = img.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        // Disabled before the first press, so that press must neither count a click nor select the
        // button.
        button.Interactable = false;
        var centre = ui.Screen(Vector2.Zero);
        ui.MouseDown(centre);
        ui.MouseUp(centre);
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, img.StateTint);
        // The state tint is multiplied into the drawn colour and not written to Color, which is
        // why Color can be compared unchanged once the button is pressed.
        Assert.Equal(new Color(1, 0.5f, 0) * button.DisabledColor, img.EffectiveColor);
        Assert.Null(ui.Events.CurrentSelectedGameObject);

        // The same button and counter carry on, so the single click expected at the end also
        // proves that the disabled press was not kept and delivered late.
        button.Interactable = true;
        ui.MouseDown(centre);
        // Checked between down and up, while the button is held.
        Assert.Equal(button.PressedColor, img.StateTint);
        Assert.Equal(new Color(1, 0.5f, 0), img.Color);
        ui.MouseUp(centre);
        Assert.Equal(1, clicks);
        Assert.Same(button.GameObject, ui.Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void The_release_goes_to_the_widget_that_took_the_press_even_when_it_is_covered_meanwhile()
    {
        using var ui = new UiFixture();
        var under = ui.Box("Under", null, Vector2.Zero, new Vector2(200, 200)).GameObject.AddComponent<EventLog>();
        var centre = ui.Screen(Vector2.Zero);
        ui.Finger(0, TouchPhase.Began, centre);
        // Added after the press and larger than Under, so it lies on top when the finger lifts.
        // Under still gets its up, but no click, since the finger is no longer over it.
        var cover = ui.Box("Cover", null, Vector2.Zero, new Vector2(300, 300)).GameObject.AddComponent<EventLog>();
        ui.Finger(0, TouchPhase.Ended, centre);
        Assert.Equal(["enter", "down", "up", "exit"], under.Events);
        Assert.DoesNotContain("click", cover.Events);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_independently()
    {
        using var ui = new UiFixture();
        var left = ui.Box("L", null, new Vector2(-200, 0), new Vector2(100, 100)).GameObject.AddComponent<EventLog>();
        var right = ui.Box("R", null, new Vector2(200, 0), new Vector2(100, 100)).GameObject.AddComponent<EventLog>();
        var l = ui.Screen(new Vector2(-200, 0));
        var r = ui.Screen(new Vector2(200, 0));
        // Finger reports a list of one touch, so two fingers at once need SetTouches with the
        // whole list. Finger 0 is repeated as Stationary in later frames because a touch missing
        // from the list is treated as lifted.
        ui.Host.Input.SetTouches([new Touch { FingerId = 0, Phase = TouchPhase.Began, Position = l }]);
        ui.Host.Frame();
        ui.Host.Input.SetTouches([
            new Touch { FingerId = 0, Phase = TouchPhase.Stationary, Position = l },
            new Touch { FingerId = 1, Phase = TouchPhase.Began, Position = r },
        ]);
        ui.Host.Frame();
        ui.Host.Input.SetTouches([
            new Touch { FingerId = 0, Phase = TouchPhase.Stationary, Position = l },
            new Touch { FingerId = 1, Phase = TouchPhase.Ended, Position = r },
        ]);
        ui.Host.Frame();
        // The left finger is still down when the test ends, so its log stops at the press although
        // the other finger has clicked.
        Assert.Equal(["enter", "down"], left.Events);
        Assert.Equal(["enter", "down", "up", "click", "exit"], right.Events);
    }

    [Fact]
    public void A_finger_the_host_drops_without_an_end_is_released_where_it_was()
    {
        var (ui, log, on, _) = Setup();
        using var __ = ui;
        ui.Host.Input.SetTouches([new Touch { FingerId = 2, Phase = TouchPhase.Began, Position = on }]);
        ui.Host.Frame();
        // Takes the touch away with no Ended phase. The next frame finds finger 2 missing and
        // releases it at its last position, which is on the box, so it clicks.
        ui.Host.Input.ClearTouches();
        ui.Host.Frame();
        Assert.Equal(["enter", "down", "up", "click", "exit"], log.Events);
        // The pointer's entry must go too, or the dropped finger would linger in the event system.
        Assert.DoesNotContain(ui.Events.Pointers, p => p.PointerId == 2);
    }

    /// <summary>
    /// Handles drags but neither presses nor clicks, so a press on a row goes to the row's button
    /// until the movement becomes a drag. Moved sums the deltas, which shows how much of the
    /// gesture was reported as dragging.
    /// </summary>
    private sealed class DragList : Component, IDragHandler, IBeginDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public Vector2 Moved;
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) { Events.Add("drag"); Moved += e.Delta; }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void Dragging_a_list_cancels_the_press_on_the_button_inside_it()
    {
        using var ui = new UiFixture();
        var list = ui.Box("List", null, Vector2.Zero, new Vector2(400, 600));
        var drag = list.GameObject.AddComponent<DragList>();
        var row = ui.Box("Row", list.Transform, Vector2.Zero, new Vector2(300, 100));
        int clicks = 0;
        row.GameObject.AddComponent<Button>().OnClick += () => clicks++;
        var start = ui.Screen(Vector2.Zero);

        ui.Finger(0, TouchPhase.Began, start);
        ui.Finger(0, TouchPhase.Moved, start + new Vector2(0, 4)); // under the threshold: still a press
        Assert.Empty(drag.Events);
        ui.Finger(0, TouchPhase.Moved, start + new Vector2(0, 30));
        ui.Finger(0, TouchPhase.Moved, start + new Vector2(0, 45));
        ui.Finger(0, TouchPhase.Ended, start + new Vector2(0, 45));

        // The finger lifts 45 pixels from the centre of a row that reaches 50 each way, so it is
        // still over the button. The drag alone is what cancels the click.
        Assert.Equal(0, clicks);
        Assert.Equal(["begin", "drag", "drag", "end"], drag.Events);
        // The first 4 pixels stayed under the threshold and are not made up later: 30 - 4 = 26,
        // then 45 - 30 = 15, and 26 + 15 = 41. The lift repeats the last position, so it adds no
        // third drag.
        Assert.Equal(41f, drag.Moved.Y, 3); // the deltas of the frames that dragged
    }

    [Fact]
    public void A_tap_that_moves_less_than_the_threshold_still_clicks_inside_a_list()
    {
        using var ui = new UiFixture();
        var list = ui.Box("List", null, Vector2.Zero, new Vector2(400, 600));
        var drag = list.GameObject.AddComponent<DragList>();
        var row = ui.Box("Row", list.Transform, Vector2.Zero, new Vector2(300, 100));
        int clicks = 0;
        row.GameObject.AddComponent<Button>().OnClick += () => clicks++;
        var start = ui.Screen(Vector2.Zero);
        ui.Finger(0, TouchPhase.Began, start);
        // Three pixels on both axes is about 4.2 in a straight line, still short of a drag, so the
        // list hears nothing and the button keeps its press.
        ui.Finger(0, TouchPhase.Moved, start + new Vector2(3, 3));
        ui.Finger(0, TouchPhase.Ended, start + new Vector2(3, 3));
        Assert.Equal(1, clicks);
        Assert.Empty(drag.Events);
    }
}
