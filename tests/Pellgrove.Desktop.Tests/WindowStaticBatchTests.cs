/*
 * Checks how StaticBatcher merges the pieces under one static "Wall" object and what it leaves
 * out. A test builds pieces with Piece, calls Get to run one batcher frame, then reads the batch's
 * parts and shadow triangles. Two lists show the rest of the outcome: _others takes components
 * handed back from the latest frame, and _released gathers meshes the batcher has dropped. xUnit
 * makes a new instance for each test, so batches and change history start afresh.
 */
using System.Numerics;
using Pellgrove.Desktop.Rendering;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Desktop.Tests;

/// <summary>The merging of a board's never-moving walls into a few meshes, checked without a window.</summary>
public sealed class WindowStaticBatchTests : IDisposable
{
    /// <summary>
    /// Points down and leans to +x and +z: for each unit of drop a shadow shifts 0.3 in x and 0.2
    /// in z. Normalizing keeps that ratio.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
    private readonly HeadlessHost _host = new();
    private readonly Material _wood = new("wood", Color.White);
    private readonly Material _stone = new("stone", new Color(0.5f, 0.5f, 0.5f));
    private readonly GameObject _wall;
    private readonly StaticBatcher _batcher = new();
    private readonly List<Mesh> _released = new();
    private readonly List<Component> _others = new();

    public WindowStaticBatchTests()
    {
        _wall = new GameObject("Wall") { IsStatic = true };
        _batcher.Released = _released.Add;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Position is set in world space after parenting, so a piece lands at the given point whatever
    /// its parent's offset. A default box is 0.5 high, so y = 0.25 stands it on the floor plane.
    /// </summary>
    private GameObject Piece(string name, Vector3 at, Material mat, Vector3? size = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? _wall.Transform);
        go.Transform.Position = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = MeshFactory.Box(size ?? new Vector3(1, 0.5f, 0.2f));
        mr.Material = mat;
        return go;
    }

    /// <summary>
    /// Each call stands for one frame. The list is emptied first so that its count belongs to this
    /// call alone.
    /// </summary>
    private StaticBatcher.Batch Get()
    {
        _others.Clear();
        _batcher.BeginFrame();
        return _batcher.Get(_wall, _others, Light, 0f);
    }

    [Fact]
    public void Pieces_merge_into_one_world_space_mesh_per_material()
    {
        Piece("a", new Vector3(2, 0.25f, 0), _wood);
        Piece("b", new Vector3(-2, 0.25f, 1), _wood);
        var c = Piece("c", new Vector3(0, 0.25f, 3), _stone);
        // A quarter turn lays the 1-long side along z, so this piece reaches z = 3 + 0.5 = 3.5.
        c.Transform.EulerAngles = new Vector3(0, 90, 0);
        var parent = new GameObject("group", _wall.Transform);
        parent.Transform.Position = new Vector3(0, 0, -3);
        Piece("d", new Vector3(1, 0.25f, -3), _stone, parent: parent.Transform);

        var batch = Get();
        Assert.Equal(2, batch.Parts.Length);
        var wood = batch.Parts.Single(p => p.Material == _wood).Mesh;
        var stone = batch.Parts.Single(p => p.Material == _stone).Mesh;
        // The vertex count of one box; twice that in a merged mesh means no piece was dropped or
        // added twice.
        int box = MeshFactory.Box(new Vector3(1, 0.5f, 0.2f)).Vertices.Length;
        Assert.Equal(2 * box, wood.Vertices.Length);
        Assert.Equal(2 * box, stone.Vertices.Length);
        // in world space: the wood spans both pieces, the turned stone piece is 1 long along z
        Assert.Equal(-2.5f, wood.BoundsMin.X, 4);
        Assert.Equal(2.5f, wood.BoundsMax.X, 4);
        Assert.Equal(3.5f, stone.BoundsMax.Z, 4);
        // Piece d is 0.2 deep at world z = -3, hence -3.1. Adding the parent's offset a second
        // time would give -6.1.
        Assert.Equal(-3.1f, stone.BoundsMin.Z, 4);
        Assert.Empty(_others);
    }

    [Fact]
    public void A_batch_is_kept_while_nothing_changes_and_rebuilt_when_a_piece_moves_hides_or_changes_surface()
    {
        var a = Piece("a", new Vector3(0, 0.25f, 0), _wood);
        Piece("b", new Vector3(2, 0.25f, 0), _wood);
        // The mesh reference itself is the sign of a rebuild: the same object means the batch was
        // kept.
        var first = Get().Parts[0].Mesh;
        Assert.Same(first, Get().Parts[0].Mesh);

        a.Transform.Position = new Vector3(0, 0.25f, 1);
        var moved = Get().Parts[0].Mesh;
        Assert.NotSame(first, moved);
        Assert.Contains(first, _released); // the old GPU copy can go at once

        a.SetActive(false);
        Assert.Equal(MeshFactory.Box(new Vector3(1, 0.5f, 0.2f)).Vertices.Length, Get().Parts[0].Mesh.Vertices.Length);

        a.SetActive(true);
        a.GetComponent<MeshRenderer>()!.Material = _stone;
        Assert.Equal(2, Get().Parts.Length);
    }

    [Fact]
    public void What_cannot_merge_is_handed_back_to_be_drawn_alone()
    {
        Piece("wall", new Vector3(0, 0.25f, 0), _wood);
        var glass = Piece("glass", new Vector3(1, 0.25f, 0), new Material("glass", new Color(1, 1, 1, 0.5f)) { Transparent = true });
        var ball = Piece("ball", new Vector3(2, 0.25f, 0), _wood);
        ball.GetComponent<MeshRenderer>()!.CastShadow = true;
        var spark = new GameObject("spark", _wall.Transform).AddComponent<ParticleEffect>();

        var batch = Get();
        Assert.Single(batch.Parts);
        // The count of three also covers the ball, which shares the wall's material and is kept
        // out for its CastShadow flag.
        Assert.Equal(3, _others.Count);
        Assert.Contains(glass.GetComponent<MeshRenderer>()!, _others);
        Assert.Contains(spark, _others);
    }

    [Fact]
    public void A_static_group_that_keeps_changing_is_drawn_piece_by_piece_instead()
    {
        var a = Piece("a", new Vector3(0, 0.25f, 0), _wood);
        Piece("b", new Vector3(2, 0.25f, 0), _wood);
        // The first pass leaves the piece where it was and only builds the batch; the next five
        // each move it before a frame.
        for (int i = 0; i < 6; i++)
        {
            a.Transform.Position = new Vector3(0, 0.25f, i * 0.1f);
            Get();
        }
        // Nothing has moved since the last frame, yet the group must still come back unmerged.
        var batch = Get();
        Assert.Empty(batch.Parts);
        Assert.Equal(2, _others.Count);
    }

    [Fact]
    public void Walls_throw_shadows_on_the_floor_but_the_floor_throws_none()
    {
        var floor = Piece("floor", new Vector3(0, -0.25f, 0), _wood, new Vector3(7, 0.5f, 10));
        floor.Tag = "GROUND";
        Assert.Empty(Get().Shadow);

        Piece("wall", new Vector3(0, 0.25f, 0), _wood);
        var shadow = Get().Shadow;
        Assert.NotEmpty(shadow);
        Assert.Equal(0, shadow.Length % 3);
        Assert.All(shadow, v => Assert.InRange(v.Position.Y, 0f, 0.01f));
        // the shadow falls away from the light: its far edge lies past the wall on the light's side
        float maxX = shadow.Max(v => v.Position.X);
        // The wall ends at x = 0.5 and is 0.5 high, so its top edge lands at 0.5 + 0.5 * 0.3 =
        // 0.65.
        Assert.True(maxX > 0.5f + 0.5f * 0.3f, $"shadow reaches only x = {maxX}");
    }

    [Fact]
    public void The_shadow_outline_is_the_convex_hull()
    {
        // Four corners of a square, two points inside it and a repeated corner, so four points
        // must remain.
        var pts = new List<Vector2> { new(0, 0), new(2, 0), new(1, 1), new(2, 2), new(0, 2), new(0.5f, 0.5f), new(2, 0) };
        var hull = StaticBatcher.ConvexHull(pts);
        Assert.Equal(4, hull.Count);
        Assert.DoesNotContain(new Vector2(1, 1), hull);
        // counter-clockwise
        float area = 0;
        // Twice the signed area, positive for counter-clockwise order; the modulo joins the last
        // point to the first. This square gives 8.
        for (int i = 0; i < hull.Count; i++) area += hull[i].X * hull[(i + 1) % hull.Count].Y - hull[(i + 1) % hull.Count].X * hull[i].Y;
        Assert.True(area > 0);
    }
}
