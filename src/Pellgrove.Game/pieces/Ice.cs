/*
 * Swaps the physics material on a ball's sphere collider: each stay callback sets _ice again, and
 * leaving the volume sets _ball.
 */
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Ice plate: a ball inside its volume rolls on the slippery material.</summary>
public sealed class Ice : Component
{
    public PhysicMaterial? _ice;
    public PhysicMaterial? _ball;

    protected override void OnTriggerStay(Collider other)
    {
        var sphere = SphereOf(other);
        if (sphere is not null) sphere.Material = _ice;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var sphere = SphereOf(other);
        // This assigns the _ball field, not whatever material the sphere had on entry.
        if (sphere is not null) sphere.Material = _ball;
    }

    private static SphereCollider? SphereOf(Collider other) => Traps.BallOf(other)?.GetComponent<SphereCollider>();
}
