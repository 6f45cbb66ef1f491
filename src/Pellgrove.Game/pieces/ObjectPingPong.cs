/*
 * Sets local z from game time, at half a unit per second, while x and y keep their starting
 * values.
 */
using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Decoration that bobs back and forth along z.</summary>
public sealed class ObjectPingPong : Component
{
    public float orijinZ;
    public Vector3 position;

    protected override void Start()
    {
        position = Transform.LocalPosition;
        orijinZ = position.Z;
    }

    /// <summary>
    /// A start z of 0.9 gives a sweep between 0 and 1.
    /// </summary>
    protected override void Update() =>
        Transform.LocalPosition = new Vector3(position.X, position.Y, MathX.PingPong(Time.GameTime * 0.5f, orijinZ + 0.1f));
}
