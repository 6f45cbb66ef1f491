using System.Numerics;

namespace Pellgrove.Engine.UI;

/// <summary>
/// Something an interface draws in its rectangle: a picture or a label. Graphics are drawn in
/// sibling order (a later sibling over an earlier one, children over their parent) and, when
/// <see cref="RaycastTarget"/> is set, catch the pointers that land on them.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;

    /// <summary>Tint multiplied into the picture (straight alpha).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers landing on this graphic hit it (invisible blockers keep it on with a clear colour).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The object's layout rectangle, added on first use when missing.</summary>
    public RectTransform RectTransform => _rectTransform is not null && _rectTransform.IsAlive
        ? _rectTransform
        : _rectTransform = GameObject.GetRectTransform();

    public Canvas? Canvas => Canvas.RootOf(Transform);

    /// <summary>
    /// The tint a widget's state adds on top of <see cref="Color"/> (a button darkening while
    /// pressed), kept apart so that game code setting the colour and the state never overwrite each other.
    /// </summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The colour drawn: colour × state tint, with the alpha of enclosing canvas groups.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Color * StateTint;
            return c.WithAlpha(c.A * CanvasGroup.AlphaAt(Transform));
        }
    }

    /// <summary>True when a screen point (pixels, origin bottom left) lies on this graphic and inside the masks above it.</summary>
    public virtual bool HitTest(Vector2 screen)
    {
        if (!RectTransform.ContainsScreenPoint(screen)) return false;
        return RectMask2D.ClipRectAt(Transform) is not { } clip || clip.Contains(screen);
    }
}

/// <summary>
/// Fades a whole subtree and can make it ignore pointers or be non-interactive (popups fading in,
/// greyed-out groups).
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    internal static float AlphaAt(Transform t)
    {
        float a = 1f;
        for (var cur = t; cur is not null; cur = cur.Parent)
            if (cur.GameObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled) a *= MathX.Clamp01(g.Alpha);
        return a;
    }

    internal static bool InteractableAt(Transform t)
    {
        for (var cur = t; cur is not null; cur = cur.Parent)
            if (cur.GameObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled && !g.Interactable) return false;
        return true;
    }

    internal static bool BlocksRaycastsAt(Transform t)
    {
        for (var cur = t; cur is not null; cur = cur.Parent)
            if (cur.GameObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled && !g.BlocksRaycasts) return false;
        return true;
    }
}

/// <summary>One corner of a drawn triangle: position in the graphic's local space, texture coordinate (v down), colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>Triangles to draw for one graphic, three vertices each; reused frame to frame.</summary>
public sealed class UiMesh
{
    private readonly List<UiVertex> _vertices = new(24);

    public IReadOnlyList<UiVertex> Vertices => _vertices;

    public int TriangleCount => _vertices.Count / 3;

    public void Clear() => _vertices.Clear();

    public void AddTriangle(UiVertex a, UiVertex b, UiVertex c)
    {
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
    }

    /// <summary>An axis-aligned quad: local rectangle with its texture rectangle (u0, v0 top left).</summary>
    public void AddQuad(Rect r, float u0, float v0, float u1, float v1, Color color)
    {
        var bl = new UiVertex(new Vector2(r.XMin, r.YMin), new Vector2(u0, v1), color);
        var tl = new UiVertex(new Vector2(r.XMin, r.YMax), new Vector2(u0, v0), color);
        var tr = new UiVertex(new Vector2(r.XMax, r.YMax), new Vector2(u1, v0), color);
        var br = new UiVertex(new Vector2(r.XMax, r.YMin), new Vector2(u1, v1), color);
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }

    /// <summary>Area covered, for tests and culling.</summary>
    public float Area()
    {
        float sum = 0;
        for (int i = 0; i + 2 < _vertices.Count; i += 3)
        {
            var a = _vertices[i].Position; var b = _vertices[i + 1].Position; var c = _vertices[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
