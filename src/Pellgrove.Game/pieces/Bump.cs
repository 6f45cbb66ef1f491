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

    /// <summary>How long the bumper swells after a hit.</summary>
    public const float SwellTime = 0.2f;

    protected override void Start() => orijin = Transform.LocalScale;

    protected override void OnCollisionEnter(Collision collision)
    {
        var ball = Traps.BallOf(collision.Collider);
        if (ball is null || ball.Body is null) return;
        var b = collision.ContactCount > 0 ? collision.GetContact(0).OtherCollider.Transform.Position : ball.Transform.Position;
        var c = Transform.Position;
        // set, not added: the throw is the same however the ball came in, and grows with the offset
        ball.Body.Velocity = power * new Vector3(b.X - c.X, 0f, b.Z - c.Z);
        isBump = true;
    }

    protected override void Update()
    {
        if (!isBump) return;
        fGap = MathX.PingPong(Time.GameTime * 10f, 0.1f);
        Transform.LocalScale = new Vector3(orijin.X + fGap, orijin.Y, orijin.Z + fGap);
        fTime += Time.DeltaTime;
        if (fTime > SwellTime)
        {
            Transform.LocalScale = orijin;
            fTime = 0f;
            isBump = false;
        }
    }
}
