/*
 * Renders a world to an image on the CPU alone. The constructor fixes the size of the depth and
 * colour buffers; Render resets them, projects every active mesh, sends solid triangles to Raster
 * at once and holds back transparent ones until the solid depths are complete. The colours are
 * then turned into bytes and the image is reduced by the supersample factor. An instance can
 * render again and again, but not from two threads at a time, as all calls share the buffers.
 */
using System.Numerics;
using Pellgrove.Engine;
using EColor = Pellgrove.Engine.Color;

namespace Pellgrove.Maptool;

/// <summary>
/// Draws the mesh renderers of a world as the main camera sees them: flat-lit triangles into a
/// depth buffer, transparent surfaces blended afterwards from far to near. No native code, so
/// the tool runs anywhere the headless host does.
/// </summary>
public sealed class SoftwareRenderer
{
    private readonly int _w, _h;
    /// <summary>
    /// Distance of the nearest solid surface for each pixel, row by row from the top; infinity
    /// means nothing solid has been drawn there.
    /// </summary>
    private readonly float[] _depth;
    private readonly float[] _color; // RGB per pixel, linear 0..1

    public SoftwareRenderer(int width, int height)
    {
        _w = width;
        _h = height;
        _depth = new float[width * height];
        _color = new float[width * height * 3];
    }

    private struct Tri
    {
        public Vector3 A, B, C;  // screen x, y (pixels, top-down) and depth
        public Vector3 Rgb;
        public float Alpha;
        /// <summary>
        /// Filled in for transparent triangles only, as the sorting key.
        /// </summary>
        public float Depth;
    }

    public Image Render(World world, Camera camera, int supersample = 1)
    {
        var bg = camera.Background;
        for (int i = 0; i < _depth.Length; i++)
        {
            _depth[i] = float.PositiveInfinity;
            _color[i * 3] = bg.R; _color[i * 3 + 1] = bg.G; _color[i * 3 + 2] = bg.B;
        }

        // The first active light found lights the whole picture. Without one, light falls straight
        // down at intensity 1 with a grey ambient.
        var light = world.AllObjects(includeInactive: false).Select(g => g.GetComponent<Light>()).FirstOrDefault(l => l is not null);
        // Direction is the way the light travels, so it is reversed to point from a surface to the
        // light.
        var toLight = light is null ? Vector3.UnitY : -Vector3.Normalize(light.Direction);
        float intensity = light?.Intensity ?? 1f;
        var ambient = light?.Ambient ?? new EColor(0.35f, 0.35f, 0.4f);

        var view = camera.ViewMatrix;
        // The cast keeps the ratio fractional: 720 / 1280 is 0.5625, where integer division would
        // give 0.
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathX.Deg2Rad, _w / (float)_h, camera.NearClip, camera.FarClip);
        var viewProj = view * proj;

        var transparent = new List<Tri>();
        foreach (var r in world.AllObjects(includeInactive: false).SelectMany(g => g.GetComponents<MeshRenderer>()))
        {
            if (!r.IsActiveAndEnabled || r.Mesh is null || r.Material is null) continue;
            var mat = r.Material;
            var model = r.Transform.LocalToWorldMatrix;
            // Normals need the inverse transpose, or a mesh scaled unevenly, such as a wall of 1.4
            // by 0.4, would be lit as if its faces leaned.
            Matrix4x4.Invert(model, out var inv);
            var normalM = Matrix4x4.Transpose(inv);
            var mesh = r.Mesh;
            var screen = new Vector3[mesh.Vertices.Length];
            var visible = new bool[mesh.Vertices.Length];
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                var wp = Vector3.Transform(mesh.Vertices[i], model);
                // Mirrors z before the view matrix is applied, because the projection built above
                // is right-handed.
                var clip = Vector4.Transform(new Vector4(wp.X, wp.Y, -wp.Z, 1f), viewProj);
                // W grows with the distance in front of the camera. Points too near or behind it
                // are left out, since the division by W would blow up or flip them.
                visible[i] = clip.W > camera.NearClip * 0.5f;
                if (!visible[i]) continue;
                float nx = clip.X / clip.W, ny = clip.Y / clip.W;
                // Maps -1..1 to pixels with y turned over, so ny = 1 lands on row 0. W is kept as
                // the depth.
                screen[i] = new Vector3((nx * 0.5f + 0.5f) * _w, (0.5f - ny * 0.5f) * _h, clip.W);
            }
            var baseColor = new Vector3(mat.Color.R, mat.Color.G, mat.Color.B);
            var glow = new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B);
            var idx = mesh.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
                // Nothing is clipped at the near plane: a triangle with one rejected corner is
                // dropped whole, as that corner has no screen position.
                if (!visible[i0] || !visible[i1] || !visible[i2]) continue;
                Vector3 rgb;
                if (mat.Unlit)
                {
                    rgb = baseColor;
                }
                else
                {
                    // One normal per face, so shading is flat. The sum needs no division by 3
                    // because its length is taken out below.
                    var n = Vector3.TransformNormal(mesh.Normals[i0] + mesh.Normals[i1] + mesh.Normals[i2], normalM);
                    float len = n.Length();
                    // A zero-length normal counts as unlit and so avoids NaN; faces turned away
                    // stop at 0.
                    float lambert = len > 1e-6f ? MathF.Max(0, Vector3.Dot(n / len, toLight)) : 0;
                    // scaled so a face turned straight to the light shows its own colour, not a washed-out one
                    var amb = new Vector3(ambient.R, ambient.G, ambient.B);
                    // With the fallback light the divisor is 1 + 0.35 + 0.367 * 0.65 = 1.588, so
                    // red is 1.35 / 1.588 = 0.85 on a face towards the light and 0.35 / 1.588 =
                    // 0.22 on one turned away.
                    var lit = (amb + new Vector3(lambert * intensity)) / (1f + intensity * 0.35f + (amb.X + amb.Y + amb.Z) / 3 * 0.65f);
                    rgb = baseColor * lit + glow * 0.5f;
                }
                var tri = new Tri { A = screen[i0], B = screen[i1], C = screen[i2], Rgb = rgb, Alpha = mat.Color.A };
                if (mat.Transparent || mat.Color.A < 1f)
                {
                    tri.Depth = (tri.A.Z + tri.B.Z + tri.C.Z) / 3;
                    transparent.Add(tri);
                }
                else
                {
                    Raster(tri, blend: false);
                }
            }
        }
        // Blending depends on order, so the farthest goes first. Each triangle is ranked by the
        // mean depth of its corners.
        transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var tri in transparent) Raster(tri, blend: true);

        var img = new Image(_w, _h);
        for (int i = 0; i < _depth.Length; i++)
        {
            img.Pixels[i * 4] = ToByte(_color[i * 3]);
            img.Pixels[i * 4 + 1] = ToByte(_color[i * 3 + 1]);
            img.Pixels[i * 4 + 2] = ToByte(_color[i * 3 + 2]);
            img.Pixels[i * 4 + 3] = 255;
        }
        return img.Downsample(supersample);
    }

    /// <summary>
    /// Rounds to nearest and then clamps: 0.5 gives 128, and an overlit 1.2 gives 306, cut to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private void Raster(in Tri t, bool blend)
    {
        var a = t.A; var b = t.B; var c = t.C;
        float area = Edge(a, b, c.X, c.Y);
        // A triangle seen edge-on covers no pixels and would make the division below overflow.
        if (MathF.Abs(area) < 1e-8f) return;
        // The box is cut to the image, so the buffer indices below can't run out of range.
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1f / area;
        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f;
                // Dividing by the signed area makes all three weights positive inside the triangle
                // whichever way it winds, so back faces are drawn too.
                float w0 = Edge(b, c, px, py) * inv;
                float w1 = Edge(c, a, px, py) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * _w + x;
                // On equal depth the earlier triangle stays.
                if (z >= _depth[i]) continue;
                int ci = i * 3;
                // Blending leaves the depth alone: solid surfaces hide transparent ones behind
                // them, but transparent ones don't hide each other.
                if (blend)
                {
                    float al = t.Alpha;
                    _color[ci] = _color[ci] * (1 - al) + t.Rgb.X * al;
                    _color[ci + 1] = _color[ci + 1] * (1 - al) + t.Rgb.Y * al;
                    _color[ci + 2] = _color[ci + 2] * (1 - al) + t.Rgb.Z * al;
                }
                else
                {
                    _depth[i] = z;
                    _color[ci] = t.Rgb.X;
                    _color[ci + 1] = t.Rgb.Y;
                    _color[ci + 2] = t.Rgb.Z;
                }
            }
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, p; the sign tells the side of the line. For
    /// (0,0), (4,0) and the point (0,3) it is 4 * 3 - 0 = 12.
    /// </summary>
    private static float Edge(Vector3 a, Vector3 b, float px, float py) => (b.X - a.X) * (py - a.Y) - (b.Y - a.Y) * (px - a.X);
}
