using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Ice plate: a ball inside its volume rolls on the slippery material.</summary>
public sealed class Ice : Component
{
    public PhysicMaterial? _ice;
    public PhysicMaterial? _ball;
}
