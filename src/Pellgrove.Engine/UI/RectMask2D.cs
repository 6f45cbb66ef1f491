namespace Pellgrove.Engine.UI;

/// <summary>
/// Clips everything below it to its own rectangle, on screen and for pointers: a list that
/// scrolls inside a viewport shows and answers only the part inside. Clipping is to the
/// rectangle's screen bounds (masks are not meant to be rotated).
/// </summary>
public sealed class RectMask2D : Component
{
    /// <summary>The screen-pixel area the masks above an object leave visible, or null when nothing clips it.</summary>
    public static Rect? ClipRectAt(Transform t)
    {
        Rect? clip = null;
        for (var cur = t.Parent; cur is not null; cur = cur.Parent)
        {
            var mask = cur.GameObject.GetComponent<RectMask2D>();
            if (mask is null || !mask.IsActiveAndEnabled) continue;
            var r = mask.GetRectTransform().ScreenRect;
            clip = clip is { } c ? Intersect(c, r) : r;
        }
        return clip;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
