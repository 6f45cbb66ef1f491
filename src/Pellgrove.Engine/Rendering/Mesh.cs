/*
 * Holds vertex data as parallel arrays plus an index list, and computes the axis-aligned bounds
 * once, at construction.
 */
using System.Numerics;

namespace Pellgrove.Engine;

/// <summary>Triangle geometry made by code: positions, normals, texture coordinates, indices.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("every vertex needs a normal and a texture coordinate");
        Name = name;
        // The arrays are kept, not copied: later changes to their elements show in this mesh but
        // leave the bounds as computed below.
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        // With no vertices, min and max still hold their inverted starting extremes, so both
        // bounds become zero.
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    /// <summary>
    /// Integer division drops leftover indices: 7 indices count as 2 triangles.
    /// </summary>
    public int TriangleCount => Indices.Length / 3;

    public override string ToString() => $"Mesh({Name}, {TriangleCount} triangles)";
}
