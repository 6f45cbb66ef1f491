using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Fades a renderer between two colours and back (the shield glow).</summary>
public sealed class ShieldColor : Component
{
    public Color _colorStart = new(1f, 0f, 0f, 1f);
    public Color _colorEnd = new(0f, 1f, 0f, 1f);
    public float _duration = 1f;
    public Renderer? _rend;
}
