using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Decoration that turns about its up axis (portal swirls).</summary>
public sealed class ObjectRotation : Component
{
    public float speed = -200f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, speed * Time.DeltaTime, Space.Self);
}
