using System.Numerics;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests;

/// <summary>
/// A board for the piece tests: a headless world with the map root, a game controller the pieces
/// report to (kept inactive, so it never runs a game of its own), and a steering hand that pushes
/// every steerable ball the way the controller does, once per physics step.
/// </summary>
internal sealed class PieceBoard : IDisposable
{
    public readonly BoardHost Board;
    public readonly CGame Game;
    public readonly GameManager Manager;
    public readonly SteeringHand Hand;

    public PieceBoard(string map, GameManager.InputMode input = GameManager.InputMode.Key)
    {
        Board = new BoardHost(GameManager.GameMode.Stage);
        Manager = Board.Manager!;
        Manager.inputMode = input;
        var go = new GameObject("CGame");
        go.SetActive(false);
        Game = go.AddComponent<CGame>();
        Hand = new GameObject("Hand").AddComponent<SteeringHand>();
        Board.Tools.isPlaying = true;
        Board.LoadStage(map);
        Assert.Equal(MapLoadStatus.Complete, Board.Tools.LastLoadStatus);
        Game._mapTool = Board.Tools;
        // the controller sets the balls down on the floor (the map gives their places at height 0)
        foreach (var ball in Board.Tools.GetBalls())
            ball.Transform.Position = ball.Transform.Position with { Y = BoardTemplates.BallRadius };
        // more balls than any test board has: a goal never clears the game unless a test says so
        Game._answerBallCount = 99;
    }

    public HeadlessHost Host => Board.Host;

    public Ball Ball(int n = 0) => Board.Tools.GetBalls()[n].GetComponent<Ball>()!;

    public GameObject Piece(int record) => Board.Tools.objs![record];

    public T Part<T>(int record) where T : class => Piece(record).GetComponentInChildren<T>(includeInactive: true)!;

    public void Run(double seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, maxSeconds);

    public void Dispose() => Board.Dispose();
}

/// <summary>Pushes every live or protected ball with a steady force each physics step, as a held tilt does.</summary>
internal sealed class SteeringHand : Component
{
    /// <summary>The controller's force along one axis at a 0.6 g tilt on a size-0 board.</summary>
    public const float FullTilt = 11f;

    public Vector3 force;

    protected override void FixedUpdate()
    {
        if (force == Vector3.Zero) return;
        foreach (var ball in FindObjectsOfType<Ball>())
            if (ball.state is Ball.State.LIVE or Ball.State.INVINCIBILLTY) ball.AddForce(force);
    }
}
