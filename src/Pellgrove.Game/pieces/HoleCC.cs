using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Round hole opening: a goal (trap false) counts the ball, a trap ends the play.</summary>
public sealed class HoleCC : Component
{
    public bool trap;
    public AudioClip? _clipSound;

    /// <summary>How long a lost ball is watched sinking before the game-over sequence starts.</summary>
    public const float TrapDelay = 1f;

    protected override void Awake() => _clipSound ??= GameSounds.Trap;

    protected override void OnTriggerEnter(Collider other) => Take(other);

    protected override void OnTriggerStay(Collider other) => Take(other);

    private void Take(Collider other)
    {
        var ball = Traps.BallOf(other);
        if (ball is null) return;
        var game = CGame.Instance;
        if (game is not null && game.isGameOver) return;
        if (ball.isHoleIn) return;
        if (!trap)
        {
            ball.SetHoleIn(Transform.Position);
            game?.AddClearBallCount(ball.Transform.Position, ball.GameObject);
            return;
        }
        if (ball.state != Ball.State.LIVE) return;
        SoundManager.PlaySound(_clipSound, 1f, false);
        ball.SetHoleIn(Transform.Position);
        if (game is not null)
        {
            game.isGameOver = true;
            game.GameOver(TrapDelay);
        }
    }
}
