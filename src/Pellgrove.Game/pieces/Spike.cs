using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Spiked ball: rolls with the tilt and kills a live ball that hits it.</summary>
public sealed class Spike : Component
{
    public GameObject? _invincibility;
    public AudioClip? _clipSound;
    public float radius;
}
