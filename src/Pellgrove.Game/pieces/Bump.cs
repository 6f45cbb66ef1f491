using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Bumper: throws a ball away from its centre and swells for a moment.</summary>
public sealed class Bump : Component
{
    public bool isBump;
    public Vector3 orijin;
    public float fGap;
    public float fTime;
    public float power;
}
