using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pellgrove.Engine;

/// <summary>
/// A vertical prism: a convex outline in x and z (counter-clockwise, seen from above with z up
/// the page) standing from <see cref="Bottom"/> to <see cref="Top"/>, in its shape's own space.
/// Every wall of a board is one, and so is any box turned only about y.
/// </summary>
internal sealed class Prism
{
    public readonly Vector2[] Corners;   // (x, z)
    public readonly Vector2[] Normals;   // outward, unit, one per edge from corner i to i + 1
    public readonly float[] Offsets;     // Normals[i] · Corners[i]
    public readonly float Bottom, Top;
    public readonly Vector2 Middle;      // a circle around the outline, to turn most misses away early
    public readonly float Reach;

    private Prism(Vector2[] corners, float bottom, float top)
    {
        Corners = corners;
        Bottom = bottom;
        Top = top;
        int n = corners.Length;
        var lo = corners[0];
        var hi = corners[0];
        foreach (var v in corners) { lo = Vector2.Min(lo, v); hi = Vector2.Max(hi, v); }
        Middle = (lo + hi) / 2;
        foreach (var v in corners) Reach = MathF.Max(Reach, Vector2.Distance(v, Middle));
        Normals = new Vector2[n];
        Offsets = new float[n];
        for (int i = 0; i < n; i++)
        {
            var e = corners[(i + 1) % n] - corners[i];
            var o = Vector2.Normalize(new Vector2(e.Y, -e.X));
            Normals[i] = o;
            Offsets[i] = Vector2.Dot(o, corners[i]);
        }
    }

    /// <summary>The prism these points span, or null when they do not span one.</summary>
    public static Prism? Of(ReadOnlySpan<JVector> points)
    {
        if (points.Length < 6) return null;
        float y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var p in points) { y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y); }
        const float eps = 1e-5f;
        if (y1 - y0 < 1e-4f) return null;
        var bottom = new List<Vector2>(points.Length / 2);
        var top = new List<Vector2>(points.Length / 2);
        foreach (var p in points)
        {
            if (MathF.Abs(p.Y - y0) <= eps) bottom.Add(new Vector2(p.X, p.Z));
            else if (MathF.Abs(p.Y - y1) <= eps) top.Add(new Vector2(p.X, p.Z));
            else return null;
        }
        var lower = Hull(bottom);
        var upper = Hull(top);
        if (lower.Length < 3 || lower.Length != upper.Length) return null;
        // the same outline at both ends, corner for corner (both hulls start at their lowest x)
        for (int i = 0; i < lower.Length; i++)
            if (Vector2.DistanceSquared(lower[i], upper[i]) > eps * eps) return null;
        return new Prism(lower, y0, y1);
    }

    /// <summary>Convex hull, counter-clockwise from the lowest x (then z); collinear points dropped.</summary>
    private static Vector2[] Hull(List<Vector2> pts)
    {
        pts.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var h = new Vector2[pts.Count * 2];
        int k = 0;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        for (int i = 0; i < pts.Count; i++)
        {
            while (k >= 2 && Cross(h[k - 2], h[k - 1], pts[i]) <= 1e-9f) k--;
            h[k++] = pts[i];
        }
        for (int i = pts.Count - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(h[k - 2], h[k - 1], pts[i]) <= 1e-9f) k--;
            h[k++] = pts[i];
        }
        return h[..Math.Max(0, k - 1)];
    }
}

/// <summary>
/// Contacts of a sphere with the simple solids a board is made of, worked out exactly.
///
/// Every pair that can touch on a board has a ball in it, and the library meets each of them
/// with its general convex search, about a microsecond a pair; here the closest point of a box,
/// cylinder, capsule, sphere or wall prism costs a few dozen nanoseconds. The result is what
/// the library's search converges to (the same points, normal and depth, up to its tolerance):
/// the normal runs from the sphere into the other solid, the first point is the sphere's
/// deepest point inside it and the second the other solid's deepest point inside the sphere.
/// </summary>
internal static class SphereContacts
{
    /// <summary>The centre and radius of a sphere shape in world space, or false if it is not one.</summary>
    public static bool AsSphere(RigidBodyShape shape, in JVector position, in JQuaternion orientation, out Vector3 center, out float radius)
    {
        if (shape is SphereShape s)
        {
            center = Phys.ToV(position);
            radius = s.Radius;
            return true;
        }
        if (shape is TransformedShape { OriginalShape: SphereShape ts } t)
        {
            center = Phys.ToV(position) + Vector3.Transform(Phys.ToV(t.Translation), Phys.ToQ(orientation));
            radius = ts.Radius;
            return true;
        }
        center = default;
        radius = 0;
        return false;
    }

    /// <summary>
    /// Whether the sphere (centre c, radius r, world space) overlaps the shape, with the contact
    /// as described above. Returns null when the shape is of a kind this does not know.
    /// </summary>
    public static bool? Touch(Vector3 c, float r, RigidBodyShape shape, Prism? prism, in JVector position, in JQuaternion orientation,
        out Vector3 onSphere, out Vector3 onShape, out Vector3 normal, out float depth)
    {
        onSphere = onShape = normal = default;
        depth = 0;
        // the shape's own frame: world = P + Q (M x + t)
        var inner = shape;
        Vector3 t = default;
        JMatrix m = JMatrix.Identity;
        bool wrapped = false;
        if (shape is TransformedShape ts)
        {
            inner = ts.OriginalShape;
            t = Phys.ToV(ts.Translation);
            m = ts.Transformation;
            wrapped = true;
        }
        var q = Phys.ToQ(orientation);
        var p = Phys.ToV(position);
        var local = Vector3.Transform(c - p, Quaternion.Conjugate(q)) - t;
        if (wrapped) local = Phys.ToV(JVector.TransposedTransform(Phys.ToJ(local), m));

        bool hit;
        Vector3 point, n;
        switch (inner)
        {
            case BoxShape box:
                hit = Box(local, r, Phys.ToV(box.Size) * 0.5f, out point, out n, out depth);
                break;
            case SphereShape sphere:
                hit = Segment(local, r, 0, sphere.Radius, out point, out n, out depth);
                break;
            case CapsuleShape capsule:
                hit = Segment(local, r, capsule.Length * 0.5f, capsule.Radius, out point, out n, out depth);
                break;
            case CylinderShape cylinder:
                hit = Cylinder(local, r, cylinder.Radius, cylinder.Height * 0.5f, out point, out n, out depth);
                break;
            case PointCloudShape when prism is not null:
                hit = Wall(local, r, prism, out point, out n, out depth);
                break;
            default:
                return null;
        }
        if (!hit) return false;

        if (wrapped)
        {
            point = Phys.ToV(JVector.Transform(Phys.ToJ(point), m));
            n = Phys.ToV(JVector.Transform(Phys.ToJ(n), m));
        }
        onShape = p + Vector3.Transform(point + t, q);
        normal = Vector3.Transform(n, q);
        onSphere = c + normal * r;
        return true;
    }

    /// <summary>From the closest point of the solid outside the centre: a contact if nearer than r.</summary>
    private static bool Outside(Vector3 c, float r, Vector3 closest, out Vector3 point, out Vector3 n, out float depth)
    {
        var d = closest - c;
        float dist2 = d.LengthSquared();
        point = closest;
        if (dist2 >= r * r)
        {
            n = default;
            depth = 0;
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        n = d / dist;
        depth = r - dist;
        return true;
    }

    private static bool Box(Vector3 c, float r, Vector3 h, out Vector3 point, out Vector3 n, out float depth)
    {
        var closest = Vector3.Clamp(c, -h, h);
        if (Vector3.DistanceSquared(closest, c) > 1e-12f) return Outside(c, r, closest, out point, out n, out depth);
        // the centre is inside: out through the nearest face
        var f = h - Vector3.Abs(c);
        int axis = f.X <= f.Y ? (f.X <= f.Z ? 0 : 2) : (f.Y <= f.Z ? 1 : 2);
        float side = (axis == 0 ? c.X : axis == 1 ? c.Y : c.Z) >= 0 ? 1f : -1f;
        var face = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        float gap = axis == 0 ? f.X : axis == 1 ? f.Y : f.Z;
        n = -face * side;
        point = c + face * (side * gap);
        depth = r + gap;
        return true;
    }

    /// <summary>A capsule along y with the given half length (zero: a sphere).</summary>
    private static bool Segment(Vector3 c, float r, float halfLength, float radius, out Vector3 point, out Vector3 n, out float depth)
    {
        var s = new Vector3(0, Math.Clamp(c.Y, -halfLength, halfLength), 0);
        var d = c - s;
        float dist2 = d.LengthSquared();
        float reach = r + radius;
        if (dist2 >= reach * reach)
        {
            point = n = default;
            depth = 0;
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        var dir = dist > 1e-6f ? d / dist : Vector3.UnitX;
        n = -dir;
        point = s + dir * radius;
        depth = reach - dist;
        return true;
    }

    private static bool Cylinder(Vector3 c, float r, float radius, float halfHeight, out Vector3 point, out Vector3 n, out float depth)
    {
        float rxz = MathF.Sqrt(c.X * c.X + c.Z * c.Z);
        bool radial = rxz <= radius, level = MathF.Abs(c.Y) <= halfHeight;
        if (!(radial && level))
        {
            float k = radial ? 1f : radius / rxz;
            var closest = new Vector3(c.X * k, Math.Clamp(c.Y, -halfHeight, halfHeight), c.Z * k);
            return Outside(c, r, closest, out point, out n, out depth);
        }
        float side = radius - rxz, top = halfHeight - c.Y, bottom = halfHeight + c.Y;
        Vector3 face;
        float gap;
        if (side <= top && side <= bottom)
        {
            face = rxz > 1e-6f ? new Vector3(c.X / rxz, 0, c.Z / rxz) : Vector3.UnitX;
            gap = side;
        }
        else if (top <= bottom) { face = Vector3.UnitY; gap = top; }
        else { face = -Vector3.UnitY; gap = bottom; }
        n = -face;
        point = c + face * gap;
        depth = r + gap;
        return true;
    }

    private static bool Wall(Vector3 c, float r, Prism w, out Vector3 point, out Vector3 n, out float depth)
    {
        var p = new Vector2(c.X, c.Z);
        float reach = w.Reach + r;
        if (c.Y > w.Top + r || c.Y < w.Bottom - r || Vector2.DistanceSquared(p, w.Middle) > reach * reach)
        {
            point = n = default;
            depth = 0;
            return false;
        }
        var corners = w.Corners;
        var normals = w.Normals;
        var offsets = w.Offsets;
        // how far outside its farthest side the centre is: beyond r, that side parts them
        float outside = float.MinValue;
        for (int i = 0; i < normals.Length; i++) outside = MathF.Max(outside, Vector2.Dot(normals[i], p) - offsets[i]);
        if (outside >= r)
        {
            point = n = default;
            depth = 0;
            return false;
        }
        bool inside = outside <= 0;
        float y = Math.Clamp(c.Y, w.Bottom, w.Top);
        if (!inside)
        {
            // nearest point of the outline
            var best = corners[0];
            float bestD = float.MaxValue;
            for (int i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var e = corners[(i + 1) % corners.Length] - a;
                float u = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
                var x = a + e * u;
                float d = Vector2.DistanceSquared(x, p);
                if (d < bestD) { bestD = d; best = x; }
            }
            return Outside(c, r, new Vector3(best.X, y, best.Y), out point, out n, out depth);
        }
        if (c.Y != y) return Outside(c, r, new Vector3(c.X, y, c.Z), out point, out n, out depth);
        // the centre is inside: out through the nearest face
        float gap = w.Top - c.Y;
        var face = Vector3.UnitY;
        if (c.Y - w.Bottom < gap) { gap = c.Y - w.Bottom; face = -Vector3.UnitY; }
        for (int i = 0; i < normals.Length; i++)
        {
            float g = offsets[i] - Vector2.Dot(normals[i], p);
            if (g < gap) { gap = g; face = new Vector3(normals[i].X, 0, normals[i].Y); }
        }
        n = -face;
        point = c + face * gap;
        depth = r + gap;
        return true;
    }
}
