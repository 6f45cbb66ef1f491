using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Round hole opening: a goal (trap false) or a trap. Reacts to balls with the play work.</summary>
public sealed class HoleCC : Component
{
    public bool trap;
    public AudioClip? _clipSound;
}
