using System.Numerics;
using Pellgrove.Desktop.Rendering;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Desktop.Tests;

/// <summary>Meshes are checked before they reach the GPU, which would read past a vertex list without a word.</summary>
public class WindowMeshCheckTests
{
    private static Mesh Tri(int[] indices, Vector3? corner = null) => new("t",
        [Vector3.Zero, Vector3.UnitX, corner ?? Vector3.UnitZ],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], indices);

    [Fact]
    public void Generated_meshes_are_drawable()
    {
        Assert.True(GpuCache.IsDrawable(MeshFactory.Sphere(), out _));
        Assert.True(GpuCache.IsDrawable(MeshFactory.BeveledBox(Vector3.One, 0.1f), out _));
        Assert.True(GpuCache.IsDrawable(Tri([0, 1, 2]), out _));
    }

    [Theory]
    [InlineData(new[] { 0, 1, 3 })]     // past the last vertex
    [InlineData(new[] { 0, -1, 2 })]    // negative
    [InlineData(new[] { 0, 1 })]        // not a whole triangle
    public void Bad_indices_are_refused_with_a_reason(int[] indices)
    {
        Assert.False(GpuCache.IsDrawable(Tri(indices), out var why));
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void A_vertex_that_is_not_a_number_is_refused()
    {
        Assert.False(GpuCache.IsDrawable(Tri([0, 1, 2], new Vector3(float.NaN, 0, 0)), out _));
    }
}
