using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Catchment volume around a round hole (pulls a ball toward the centre, moves it to the hole layer).</summary>
public sealed class HoleTriger : Component
{
}
