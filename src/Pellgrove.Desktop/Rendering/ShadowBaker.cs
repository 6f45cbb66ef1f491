using System.Numerics;
using Raylib_cs;

namespace Pellgrove.Desktop.Rendering;

/// <summary>
/// The walls' shadows painted once into a picture of the floor. Walls never move, so instead of
/// thousands of blended shadow triangles every frame, the floor's shader reads how dark each
/// spot is, and only the rim of shadow that falls past the floor's edge is laid over the scene.
/// </summary>
internal sealed class ShadowBaker : IDisposable
{
    /// <summary>Texels per world unit: finer than the soft edge (0.16 units) needs, coarse enough to stay small.</summary>
    internal const float TexelsPerUnit = 80f;

    internal const int MaxSize = 2048;

    private const int KeepFrames = 300;

    /// <summary>The baked darkness of one static group's shadows (in the picture's alpha).</summary>
    internal sealed class Baked
    {
        public RenderTexture2D Target;
        /// <summary>x, z of the picture's first corner and 1 / its size in world units.</summary>
        public Vector4 Area;
        /// <summary>The floor the shader darkens (x, z of the low and the high corner); may be empty.</summary>
        public Vector4 Ground;
        public long LastUsed;
    }

    private readonly Dictionary<StaticBatcher.ShadowVertex[], Baked> _baked = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatcher.ShadowVertex[]> _stale = new();
    private long _frame;

    public int Count => _baked.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0) return;
        _stale.Clear();
        foreach (var (k, b) in _baked)
            if (_frame - b.LastUsed > KeepFrames) _stale.Add(k);
        foreach (var k in _stale)
            if (_baked.Remove(k, out var b)) Raylib.UnloadRenderTexture(b.Target);
        _stale.Clear();
    }

    /// <summary>
    /// The baked shadows of a batch, painted now if they are new. Must be called outside 3D mode:
    /// the painting takes over the render target for a moment.
    /// </summary>
    public Baked? Get(StaticBatcher.Batch batch)
    {
        var shadow = batch.Shadow;
        if (shadow.Length == 0) return null;
        if (!_baked.TryGetValue(shadow, out var baked))
        {
            baked = Bake(shadow, batch.ShadowBounds, batch.GroundBounds);
            if (baked is null) return null;
            _baked[shadow] = baked;
        }
        baked.LastUsed = _frame;
        return baked;
    }

    /// <summary>How large a picture the area needs, and the area it then covers (a texel of clear rim all round).</summary>
    internal static (int width, int height, Vector4 area) Layout(Vector4 bounds)
    {
        float margin = 2f / TexelsPerUnit;
        float x0 = bounds.X - margin, z0 = bounds.Y - margin;
        float sx = MathF.Max(bounds.Z - bounds.X, 0f) + 2 * margin, sz = MathF.Max(bounds.W - bounds.Y, 0f) + 2 * margin;
        int w = Math.Clamp((int)MathF.Ceiling(sx * TexelsPerUnit), 4, MaxSize);
        int h = Math.Clamp((int)MathF.Ceiling(sz * TexelsPerUnit), 4, MaxSize);
        return (w, h, new Vector4(x0, z0, 1f / sx, 1f / sz));
    }

    private static Baked? Bake(StaticBatcher.ShadowVertex[] shadow, Vector4 bounds, Vector4 ground)
    {
        if (!float.IsFinite(bounds.X) || bounds.Z < bounds.X) return null;
        var (w, h, area) = Layout(bounds);
        var target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) return null;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);

        Raylib.BeginTextureMode(target);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableBackfaceCulling();
        // overlapping shadows darken the way blending them onto the floor one by one did:
        // the darkness left is the product of what each lets through
        const int zero = 0, one = 1, oneMinusSrcAlpha = 0x0303, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(zero, one, one, oneMinusSrcAlpha, add, add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < shadow.Length; i++)
        {
            if (i % 3 == 0) Rlgl.CheckRenderBatchLimit(3);
            var v = shadow[i];
            // the picture's rows run from the area's low z upward, as GL reads them back
            float px = (v.Position.X - area.X) * area.Z * w;
            float py = (1f - (v.Position.Z - area.Y) * area.W) * h;
            Rlgl.Color4ub(0, 0, 0, (byte)(v.Alpha * 255f));
            Rlgl.Vertex2f(px, py);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        return new Baked { Target = target, Area = area, Ground = ground };
    }

    /// <summary>
    /// The parts of the shadow area outside the floor (x, z of each rectangle's low and high
    /// corner): there the shadows are laid over the scene as before.
    /// </summary>
    internal static int OutsideGround(Vector4 area, Vector4 ground, Span<Vector4> into)
    {
        float x0 = area.X, z0 = area.Y, x1 = area.X + 1f / area.Z, z1 = area.Y + 1f / area.W;
        // the floor clipped to the area; no floor at all leaves the whole area outside
        float gx0 = Math.Clamp(ground.X, x0, x1), gx1 = Math.Clamp(ground.Z, x0, x1);
        float gz0 = Math.Clamp(ground.Y, z0, z1), gz1 = Math.Clamp(ground.W, z0, z1);
        if (ground.Z <= ground.X || ground.W <= ground.Y || gx1 <= gx0 || gz1 <= gz0)
        {
            into[0] = new Vector4(x0, z0, x1, z1);
            return 1;
        }
        int n = 0;
        if (gz0 > z0) into[n++] = new Vector4(x0, z0, x1, gz0);
        if (gz1 < z1) into[n++] = new Vector4(x0, gz1, x1, z1);
        if (gx0 > x0) into[n++] = new Vector4(x0, gz0, gx0, gz1);
        if (gx1 < x1) into[n++] = new Vector4(gx1, gz0, x1, gz1);
        return n;
    }

    public void Dispose()
    {
        foreach (var b in _baked.Values) Raylib.UnloadRenderTexture(b.Target);
        _baked.Clear();
    }
}
