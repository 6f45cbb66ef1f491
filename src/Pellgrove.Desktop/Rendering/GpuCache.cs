using System.Numerics;
using System.Runtime.InteropServices;
using Pellgrove.Engine;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Raylib_cs;

namespace Pellgrove.Desktop.Rendering;

/// <summary>
/// Engine meshes and textures as GPU objects: each mesh instance is uploaded once, each texture
/// once per version. Entries nobody drew for a while are released, so boards that come and go
/// do not pile up video memory.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int KeepFrames = 600;

    private sealed class MeshEntry
    {
        public RlMesh[] Parts = [];
        public bool Faceted;
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public RlTexture Texture;
        public int Version;
        public bool Repeat;
        public long LastUsed;
        public bool Failed;
    }

    private readonly Dictionary<Engine.Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Engine.Texture2D, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private long _frame;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % KeepFrames == 0) Sweep();
    }

    public ReadOnlySpan<RlMesh> Mesh(Engine.Mesh mesh) => Mesh(mesh, out _);

    /// <summary>The GPU parts of a mesh, and whether it is made of flat faces (see <see cref="IsFaceted"/>).</summary>
    public ReadOnlySpan<RlMesh> Mesh(Engine.Mesh mesh, out bool faceted)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            // a broken mesh is reported once and then simply not drawn; handing the GPU indices
            // past the end of its vertices would read whatever memory lies there
            if (!IsDrawable(mesh, out var why))
            {
                Log.Error($"mesh '{mesh.Name}' is not drawn: {why}");
                e = new MeshEntry();
            }
            else e = new MeshEntry { Parts = Upload(mesh), Faceted = IsFaceted(mesh) };
            _meshes[mesh] = e;
        }
        e.LastUsed = _frame;
        faceted = e.Faceted;
        return e.Parts;
    }

    /// <summary>Whether every triangle's corners share one normal (boxes, walls, floors; not spheres).</summary>
    internal static bool IsFaceted(Engine.Mesh mesh)
    {
        var idx = mesh.Indices;
        var n = mesh.Normals;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = n[idx[t]];
            if (Vector3.DistanceSquared(a, n[idx[t + 1]]) > 1e-8f || Vector3.DistanceSquared(a, n[idx[t + 2]]) > 1e-8f) return false;
        }
        return true;
    }

    /// <summary>Whether every triangle of a mesh names vertices it has, and its numbers are finite.</summary>
    internal static bool IsDrawable(Engine.Mesh mesh, out string why)
    {
        var idx = mesh.Indices;
        if (idx.Length % 3 != 0) { why = $"{idx.Length} indices do not make whole triangles"; return false; }
        int n = mesh.Vertices.Length;
        foreach (int i in idx)
            if ((uint)i >= (uint)n) { why = $"index {i} is past its {n} vertices"; return false; }
        foreach (var v in mesh.Vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) { why = "a vertex is not a finite number"; return false; }
        why = "";
        return true;
    }

    /// <summary>Frees a mesh's GPU copy now (its owner knows it will not be drawn again).</summary>
    public void Release(Engine.Mesh mesh)
    {
        if (_meshes.Remove(mesh, out var e))
            foreach (var part in e.Parts) Raylib.UnloadMesh(part);
    }

    /// <summary>The GPU texture for a picture, uploading (or refreshing) it when needed.</summary>
    public RlTexture Texture(Engine.Texture2D texture, bool repeat)
    {
        if (_textures.TryGetValue(texture, out var e))
        {
            if (e.Failed)
            {
                e.LastUsed = _frame;
                return e.Texture;
            }
            if (e.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Texture, p);
                Raylib.GenTextureMipmaps(ref e.Texture);
                e.Version = texture.Version;
            }
        }
        else
        {
            RlTexture uploaded;
            try
            {
                uploaded = UploadTexture(texture);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
            {
                // a painter that fails leaves a plain surface, reported once, rather than a black frame
                Log.Error($"texture '{texture.Name}' could not be painted: {ex.Message}");
                uploaded = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _textures[texture] = new TextureEntry { Texture = uploaded, Version = texture.Version, Repeat = repeat, LastUsed = _frame, Failed = true };
                return uploaded;
            }
            e = new TextureEntry { Texture = uploaded, Version = texture.Version };
            _textures[texture] = e;
            e.Repeat = !repeat; // force the wrap mode below
        }
        if (e.Repeat != repeat)
        {
            Raylib.SetTextureWrap(e.Texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.Repeat = repeat;
        }
        e.LastUsed = _frame;
        return e.Texture;
    }

    private static RlTexture UploadTexture(Engine.Texture2D texture)
    {
        var pixels = texture.Pixels;
        RlTexture t;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref t);
        // bilinear within the nearest mip level: smooth at any distance, half the texture reads of trilinear
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    /// <summary>
    /// Uploads a mesh, split into parts of at most 65535 vertices (the GPU index type is 16-bit).
    /// Engine meshes are wound for the left-handed world; the view mirrors z on the way to the
    /// screen, so each triangle is turned around here to face the camera the way GL expects.
    /// </summary>
    private static RlMesh[] Upload(Engine.Mesh mesh)
    {
        var idx = mesh.Indices;
        if (idx.Length < 3 || mesh.Vertices.Length == 0) return [];
        if (mesh.Vertices.Length <= ushort.MaxValue) return [UploadPart(mesh, idx, null)];

        var parts = new List<RlMesh>();
        var remap = new Dictionary<int, int>();
        var partIdx = new List<int>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (remap.Count > ushort.MaxValue - 3)
            {
                parts.Add(UploadPart(mesh, partIdx.ToArray(), remap));
                remap.Clear();
                partIdx.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                if (!remap.TryGetValue(idx[t + k], out int local)) remap[idx[t + k]] = local = remap.Count;
                partIdx.Add(idx[t + k]);
            }
        }
        if (partIdx.Count > 0) parts.Add(UploadPart(mesh, partIdx.ToArray(), remap));
        return parts.ToArray();
    }

    private static RlMesh UploadPart(Engine.Mesh mesh, int[] indices, Dictionary<int, int>? remap)
    {
        int vcount = remap?.Count ?? mesh.Vertices.Length;
        int tris = indices.Length / 3;
        var m = new RlMesh
        {
            VertexCount = vcount,
            TriangleCount = tris,
            Vertices = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vcount * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(tris * 3 * sizeof(ushort))),
        };
        void Put(int src, int dst)
        {
            var v = mesh.Vertices[src];
            var n = mesh.Normals[src];
            var uv = mesh.Uvs[src];
            m.Vertices[dst * 3] = v.X; m.Vertices[dst * 3 + 1] = v.Y; m.Vertices[dst * 3 + 2] = v.Z;
            m.Normals[dst * 3] = n.X; m.Normals[dst * 3 + 1] = n.Y; m.Normals[dst * 3 + 2] = n.Z;
            m.TexCoords[dst * 2] = uv.X; m.TexCoords[dst * 2 + 1] = uv.Y;
        }
        if (remap is null) for (int i = 0; i < vcount; i++) Put(i, i);
        else foreach (var (src, dst) in remap) Put(src, dst);
        for (int t = 0; t < tris; t++)
        {
            int a = indices[t * 3], b = indices[t * 3 + 1], c = indices[t * 3 + 2];
            if (remap is not null) { a = remap[a]; b = remap[b]; c = remap[c]; }
            m.Indices[t * 3] = (ushort)a;
            m.Indices[t * 3 + 1] = (ushort)c;
            m.Indices[t * 3 + 2] = (ushort)b;
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private void Sweep()
    {
        _stale.Clear();
        foreach (var (k, e) in _meshes)
            if (_frame - e.LastUsed > KeepFrames) _stale.Add(k);
        foreach (var (k, e) in _textures)
            if (_frame - e.LastUsed > KeepFrames) _stale.Add(k);
        foreach (var k in _stale)
        {
            if (k is Engine.Mesh mesh && _meshes.Remove(mesh, out var me))
                foreach (var part in me.Parts) Raylib.UnloadMesh(part);
            else if (k is Engine.Texture2D tex && _textures.Remove(tex, out var te) && !te.Failed)
                Raylib.UnloadTexture(te.Texture);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values)
            foreach (var part in e.Parts) Raylib.UnloadMesh(part);
        foreach (var e in _textures.Values)
            if (!e.Failed) Raylib.UnloadTexture(e.Texture);
        _meshes.Clear();
        _textures.Clear();
    }
}
