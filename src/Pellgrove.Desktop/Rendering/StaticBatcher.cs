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

    internal readonly record struct Part(Mesh Mesh, Material Material);

    private sealed class Batch
    {
        public long Fingerprint;
        public Part[] Parts = [];
        public long LastUsed;
    }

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
        foreach (var go in _stale) _batches.Remove(go);
    }

    /// <summary>Whether a renderer can go into a batch: opaque, no shadow of its own, on one material.</summary>
    public static bool Batchable(MeshRenderer mr) =>
        mr.Enabled && mr.Mesh is not null && mr.Material is { Transparent: false } && !mr.CastShadow;

    /// <summary>
    /// The merged parts for a static subtree. <paramref name="others"/> receives the renderers under
    /// it that cannot be merged (they are drawn one by one as usual).
    /// </summary>
    public ReadOnlySpan<Part> Get(GameObject root, List<Component> others)
    {
        _members.Clear();
        long fp = Collect(root, others);
        if (!_batches.TryGetValue(root, out var batch) || batch.Fingerprint != fp)
        {
            batch ??= new Batch();
            batch.Parts = Build(_members);
            batch.Fingerprint = fp;
            _batches[root] = batch;
        }
        batch.LastUsed = _frame;
        return batch.Parts;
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
        var groups = new Dictionary<Material, List<MeshRenderer>>(ReferenceEqualityComparer.Instance);
        var order = new List<Material>();
        foreach (var mr in members)
        {
            var mat = mr.Material!;
            if (!groups.TryGetValue(mat, out var list))
            {
                groups[mat] = list = new List<MeshRenderer>();
                order.Add(mat);
            }
            list.Add(mr);
        }
        var parts = new List<Part>();
        foreach (var mat in order)
        {
            var b = new MeshBuilder("static batch " + mat.Name);
            foreach (var mr in groups[mat])
            {
                var mesh = mr.Mesh!;
                if (b.VertexCount + mesh.Vertices.Length > MaxBatchVertices && b.VertexCount > 0)
                {
                    parts.Add(new Part(b.Build(), mat));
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
            if (b.VertexCount > 0) parts.Add(new Part(b.Build(), mat));
        }
        return parts.ToArray();
    }
}
