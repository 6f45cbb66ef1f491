/*
 * Simulates fingers, mouse buttons and keys on a headless host and checks which events
 * InputManager passes to its subscribers. Positions and movements arrive as fractions of a 720 ×
 * 1280 screen. Touches that are over a widget, and all pointer input while a widget is selected,
 * are held back from the board. Rig supplies the host, one widget and a list of received events,
 * and the last test checks the subscription through a real game scene.
 */
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;
using Xunit;

namespace Pellgrove.Game.Tests.Play;

public class InputManagerTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor asks for the InputManager and builds the canvas.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(new HeadlessOptions { Resources = new MemoryResourceStore() });
        public readonly List<(TouchPhase phase, int id, float x, float y, float dx, float dy)> Events = new();
        public readonly InputManager Input;
        public readonly Image Button;

        public Rig()
        {
            Input = InputManager.Instance;
            Input.AddTouchEvent((ph, id, x, y, dx, dy) => Events.Add((ph, id, x, y, dx, dy)));
            // a 200 × 200 widget in the lower-left quarter of a 720 × 1280 screen
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            var rt = RectTransform.Create("Button", canvas.Transform)
                .Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(-200, -400), new Vector2(200, 200));
            Button = rt.GameObject.AddComponent<Image>();
            Host.Frame();
        }

        /// <summary>
        /// Each call is one frame of input: it replaces the whole touch list and then runs the
        /// frame. The main finger has id 3, yet the events report 0.
        /// </summary>
        public void Touch(TouchPhase phase, Vector2 at, params Touch[] more)
        {
            var list = new List<Touch> { new() { FingerId = 3, Position = at, Phase = phase } };
            list.AddRange(more);
            Host.Input.SetTouches(list);
            Host.Frame();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The centre of the widget: 360 - 200 = 160 across and 640 - 400 = 240 up. With its size of
    /// 200 it covers 60 to 260 and 140 to 340.
    /// </summary>
    private static readonly Vector2 OverButton = new(160, 240);

    [Fact]
    public void The_first_touch_is_sent_in_screen_fractions_with_its_movement()
    {
        using var r = new Rig();
        r.Touch(TouchPhase.Began, new Vector2(360, 640));
        // The second finger begins in the same frame but is not first in the list, so it leaves no
        // event.
        r.Touch(TouchPhase.Moved, new Vector2(432, 768), new Touch { FingerId = 4, Position = new Vector2(700, 10), Phase = TouchPhase.Began });
        r.Touch(TouchPhase.Stationary, new Vector2(432, 768));
        r.Touch(TouchPhase.Ended, new Vector2(504, 768));
        // 432 / 720 and 768 / 1280 are both 0.6, a step of 0.1 from the centre. The stationary
        // frame sends nothing, and the ended event carries its own last movement, (504 - 432) /
        // 720 = 0.1.
        Assert.Equal(
        [
            (TouchPhase.Began, 0, 0.5f, 0.5f, 0f, 0f),
            (TouchPhase.Moved, 0, 0.6f, 0.6f, 0.1f, 0.1f),
            (TouchPhase.Ended, 0, 0.7f, 0.6f, 0.1f, 0f),
        ], r.Events);
    }

    [Fact]
    public void A_touch_over_a_widget_is_kept_from_the_board_but_its_position_is_remembered()
    {
        using var r = new Rig();
        r.Touch(TouchPhase.Began, OverButton);
        // Nothing is sent, but x = 170 becomes the remembered position from which the next
        // movement is measured.
        r.Touch(TouchPhase.Moved, OverButton + new Vector2(10, 0));
        Assert.Empty(r.Events);
        // sliding off the button: moved events measured from the last place over it, no began
        r.Touch(TouchPhase.Moved, new Vector2(360 + 10, 640));
        Assert.Single(r.Events);
        Assert.Equal(TouchPhase.Moved, r.Events[0].phase);
        // The finger goes from 170 to 370, so dx is 200 / 720, about 0.278. Measured from the
        // first press at 160 it would be 210 / 720.
        Assert.Equal((360f + 10 - 170) / 720f, r.Events[0].dx, 5);
        // ending back over the button sends no ended event; nor does a cancelled touch
        r.Host.Input.ClearTouches();
        r.Host.Frame();
        r.Touch(TouchPhase.Began, new Vector2(360, 640));
        r.Touch(TouchPhase.Canceled, new Vector2(360, 640));
        Assert.DoesNotContain(r.Events, e => e.phase is TouchPhase.Ended or TouchPhase.Canceled);
    }

    [Fact]
    public void Both_mouse_buttons_send_their_own_events_even_over_widgets()
    {
        using var r = new Rig();
        var inp = r.Host.Input;
        // The widget is a plain Image, which a press does not select. That is why the mouse gets
        // through here, while a touch at the same place is held back.
        inp.NextMousePosition = OverButton;
        inp.SetMouseButton(0, true);
        inp.SetMouseButton(1, true);
        r.Host.Frame();
        Assert.Equal(2, r.Events.Count(e => e.phase == TouchPhase.Began));
        // 72 / 720 and 128 / 1280 both give a movement of 0.1.
        inp.NextMousePosition = OverButton + new Vector2(72, 128);
        r.Host.Frame();
        Assert.Equal(2, r.Events.Count(e => e.phase == TouchPhase.Moved));
        var moved = r.Events.First(e => e.phase == TouchPhase.Moved);
        Assert.Equal((0.1f, 0.1f), (moved.dx, moved.dy));
        inp.SetMouseButton(0, false);
        inp.SetMouseButton(1, false);
        r.Host.Frame();
        Assert.Equal(2, r.Events.Count(e => e.phase == TouchPhase.Ended));
    }

    [Fact]
    public void While_a_widget_is_selected_nothing_is_sent()
    {
        using var r = new Rig();
        // a real button: pressing it selects it
        var button = RectTransform.Create("Pause", r.Button.Transform.Parent)
            .Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 400), new Vector2(100, 100));
        button.GameObject.AddComponent<Image>();
        button.GameObject.AddComponent<Button>();
        // The centre of the new button: 360 + 200 and 640 + 400.
        var onButton = new Vector2(560, 1040);
        var inp = r.Host.Input;
        inp.NextMousePosition = onButton;
        inp.SetMouseButton(0, true);
        r.Host.Frame();
        Assert.Same(button.GameObject, EventSystem.For(r.Host.World).CurrentSelectedGameObject);
        // dragging off it and letting go, and a finger meanwhile: nothing reaches the board
        inp.NextMousePosition = new Vector2(360, 640);
        r.Host.Frame();
        inp.SetMouseButton(0, false);
        r.Host.Frame();
        Assert.Empty(r.Events);
        // the next press on the board takes the selection away, and events flow again
        inp.SetMouseButton(0, true);
        // The selection is cleared and the began event sent within this one frame, so the press
        // that leaves the button is not lost.
        r.Host.Frame();
        Assert.Null(EventSystem.For(r.Host.World).CurrentSelectedGameObject);
        Assert.Single(r.Events);
        Assert.Equal(TouchPhase.Began, r.Events[0].phase);
    }

    [Fact]
    public void The_back_key_goes_to_the_screen_manager_once_per_press()
    {
        using var r = new Rig();
        // The key stays down for three frames and counts once; only a release followed by a new
        // press raises the count to 2.
        r.Host.Input.SetKey(KeyCode.Escape, true);
        r.Host.Frames(3);
        r.Host.Input.SetKey(KeyCode.Escape, false);
        r.Host.Frame();
        r.Host.Input.SetKey(KeyCode.Escape, true);
        r.Host.Frame();
        Assert.Equal(2, UIManager.Instance.BackKeyCount);
    }

    [Fact]
    public void Handlers_come_and_go_and_the_game_never_listens_twice()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage);
        p.AddMap(MapTools.STAGE, 3, 1, Maps.Text(0, Maps.Rec("BALL", 0, -2)));
        p.Start();
        var input = InputManager.Instance;
        // Delegates are equal when target and method are equal, so this fresh delegate matches the
        // one the game subscribed itself.
        InputManager.touchDelegate handler = p.Game.onTouch;
        Assert.Equal(1, input.touchEvent.Count(h => h == handler));
        // Retry brings up a new game object. The single handler left must therefore differ from
        // the old one, which shows that the old game unsubscribed and the new one subscribed once.
        p.Game.Retry();
        p.Host.Frames(2);
        Assert.Single(input.touchEvent);
        Assert.NotEqual(handler, input.touchEvent[0]);
        input.RemoveTouchEvent(handler); // no longer subscribed: nothing happens
        Assert.Single(input.touchEvent);
        // the dispatcher lives on across scenes
        Assert.Same(input, InputManager.Instance);
    }
}
