/*
 * Blends a mesh renderer's material colour from game time after the frame's updates; without a
 * MeshRenderer that has a material it does nothing.
 */
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Fades a renderer between two colours and back (the shield glow).</summary>
public sealed class ShieldColor : Component
{
    public Color _colorStart = new(1f, 0f, 0f, 1f);
    public Color _colorEnd = new(0f, 1f, 0f, 1f);
    public float _duration = 1f;
    public Renderer? _rend;

    protected override void LateUpdate()
    {
        if (_rend is not MeshRenderer { Material: { } m }) return;
        // With _duration 2, game time 3 gives 1 / 2 = 0.5; a duration of zero or less holds
        // _colorStart and avoids the division.
        float t = _duration > 0 ? MathX.Clamp01(MathX.PingPong(Time.GameTime, _duration) / _duration) : 0f;
        var a = _colorStart;
        var b = _colorEnd;
        m.Color = new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
