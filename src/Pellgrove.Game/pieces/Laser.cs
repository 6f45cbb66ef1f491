/*
 * Pulses the beam's local x scale every frame and passes a ball touching its trigger to
 * Traps.Kill, which ignores one that is not LIVE.
 */
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Laser beam: flickers in width and kills a live ball that enters it.</summary>
public sealed class Laser : Component
{
    public float size = 1f;
    public float speed = 25f;
    public AudioClip? _clipSound;

    protected override void Awake() => _clipSound ??= GameSounds.Trap;

    protected override void Start() => size = Transform.LocalScale.X;

    protected override void Update()
    {
        var s = Transform.LocalScale;
        // The added width runs from 0 to 1 and back, so at speed 25 a full swing takes 2 / 25 =
        // 0.08 s.
        s.X = size + MathX.PingPong(Time.GameTime * speed, 1f);
        Transform.LocalScale = s;
    }

    protected override void OnTriggerEnter(Collider other) => Burn(other);

    /// <summary>
    /// Stay counts too, so a ball that entered while immune dies once it is LIVE inside the beam.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => Burn(other);

    private void Burn(Collider other)
    {
        var ball = Traps.BallOf(other);
        if (ball is not null) Traps.Kill(ball, _clipSound, 0f);
    }
}
