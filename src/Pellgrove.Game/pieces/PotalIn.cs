using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Portal entrance: sends a ball to the exit its block links to.</summary>
public sealed class PotalIn : Component
{
    public AudioClip? _clipSound;
    public ParticleEffect? _effPotal;
    public ObjectRotation? _rot;
    public TrailEffect? _trail;
}
