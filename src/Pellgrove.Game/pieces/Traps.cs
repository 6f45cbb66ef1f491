using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>What every trap does to the ball it takes, and the one test every piece makes first.</summary>
internal static class Traps
{
    /// <summary>The ball on a collider, if the collider belongs to one tagged "BALL".</summary>
    public static Ball? BallOf(Collider? other)
    {
        if (other is null || !other.IsAlive) return null;
        var go = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        if (!go.CompareTag("BALL")) return null;
        return go.GetComponent<Ball>();
    }

    /// <summary>
    /// A trap's end of a live ball: its sound, the ball gone from the board (its state is left as
    /// it was), and the game lost after the delay. Balls in any other state are immune.
    /// </summary>
    public static bool Kill(Ball ball, AudioClip? clip, float delay)
    {
        if (ball.state != Ball.State.LIVE || !ball.GameObject.ActiveSelf) return false;
        SoundManager.PlaySound(clip, 1f, false);
        ball.GameObject.SetActive(false);
        var game = CGame.Instance;
        if (game is not null)
        {
            game.isGameOver = true;
            game.GameOver(delay);
        }
        return true;
    }
}
