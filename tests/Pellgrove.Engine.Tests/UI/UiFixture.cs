/*
 * Sets up a headless host with one scaled canvas and gives UI tests short calls for placing rects
 * and playing pointer input. The pointer helpers store the next input on Host.Input and then run
 * one frame, so the handlers have run by the time they return. They expect screen pixels, which
 * Screen computes from canvas points. An EventLog added to a widget records what reached it, and
 * disposing the fixture disposes the host.
 */
using System.Numerics;
using Pellgrove.Engine.UI;

namespace Pellgrove.Engine.Tests.UI;

/// <summary>A headless world with one portrait canvas (720 × 1280 reference) on a screen of a chosen size.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int screenWidth = 720, int screenHeight = 1280, float match = 0f)
    {
        // The host is created before the canvas, whose GameObject constructor is given no world to
        // belong to.
        Host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore(), ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        var go = new GameObject("Canvas");
        Canvas = go.AddComponent<Canvas>();
        Scaler = go.AddComponent<CanvasScaler>();
        Scaler.MatchWidthOrHeight = match;
        Host.Frame(); // the screen size reaches the input on the first frame
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public EventSystem Events => EventSystem.For(Host.World);

    /// <summary>
    /// A null parent places the rect directly under the canvas.
    /// </summary>
    public RectTransform Rect(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size) =>
        RectTransform.Create(name, parent ?? Canvas.Transform).Set(anchorMin, anchorMax, pos, size);

    /// <summary>
    /// Both anchors sit at the parent's centre, so pos is an offset from there and size does not
    /// depend on the parent. The Image gives pointers something to hit.
    /// </summary>
    public Image Box(string name, Transform? parent, Vector2 pos, Vector2 size)
    {
        var rt = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), pos, size);
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>Screen pixels of a canvas point.</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    public void Resize(int w, int h)
    {
        Host.Input.NextScreenWidth = w;
        Host.Input.NextScreenHeight = h;
        Host.Frame();
    }

    // ---- pointers, as the host reports them ----

    public void MouseMove(Vector2 screen)
    {
        Host.Input.NextMousePosition = screen;
        Host.Frame();
    }

    /// <summary>
    /// Position and button change in the same frame, so a press needs no MouseMove before it. The
    /// button is let go by MouseUp.
    /// </summary>
    public void MouseDown(Vector2 screen)
    {
        Host.Input.NextMousePosition = screen;
        Host.Input.SetMouseButton(0, true);
        Host.Frame();
    }

    public void MouseUp(Vector2 screen)
    {
        Host.Input.NextMousePosition = screen;
        Host.Input.SetMouseButton(0, false);
        Host.Frame();
    }

    /// <summary>
    /// The touch list is replaced by this one touch, so calling this with another id drops a finger
    /// that was still down.
    /// </summary>
    public void Finger(int id, TouchPhase phase, Vector2 screen)
    {
        Host.Input.SetTouches([new Touch { FingerId = id, Phase = phase, Position = screen }]);
        Host.Frame();
        // Cleared after the frame has handled the lift, so the next frame does not report the
        // ended touch again.
        if (phase is TouchPhase.Ended or TouchPhase.Canceled) Host.Input.ClearTouches();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down the pointer events it receives, in order.</summary>
internal sealed class EventLog : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Static, so it interleaves the events of several logs in order of arrival and outlives a
    /// single fixture. Entries carry the Name as a prefix, for example "Btn.down".
    /// </summary>
    public static readonly List<string> Shared = new();

    private void Note(string what)
    {
        Events.Add(what);
        Shared.Add($"{Name}.{what}");
    }

    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
}
