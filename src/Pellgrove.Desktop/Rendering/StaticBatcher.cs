using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Desktop.Rendering;

/// <summary>
/// Merges the opaque meshes under a static object (the board's wall group) into one world-space
/// mesh per material, so a board of a hundred walls costs a handful of draw calls. A batch is
/// rebuilt when what it was made from changes: a piece added, removed, hidden, moved or given
/// another mesh or material.
/// </summary>
internal sealed class StaticBatcher
{
    private const int MaxBatchVertices = 60000;

    /// <summary>One merged mesh; <paramref name="Ground"/> when it is made of floor pieces (they take the walls' shadows).</summary>
    internal readonly record struct Part(Mesh Mesh, Material Material, bool Ground = false);

    /// <summary>One corner of a shadow triangle on the floor, with its darkness 0..1.</summary>
    internal readonly record struct ShadowVertex(Vector3 Position, float Alpha);

    /// <summary>How dark the middle of a wall's shadow is, and how wide its soft edge (world units).</summary>
    private const float ShadowAlpha = 0.3f, ShadowFeather = 0.16f;

    internal sealed class Batch
    {
        public long Fingerprint;
        public Part[] Parts = [];
        public ShadowVertex[] Shadow = [];
        /// <summary>The floor area the shadows cover (x, z of the low and the high corner).</summary>
        public Vector4 ShadowBounds;
        /// <summary>
        /// The area the floor pieces cover at floor height (x, z of the low and the high corner);
        /// empty (low above high) when there is no floor in the group.
        /// </summary>
        public Vector4 GroundBounds = Empty;
        public long LastUsed;
        public long WindowStart;
        public int RebuildsInWindow;
        public long UnbatchedUntil;
    }

    /// <summary>Rebuilding this often means something under the static group moves after all.</summary>
    private const int RebuildLimit = 4, RebuildWindow = 120, UnbatchedFrames = 600;

    private static readonly Batch s_none = new();

    internal static readonly Vector4 Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    /// <summary>Called with a batch mesh that is no longer used, so its GPU copy can go at once.</summary>
    public Action<Mesh>? Released { get; set; }

    private readonly Dictionary<GameObject, Batch> _batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _members = new();
    private readonly List<Transform> _walk = new();
    private readonly List<GameObject> _stale = new();
    private long _frame;

    public int BatchCount => _batches.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _stale.Clear();
        foreach (var (go, b) in _batches)
            if (_frame - b.LastUsed > 300) _stale.Add(go);
        foreach (var go in _stale)
            if (_batches.Remove(go, out var gone)) ReleaseParts(gone);
    }

    private void ReleaseParts(Batch batch)
    {
        foreach (var part in batch.Parts) Released?.Invoke(part.Mesh);
        batch.Parts = [];
        batch.Shadow = [];
    }

    /// <summary>Whether a renderer can go into a batch: opaque, no shadow of its own, on one material.</summary>
    public static bool Batchable(MeshRenderer mr) =>
        mr.Enabled && mr.Mesh is not null && mr.Material is { Transparent: false } && !mr.CastShadow;

    /// <summary>
    /// The merged parts for a static subtree. <paramref name="others"/> receives the renderers under
    /// it that cannot be merged (they are drawn one by one as usual).
    /// </summary>
    public Batch Get(GameObject root, List<Component> others, Vector3 lightDirection, float groundY)
    {
        _members.Clear();
        long fp = HashCode.Combine(Collect(root, others), lightDirection, groundY);
        _batches.TryGetValue(root, out var batch);
        if (batch is not null && batch.UnbatchedUntil > _frame)
        {
            // a "static" group that keeps changing: draw its pieces one by one for a while
            batch.LastUsed = _frame;
            foreach (var mr in _members) others.Add(mr);
            return s_none;
        }
        if (batch is null || batch.Fingerprint != fp)
        {
            if (batch is null)
            {
                batch = new Batch { WindowStart = _frame };
                _batches[root] = batch;
            }
            else
            {
                ReleaseParts(batch);
                if (_frame - batch.WindowStart > RebuildWindow) { batch.WindowStart = _frame; batch.RebuildsInWindow = 0; }
                if (++batch.RebuildsInWindow >= RebuildLimit)
                {
                    batch.UnbatchedUntil = _frame + UnbatchedFrames;
                    batch.Fingerprint = 0;
                    batch.LastUsed = _frame;
                    foreach (var mr in _members) others.Add(mr);
                    return s_none;
                }
            }
            batch.Parts = Build(_members);
            batch.Shadow = BuildShadows(_members, lightDirection, groundY);
            batch.ShadowBounds = BoundsOf(batch.Shadow);
            batch.GroundBounds = GroundBoundsOf(batch.Parts, groundY);
            batch.Fingerprint = fp;
        }
        batch.LastUsed = _frame;
        return batch;
    }

    /// <summary>
    /// The shadows the walls throw on the floor: each piece's outline pushed along the light onto
    /// the floor, as one convex shape with a soft rim. Floors and anything not standing above the
    /// floor throw none.
    /// </summary>
    private static ShadowVertex[] BuildShadows(List<MeshRenderer> members, Vector3 light, float groundY)
    {
        var tris = new List<ShadowVertex>();
        if (light.Y >= -0.05f) return [];
        var shift = new Vector2(light.X, light.Z) / -light.Y;
        var points = new List<Vector2>();
        foreach (var mr in members)
        {
            if (mr.CompareTag("GROUND")) continue;
            var mesh = mr.Mesh!;
            var m = mr.Transform.LocalToWorldMatrix;
            points.Clear();
            float top = float.MinValue;
            foreach (var v in mesh.Vertices)
            {
                var w = Vector3.Transform(v, m);
                top = MathF.Max(top, w.Y);
                float h = MathF.Max(0f, w.Y - groundY);
                points.Add(new Vector2(w.X, w.Z) + shift * h);
            }
            if (top < groundY + 0.02f) continue;
            var hull = ConvexHull(points);
            if (hull.Count < 3) continue;
            // low pieces (rims, plates) barely shade the floor; walls shade it fully
            float alpha = ShadowAlpha * MathX.Clamp01((top - groundY) / 0.3f);
            float y = groundY + 0.003f;
            var c = Vector2.Zero;
            foreach (var p in hull) c += p;
            c /= hull.Count;
            for (int i = 0; i < hull.Count; i++)
            {
                var p = hull[i];
                var q = hull[(i + 1) % hull.Count];
                tris.Add(new(new(c.X, y, c.Y), alpha));
                tris.Add(new(new(p.X, y, p.Y), alpha));
                tris.Add(new(new(q.X, y, q.Y), alpha));
                // soft rim: a strip outward from the edge fading to nothing, and a fan round the corner
                var e = Vector2.Normalize(q - p);
                var n = new Vector2(e.Y, -e.X) * ShadowFeather;
                AddQuad(tris, p, q, q + n, p + n, y, alpha);
                var r = hull[(i + 2) % hull.Count];
                var e2 = Vector2.Normalize(r - q);
                var n2 = new Vector2(e2.Y, -e2.X) * ShadowFeather;
                const int steps = 3;
                for (int k = 0; k < steps; k++)
                {
                    var a = Slerp(n, n2, k / (float)steps);
                    var b = Slerp(n, n2, (k + 1) / (float)steps);
                    tris.Add(new(new(q.X, y, q.Y), alpha));
                    tris.Add(new(new(q.X + a.X, y, q.Y + a.Y), 0f));
                    tris.Add(new(new(q.X + b.X, y, q.Y + b.Y), 0f));
                }
            }
        }
        return tris.ToArray();
    }

    private static Vector4 BoundsOf(ShadowVertex[] shadow)
    {
        var b = Empty;
        foreach (var v in shadow)
            b = new Vector4(MathF.Min(b.X, v.Position.X), MathF.Min(b.Y, v.Position.Z), MathF.Max(b.Z, v.Position.X), MathF.Max(b.W, v.Position.Z));
        return b;
    }

    /// <summary>Where the floor pieces' tops lie at floor height; a floor sunk below it covers nothing.</summary>
    private static Vector4 GroundBoundsOf(Part[] parts, float groundY)
    {
        var b = Empty;
        foreach (var p in parts)
        {
            if (!p.Ground || MathF.Abs(p.Mesh.BoundsMax.Y - groundY) > 0.01f) continue;
            b = new Vector4(MathF.Min(b.X, p.Mesh.BoundsMin.X), MathF.Min(b.Y, p.Mesh.BoundsMin.Z),
                MathF.Max(b.Z, p.Mesh.BoundsMax.X), MathF.Max(b.W, p.Mesh.BoundsMax.Z));
        }
        return b;
    }

    private static void AddQuad(List<ShadowVertex> tris, Vector2 p, Vector2 q, Vector2 qOut, Vector2 pOut, float y, float alpha)
    {
        tris.Add(new(new(p.X, y, p.Y), alpha));
        tris.Add(new(new(q.X, y, q.Y), alpha));
        tris.Add(new(new(qOut.X, y, qOut.Y), 0f));
        tris.Add(new(new(p.X, y, p.Y), alpha));
        tris.Add(new(new(qOut.X, y, qOut.Y), 0f));
        tris.Add(new(new(pOut.X, y, pOut.Y), 0f));
    }

    private static Vector2 Slerp(Vector2 a, Vector2 b, float t)
    {
        float len = a.Length();
        var v = Vector2.Lerp(a, b, t);
        return v.LengthSquared() < 1e-12f ? a : Vector2.Normalize(v) * len;
    }

    /// <summary>Convex hull, counter-clockwise in x/z (monotone chain).</summary>
    internal static List<Vector2> ConvexHull(List<Vector2> points)
    {
        var pts = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (pts.Count < 3) return pts;
        var hull = new List<Vector2>(pts.Count * 2);
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        foreach (var p in pts)
        {
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], p) <= 1e-7f) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        int lower = hull.Count + 1;
        for (int i = pts.Count - 2; i >= 0; i--)
        {
            var p = pts[i];
            while (hull.Count >= lower && Cross(hull[^2], hull[^1], p) <= 1e-7f) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        hull.RemoveAt(hull.Count - 1);
        return hull;
    }

    private long Collect(GameObject root, List<Component> others)
    {
        var hash = new HashCode();
        _walk.Clear();
        _walk.Add(root.Transform);
        while (_walk.Count > 0)
        {
            var t = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is MeshRenderer mr && Batchable(mr))
                {
                    _members.Add(mr);
                    hash.Add(mr.Mesh);
                    hash.Add(mr.Material);
                    var m = t.LocalToWorldMatrix;
                    hash.Add(m.Translation);
                    hash.Add(new Vector4(m.M11, m.M12, m.M13, m.M22));
                    hash.Add(new Vector4(m.M23, m.M31, m.M32, m.M33));
                }
                else if (c is Renderer or Light) others.Add(c);
            }
            var children = t.Children;
            for (int i = children.Count - 1; i >= 0; i--)
                if (children[i].GameObject.ActiveInHierarchy) _walk.Add(children[i]);
        }
        hash.Add(_members.Count);
        return hash.ToHashCode();
    }

    private static Part[] Build(List<MeshRenderer> members)
    {
        // floor pieces are kept apart from the rest of their material: they are drawn with the
        // walls' shadows on them
        var groups = new Dictionary<(Material, bool), List<MeshRenderer>>();
        var order = new List<(Material mat, bool ground)>();
        foreach (var mr in members)
        {
            var key = (mr.Material!, mr.CompareTag("GROUND"));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(mr);
        }
        var parts = new List<Part>();
        foreach (var (mat, ground) in order)
        {
            var b = new MeshBuilder("static batch " + mat.Name);
            foreach (var mr in groups[(mat, ground)])
            {
                var mesh = mr.Mesh!;
                if (b.VertexCount + mesh.Vertices.Length > MaxBatchVertices && b.VertexCount > 0)
                {
                    parts.Add(new Part(b.Build(), mat, ground));
                    b = new MeshBuilder("static batch " + mat.Name);
                }
                var m = mr.Transform.LocalToWorldMatrix;
                Matrix4x4.Invert(m, out var inv);
                var normalM = Matrix4x4.Transpose(inv);
                // a mirrored piece (negative scale) turns its triangles inside out; turn them back
                bool flip = m.GetDeterminant() < 0;
                int start = b.VertexCount;
                for (int i = 0; i < mesh.Vertices.Length; i++)
                    b.Vertex(Vector3.Transform(mesh.Vertices[i], m),
                        MathX.NormalizedOrZero(Vector3.TransformNormal(mesh.Normals[i], normalM)), mesh.Uvs[i]);
                var idx = mesh.Indices;
                for (int i = 0; i + 2 < idx.Length; i += 3)
                {
                    if (flip) b.Triangle(start + idx[i], start + idx[i + 2], start + idx[i + 1]);
                    else b.Triangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
                }
            }
            if (b.VertexCount > 0) parts.Add(new Part(b.Build(), mat, ground));
        }
        return parts.ToArray();
    }
}
