/*
 * Checks which widget a screen point hits, and what EventSystem then reports about pointers and
 * selection. The tests place boxes in canvas units measured from the canvas centre, convert a
 * point with the fixture's Screen method and compare the raycast result by reference. Direct
 * raycasts follow a change of order, visibility or position at once, without a frame in between.
 * The pointer and selection tests instead feed input and run frames, since those answers depend on
 * when they are asked. A mask test adds clipping, where part of a widget lies outside its
 * viewport.
 */
using System.Numerics;
using Pellgrove.Engine.UI;
using Xunit;

namespace Pellgrove.Engine.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void Later_sibling_is_on_top_until_the_order_changes()
    {
        using var ui = new UiFixture();
        var a = ui.Box("A", null, Vector2.Zero, new Vector2(200, 200));
        var b = ui.Box("B", null, new Vector2(50, 0), new Vector2(200, 200));
        // A spans x -100 to 100 and B spans -50 to 150, so 20 lies in both, 140 in B alone and 300
        // in neither.
        var overlap = ui.Screen(new Vector2(20, 0));

        Assert.Same(b.GameObject, ui.Events.Raycast(overlap));
        b.Transform.SetAsFirstSibling();
        Assert.Same(a.GameObject, ui.Events.Raycast(overlap));
        // outside the overlap each box answers for itself
        Assert.Same(b.GameObject, ui.Events.Raycast(ui.Screen(new Vector2(140, 0))));
        Assert.Null(ui.Events.Raycast(ui.Screen(new Vector2(300, 0))));
    }

    [Fact]
    public void Children_are_over_their_parent()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", null, Vector2.Zero, new Vector2(400, 400));
        var button = ui.Box("Button", panel.Transform, Vector2.Zero, new Vector2(100, 100));
        Assert.Same(button.GameObject, ui.Events.Raycast(ui.Screen(Vector2.Zero)));
        // At x 150 the point is past the button's edge at 50 but inside the panel's at 200.
        Assert.Same(panel.GameObject, ui.Events.Raycast(ui.Screen(new Vector2(150, 0))));
    }

    /// <summary>
    /// The steps build on each other: Inner stays a non-target from the second step on, so every
    /// later result depends on Popup alone.
    /// </summary>
    [Fact]
    public void Hidden_and_non_target_widgets_let_pointers_through()
    {
        using var ui = new UiFixture();
        var back = ui.Box("Back", null, Vector2.Zero, new Vector2(200, 200));
        var popup = ui.Box("Popup", null, Vector2.Zero, new Vector2(200, 200));
        var inner = ui.Box("Inner", popup.Transform, Vector2.Zero, new Vector2(50, 50));
        var centre = ui.Screen(Vector2.Zero);
        Assert.Same(inner.GameObject, ui.Events.Raycast(centre));

        popup.GameObject.SetActive(false); // the child goes with it
        Assert.Same(back.GameObject, ui.Events.Raycast(centre));

        popup.GameObject.SetActive(true);
        inner.RaycastTarget = false;
        // A child that is not a target lets the pointer fall to its own parent first, not straight
        // to the widget behind both.
        Assert.Same(popup.GameObject, ui.Events.Raycast(centre));

        // Here the object stays active and just its image component is disabled, which is enough
        // to stop it being hit.
        popup.Enabled = false;
        Assert.Same(back.GameObject, ui.Events.Raycast(centre));

        // Popup is enabled again first, so that the canvas group is the one thing left to explain
        // the miss.
        popup.Enabled = true;
        popup.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Same(back.GameObject, ui.Events.Raycast(centre));
    }

    [Fact]
    public void A_canvas_sorted_higher_is_hit_first_whatever_its_scene_order()
    {
        using var ui = new UiFixture();
        var lowBox = ui.Box("Low", null, Vector2.Zero, new Vector2(100, 100));
        var overlay = new GameObject("Overlay");
        var c2 = overlay.AddComponent<Canvas>();
        overlay.AddComponent<CanvasScaler>();
        // As first sibling the overlay would lose on scene order, so its win below can come from
        // SortingOrder alone.
        overlay.Transform.SetAsFirstSibling();
        // Same place and size as Low, so the centre lies inside both boxes and the canvases
        // decide.
        var highBox = RectTransform.Create("High", overlay.Transform).Set(new(0.5f), new(0.5f), Vector2.Zero, new(100, 100)).GameObject.AddComponent<Image>();
        c2.SortingOrder = 5;
        var centre = ui.Screen(Vector2.Zero);
        Assert.Same(highBox.GameObject, ui.Events.Raycast(centre));
        c2.SortingOrder = -1;
        Assert.Same(lowBox.GameObject, ui.Events.Raycast(centre));
    }

    [Fact]
    public void Rotated_widgets_are_hit_on_their_own_outline()
    {
        using var ui = new UiFixture();
        var diamond = ui.Box("Diamond", null, Vector2.Zero, new Vector2(100, 100));
        diamond.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        // The half diagonal is 50 × √2, about 70.7. A point is inside while |x| + |y| stays below
        // that: 65 passes, 45 + 45 = 90 does not, while the unrotated box would give the opposite
        // answers.
        Assert.NotNull(ui.Events.Raycast(ui.Screen(new Vector2(0, 65)))); // the top tip reaches 70.7
        Assert.Null(ui.Events.Raycast(ui.Screen(new Vector2(45, 45))));   // an unrotated corner is outside
    }

    [Fact]
    public void Pointer_over_answer_is_per_finger_and_for_the_mouse()
    {
        using var ui = new UiFixture();
        ui.Box("Button", null, Vector2.Zero, new Vector2(100, 100));
        var on = ui.Screen(Vector2.Zero);
        var off = ui.Screen(new Vector2(300, 300));

        ui.MouseMove(on);
        // Without an argument the question is about the mouse, the same as passing MousePointerId.
        Assert.True(ui.Events.IsPointerOverGameObject());
        Assert.True(ui.Events.IsPointerOverGameObject(EventSystem.MousePointerId));
        Assert.False(ui.Events.IsPointerOverGameObject(0)); // no finger down

        // Finger 3 sits at index 1, so a lookup by list position instead of FingerId would give
        // wrong answers below.
        ui.Host.Input.SetTouches([
            new Touch { FingerId = 0, Phase = TouchPhase.Began, Position = off },
            new Touch { FingerId = 3, Phase = TouchPhase.Began, Position = on },
        ]);
        ui.Host.Frame();
        Assert.False(ui.Events.IsPointerOverGameObject(0));
        Assert.True(ui.Events.IsPointerOverGameObject(3));
        // An id with no touch behind it answers false and does not throw.
        Assert.False(ui.Events.IsPointerOverGameObject(7));
    }

    [Fact]
    public void Code_that_asks_before_the_canvas_runs_sees_this_frames_pointers()
    {
        using var ui = new UiFixture();
        ui.Box("Button", null, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Button>();
        var asker = new GameObject("Asker").AddComponent<AskEachFrame>();
        // Disabling and enabling registers the hook again at the end. Without these two lines the
        // canvas could run first and the test would pass without proving anything.
        ui.Canvas.Enabled = false; // the canvas's frame hook now runs after the asker's
        ui.Canvas.Enabled = true;

        ui.Finger(0, TouchPhase.Began, ui.Screen(Vector2.Zero));
        Assert.True(asker.Over);
        Assert.True(asker.Selected); // pressing the button selected it
        // Lifts the finger first, so that the next Began is a new press.
        ui.Finger(0, TouchPhase.Ended, ui.Screen(Vector2.Zero));

        // A press on the board takes the selection away before the asker looks.
        ui.Finger(0, TouchPhase.Began, ui.Screen(new Vector2(300, 300)));
        Assert.False(asker.Over);
        Assert.False(asker.Selected);
    }

    /// <summary>
    /// Records the answers from inside its own Update. Asking after the frame would come too late
    /// to show whether pointers were already current when the component ran.
    /// </summary>
    private sealed class AskEachFrame : Component
    {
        public bool Over, Selected;

        protected internal override void Update()
        {
            Over = EventSystem.Current.IsPointerOverGameObject(0);
            Selected = EventSystem.Current.CurrentSelectedGameObject is not null;
        }
    }
}

public class MaskTests
{
    [Fact]
    public void A_row_scrolled_out_of_its_viewport_cannot_be_pressed()
    {
        using var ui = new UiFixture();
        var viewport = ui.Box("Viewport", null, Vector2.Zero, new Vector2(300, 200));
        viewport.GameObject.AddComponent<RectMask2D>();
        // With the viewport itself not a target, a clipped point must give null instead of falling
        // through to the viewport.
        viewport.RaycastTarget = false;
        var content = ui.Rect("Content", viewport.Transform, new(0.5f), new(0.5f), Vector2.Zero, new(300, 600));
        var row = ui.Box("Row", content.Transform, new Vector2(0, 50), new Vector2(280, 80));

        // Unscrolled, the row spans y 10 to 90, wholly inside the viewport's -100 to 100.
        Assert.Same(row.GameObject, ui.Events.Raycast(ui.Screen(new Vector2(0, 50))));
        content.AnchoredPosition = new Vector2(0, 60); // the row now spans y 70..150 across the viewport's top at 100
        Assert.Null(ui.Events.Raycast(ui.Screen(new Vector2(0, 140))));
        Assert.Same(row.GameObject, ui.Events.Raycast(ui.Screen(new Vector2(0, 90)))); // its lower part still shows

        var clip = RectMask2D.ClipRectAt(row.Transform);
        // The clip rectangle is in screen pixels from the lower left: the 720 × 1280 screen has
        // its centre at (360, 640), less half the viewport, 150 and 100, gives (210, 540).
        Assert.Equal(new Rect(210, 540, 300, 200), clip);
    }
}
