using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>The fist of a punch toy: pushes a ball it touches while punching outward.</summary>
public sealed class Punch : Component
{
    public Block? _block;
}
