using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>A marker volume with a kind; it takes no action of its own.</summary>
public sealed class CheckGameOver : Component
{
    public enum HoleType
    {
        GOAL = 0,
        OUT = 1,
    }

    public HoleType holetype = HoleType.OUT;
}
