using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Tunnel to the next round: a ball that enters is counted and leaves the board.</summary>
public sealed class TunnelOut : Component
{
}
