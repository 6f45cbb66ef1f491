using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Star pickup.</summary>
public sealed class Star : Component
{
    public AudioClip? _clipStar;
}
