using System.Numerics;
using Pellgrove.Desktop.Rendering;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Desktop.Tests;

/// <summary>
/// The matrices the window draws with must put a world point on the pixel the game's camera
/// names; otherwise touches, the joystick and everything placed by screen position miss.
/// </summary>
public sealed class WindowProjectionTests : IDisposable
{
    private readonly HeadlessHost _host;

    public WindowProjectionTests() => _host = new HeadlessHost();

    public void Dispose() => _host.Dispose();

    /// <summary>raylib's layout: rows as stored, column vectors (v' = M · v).</summary>
    private static Vector4 Mul(Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    [Theory]
    [InlineData(0f, 51.6f, 1f, 90f, 0f, 60f, 720, 1280)]   // the first scene's camera, straight down
    [InlineData(0f, 16.4f, -5.9f, 72f, 0f, 48f, 720, 1280)] // the demo board's camera
    [InlineData(3f, 4f, -8f, 20f, -25f, 35f, 1280, 720)]    // a turned camera in a landscape window
    [InlineData(-2f, 9f, 6f, 60f, 160f, 75f, 540, 960)]     // looking back toward −z
    public void A_drawn_point_lands_on_the_pixel_the_camera_names(float x, float y, float z, float pitch, float yaw, float fov, int w, int h)
    {
        _host.Input.NextScreenWidth = w;
        _host.Input.NextScreenHeight = h;
        var go = new GameObject("cam") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        go.Transform.Position = new Vector3(x, y, z);
        go.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        _host.Frame(); // the screen size takes effect at the next frame

        var view = SceneRenderer.ViewFor(cam);
        var proj = SceneRenderer.ProjectionFor(cam);
        var rng = new Random(7);
        int checkedPoints = 0;
        for (int i = 0; i < 200; i++)
        {
            var p = go.Transform.Position + go.Transform.Forward * (2f + (float)rng.NextDouble() * 30f)
                    + go.Transform.Right * ((float)rng.NextDouble() * 6f - 3f) + go.Transform.Up * ((float)rng.NextDouble() * 6f - 3f);
            var expected = cam.WorldToScreenPoint(p);
            var clip = Mul(proj, Mul(view, new Vector4(p, 1f)));
            Assert.True(clip.W > 0, "a point in front of the camera is in front of it for GL too");
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            Assert.InRange(ndc.Z, -1f, 1f);
            float sx = (ndc.X * 0.5f + 0.5f) * w, sy = (ndc.Y * 0.5f + 0.5f) * h;
            Assert.Equal(expected.X, sx, 0.02f);
            Assert.Equal(expected.Y, sy, 0.02f);
            Assert.Equal(expected.Z, clip.W, 0.01f); // GL's w is the depth in front of the camera
            checkedPoints++;
        }
        Assert.Equal(200, checkedPoints);
    }

    [Fact]
    public void Points_behind_the_camera_or_past_the_far_plane_are_clipped()
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FarClip = 50f;
        go.Transform.Position = Vector3.Zero;
        var view = SceneRenderer.ViewFor(cam);
        var proj = SceneRenderer.ProjectionFor(cam);
        var behind = Mul(proj, Mul(view, new Vector4(0, 0, -5, 1)));
        Assert.True(behind.W < 0);
        var far = Mul(proj, Mul(view, new Vector4(0, 0, 60, 1)));
        Assert.True(far.Z / far.W > 1f);
        var near = Mul(proj, Mul(view, new Vector4(0, 0, 0.1f, 1)));
        Assert.True(near.Z / near.W < -1f);
    }
}
