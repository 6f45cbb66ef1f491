using System.Numerics;

namespace Pellgrove.Engine.UI;

/// <summary>
/// A picture in a layout rectangle: stretched (<see cref="ImageType.Simple"/>), nine-sliced by the
/// sprite's border (<see cref="ImageType.Sliced"/>), or partly shown by a fill amount
/// (<see cref="ImageType.Filled"/>: gauges, timers). Without a sprite it is a plain coloured box.
/// </summary>
public sealed class Image : Graphic
{
    public enum ImageType { Simple, Sliced, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    /// <summary>Fill origins: Horizontal Left 0 / Right 1; Vertical Bottom 0 / Top 1; Radial90 BottomLeft 0, TopLeft 1, TopRight 2, BottomRight 3; Radial180 Bottom 0, Left 1, Top 2, Right 3; Radial360 Bottom 0, Right 1, Top 2, Left 3.</summary>
    public int FillOrigin { get; set; }

    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod Method { get; set; } = FillMethod.Radial360;

    /// <summary>Share shown, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathX.Clamp01(value); // a 0 ÷ 0 gauge shows empty, not garbage
    }

    /// <summary>Radial fills sweep clockwise on screen when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (centred) instead of stretching.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per sprite pixel is 100 ÷ the sprite's pixels per unit (1 for the usual 100).</summary>
    public const float ReferencePixelsPerUnit = 100f;

    /// <summary>Makes the rectangle the sprite's own size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        float k = ReferencePixelsPerUnit / Sprite.PixelsPerUnit;
        var rt = RectTransform;
        // Anchors are brought together at their middle so that the size is the size delta.
        var mid = (rt.AnchorMin + rt.AnchorMax) * 0.5f;
        var pos = rt.AnchoredPosition;
        if (rt.AnchorMin != rt.AnchorMax) rt.Set(mid, mid, pos, new Vector2(Sprite.Width * k, Sprite.Height * k));
        else rt.SizeDelta = new Vector2(Sprite.Width * k, Sprite.Height * k);
    }

    /// <summary>The triangles to draw, in this object's local space (pivot at the origin).</summary>
    public void BuildMesh(UiMesh mesh)
    {
        mesh.Clear();
        var rect = RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = EffectiveColor;
        if (PreserveAspect && Sprite is not null && Type != ImageType.Sliced) rect = FitAspect(rect, Sprite.Width / (float)Math.Max(1, Sprite.Height));
        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null && Sprite.Border != Vector4.Zero:
                BuildSliced(mesh, rect, color);
                break;
            case ImageType.Filled:
                BuildFilled(mesh, rect, color);
                break;
            default:
                mesh.AddQuad(rect, 0, 0, 1, 1, color);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0) return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private void BuildSliced(UiMesh mesh, Rect r, Color color)
    {
        var s = Sprite!;
        float k = ReferencePixelsPerUnit / s.PixelsPerUnit;
        var b = s.Border; // left, bottom, right, top in pixels
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // A rectangle smaller than its borders shrinks the borders rather than folding over.
        float sx = l + ri > r.Width ? r.Width / (l + ri) : 1f;
        float sy = bo + t > r.Height ? r.Height / (bo + t) : 1f;
        l *= sx; ri *= sx; bo *= sy; t *= sy;
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bo, r.YMax - t, r.YMax];
        float tw = Math.Max(1, s.Width), th = Math.Max(1, s.Height);
        Span<float> us = [0, b.X / tw, 1 - b.Z / tw, 1];
        Span<float> vs = [1, 1 - b.Y / th, b.W / th, 0]; // v runs down the texture
        for (int yi = 0; yi < 3; yi++)
        for (int xi = 0; xi < 3; xi++)
        {
            var cell = Rect.MinMax(new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]));
            if (cell.Width <= 0 || cell.Height <= 0) continue;
            mesh.AddQuad(cell, us[xi], vs[yi + 1], us[xi + 1], vs[yi], color);
        }
    }

    private void BuildFilled(UiMesh mesh, Rect r, Color color)
    {
        float amount = _fillAmount;
        if (amount <= 0) return;
        switch (Method)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * amount;
                var part = FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                AddMapped(mesh, r, part, color);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * amount;
                var part = FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                AddMapped(mesh, r, part, color);
                return;
            }
        }
        if (amount >= 1f)
        {
            mesh.AddQuad(r, 0, 0, 1, 1, color);
            return;
        }
        var (centre, start, range) = RadialSetup(r);
        float dir = FillClockwise ? -1f : 1f;
        float sweep = range * amount;
        // Fan from the centre through the rectangle's corners that fall inside the sweep, so the
        // pieces follow the outline exactly.
        Span<float> steps = stackalloc float[8];
        int n = 0;
        steps[n++] = 0;
        Span<Vector2> corners = [r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin)];
        foreach (var corner in corners)
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            float phi = MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
            float s = Wrap(dir * (phi - start));
            if (s > 1e-3f && s < sweep - 1e-3f) steps[n++] = s;
        }
        steps[n++] = sweep;
        steps[..n].Sort();
        var cv = Vertex(r, centre, color);
        var prev = Vertex(r, EdgePoint(r, centre, start), color);
        for (int i = 1; i < n; i++)
        {
            var p = Vertex(r, EdgePoint(r, centre, start + dir * steps[i]), color);
            mesh.AddTriangle(cv, prev, p);
            prev = p;
        }
    }

    private (Vector2 centre, float start, float range) RadialSetup(Rect r)
    {
        bool cw = FillClockwise;
        switch (Method)
        {
            case FillMethod.Radial90:
            {
                var (c, b) = (FillOrigin & 3) switch
                {
                    0 => (r.Min, 0f),
                    1 => (new Vector2(r.XMin, r.YMax), 270f),
                    2 => (r.Max, 180f),
                    _ => (new Vector2(r.XMax, r.YMin), 90f),
                };
                return (c, cw ? b + 90f : b, 90f);
            }
            case FillMethod.Radial180:
            {
                var (c, b) = (FillOrigin & 3) switch
                {
                    0 => (new Vector2(r.Center.X, r.YMin), 0f),
                    1 => (new Vector2(r.XMin, r.Center.Y), 270f),
                    2 => (new Vector2(r.Center.X, r.YMax), 180f),
                    _ => (new Vector2(r.XMax, r.Center.Y), 90f),
                };
                return (c, cw ? b + 180f : b, 180f);
            }
            default:
            {
                float start = (FillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                return (r.Center, start, 360f);
            }
        }
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }

    /// <summary>Where a ray from a point inside (or on the edge of) the rectangle leaves it.</summary>
    private static Vector2 EdgePoint(Rect r, Vector2 from, float angleDeg)
    {
        float a = angleDeg * MathX.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        if (MathF.Abs(d.X) < 1e-6f) d.X = 0;
        if (MathF.Abs(d.Y) < 1e-6f) d.Y = 0;
        float t = float.MaxValue;
        if (d.X > 0) t = MathF.Min(t, (r.XMax - from.X) / d.X);
        else if (d.X < 0) t = MathF.Min(t, (r.XMin - from.X) / d.X);
        if (d.Y > 0) t = MathF.Min(t, (r.YMax - from.Y) / d.Y);
        else if (d.Y < 0) t = MathF.Min(t, (r.YMin - from.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        var p = from + d * t;
        return new Vector2(Math.Clamp(p.X, r.XMin, r.XMax), Math.Clamp(p.Y, r.YMin, r.YMax));
    }

    private static UiVertex Vertex(Rect r, Vector2 p, Color color) =>
        new(p, new Vector2((p.X - r.X) / r.Width, 1f - (p.Y - r.Y) / r.Height), color);

    private static void AddMapped(UiMesh mesh, Rect full, Rect part, Color color)
    {
        float u0 = (part.XMin - full.X) / full.Width, u1 = (part.XMax - full.X) / full.Width;
        float v0 = 1f - (part.YMax - full.Y) / full.Height, v1 = 1f - (part.YMin - full.Y) / full.Height;
        mesh.AddQuad(part, u0, v0, u1, v1, color);
    }
}
