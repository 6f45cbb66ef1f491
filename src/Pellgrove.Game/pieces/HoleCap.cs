using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>The sliding cap of a capped hole; the hole under it is live only while the cap is fully open.</summary>
public sealed class HoleCap : Component
{
    public Block? _block;
    public Vector3 _orijinPosition;
    public Vector3 _targetPosition;
    public Vector3 arrivalLocation;
    public CapsuleCollider? _holeObjects;
    public GameObject? _ball;
}
