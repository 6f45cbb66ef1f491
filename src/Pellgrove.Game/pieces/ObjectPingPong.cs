using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Decoration that bobs back and forth along z.</summary>
public sealed class ObjectPingPong : Component
{
    public float orijinZ;
    public Vector3 position;
}
