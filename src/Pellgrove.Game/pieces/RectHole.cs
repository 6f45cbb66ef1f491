using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Rectangular hole: a ball that touches its (inset) volume falls in.</summary>
public sealed class RectHole : Component
{
}
