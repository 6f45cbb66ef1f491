/*
 * Renders one frame per call to Draw, which copies the camera's axes, settles the light, lets
 * Collect sort the world into per-frame lists and then runs the passes that read them. The order
 * matters: Collect measures depths from the camera fields and hands the light direction to the
 * batcher, and it may bake shadows, which must happen before 3D mode begins. Mesh draws share one
 * raylib material, which Prepare rewrites each time, so Prepare and its draw calls belong
 * together. Sprites, trails and contact shadows instead queue quads in raylib's batch, so the
 * passes flush that batch wherever its contents would otherwise reach the screen too late or under
 * the wrong state.
 */
using System.Numerics;
using Pellgrove.Engine;
using Raylib_cs;
using EColor = Pellgrove.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;
using Transform = Pellgrove.Engine.Transform;

namespace Pellgrove.Desktop.Rendering;

/// <summary>
/// Draws a world through its main camera: opaque meshes, then soft contact shadows, then
/// everything see-through (transparent meshes, sprites, particles, trails) from back to front.
/// The projection is the engine camera's own, so a point lands on the pixel that
/// <see cref="Pellgrove.Engine.Camera.WorldToScreenPoint"/> names.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Height of the board's floor: contact shadows are laid on it.</summary>
    public const float GroundY = 0f;

    /// <summary>
    /// Used when the world has no light, and also when a light's direction has no length to
    /// normalize. Its y is negative because the contact shadows expect light that travels downward.
    /// </summary>
    private static readonly Vector3 s_defaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    private readonly GpuCache _gpu = new();
    private readonly LitShaderSet _shaders = new();
    private readonly ShadowBaker _shadowBaker = new();
    /// <summary>
    /// Maps a key to an index in _groups, rebuilt by each opaque pass. The groups themselves are
    /// kept and refilled so their lists need no new allocation, and only the first _groupsUsed of
    /// them belong to the current frame.
    /// </summary>
    private readonly Dictionary<InstanceKey, int> _groupOf = new();
    private readonly List<InstanceGroup> _groups = new();
    private int _groupsUsed;
    /// <summary>
    /// Scratch space for one instanced draw. It grows and never shrinks, so entries past the
    /// current group's count are leftovers from earlier draws.
    /// </summary>
    private Matrix4x4[] _instanceMatrices = new Matrix4x4[64];
    private readonly ParticleSystemDrawer _particles;
    /// <summary>
    /// Outlives the single draw: whatever Prepare leaves in it stays set until the next Prepare.
    /// </summary>
    private RlMaterial _material;
    /// <summary>
    /// Wraps raylib's built-in white texture, so an untextured surface shows its plain colour. It
    /// is not loaded here, hence Dispose does not unload it.
    /// </summary>
    private readonly RlTexture _white;

    /// <summary>
    /// Stack of transforms still to visit in Collect; an explicit stack keeps deep hierarchies off
    /// the call stack.
    /// </summary>
    private readonly List<Transform> _walk = new();
    private readonly List<MeshItem> _opaque = new();
    private readonly List<SeeThrough> _seeThrough = new();
    private readonly List<MeshItem> _transparentMeshes = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<TrailEffect> _trails = new();
    private readonly List<ParticleEffect> _bursts = new();
    private readonly List<MeshItem> _casters = new();
    private readonly List<Component> _unbatched = new();
    private readonly StaticBatcher _batcher = new();
    private readonly List<ShadowBaker.Baked> _staticShadows = new();
    private Vector3 _lightDirection = s_defaultLightDirection;
    private Vector3 _lightColor, _ambient;
    private int _frameStamp;

    /// <summary>
    /// Kept from frame to frame and searched for again only when it is missing, inactive or
    /// disabled. A second light therefore does not take over while the current one stays on.
    /// </summary>
    private Light? _light;
    private Vector3 _viewPosition, _viewForward, _viewRight, _viewUp;

    /// <summary>
    /// One mesh to draw, with Center, Extent and Depth worked out once in Collect so that sorting
    /// and shadows need not go back to the scene.
    /// </summary>
    private struct MeshItem
    {
        public Engine.Mesh Mesh;
        public Engine.Material Material;
        public Matrix4x4 Model;
        public Vector3 Center;
        /// <summary>World size of the mesh's bounds (for contact shadows).</summary>
        public Vector3 Extent;
        /// <summary>
        /// Read only for transparent meshes; the opaque order rests on Ground and Depth alone.
        /// </summary>
        public int SortingOrder;
        public float Depth;
        /// <summary>The baked wall shadows a floor piece is drawn with; null for everything else.</summary>
        public ShadowBaker.Baked? Shadow;
        /// <summary>A merged floor: under everything else, so it is drawn last.</summary>
        public bool Ground;
    }

    /// <summary>What must match for two pieces to be drawn in one go: the mesh and every surface setting.</summary>
    private readonly record struct InstanceKey(Engine.Mesh Mesh, Engine.Texture2D? Texture, EColor Color, float Gloss,
        EColor Emission, float Tiling, bool Unlit)
    {
        /// <summary>
        /// Copies the settings out of the material instead of keying on the material object, so two
        /// separate materials with equal settings share a draw. A group is drawn with its first
        /// member's material, so a new setting that changes the look must join the key, or pieces
        /// would take on a neighbour's surface.
        /// </summary>
        public static InstanceKey Of(in MeshItem item)
        {
            var m = item.Material;
            return new InstanceKey(item.Mesh, m.Texture, m.Color, m.Gloss, m.Emission, m.TextureTiling, m.Unlit);
        }
    }

    /// <summary>
    /// Count is filled by the first loop of DrawOpaque and Models by the second, and only when
    /// Count is above one; a group of one keeps an empty list.
    /// </summary>
    private sealed class InstanceGroup
    {
        public int Count;
        public Engine.Material Material = null!;
        public Engine.Mesh Mesh = null!;
        public readonly List<Matrix4x4> Models = new();
    }

    private sealed class FrontToBack : IComparer<MeshItem>
    {
        public static readonly FrontToBack Instance = new();

        /// <summary>
        /// False sorts before true, so a floor at depth 2 still comes after a wall at depth 9;
        /// depth decides only between two floors or two other pieces.
        /// </summary>
        public int Compare(MeshItem a, MeshItem b) => a.Ground != b.Ground ? a.Ground.CompareTo(b.Ground) : a.Depth.CompareTo(b.Depth);
    }

    private enum SeeThroughKind : byte { Mesh, Sprite, Trail, Burst }

    /// <summary>
    /// Index is a position in the list that Kind selects, so an entry is good only until Collect
    /// refills those lists.
    /// </summary>
    private readonly record struct SeeThrough(SeeThroughKind Kind, int Index, int Order, float Depth);

    private sealed class BackToFront : IComparer<SeeThrough>
    {
        public static readonly BackToFront Instance = new();

        /// <summary>
        /// The sorting order wins over distance: order 0 at depth 3 is drawn before order 1 at
        /// depth 9. Within one order the farther goes first, so depth 8 precedes depth 3. List.Sort
        /// is not stable, so the index settles ties between things of one kind; without it, equal
        /// sprites could swap places from frame to frame.
        /// </summary>
        public int Compare(SeeThrough a, SeeThrough b)
        {
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            int d = b.Depth.CompareTo(a.Depth);
            return d != 0 ? d : a.Index.CompareTo(b.Index);
        }
    }

    /// <summary>
    /// Needs an open raylib window, because the default material and texture exist only once the GL
    /// context does.
    /// </summary>
    public SceneRenderer()
    {
        _material = Raylib.LoadMaterialDefault();
        _white = new RlTexture
        {
            Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _particles = new ParticleSystemDrawer();
        // Meshes merged by the batcher get GPU copies through _gpu, so the batcher reports what it
        // lets go of and the cache can drop its copy.
        _batcher.Released = _gpu.Release;
    }

    /// <summary>Meshes and textures on the GPU (for the benchmark's report).</summary>
    public (int meshes, int textures, int batches) CacheSize => (_gpu.MeshCount, _gpu.TextureCount + _shadowBaker.Count, _batcher.BatchCount);

    /// <summary>
    /// Call between raylib's BeginDrawing and EndDrawing. Without a main camera it only advances
    /// the caches and clears to a default background.
    /// </summary>
    public void Draw(World world)
    {
        _gpu.BeginFrame();
        _shadowBaker.BeginFrame();
        _frameStamp++;
        var cam = Camera.Main;
        Raylib.ClearBackground(ToRl(cam?.Background ?? new EColor(0.12f, 0.1f, 0.09f)));
        if (cam is null) return;

        var t = cam.Transform;
        _viewPosition = t.Position;
        _viewForward = t.Forward;
        _viewRight = t.Right;
        _viewUp = t.Up;
        if (_light is not { IsActiveAndEnabled: true }) _light = FindLight(world);
        var light = _light;

        // The direction is settled before Collect because the static shadows are built from it,
        // and the same value later reaches the shaders and the contact shadows, which keeps the
        // three in agreement.
        var lightDir = light is null ? s_defaultLightDirection : MathX.NormalizedOrZero(light.Direction);
        if (lightDir == Vector3.Zero) lightDir = s_defaultLightDirection;
        _lightDirection = lightDir;
        Collect(world);
        // Intensity multiplies the colour without a clamp, so components may exceed 1. With no
        // light the scene gets plain white light and a faint bluish ambient.
        _lightColor = light is null ? Vector3.One : ToVec(light.Color) * light.Intensity;
        _ambient = light is null ? new Vector3(0.35f, 0.35f, 0.4f) : ToVec(light.Ambient);

        // raylib's 3D mode keeps its matrix stack and depth test in order; the camera given here
        // is a placeholder, replaced at once by the engine camera's own view and projection
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        try
        {
            Rlgl.SetMatrixProjection(ProjectionFor(cam));
            Rlgl.SetMatrixModelView(ViewFor(cam));

            DrawOpaque();

            // Runs after the opaque pass because the shadows are tested against its depth, and
            // before the see-through pass so that glass and sprites blend over the shadows.
            DrawContactShadows(lightDir);
            DrawSeeThrough();
        }
        finally
        {
            // whatever happened above, hand the 2D pass (and the next frame) a clean state
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.SetCullFace(1);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }
    }

    // ------------------------------------------------------------------ matrices

    /// <summary>
    /// The camera's view for world points, in raylib's layout. The engine's view works on points
    /// with z mirrored (its world is left-handed); the mirror is folded in here.
    /// </summary>
    public static Matrix4x4 ViewFor(Engine.Camera cam) =>
        Matrix4x4.Transpose(Matrix4x4.CreateScale(1f, 1f, -1f) * cam.ViewMatrix);

    /// <summary>
    /// The camera's perspective for GL (depth −1..1), in raylib's layout; x and y are those of
    /// the engine's projection, so screen positions agree with it.
    /// </summary>
    public static Matrix4x4 ProjectionFor(Engine.Camera cam)
    {
        // Near and far must differ, since both depth terms divide by n - f. A point on the near
        // plane comes out at depth -1 and one on the far plane at 1. A 60 degree field of view
        // gives ys = 1 / tan(30°), about 1.732, and an aspect of 16:9 then makes xs about 0.974.
        float n = cam.NearClip, f = cam.FarClip;
        float ys = 1f / MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        float xs = ys / cam.Aspect;
        var m = new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
        // System.Numerics multiplies row vectors, so the matrix is written for that form and
        // turned over at the end.
        return Matrix4x4.Transpose(m);
    }

    // ------------------------------------------------------------------ collecting

    private static Light? FindLight(World world)
    {
        // Asks each root for one light and stops at the first that is active and enabled, so the
        // order of the roots decides between several lights.
        foreach (var root in world.Roots)
        {
            var l = root.GetComponentInChildren<Light>();
            if (l is not null && l.IsActiveAndEnabled) return l;
        }
        return null;
    }

    /// <summary>
    /// Walks the active hierarchy depth first and refills the per-frame lists. The camera fields
    /// and _lightDirection must already hold this frame's values.
    /// </summary>
    private void Collect(World world)
    {
        _opaque.Clear();
        _transparentMeshes.Clear();
        _sprites.Clear();
        _trails.Clear();
        _bursts.Clear();
        _casters.Clear();
        _staticShadows.Clear();
        _walk.Clear();
        _batcher.BeginFrame();
        var roots = world.Roots;
        // Pushed in reverse so they pop in scene order: roots A, B, C go on as C, B, A and A is
        // visited first. An inactive object is never pushed, which leaves out everything below it
        // as well.
        for (int i = roots.Count - 1; i >= 0; i--)
            if (roots[i].ActiveInHierarchy) _walk.Add(roots[i].Transform);
        while (_walk.Count > 0)
        {
            var tr = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            var go = tr.GameObject;
            if (go.IsStatic)
            {
                // the never-moving part of a board: merged meshes, plus whatever cannot be merged
                _unbatched.Clear();
                var batch = _batcher.Get(go, _unbatched, _lightDirection, GroundY);
                // painted before 3D drawing starts: the bake borrows the render target
                var baked = _shadowBaker.Get(batch);
                foreach (var part in batch.Parts)
                {
                    // Merged vertices are already in world space, so the model matrix is the
                    // identity and the mesh bounds serve directly as world bounds.
                    var center = (part.Mesh.BoundsMin + part.Mesh.BoundsMax) * 0.5f;
                    _opaque.Add(new MeshItem
                    {
                        Mesh = part.Mesh, Material = part.Material, Model = Matrix4x4.Identity, Center = center,
                        Extent = part.Mesh.BoundsMax - part.Mesh.BoundsMin, Depth = Depth(center),
                        Shadow = part.Ground ? baked : null, Ground = part.Ground,
                    });
                }
                // The same baked picture is used twice: the ground parts receive it in their
                // shader, and this list lets DrawContactShadows lay down the rim beyond the floor.
                if (baked is not null) _staticShadows.Add(baked);
                foreach (var c in _unbatched) Consider(c, c.Transform);
                // The children are not pushed, because the batch and its leftovers stand for the
                // whole subtree; walking on would draw them a second time.
                continue;
            }
            var comps = go.Components;
            for (int c = 0; c < comps.Count; c++) Consider(comps[c], tr);
            var children = tr.Children;
            for (int i = children.Count - 1; i >= 0; i--)
                if (children[i].GameObject.ActiveInHierarchy) _walk.Add(children[i]);
        }
        // near things first, so the depth test spares the pixels they cover behind them; the floor,
        // under everything, last of all, so it shades only what is left to see of it
        _opaque.Sort(FrontToBack.Instance);
    }

    /// <summary>
    /// Files a component under the pass that will draw it, and drops it if it is disabled or lacks
    /// what that pass needs. The later passes rely on these checks and do not repeat them.
    /// </summary>
    private void Consider(Component component, Transform tr)
    {
        switch (component)
        {
            case MeshRenderer mr when mr.Enabled && mr.Mesh is not null && mr.Material is not null:
            {
                var mesh = mr.Mesh;
                // Extent takes the absolute scale, so a mirrored object keeps a positive size: a 2
                // wide mesh at scale -3 is 6 wide. It follows the mesh's own axes and ignores
                // rotation.
                var item = new MeshItem
                {
                    Mesh = mesh,
                    Material = mr.Material,
                    Model = tr.LocalToWorldMatrix,
                    SortingOrder = mr.SortingOrder,
                    Extent = (mesh.BoundsMax - mesh.BoundsMin) * Vector3.Abs(tr.LossyScale),
                };
                item.Center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, item.Model);
                item.Depth = Depth(item.Center);
                if (item.Material.Transparent) _transparentMeshes.Add(item);
                else _opaque.Add(item);
                // Independent of the choice above: a transparent mesh can cast a contact shadow
                // too.
                if (mr.CastShadow) _casters.Add(item);
                break;
            }
            case SpriteRenderer sr when sr.Enabled && sr.Sprite is not null:
                _sprites.Add(sr);
                break;
            // A ribbon needs two points; with one, DrawTrail would look for a neighbour at index
            // -1.
            case TrailEffect te when te.Enabled && te.Points.Count > 1:
                _trails.Add(te);
                break;
            case ParticleEffect pe when pe.Enabled:
                _bursts.Add(pe);
                break;
        }
    }

    /// <summary>
    /// Distance along the view direction, not straight-line distance: with the eye at the origin
    /// looking along +z, the point (3, 0, 6) has depth 6. Points behind the eye come out negative.
    /// </summary>
    private float Depth(Vector3 p) => Vector3.Dot(p - _viewPosition, _viewForward);

    // ------------------------------------------------------------------ meshes

    /// <summary>The program for a surface, with this frame's light and eye, its settings and its texture bound to <see cref="_material"/>.</summary>
    private LitShader Prepare(Engine.Material mat, bool instanced, ShadowBaker.Baked? shadow, bool faceted)
    {
        // The program is chosen by the material's features together with how it is drawn, so one
        // material may use different programs for single, instanced and shadowed draws.
        var program = _shaders.Get(LitShader.FeaturesOf(mat, instanced, shadow is not null, faceted));
        program.SetScene(_frameStamp, _lightDirection, _lightColor, _ambient, _viewPosition);
        program.SetSurface(MathX.Clamp01(mat.Gloss), ToVec(mat.Emission), mat.TextureTiling);
        // A tiling above zero forces a repeating texture even if the texture does not ask for it,
        // since its coordinates may then run past the 0 to 1 range.
        var tex = mat.Texture is null ? _white : _gpu.Texture(mat.Texture, mat.Texture.Repeat || mat.TextureTiling > 0);
        // The material persists between draws, so each slot used here is written every time. That
        // includes the shadow slot, which is emptied for other surfaces so that the last floor's
        // picture does not stay bound.
        _material.Shader = program.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.Color);
        // the second map slot carries the baked shadows to the floor; raylib binds whatever is set there
        if (shadow is not null && program.Features.HasFlag(ShaderFeatures.ShadowReceiver))
        {
            program.SetShadowArea(shadow.Area, GroundY);
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadow.Target.Texture;
        }
        else _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        return program;
    }

    private void DrawMeshItem(in MeshItem item)
    {
        var parts = _gpu.Mesh(item.Mesh, out bool faceted);
        Prepare(item.Material, instanced: false, item.Shadow, faceted);
        var model = Matrix4x4.Transpose(item.Model);
        // a mirrored object (negative scale) shows its other side to the camera
        bool mirrored = item.Model.GetDeterminant() < 0;
        // Mirroring reverses the winding, so front faces are culled instead of back faces. A scale
        // of (-1, 1, 1) has a negative determinant, while (-1, -1, 1) is just a turn and does not.
        // The cull face is global GL state, so it is put back after the parts are drawn.
        if (mirrored) Rlgl.SetCullFace(0);
        foreach (var part in parts)
            Raylib.DrawMesh(part, _material, model);
        if (mirrored) Rlgl.SetCullFace(1);
    }

    /// <summary>
    /// The opaque pass. Copies of one piece (posts, bumpers, holes of a kind) go out in one draw
    /// each kind — first, since they stand on the floor; the rest follow near to far.
    /// </summary>
    private void DrawOpaque()
    {
        // Gives access to the items in place, without copying these large structs. The list must
        // not grow or shrink while the span is in use.
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_opaque);
        _groupOf.Clear();
        _groupsUsed = 0;
        // Count first, so that matrices are gathered only for kinds that occur at least twice.
        // With five equal posts, one ramp and a shadowed floor, the posts go out in one instanced
        // draw, and the ramp and floor follow singly.
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Model.GetDeterminant() < 0 || items[i].Shadow is not null) continue; // mirrored copies and floors are drawn alone
            var key = InstanceKey.Of(items[i]);
            if (!_groupOf.TryGetValue(key, out int g))
            {
                if (_groupsUsed == _groups.Count) _groups.Add(new InstanceGroup());
                g = _groupsUsed++;
                var group = _groups[g];
                group.Count = 0;
                group.Models.Clear();
                group.Material = items[i].Material;
                group.Mesh = items[i].Mesh;
                _groupOf[key] = g;
            }
            _groups[g].Count++;
        }
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            // Mirrored and shadowed items were given no group above, so these tests must come
            // before the dictionary lookup, which throws on a missing key. The skip test in the
            // first loop and the one in the last loop have to stay in step with this one, or a
            // piece would be drawn twice or not at all.
            if (item.Model.GetDeterminant() >= 0 && item.Shadow is null && _groups[_groupOf[InstanceKey.Of(item)]] is { Count: > 1 } group)
                group.Models.Add(Matrix4x4.Transpose(item.Model));
        }
        for (int g = 0; g < _groupsUsed; g++)
            if (_groups[g].Count > 1) DrawInstanced(_groups[g]);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Model.GetDeterminant() < 0 || item.Shadow is not null || _groups[_groupOf[InstanceKey.Of(item)]].Count <= 1)
                DrawMeshItem(item);
        }
    }

    /// <summary>
    /// Draws a whole group with a single cull setting, which works because mirrored copies are kept
    /// out of the groups.
    /// </summary>
    private void DrawInstanced(InstanceGroup group)
    {
        var parts = _gpu.Mesh(group.Mesh, out bool faceted);
        Prepare(group.Material, instanced: true, shadow: null, faceted);
        int n = group.Models.Count;
        // At least doubles, so slowly rising counts do not reallocate each time: from 64, a need
        // of 70 gives 128 and a need of 200 gives 200.
        if (_instanceMatrices.Length < n) _instanceMatrices = new Matrix4x4[Math.Max(n, _instanceMatrices.Length * 2)];
        group.Models.CopyTo(_instanceMatrices);
        // Pinned because raylib reads the matrices through a raw pointer, and the garbage
        // collector must not move the array meanwhile.
        fixed (Matrix4x4* m = _instanceMatrices)
            foreach (var part in parts)
                Raylib.DrawMeshInstanced(part, _material, m, n);
    }

    // ------------------------------------------------------------------ shadows

    private void DrawContactShadows(Vector3 lightDir)
    {
        if (_casters.Count == 0 && _staticShadows.Count == 0) return;
        var tex = _gpu.Texture(ProceduralTextures.SoftShadow, false);
        // Shadows are hidden by nearer geometry but write no depth themselves, so overlapping
        // quads at one height all blend and nothing drawn later is blocked by them.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // the floor already wears the walls' shadows; what falls past its edge is laid on top here
        Span<Vector4> outside = stackalloc Vector4[4];
        foreach (var baked in _staticShadows)
        {
            int n = ShadowBaker.OutsideGround(baked.Area, baked.Ground, outside);
            Rlgl.SetTexture(baked.Target.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // Raised slightly to avoid flickering against the floor plane; the round shadows below
            // sit a little higher still, at 0.004.
            const float y = GroundY + 0.003f;
            for (int i = 0; i < n; i++)
            {
                var r = outside[i];
                // Area holds the corner and one over the size, so this maps world x and z to 0..1
                // in the picture. For an area that starts at x = -2 and is 8 wide, x = 2 gives (2
                // + 2) * 0.125 = 0.5.
                float u0 = (r.X - baked.Area.X) * baked.Area.Z, u1 = (r.Z - baked.Area.X) * baked.Area.Z;
                float v0 = (r.Y - baked.Area.Y) * baked.Area.W, v1 = (r.W - baked.Area.Y) * baked.Area.W;
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(r.X, y, r.W);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(r.X, y, r.Y);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(r.Z, y, r.Y);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(r.Z, y, r.W);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var item in _casters)
        {
            var ext = item.Extent;
            // Half the larger horizontal side, so the blob is round whatever the footprint; a mesh
            // with no horizontal size is skipped.
            float radius = MathF.Max(ext.X, ext.Z) * 0.5f;
            if (radius <= 1e-4f) continue;
            float bottom = item.Center.Y - ext.Y * 0.5f;
            float height = bottom - GroundY;
            // lifts soften and fade the shadow; sinking below the floor (into a hole) hides it fast
            float fade = height >= 0 ? MathX.Clamp01(1f - height / 1.5f) : MathX.Clamp01(1f + height / 0.25f);
            // A bottom 0.75 above the floor gives 0.5, and at 1.5 the shadow is gone; below the
            // floor it takes only 0.25 to vanish.
            if (fade <= 0.01f) continue;
            // Shifts the shadow along the light in proportion to the height of the object's
            // centre. The 0.35 floor caps slope at about 2.86, so a low light cannot throw the
            // shadow far away. With the default light and a lift of 1 the shift is about 0.16 in x
            // and 0.20 in z.
            float lift = item.Center.Y - GroundY;
            float slope = 1f / MathF.Max(0.35f, -lightDir.Y);
            var center = new Vector3(item.Center.X + lightDir.X * lift * slope * 0.45f, GroundY + 0.004f,
                item.Center.Z + lightDir.Z * lift * slope * 0.45f);
            // Grows with height while the alpha falls: radius 0.5 at height 0.5 gives 0.5 * (1.35
            // + 0.3) = 0.825 and an alpha of about 85. The fade test keeps height below 1.5, so
            // the alpha factor stays positive and the cast to byte is in range.
            float r = radius * (1.35f + MathF.Max(0, height) * 0.6f);
            byte a = (byte)(150 * fade * (1f - MathF.Max(0, height) * 0.3f));
            Rlgl.Color4ub(255, 255, 255, a);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(center.X - r, center.Y, center.Z + r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(center.X - r, center.Y, center.Z - r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(center.X + r, center.Y, center.Z - r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(center.X + r, center.Y, center.Z + r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ------------------------------------------------------------------ see-through things

    private void DrawSeeThrough()
    {
        // Merges the four lists into one order, so that a sprite can fall between two transparent
        // meshes. Meshes are placed by the centre of their bounds, the others by their transform's
        // position.
        _seeThrough.Clear();
        for (int i = 0; i < _transparentMeshes.Count; i++)
            _seeThrough.Add(new(SeeThroughKind.Mesh, i, _transparentMeshes[i].SortingOrder, _transparentMeshes[i].Depth));
        for (int i = 0; i < _sprites.Count; i++)
            _seeThrough.Add(new(SeeThroughKind.Sprite, i, _sprites[i].SortingOrder, Depth(_sprites[i].Transform.Position)));
        for (int i = 0; i < _trails.Count; i++)
            _seeThrough.Add(new(SeeThroughKind.Trail, i, _trails[i].SortingOrder, Depth(_trails[i].Transform.Position)));
        for (int i = 0; i < _bursts.Count; i++)
            if (_particles.IsVisible(_bursts[i]))
                _seeThrough.Add(new(SeeThroughKind.Burst, i, _bursts[i].SortingOrder, Depth(_bursts[i].Transform.Position)));
        if (_seeThrough.Count == 0) return;
        _seeThrough.Sort(BackToFront.Instance);

        // With depth writes off, see-through things do not cut holes in each other, and only the
        // sorted order decides what blends over what. Opaque geometry in front still hides them.
        Rlgl.DisableDepthMask();
        foreach (var s in _seeThrough)
        {
            switch (s.Kind)
            {
                case SeeThroughKind.Mesh:
                    // DrawMesh goes to the GPU at once, while quads wait in raylib's batch.
                    // Without this flush, a farther sprite queued earlier would be painted over
                    // the nearer mesh.
                    Rlgl.DrawRenderBatchActive();
                    DrawMeshItem(_transparentMeshes[s.Index]);
                    break;
                case SeeThroughKind.Sprite:
                    DrawSprite(_sprites[s.Index]);
                    break;
                case SeeThroughKind.Trail:
                    DrawTrail(_trails[s.Index]);
                    break;
                case SeeThroughKind.Burst:
                    _particles.Draw(_bursts[s.Index], _gpu.Texture(ProceduralTextures.Dot, false), _viewRight, _viewUp);
                    break;
            }
        }
        // The queued quads must go out while depth writes are still off. Culling is restored
        // afterwards because sprites and trails leave it disabled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.Sprite!;
        var size = sr.Size;
        // A size of exactly zero means the picture's natural size: 128 by 64 pixels at 100 per
        // unit become 1.28 by 0.64. The lower bound keeps a zero scale from dividing by zero.
        if (size == Vector2.Zero) size = new Vector2(sprite.Width, sprite.Height) / MathF.Max(1e-3f, sprite.PixelsPerUnit);
        var tex = _gpu.Texture(sprite.Texture, sprite.Texture.Repeat);
        var tr = sr.Transform;
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        // seen from its own −z, the picture's left edge is at −x and its top row at +y
        var tl = tr.TransformPoint(new Vector3(-hx, hy, 0));
        var tr_ = tr.TransformPoint(new Vector3(hx, hy, 0));
        var br = tr.TransformPoint(new Vector3(hx, -hy, 0));
        var bl = tr.TransformPoint(new Vector3(-hx, -hy, 0));
        // A sprite shows from both sides; from behind it appears mirrored.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        var c = ToRl(sr.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(tr_.X, tr_.Y, tr_.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Builds a ribbon that turns toward the eye, with one quad between neighbouring points, so n
    /// points give n - 1 quads. Needs at least two points, which Consider ensures.
    /// </summary>
    private void DrawTrail(TrailEffect te)
    {
        var pts = te.Points;
        float now = Time.GameTime;
        float life = MathF.Max(1e-3f, te.Lifetime);
        var col = ToRl(te.Color);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vector3 prevL = default, prevR = default;
        byte prevA = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i].point;
            // Points toward the next point; the last point has none and reuses the direction of
            // the segment before it.
            var dir = i + 1 < pts.Count ? pts[i + 1].point - p : p - pts[i - 1].point;
            var toEye = _viewPosition - p;
            // Perpendicular to both the trail and the line to the eye, which shows the ribbon's
            // flat side to the camera. If two points coincide the result is zero, and the ribbon
            // pinches to nothing there instead of producing NaN.
            var side = MathX.NormalizedOrZero(Vector3.Cross(dir, toEye));
            // the streak thins and fades toward its old end
            float k = MathX.Clamp01(1f - (now - pts[i].time) / life);
            // k runs from 1 for a fresh point to 0 at the end of its life, and the width from full
            // to 35 percent. A width of 0.2 at k = 0.5 gives a half width of 0.1 * 0.675 = 0.0675.
            var half = side * (te.Width * 0.5f * (0.35f + 0.65f * k));
            var l = p - half;
            var r = p + half;
            byte a = (byte)(col.A * k);
            if (i > 0)
            {
                Rlgl.Color4ub(col.R, col.G, col.B, prevA);
                Rlgl.Vertex3f(prevL.X, prevL.Y, prevL.Z);
                Rlgl.Color4ub(col.R, col.G, col.B, a);
                Rlgl.Vertex3f(l.X, l.Y, l.Z);
                Rlgl.Vertex3f(r.X, r.Y, r.Z);
                Rlgl.Color4ub(col.R, col.G, col.B, prevA);
                Rlgl.Vertex3f(prevR.X, prevR.Y, prevR.Z);
            }
            // Carries this edge into the next quad, so neighbouring quads share corners and alpha
            // and the ribbon has no seams.
            prevL = l; prevR = r; prevA = a;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ------------------------------------------------------------------ helpers

    internal static RlColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private static Vector3 ToVec(EColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        // Put back to raylib's default first, so the material does not keep pointing at a program
        // that _shaders is about to free. The GL context must still be open for the calls that
        // follow.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _shaders.Dispose();
        _shadowBaker.Dispose();
        _gpu.Dispose();
    }
}
