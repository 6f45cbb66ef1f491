using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Moving leg: a ball standing on it is safe from rectangular holes.</summary>
public sealed class MovingLeg : Component
{
}
