using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Frame hole: catches a slow ball and holds it; a goal (trap false) or a trap.</summary>
public sealed class HolePit : Component
{
    public bool trap;
    public bool inBall;
    public GameObject? obj;
}
