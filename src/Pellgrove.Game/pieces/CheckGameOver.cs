using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>A marker volume with a kind; it notices balls and takes no action of its own.</summary>
public sealed class CheckGameOver : Component
{
    public enum HoleType
    {
        GOAL = 0,
        OUT = 1,
    }
    public HoleType holetype = HoleType.OUT;

    protected override void OnTriggerEnter(Collider other) => Notice(other);

    protected override void OnTriggerStay(Collider other) => Notice(other);

    // No report: what a goal or out volume should tell the game is not settled, and a guess
    // here could end or clear a game the holes themselves decide.
    private static void Notice(Collider other) => _ = Traps.BallOf(other);
}
