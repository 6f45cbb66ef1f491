/*
 * Checks the engine's rotation, transform, wave and camera maths against values worked out by
 * hand. Angles are in degrees, with y up, z forward and x right. The pure functions are called
 * directly, while the transform and camera tests need a host because they create objects.
 * Comparisons are rounded or given a tolerance, since the results pass through float trigonometry.
 */
using System.Numerics;

namespace Pellgrove.Engine.Tests;

[Collection("engine")]
public sealed class MathTests
{
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]     // turning right about y takes forward to right
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]    // pitching down 90° takes forward to down
    [InlineData(-90, 0, 0, 0, 0, 1, 0, 1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]     // roll about z takes right to up
    public void Euler_angles_turn_vectors_the_engine_way(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var r = Vector3.Transform(new Vector3(vx, vy, vz), MathX.Euler(ex, ey, ez));
        Assert.Equal(rx, r.X, 4);
        Assert.Equal(ry, r.Y, 4);
        Assert.Equal(rz, r.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 180, 0)]
    [InlineData(350, 45, 0)]
    [InlineData(90, 0, 0)]
    [InlineData(45, 300, 120)]
    public void Euler_angles_survive_a_round_trip_through_a_rotation(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        // Rotations are compared, not angles, because different angle triples can describe one
        // rotation. The absolute value is needed since q and -q turn vectors identically.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
        var e = MathX.ToEuler(q);
        Assert.InRange(e.X, 0, 360);
        Assert.InRange(e.Y, 0, 360);
    }

    [Fact]
    public void The_z_then_x_then_y_order_is_kept()
    {
        var q = MathX.Euler(30, 40, 50);
        // A System.Numerics quaternion product applies its right-hand factor first, so this reads
        // z, then x, then y.
        var composed = MathX.Euler(0, 40, 0) * MathX.Euler(30, 0, 0) * MathX.Euler(0, 0, 50);
        Assert.True(MathF.Abs(Quaternion.Dot(q, composed)) > 0.99999f);
    }

    [Fact]
    public void World_and_local_placement_agree_through_a_parent()
    {
        using var host = Fixtures.Host();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by the 90° yaw to (2, 0, 0),
        // then moved by (1, 2, 3) to give (3, 2, 3).
        Assert.Equal(new Vector3(3, 2, 3), Round(child.Transform.Position));
        child.Transform.Position = new Vector3(1, 2, 5);
        // Setting the world position runs the chain backwards: (1, 2, 5) less the parent's
        // position is (0, 0, 2), turned back it is (-2, 0, 0), and halved it is (-1, 0, 0).
        Assert.Equal(new Vector3(-1, 0, 0), Round(child.Transform.LocalPosition));
        // Detaching keeps the world placement, so the scale inherited from the parent turns into
        // the child's own.
        child.Transform.SetParent(null);
        Assert.Equal(new Vector3(1, 2, 5), Round(child.Transform.Position));
        Assert.Equal(new Vector3(2, 2, 2), Round(child.Transform.LocalScale));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    /// <summary>
    /// The wave repeats after twice the length. For t = 1.5 and length 1 it is falling, 2 - 1.5 =
    /// 0.5; for t = 2.25 and length 0.1, eleven periods of 0.2 leave 0.05, still rising.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0.5, 1, 0.5)]
    [InlineData(1, 1, 1)]
    [InlineData(1.5, 1, 0.5)]
    [InlineData(2, 1, 0)]
    [InlineData(2.25, 0.1, 0.05)]
    public void The_triangle_wave_rises_and_falls(float t, float length, float expected) =>
        Assert.Equal(expected, MathX.PingPong(t, length), 4);

    [Fact]
    public void A_camera_looking_down_maps_board_axes_to_screen_axes()
    {
        using var host = Fixtures.Host();
        host.Frame();
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, 0);
        // Pitched down by 90°, the camera's own up direction lies along world +z, which is why +z
        // must map up the screen.
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(360, centre.X, 2);
        Assert.Equal(640, centre.Y, 2);
        Assert.Equal(10, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 360, "+x is to the right");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 1)).Y > 640, "+z is up the screen");
        // The z of a screen point is its distance from the camera, 10 for the board plane here,
        // and the way back needs it to pick one point along the view ray.
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(new Vector3(2, 0, -3)));
        Assert.Equal(2, back.X, 3);
        Assert.Equal(-3, back.Z, 3);
        Assert.Same(cam, Camera.Main);
    }
}
