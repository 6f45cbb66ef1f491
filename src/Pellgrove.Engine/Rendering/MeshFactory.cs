using System.Numerics;

namespace Pellgrove.Engine;

/// <summary>
/// Meshes made by code, centred on their origin. Sizes are full extents; round shapes stand
/// along y. Results are cached by their parameters, so asking twice costs nothing.
/// </summary>
public static class MeshFactory
{
    private static readonly Dictionary<string, Mesh> s_cache = new(StringComparer.Ordinal);

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(key, out var m)) s_cache[key] = m = make();
            return m;
        }
    }

    /// <summary>A box of the given size (1 × 1 × 1 by default).</summary>
    public static Mesh Box(Vector3? size = null)
    {
        var s = size ?? Vector3.One;
        return Cached($"box:{s}", () =>
        {
            var b = new MeshBuilder("box");
            var h = s / 2;
            // +x, -x, +y, -y, +z, -z faces, each with its own normals and uvs
            b.Quad(new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Vector3.UnitX);
            b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), -Vector3.UnitX);
            b.Quad(new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), Vector3.UnitY);
            b.Quad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitY);
            b.Quad(new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), Vector3.UnitZ);
            b.Quad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), -Vector3.UnitZ);
            return b.Build();
        });
    }

    /// <summary>
    /// A box whose four top edges are cut at 45° by <paramref name="bevel"/>: the narrow slopes
    /// catch the light, which gives walls a soft highlight along their tops.
    /// </summary>
    public static Mesh BeveledBox(Vector3 size, float bevel)
    {
        var h = size / 2;
        float b = Math.Clamp(bevel, 0f, MathF.Min(MathF.Min(h.X, h.Z), size.Y) * 0.999f);
        if (b <= 0f) return Box(size);
        return Cached($"bbox:{size}:{b}", () =>
        {
            var m = new MeshBuilder("beveled box");
            float y0 = -h.Y, y1 = h.Y - b, y2 = h.Y;
            float ix = h.X - b, iz = h.Z - b;
            void Face(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
            {
                n = Vector3.Normalize(n);
                int a = m.Vertex(p0, n, new(0, 1)), c = m.Vertex(p1, n, new(1, 1));
                int d = m.Vertex(p2, n, new(1, 0)), e = m.Vertex(p3, n, new(0, 0));
                m.FaceTowards(a, c, d, n);
                m.FaceTowards(a, d, e, n);
            }
            // sides, up to where the slopes start
            Face(new(h.X, y0, -h.Z), new(h.X, y0, h.Z), new(h.X, y1, h.Z), new(h.X, y1, -h.Z), Vector3.UnitX);
            Face(new(-h.X, y0, h.Z), new(-h.X, y0, -h.Z), new(-h.X, y1, -h.Z), new(-h.X, y1, h.Z), -Vector3.UnitX);
            Face(new(h.X, y0, h.Z), new(-h.X, y0, h.Z), new(-h.X, y1, h.Z), new(h.X, y1, h.Z), Vector3.UnitZ);
            Face(new(-h.X, y0, -h.Z), new(h.X, y0, -h.Z), new(h.X, y1, -h.Z), new(-h.X, y1, -h.Z), -Vector3.UnitZ);
            // the slopes, mitred at the corners
            Face(new(h.X, y1, -h.Z), new(h.X, y1, h.Z), new(ix, y2, iz), new(ix, y2, -iz), new(1, 1, 0));
            Face(new(-h.X, y1, h.Z), new(-h.X, y1, -h.Z), new(-ix, y2, -iz), new(-ix, y2, iz), new(-1, 1, 0));
            Face(new(h.X, y1, h.Z), new(-h.X, y1, h.Z), new(-ix, y2, iz), new(ix, y2, iz), new(0, 1, 1));
            Face(new(-h.X, y1, -h.Z), new(h.X, y1, -h.Z), new(ix, y2, -iz), new(-ix, y2, -iz), new(0, 1, -1));
            // top and bottom
            Face(new(-ix, y2, -iz), new(ix, y2, -iz), new(ix, y2, iz), new(-ix, y2, iz), Vector3.UnitY);
            Face(new(-h.X, y0, h.Z), new(h.X, y0, h.Z), new(h.X, y0, -h.Z), new(-h.X, y0, -h.Z), -Vector3.UnitY);
            return m.Build();
        });
    }

    /// <summary>A UV sphere of the given radius.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16) =>
        Cached($"sphere:{radius}:{segments}:{rings}", () =>
        {
            var b = new MeshBuilder("sphere");
            for (int r = 0; r <= rings; r++)
            {
                float v = r / (float)rings;
                float phi = v * MathF.PI;
                for (int s = 0; s <= segments; s++)
                {
                    float u = s / (float)segments;
                    float th = u * MathF.PI * 2;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                    b.Vertex(n * radius, n, new Vector2(u, v));
                }
            }
            int stride = segments + 1;
            for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, c = a + stride;
                b.Triangle(a, a + 1, c);
                b.Triangle(a + 1, c + 1, c);
            }
            return b.Build();
        });

    /// <summary>A closed cylinder standing on y, centred on its origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 32) =>
        Cached($"cyl:{radius}:{height}:{segments}", () =>
        {
            var b = new MeshBuilder("cylinder");
            b.Tube(radius, radius, -height / 2, height / 2, segments, 0, MathF.PI * 2, outward: true);
            b.Disc(radius, 0f, height / 2, segments, 0, MathF.PI * 2, up: true);
            b.Disc(radius, 0f, -height / 2, segments, 0, MathF.PI * 2, up: false);
            return b.Build();
        });

    /// <summary>
    /// A flat ring (an annulus with walls) standing on y: the rim of a hole, a portal ring.
    /// <paramref name="sweepDegrees"/> below 360 gives an arc (a half ring at 180).
    /// </summary>
    public static Mesh Ring(float outerRadius, float innerRadius, float height, float sweepDegrees = 360f, int segments = 48) =>
        Cached($"ring:{outerRadius}:{innerRadius}:{height}:{sweepDegrees}:{segments}", () =>
        {
            var b = new MeshBuilder("ring");
            float sweep = sweepDegrees * MathX.Deg2Rad;
            b.Tube(outerRadius, outerRadius, -height / 2, height / 2, segments, 0, sweep, outward: true);
            b.Tube(innerRadius, innerRadius, -height / 2, height / 2, segments, 0, sweep, outward: false);
            b.Disc(outerRadius, innerRadius, height / 2, segments, 0, sweep, up: true);
            b.Disc(outerRadius, innerRadius, -height / 2, segments, 0, sweep, up: false);
            if (sweepDegrees < 360f)
            {
                // an arc is open at both ends: close them, or the ring looks hollow from the side
                EndCap(b, 0f, outerRadius, innerRadius, height, facingSweep: false);
                EndCap(b, sweep, outerRadius, innerRadius, height, facingSweep: true);
            }
            return b.Build();
        });

    private static void EndCap(MeshBuilder b, float angle, float outer, float inner, float height, bool facingSweep)
    {
        var dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        // the face looks along the sweep at its far end and against it at its start
        var tangent = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle));
        var n = facingSweep ? tangent : -tangent;
        float y0 = -height / 2, y1 = height / 2;
        var a = dir * inner + new Vector3(0, y0, 0);
        var c = dir * outer + new Vector3(0, y0, 0);
        var d = dir * outer + new Vector3(0, y1, 0);
        var e = dir * inner + new Vector3(0, y1, 0);
        int i0 = b.Vertex(a, n, new(0, 1)), i1 = b.Vertex(c, n, new(1, 1));
        int i2 = b.Vertex(d, n, new(1, 0)), i3 = b.Vertex(e, n, new(0, 0));
        b.FaceTowards(i0, i1, i2, n);
        b.FaceTowards(i0, i2, i3, n);
    }

    /// <summary>A flat square facing up (+y), size 1 × 1 (decals, floors).</summary>
    public static Mesh Plane(float size = 1f) =>
        Cached($"plane:{size}", () =>
        {
            var b = new MeshBuilder("plane");
            float h = size / 2;
            b.Quad(new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h), Vector3.UnitY);
            return b.Build();
        });

    /// <summary>
    /// An extruded polygon: the outline (counter-clockwise seen from above, in x and z) lifted to
    /// the given height, centred on y. Walls of any footprint: triangles, L shapes, wedges.
    /// Convex or simple concave outlines (ear clipping).
    /// </summary>
    public static Mesh Prism(IReadOnlyList<Vector2> outline, float height, string name = "prism")
    {
        // an outline given clockwise would come out inside out (and untriangulated): turn it round
        if (SignedArea(outline) < 0) outline = outline.Reverse().ToArray();
        var key = $"prism:{height}:" + string.Join(";", outline.Select(p => $"{p.X},{p.Y}"));
        return Cached(key, () =>
        {
            var b = new MeshBuilder(name);
            float y0 = -height / 2, y1 = height / 2;
            int n = outline.Count;
            for (int i = 0; i < n; i++)
            {
                var p = outline[i];
                var q = outline[(i + 1) % n];
                var edge = q - p;
                var normal = Vector3.Normalize(new Vector3(edge.Y, 0, -edge.X));
                b.Quad(new(p.X, y0, p.Y), new(q.X, y0, q.Y), new(q.X, y1, q.Y), new(p.X, y1, p.Y), normal);
            }
            var tris = Triangulate(outline);
            int top = b.VertexCount;
            foreach (var p in outline) b.Vertex(new(p.X, y1, p.Y), Vector3.UnitY, new Vector2(p.X, p.Y));
            int bottom = b.VertexCount;
            foreach (var p in outline) b.Vertex(new(p.X, y0, p.Y), -Vector3.UnitY, new Vector2(p.X, p.Y));
            for (int i = 0; i < tris.Count; i += 3)
            {
                b.Triangle(top + tris[i], top + tris[i + 2], top + tris[i + 1]);
                b.Triangle(bottom + tris[i], bottom + tris[i + 1], bottom + tris[i + 2]);
            }
            return b.Build();
        });
    }

    private static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        float area = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            area += p.X * q.Y - q.X * p.Y;
        }
        return area * 0.5f;
    }

    private static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var idx = Enumerable.Range(0, poly.Count).ToList();
        var result = new List<int>();
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                var pa = poly[a]; var pb = poly[b]; var pc = poly[c];
                float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
                if (cross <= 0) continue; // reflex corner
                bool inside = false;
                foreach (var j in idx)
                {
                    if (j == a || j == b || j == c) continue;
                    if (InTriangle(poly[j], pa, pb, pc)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(a); result.Add(b); result.Add(c);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}

/// <summary>Collects vertices and triangles for a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder(string name)
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position); _n.Add(normal); _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>Counter-clockwise seen from the side the normal points to.</summary>
    public void Triangle(int a, int b, int c)
    {
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    /// <summary>A triangle wound to face along <paramref name="normal"/>, whatever order the corners come in.</summary>
    public void FaceTowards(int a, int b, int c, Vector3 normal)
    {
        var cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(cross, normal) >= 0) Triangle(a, b, c);
        else Triangle(a, c, b);
    }

    /// <summary>Corners counter-clockwise seen from the normal's side.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int i0 = Vertex(a, normal, new(0, 1));
        int i1 = Vertex(b, normal, new(1, 1));
        int i2 = Vertex(c, normal, new(1, 0));
        int i3 = Vertex(d, normal, new(0, 0));
        // the world is left-handed (x right, y up, z forward): wind to match
        Triangle(i0, i2, i1);
        Triangle(i0, i3, i2);
    }

    public void Tube(float r0, float r1, float y0, float y1, int segments, float a0, float a1, bool outward)
    {
        int start = VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float t = s / (float)segments;
            float a = a0 + (a1 - a0) * t;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = outward ? dir : -dir;
            Vertex(dir * r0 + new Vector3(0, y0, 0), n, new(t, 1));
            Vertex(dir * r1 + new Vector3(0, y1, 0), n, new(t, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = start + s * 2, b = a + 1, c = a + 2, d = a + 3;
            if (outward) { Triangle(a, b, c); Triangle(b, d, c); }
            else { Triangle(a, c, b); Triangle(b, c, d); }
        }
    }

    public void Disc(float outer, float inner, float y, int segments, float a0, float a1, bool up)
    {
        int start = VertexCount;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        for (int s = 0; s <= segments; s++)
        {
            float t = s / (float)segments;
            float a = a0 + (a1 - a0) * t;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Vertex(dir * outer + new Vector3(0, y, 0), n, new(0.5f + dir.X * 0.5f, 0.5f - dir.Z * 0.5f));
            float ri = inner / MathF.Max(outer, 1e-6f) * 0.5f;
            Vertex(dir * inner + new Vector3(0, y, 0), n, new(0.5f + dir.X * ri, 0.5f - dir.Z * ri));
        }
        // a full disc (no inner radius) is a fan: the second triangle of each step would have no area
        bool fan = inner <= 0f;
        for (int s = 0; s < segments; s++)
        {
            int a = start + s * 2, b = a + 1, c = a + 2, d = a + 3;
            if (up) { Triangle(a, b, c); if (!fan) Triangle(b, d, c); }
            else { Triangle(a, c, b); if (!fan) Triangle(b, c, d); }
        }
    }

    public Mesh Build() => new(name, _v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());
}
