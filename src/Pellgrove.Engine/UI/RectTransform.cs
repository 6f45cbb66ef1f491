using System.Numerics;

namespace Pellgrove.Engine.UI;

/// <summary>
/// The layout rectangle of an interface object, placed inside its parent's rectangle by anchors,
/// a pivot, an anchored position and a size delta (the usual anchor model). Canvas units have y up
/// and the canvas centre at (0, 0). The object's <see cref="Transform"/> stays the truth for
/// scale and rotation; its local position is kept equal to the pivot point, so world positions of
/// widgets are screen pixels (see <see cref="Canvas"/>) and code that moves the transform directly
/// moves the widget too.
/// </summary>
/// <remarks>
/// A parent without a layout rectangle lays out like a full-stretch rectangle (anchors 0..1, size
/// delta 0, pivot at the centre) standing at its transform, so plain grouping objects can sit
/// between widgets.
/// </remarks>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal, Vertical }

    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // What this rectangle last wrote into the transform, to tell our writes from someone else's.
    private Vector2 _writtenLocal;
    private bool _synced;

    /// <summary>Creates an interface object with a layout rectangle under a parent.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { Pull(); _anchorMin = value; Push(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { Pull(); _anchorMax = value; Push(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { Pull(); _pivot = value; Push(); }
    }

    /// <summary>Pivot position relative to the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Pull(); return _anchoredPosition; }
        set { Pull(); _anchoredPosition = value; Push(); }
    }

    /// <summary>Size beyond the span of the anchors (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { Pull(); _sizeDelta = value; Push(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Pull();
            var change = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Push();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Pull();
            var change = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Push();
        }
    }

    /// <summary>Sets anchors, position and size in one go (builders use it).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        Pull();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        if (pivot is { } p) _pivot = p;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Push();
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Pull();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Push();
        return this;
    }

    /// <summary>Keeps the anchors and makes the rectangle this wide (or tall).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentSize();
        float span = i == 0 ? (_anchorMax.X - _anchorMin.X) * parentSize.X : (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        SizeDelta = sd;
    }

    /// <summary>The rectangle in its own local space: the pivot is at (0, 0).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units (before the transform's own scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (DrivingCanvas() is { } canvas) return canvas.Size;
            return (_anchorMax - _anchorMin) * ParentSize() + _sizeDelta;
        }
    }

    /// <summary>The root canvas this rectangle belongs to, or null outside any canvas.</summary>
    public Canvas? Canvas => Canvas.RootOf(Transform);

    /// <summary>Bounds in canvas units (centre of the canvas at the origin, y up).</summary>
    public Rect CanvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>Bounds in screen pixels (origin at the bottom left, y up).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>The four corners (bottom left, top left, top right, bottom right) in canvas units.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToCanvasMatrix();
        corners[0] = Apply(m, new Vector2(r.XMin, r.YMin));
        corners[1] = Apply(m, new Vector2(r.XMin, r.YMax));
        corners[2] = Apply(m, new Vector2(r.XMax, r.YMax));
        corners[3] = Apply(m, new Vector2(r.XMax, r.YMin));
    }

    /// <summary>The four corners in screen pixels, in the order of <see cref="GetCanvasCorners"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        GetCanvasCorners(corners);
        var canvas = Canvas;
        if (canvas is null) return;
        for (int i = 0; i < 4; i++) corners[i] = canvas.CanvasToScreen(corners[i]);
    }

    /// <summary>
    /// From this rectangle's local space (pivot at the origin) to canvas units, through the
    /// scale, rotation and position of every object up to the canvas.
    /// </summary>
    public Matrix4x4 LocalToCanvasMatrix() => LocalToCanvas(Transform);

    /// <summary>From this rectangle's local space to screen pixels.</summary>
    public Matrix4x4 LocalToScreenMatrix()
    {
        var m = LocalToCanvasMatrix();
        var canvas = Canvas;
        if (canvas is null) return m;
        float s = canvas.ScaleFactor;
        var screen = canvas.ScreenSize;
        return m * Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(screen.X * 0.5f, screen.Y * 0.5f, 0f);
    }

    /// <summary>A screen point (pixels, origin bottom left) in this rectangle's local space; false when the rectangle is degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix4x4.Invert(LocalToScreenMatrix(), out var inv))
        {
            local = default;
            return false;
        }
        local = Apply(inv, screen);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var local) && Rect.Contains(local);

    // ---------------------------------------------------------------- layout internals

    internal static Matrix4x4 LocalToCanvas(Transform t)
    {
        var m = Matrix4x4.Identity;
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            if (cur.GameObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas) break;
            cur.GameObject.GetComponent<RectTransform>()?.Pull();
            m *= Matrix4x4.CreateScale(cur.LocalScale) * Matrix4x4.CreateFromQuaternion(cur.LocalRotation) *
                 Matrix4x4.CreateTranslation(cur.LocalPosition);
        }
        return m;
    }

    private static Vector2 Apply(in Matrix4x4 m, Vector2 p)
    {
        var v = Vector3.Transform(new Vector3(p, 0f), m);
        return new Vector2(v.X, v.Y);
    }

    private static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.MinMax(min, max);
    }

    private Canvas? DrivingCanvas()
    {
        var c = GameObject.GetComponent<Canvas>();
        return c is not null && c.IsRootCanvas ? c : null;
    }

    /// <summary>Size of the rectangle an object offers its children.</summary>
    internal static Vector2 SizeOf(Transform t)
    {
        if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas) return c.Size;
        if (t.GameObject.GetComponent<RectTransform>() is { } rt) return rt.Size;
        return t.Parent is null ? Vector2.Zero : SizeOf(t.Parent);
    }

    /// <summary>Pivot of the rectangle an object offers its children (the centre for plain objects and canvases).</summary>
    private static Vector2 PivotOf(Transform t)
    {
        if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas) return new Vector2(0.5f);
        return t.GameObject.GetComponent<RectTransform>()?._pivot ?? new Vector2(0.5f);
    }

    private Vector2 ParentSize() => Transform.Parent is null ? Vector2.Zero : SizeOf(Transform.Parent);

    /// <summary>The anchor reference point in the parent's local space (origin at the parent's pivot).</summary>
    private Vector2 AnchorReference()
    {
        var parent = Transform.Parent;
        if (parent is null) return Vector2.Zero;
        var size = SizeOf(parent);
        var min = -size * PivotOf(parent);
        var aMin = min + size * _anchorMin;
        var aMax = min + size * _anchorMax;
        return aMin + (aMax - aMin) * _pivot;
    }

    /// <summary>Takes in a move someone made on the transform directly; then re-places for the current parent size.</summary>
    internal void Pull()
    {
        if (_gameObject is null) return;
        if (DrivingCanvas() is not null) return;
        var local = Transform.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        // A move made on the transform (or a re-parenting that kept the world position) counts
        // from the anchors in the parent it is in now.
        if (_synced && xy != _writtenLocal) _anchoredPosition = xy - AnchorReference();
        Push();
    }

    private void Push()
    {
        if (_gameObject is null) return;
        if (DrivingCanvas() is not null) return;
        var anchorRef = AnchorReference();
        var want = anchorRef + _anchoredPosition;
        var local = Transform.LocalPosition;
        if (local.X != want.X || local.Y != want.Y) Transform.LocalPosition = new Vector3(want, local.Z);
        _writtenLocal = want;
        _synced = true;
    }

    protected internal override void Awake() => Pull();
}

/// <summary>Getting at the layout rectangle of an object.</summary>
public static class RectTransformExtensions
{
    /// <summary>The object's layout rectangle, added when it has none yet.</summary>
    public static RectTransform GetRectTransform(this GameObject go) =>
        go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public static RectTransform GetRectTransform(this Component c) => c.GameObject.GetRectTransform();
}
