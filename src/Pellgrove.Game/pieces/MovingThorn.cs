using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Sliding thorn: kills a live ball that hits it.</summary>
public sealed class MovingThorn : Component
{
    public AudioClip? _clipSound;
}
