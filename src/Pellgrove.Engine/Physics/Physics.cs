/*
 * Forwards gravity and layer rules to the current world's physics, looked up on every call, so
 * settings stay with that world.
 */
using System.Numerics;

namespace Pellgrove.Engine;

/// <summary>The current world's physics settings, for game code.</summary>
public static class Physics
{
    private static PhysicsWorld W => World.Current.Physics;

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.IgnoreLayerCollision(a, b, ignore);

    /// <summary>
    /// Layer numbers wrap at 32 here (33 reads layer 1), while the setter throws above 31.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => W.GetIgnoreLayerCollision(a, b);
}
