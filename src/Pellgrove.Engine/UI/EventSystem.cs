using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pellgrove.Engine.UI;

/// <summary>
/// Turns the frame's pointers into interface events: enter and exit as a pointer moves over
/// widgets, down and up (the release goes to the object that took the press), click when both
/// happen on the same object, and drags. One per world, reached by <see cref="For"/> or
/// <see cref="Current"/>.
/// </summary>
/// <remarks>
/// <para>Pointers are read from the world's input, which the host fills: every touch is a
/// pointer with its own finger id; when no finger touches the screen, the mouse (left button) is
/// pointer <see cref="MousePointerId"/> (-1). A host that reports a mouse click as a touch too is
/// therefore not seen twice.</para>
/// <para>The frame's pointers are processed once, at the first of: a canvas's frame hook, a
/// question to this system (<see cref="IsPointerOverGameObject"/>, <see cref="CurrentSelectedGameObject"/>),
/// or the host calling <see cref="Process"/>. So game code asking in its own frame hook always
/// sees this frame's pointers, whatever order the hooks run in.</para>
/// </remarks>
public sealed class EventSystem
{
    public const int MousePointerId = -1;

    /// <summary>Screen pixels a pressed pointer must travel before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    private static readonly ConditionalWeakTable<World, EventSystem> s_systems = new();

    private readonly World _world;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _seen = new();
    private readonly List<int> _gone = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Component> _targets = new();
    private long _processedFrame = -1;
    private GameObject? _selected;
    private bool _processing;

    private EventSystem(World world) => _world = world;

    public static EventSystem For(World world) => s_systems.GetValue(world, static w => new EventSystem(w));

    public static EventSystem Current => For(World.Current);

    /// <summary>The selected widget (the last interactable one pressed), or null; a hidden or destroyed one reads as none.</summary>
    public GameObject? CurrentSelectedGameObject
    {
        get
        {
            Process();
            return _selected is not null && _selected.IsAlive && _selected.ActiveInHierarchy ? _selected : null;
        }
    }

    public void SetSelectedGameObject(GameObject? go) => _selected = go;

    /// <summary>
    /// Whether the pointer with this id is over a widget that catches pointers this frame. The
    /// mouse (-1) is over whatever lies under its position; a finger only while it touches.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId = MousePointerId)
    {
        Process();
        var input = _world.Input;
        if (pointerId == MousePointerId) return Raycast(input.MousePosition) is not null;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == pointerId) return Raycast(t.Position) is not null;
        }
        return false;
    }

    /// <summary>The pointers followed at the moment (for tests and debugging overlays).</summary>
    public IReadOnlyCollection<PointerEventData> Pointers => _pointers.Values;

    /// <summary>The topmost object under a screen point that catches pointers, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        UiTree.CollectGraphics(_world, _graphics, _canvases);
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (!g.RaycastTarget) continue;
            if (!CanvasGroup.BlocksRaycastsAt(g.Transform)) continue;
            if (g.HitTest(screen)) return g.GameObject;
        }
        return null;
    }

    /// <summary>Every object under a screen point that catches pointers, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<GameObject> results)
    {
        results.Clear();
        UiTree.CollectGraphics(_world, _graphics, _canvases);
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (g.RaycastTarget && CanvasGroup.BlocksRaycastsAt(g.Transform) && g.HitTest(screen) && !results.Contains(g.GameObject))
                results.Add(g.GameObject);
        }
    }

    /// <summary>Processes this frame's pointers; later calls in the same frame do nothing.</summary>
    public void Process()
    {
        var clock = _world.Clock;
        // Inside physics steps the input of the frame has not been read yet.
        if (_processing || clock.InFixedStep || _processedFrame == clock.FrameCount) return;
        _processedFrame = clock.FrameCount;
        _processing = true;
        try
        {
            ProcessPointers();
        }
        finally
        {
            _processing = false;
        }
    }

    private void ProcessPointers()
    {
        var input = _world.Input;
        _seen.Clear();
        if (input.TouchCount > 0)
        {
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                _seen.Add(t.FingerId);
                bool began = t.Phase == TouchPhase.Began;
                bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                var data = Get(t.FingerId);
                // A finger whose began frame we never saw is taken as beginning now.
                if (!data.IsPressed && !ended) began = true;
                Step(data, t.Position, began, ended, isMouse: false);
                if (ended) _pointers.Remove(t.FingerId);
            }
        }
        // Fingers that vanished without an end (the host dropped them) are released where they were.
        _gone.Clear();
        foreach (var (id, data) in _pointers)
            if (id != MousePointerId && !_seen.Contains(id)) _gone.Add(id);
        foreach (var id in _gone)
        {
            var data = _pointers[id];
            Step(data, data.Position, pressed: false, released: data.IsPressed, isMouse: false);
            _pointers.Remove(id);
        }

        var mouse = Get(MousePointerId);
        if (input.TouchCount > 0)
        {
            // While fingers are down the mouse only lets go of a press it was holding.
            if (mouse.IsPressed) Step(mouse, mouse.Position, pressed: false, released: true, isMouse: true);
            return;
        }
        bool down = input.GetMouseButtonDown(0);
        bool up = input.GetMouseButtonUp(0) || (mouse.IsPressed && !input.GetMouseButton(0) && !down);
        Step(mouse, input.MousePosition, down, up, isMouse: true);
    }

    private PointerEventData Get(int id)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id);
            _pointers[id] = data;
        }
        return data;
    }

    private void Step(PointerEventData e, Vector2 position, bool pressed, bool released, bool isMouse)
    {
        e.Delta = position - e.Position;
        e.Position = position;
        var hit = Raycast(position);
        e.PointerCurrentRaycast = hit;

        if (pressed && !e.IsPressed)
        {
            e.IsPressed = true;
            e.PressPosition = position;
            e.Delta = Vector2.Zero;
            e.EligibleForClick = true;
            e.IsDragging = false;
            UpdateHover(e, hit);

            // A press elsewhere takes the selection away from the selected widget.
            var selectable = FindHandler<Selectable>(hit);
            if (selectable != _selected) _selected = null;

            var press = FindHandler<IPointerDownHandler>(hit);
            if (press is not null) Execute<IPointerDownHandler>(press, e, static (h, d) => h.OnPointerDown(d));
            else press = FindHandler<IPointerClickHandler>(hit);
            e.PointerPress = press;
            e.RawPointerPress = hit;
            e.PointerDrag = FindHandler<IDragHandler>(hit);
        }
        else if (e.IsPressed && !released)
        {
            if (!isMouse || e.Delta != Vector2.Zero) UpdateHover(e, hit);
            if (e.PointerDrag is not null && !e.IsDragging && Vector2.Distance(position, e.PressPosition) >= ThresholdFor(e.PointerDrag))
            {
                e.IsDragging = true;
                Execute<IBeginDragHandler>(e.PointerDrag, e, static (h, d) => h.OnBeginDrag(d));
                if (e.PointerPress is not null && e.PointerPress != e.PointerDrag)
                {
                    // Dragging something else (a list) cancels the press on the button inside it.
                    Execute<IPointerUpHandler>(e.PointerPress, e, static (h, d) => h.OnPointerUp(d));
                    e.PointerPress = null;
                    e.EligibleForClick = false;
                }
            }
            if (e.IsDragging && e.PointerDrag is not null && e.Delta != Vector2.Zero)
                Execute<IDragHandler>(e.PointerDrag, e, static (h, d) => h.OnDrag(d));
        }
        else if (isMouse)
        {
            UpdateHover(e, hit);
        }

        if (released && e.IsPressed)
        {
            e.IsPressed = false;
            var press = e.PointerPress;
            if (press is not null) Execute<IPointerUpHandler>(press, e, static (h, d) => h.OnPointerUp(d));
            var click = FindHandler<IPointerClickHandler>(hit);
            if (press is not null && click == press && e.EligibleForClick)
                Execute<IPointerClickHandler>(press, e, static (h, d) => h.OnPointerClick(d));
            if (e.IsDragging && e.PointerDrag is not null)
                Execute<IEndDragHandler>(e.PointerDrag, e, static (h, d) => h.OnEndDrag(d));
            e.PointerPress = null;
            e.RawPointerPress = null;
            e.PointerDrag = null;
            e.IsDragging = false;
            e.EligibleForClick = false;
            // A lifted finger is over nothing; the mouse stays where it is.
            UpdateHover(e, isMouse ? hit : null);
        }
    }

    /// <summary>Sends exits to the objects the pointer left and enters to those it reached, up to their common ancestor.</summary>
    private void UpdateHover(PointerEventData e, GameObject? target)
    {
        var old = e.PointerEnter;
        if (old is not null && !old.IsAlive) old = null;
        if (target is null || old is null)
        {
            for (int i = e.Hovered.Count - 1; i >= 0; i--)
            {
                var h = e.Hovered[i];
                if (h.IsAlive) Execute<IPointerExitHandler>(h, e, static (x, d) => x.OnPointerExit(d));
            }
            e.Hovered.Clear();
            e.PointerEnter = null;
            if (target is null) return;
        }
        if (ReferenceEquals(old, target)) return;

        Transform? common = null;
        if (old is not null)
            for (var t = old.Transform; t is not null; t = t.Parent)
                if (target.Transform.IsChildOf(t)) { common = t; break; }

        if (old is not null)
        {
            for (var t = old.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
            {
                var go = t.GameObject;
                Execute<IPointerExitHandler>(go, e, static (x, d) => x.OnPointerExit(d));
                e.Hovered.Remove(go);
            }
        }
        e.PointerEnter = target;
        for (var t = target.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            var go = t.GameObject;
            Execute<IPointerEnterHandler>(go, e, static (x, d) => x.OnPointerEnter(d));
            if (!e.Hovered.Contains(go)) e.Hovered.Add(go);
        }
    }

    private float ThresholdFor(GameObject drag) => FindHandler<INoDragThreshold>(drag) == drag ? 0.001f : DragThreshold;

    /// <summary>The object itself or its nearest ancestor with a live component of this kind.</summary>
    private static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private void Execute<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        // Handlers may add or remove components; call the ones present when the event arrived.
        int start = _targets.Count;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) _targets.Add(comps[i]);
        int end = _targets.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = _targets[i];
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    call((c as T)!, e);
                }
                catch (Exception ex)
                {
                    Log.Error($"{typeof(T).Name} of {c.GetType().Name} on '{c.Name}' failed: {ex}");
                }
            }
        }
        finally
        {
            _targets.RemoveRange(start, end - start);
        }
    }
}
