using System.Numerics;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Desktop.Tests;

/// <summary>
/// The window culls back faces, so every generated mesh must wind its triangles to face the way
/// its normals point — otherwise walls and rims vanish from the board when seen from the camera.
/// </summary>
public class WindowMeshWindingTests
{
    public static TheoryData<string> Shapes => new() { "box", "flat box", "sphere", "cylinder", "ring", "half ring", "plane", "wedge", "L wall", "clockwise wedge", "beveled wall" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshFactory.Box(),
        "flat box" => MeshFactory.Box(new Vector3(4.4f, 0.5f, 0.26f)),
        "sphere" => MeshFactory.Sphere(0.25f, 24, 12),
        "cylinder" => MeshFactory.Cylinder(0.4f, 0.3f, 20),
        "ring" => MeshFactory.Ring(0.5f, 0.4f, 0.05f),
        "half ring" => MeshFactory.Ring(0.5f, 0.3f, 0.2f, 180f, 16),
        "plane" => MeshFactory.Plane(2f),
        "wedge" => MeshFactory.Prism([new(0, 0), new(1, 0), new(0, 1)], 0.5f),
        "L wall" => MeshFactory.Prism([new(0, 0), new(2, 0), new(2, 0.3f), new(0.3f, 0.3f), new(0.3f, 2), new(0, 2)], 0.5f),
        "clockwise wedge" => MeshFactory.Prism([new(0, 0), new(0, 1), new(1, 0)], 0.5f, "cw"),
        "beveled wall" => MeshFactory.BeveledBox(new Vector3(4.4f, 0.5f, 0.26f), 0.05f),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_way_its_normals_point(string shape)
    {
        var mesh = Make(shape);
        Assert.True(mesh.TriangleCount > 0);
        int wrong = 0, degenerate = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            if (face.LengthSquared() < 1e-12f) { degenerate++; continue; } // sphere poles
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            if (Vector3.Dot(face, n) <= 0) wrong++;
        }
        Assert.Equal(0, wrong);
        Assert.True(degenerate <= mesh.TriangleCount / 10, $"{degenerate} degenerate triangles");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_have_normals_pointing_outward(string shape)
    {
        if (shape == "plane") return; // a single face
        var mesh = Make(shape);
        var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2;
        // for every face the centre of the shape lies behind it (convex enough shapes only)
        if (shape is "L wall" or "ring" or "half ring") return;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t];
            Assert.True(Vector3.Dot(mesh.Normals[a], mesh.Vertices[a] - centre) > -1e-4f, $"{shape}: a normal points inward");
        }
    }

    [Fact]
    public void A_beveled_box_keeps_its_size_and_slopes_its_top_edges()
    {
        var box = MeshFactory.BeveledBox(new Vector3(2, 1, 0.5f), 0.1f);
        Assert.Equal(new Vector3(-1, -0.5f, -0.25f), box.BoundsMin);
        Assert.Equal(new Vector3(1, 0.5f, 0.25f), box.BoundsMax);
        var slope = Vector3.Normalize(new Vector3(1, 1, 0));
        Assert.Contains(box.Normals, n => Vector3.Distance(n, slope) < 1e-4f);
        // a bevel larger than the box allows is cut down instead of turning the box inside out
        var thin = MeshFactory.BeveledBox(new Vector3(0.2f, 1, 0.2f), 5f);
        Assert.True(thin.BoundsMax.X > 0.09f && thin.BoundsMax.Y > 0.49f);
    }

    [Fact]
    public void An_arc_is_closed_at_both_ends()
    {
        var arc = MeshFactory.Ring(0.5f, 0.3f, 0.2f, 180f, 16);
        // a half ring from 0° to 180° has both cut faces in the x axis plane, both looking along −z
        int endFaces = 0;
        foreach (var n in arc.Normals)
            if (MathF.Abs(n.Z + 1f) < 1e-4f) endFaces++;
        Assert.True(endFaces >= 8, "both ends of the half ring have caps");
    }

    [Fact]
    public void A_clockwise_outline_makes_the_same_solid_as_a_counter_clockwise_one()
    {
        var ccw = MeshFactory.Prism([new(0, 0), new(1, 0), new(0, 1)], 0.5f);
        var cw = MeshFactory.Prism([new(0, 0), new(0, 1), new(1, 0)], 0.5f, "cw");
        Assert.Equal(ccw.TriangleCount, cw.TriangleCount);
        Assert.Contains(cw.Normals, n => n == Vector3.UnitY);
    }
}
