using System.Collections;
using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Portal entrance: sends a ball to the exit its block links to and holds it there a moment.</summary>
public sealed class PotalIn : Component
{
    public AudioClip? _clipSound;
    public ParticleEffect? _effPotal;
    public ObjectRotation? _rot;
    public TrailEffect? _trail;

    public const float FastSpin = -5000f;
    public const float RestSpin = -200f;

    private static readonly WaitForSeconds s_hold = new(0.5f);
    private static readonly WaitForSeconds s_settle = new(1f);
    private Block? _block;

    protected override void Awake()
    {
        _clipSound ??= GameSounds.Portal;
        _block = GetComponent<Block>();
        _effPotal?.GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = Traps.BallOf(other);
        if (ball is null) return;
        // a ball already on its way (an exit placed on another entry) is not taken twice, or it
        // would remember the travelling state as its own and never be steerable again
        if (ball.state == Ball.State.POTAL) return;
        var here = Transform.Position;
        if (_trail is not null)
        {
            _trail.Transform.Position = new Vector3(here.X, 1f, here.Z);
            _trail.Clear();
        }
        SoundManager.PlaySound(_clipSound, 1f, true);
        var exit = _block?._potalOut;
        if (exit is not null)
        {
            // the ball keeps its height: the exit marks a spot on the floor, not where its centre goes
            var e = exit.Transform.Position;
            ball.Transform.Position = new Vector3(e.X, ball.Transform.Position.Y, e.Z);
        }
        if (ball.Body is not null) ball.Body.Velocity = Vector3.Zero;
        var b = ball.Transform.Position;
        if (_effPotal is not null)
        {
            _effPotal.GameObject.SetActive(true);
            _effPotal.Transform.Position = new Vector3(b.X - 0.05f, b.Y, b.Z);
            _effPotal.Play();
        }
        StartCoroutine(Travel(ball, new Vector3(b.X, 1f, b.Z)));
    }

    private IEnumerator Travel(Ball ball, Vector3 trailEnd)
    {
        ball.StartPotal();
        var body = ball.Body;
        if (body is not null) body.Velocity = Vector3.Zero;
        // The trail draws its streak from the entry once it has seen the entry for a frame, and
        // the jump to the exit must reach the simulation while the ball is still free: a held
        // ball moved across the board in one step would sweep everything in its way.
        yield return null;
        if (_trail is not null) _trail.Transform.Position = trailEnd;
        yield return WaitForFixedUpdate.Instance;
        if (body is not null) body.IsKinematic = true;
        if (_rot is not null) _rot.speed = FastSpin;
        yield return s_hold;
        ball.EndPotal();
        if (body is not null) body.IsKinematic = false;
        yield return s_settle;
        if (_rot is not null) _rot.speed = RestSpin;
        _effPotal?.GameObject.SetActive(false);
    }
}
