using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Laser beam: flickers in width and kills a live ball that enters it.</summary>
public sealed class Laser : Component
{
    public float size = 1f;
    public float speed = 25f;
    public AudioClip? _clipSound;
}
