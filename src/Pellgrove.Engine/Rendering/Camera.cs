using System.Numerics;

namespace Pellgrove.Engine;

/// <summary>
/// A perspective camera looking along its object's forward axis. Screen points are pixels with
/// the origin at the bottom left; z of a screen point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    private static Camera? s_main;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;
    public Color Background { get; set; } = new(0.12f, 0.1f, 0.09f);

    /// <summary>The camera tagged "MainCamera" (the first found), or null.</summary>
    public static Camera? Main
    {
        get
        {
            if (s_main is not null && s_main.IsActiveAndEnabled) return s_main;
            s_main = null;
            foreach (var cam in World.Current.FindObjectsOfType<Camera>(false))
                if (cam.CompareTag("MainCamera")) { s_main = cam; break; }
            return s_main;
        }
    }

    internal static void ResetMain() => s_main = null;

    public float Aspect => Screen.Width / (float)Math.Max(1, Screen.Height);

    /// <summary>View matrix (row-vector convention, as System.Numerics uses).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            // The world is left-handed (x right, y up, z forward); mirror z so the usual
            // right-handed look-at and projection apply.
            var eye = new Vector3(pos.X, pos.Y, -pos.Z);
            var f = t.Forward; f.Z = -f.Z;
            var u = t.Up; u.Z = -u.Z;
            return Matrix4x4.CreateLookAt(eye, eye + f, u);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathX.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>World point to screen pixels (origin bottom left), z the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var w = new Vector3(world.X, world.Y, -world.Z);
        var view = Vector4.Transform(new Vector4(w, 1f), ViewMatrix);
        var clip = Vector4.Transform(view, ProjectionMatrix);
        float depth = -view.Z;
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx * 0.5f + 0.5f) * Screen.Width, (ny * 0.5f + 0.5f) * Screen.Height, depth);
    }

    /// <summary>Screen pixels (origin bottom left) and a depth in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float nx = screen.X / Screen.Width * 2f - 1f, ny = screen.Y / Screen.Height * 2f - 1f;
        float tanY = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var t = Transform;
        var local = new Vector3(nx * tanY * Aspect * screen.Z, ny * tanY * screen.Z, screen.Z);
        return t.Position + t.Right * local.X + t.Up * local.Y + t.Forward * local.Z;
    }
}
