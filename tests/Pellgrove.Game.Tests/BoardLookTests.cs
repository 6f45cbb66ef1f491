/*
 * Checks the geometry drawn for the board pieces by instantiating their templates and reading the
 * meshes triangle by triangle. One test compares winding with normals, and the other two look at
 * walls from above, dropping Y and comparing areas on the floor plane. HullArea supplies the area
 * of a convex outline for those two. Meshes and collider points are read in their own local space,
 * with no transform applied.
 */
using System.Numerics;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests;

/// <summary>The drawn side of the piece templates: meshes that face out and cover their pieces.</summary>
public class BoardLookTests
{
    private static HeadlessHost Host() => new(new HeadlessOptions { Resources = new MemoryResourceStore() });

    /// <summary>
    /// Runs lazily: a piece is instantiated when the loop asks for it, so the caller's host must
    /// stay alive until the loop ends. The four pressed buttons come from ButtonOn and are added
    /// after the block kinds.
    /// </summary>
    private static IEnumerable<(string name, GameObject piece)> EveryTemplate()
    {
        for (int i = 0; i < Block.TypeCount; i++)
            yield return (((Block.Type)i).ToString(), BoardTemplates.Blocks[i]!.Instantiate());
        for (int n = 1; n <= 4; n++) yield return ($"button {n} pressed", BoardTemplates.ButtonOn(n).Instantiate());
    }

    [Fact]
    public void Every_drawn_triangle_faces_the_way_its_normals_point()
    {
        // the window culls back faces: a triangle wound against its normals is simply not drawn
        using var host = Host();
        var wrong = new List<string>();
        foreach (var (name, piece) in EveryTemplate())
        foreach (var r in piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = r.Mesh!;
            for (int t = 0; t + 2 < m.Indices.Length; t += 3)
            {
                int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
                // The cross product of two edges points to the side the winding faces, and its
                // length is twice the triangle's area.
                var cross = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
                // Slivers with almost no area have no dependable direction, so they are skipped.
                if (cross.Length() < 1e-6f) continue;
                var normal = m.Normals[a] + m.Normals[b] + m.Normals[c];
                // Only the sign matters, so the summed normals need no scaling. The break keeps
                // one entry per mesh, the first wrong triangle.
                if (Vector3.Dot(cross, normal) <= 0) { wrong.Add($"{name}/{r.GameObject.Name} triangle {t / 3}"); break; }
            }
        }
        Assert.Empty(wrong);
    }

    public static TheoryData<Block.Type> WallKinds()
    {
        var data = new TheoryData<Block.Type>();
        // Walks the enum by value, so a kind inserted between these two is tested as a wall as
        // well.
        for (var k = Block.Type.WALL_BOX; k <= Block.Type.WALL_TRIANGLE; k++) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(WallKinds))]
    public void A_wall_seen_from_above_covers_exactly_its_solid_footprint(Block.Type kind)
    {
        // the bevelled top and its slopes together must hide the whole footprint: a failed
        // triangulation or a bad inset shows as a hole (or an overhang) in the wall's top
        using var host = Host();
        var wall = BoardTemplates.Blocks[(int)kind]!.Instantiate();
        // A wall's solid shape is the sum of its convex hulls, which holds as long as they do not
        // overlap. Top and bottom corners fall on the same floor point, and HullArea removes the
        // duplicates.
        float solid = wall.GetComponents<ConvexHullCollider>().Sum(h => HullArea(h.Points!.Select(p => new Vector2(p.X, p.Z))));
        float seen = 0;
        foreach (var r in wall.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Mesh!;
            for (int t = 0; t + 2 < m.Indices.Length; t += 3)
            {
                var a = m.Vertices[m.Indices[t]];
                var b = m.Vertices[m.Indices[t + 1]];
                var c = m.Vertices[m.Indices[t + 2]];
                float up = Vector3.Cross(b - a, c - a).Y;
                // Half the Y part of the cross product is the triangle's area as seen from above,
                // so a slope counts for just the floor it hides. The normal test leaves out
                // upright sides and undersides.
                if (m.Normals[m.Indices[t]].Y > 0.01f) seen += MathF.Abs(up) / 2;
            }
        }
        // A hole pushes the sum below the footprint, an overhang or doubled surface pushes it
        // above, so both ends are bounded.
        Assert.InRange(seen, solid * 0.99f, solid * 1.01f);
    }

    [Theory]
    [MemberData(nameof(WallKinds))]
    public void Each_drawn_block_of_a_wall_is_nearly_convex_so_its_shadow_keeps_the_wall_shape(Block.Type kind)
    {
        // the window casts a wall's soft shadow from the outline of each renderer's mesh; an L
        // or a ring drawn as one mesh would shade the floor inside its hollow
        using var host = Host();
        var wall = BoardTemplates.Blocks[(int)kind]!.Instantiate();
        foreach (var r in wall.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Mesh!;
            var pts = m.Vertices.Select(v => new Vector2(v.X, v.Z)).ToArray();
            float covered = 0;
            for (int t = 0; t + 2 < m.Indices.Length; t += 3)
            {
                if (m.Normals[m.Indices[t]].Y <= 0.01f) continue;
                var a = m.Vertices[m.Indices[t]];
                var b = m.Vertices[m.Indices[t + 1]];
                var c = m.Vertices[m.Indices[t + 2]];
                covered += MathF.Abs(Vector3.Cross(b - a, c - a).Y) / 2;
            }
            // The hull fills in hollows and the triangles do not. An L of three unit squares has a
            // hull of 3.5 against 3 covered, and 3 * 1.15 = 3.45, so it fails as one mesh. Bevels
            // and small notches fit in the 15 percent.
            Assert.True(HullArea(pts) <= covered * 1.15f, $"{kind}: a block's outline spans {HullArea(pts):F3} for {covered:F3} of wall");
        }
    }

    /// <summary>
    /// Builds the convex hull by sweeping the sorted points forwards and then backwards, one side
    /// per sweep, and returns its area. Fewer than three distinct points give 0, as do points on
    /// one line.
    /// </summary>
    private static float HullArea(IEnumerable<Vector2> points)
    {
        var p = points.Distinct().OrderBy(v => v.X).ThenBy(v => v.Y).ToList();
        if (p.Count < 3) return 0;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<Vector2>();
        foreach (var pass in new[] { p, Enumerable.Reverse(p).ToList() })
        {
            // Marks where this sweep begins, so the backward sweep cannot remove points that the
            // forward one settled.
            int start = hull.Count;
            foreach (var v in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], v) <= 1e-9f) hull.RemoveAt(hull.Count - 1);
                hull.Add(v);
            }
            // The last point of a sweep is the first of the next, so it is dropped to avoid a
            // duplicate.
            hull.RemoveAt(hull.Count - 1);
        }
        float area = 0;
        // Shoelace formula: the terms add up to twice the area. For a unit square they are 0, 1, 1
        // and 0, giving 2 / 2 = 1.
        for (int i = 0; i < hull.Count; i++) area += hull[i].X * hull[(i + 1) % hull.Count].Y - hull[(i + 1) % hull.Count].X * hull[i].Y;
        return MathF.Abs(area) / 2;
    }
}
