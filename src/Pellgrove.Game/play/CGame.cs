using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The controller of one game: board start, the ready phase, steering, counting balls, rounds,
/// stars, clear and game over, continue. One per game scene, reached through <see cref="Instance"/>.
/// </summary>
public sealed class CGame : Component
{
    private static CGame? _instance;

    /// <summary>The controller of the scene, found on first use; null when the scene has none.</summary>
    public static CGame? Instance
    {
        get
        {
            if (_instance is null || !_instance.IsAlive) _instance = FindObjectOfType<CGame>(includeInactive: true);
            return _instance;
        }
    }

    public MapTools? _mapTool;
    public GameObject[]? _balls;
    public Vector3 direction;
    public Vector3 putDir;
    public float frameInPower = 10f;
    public float frameExitPower = 70f;
    public Vector3 _beganTouch;
    public Vector3 _dragTouch;
    public bool isGameOver { get; set; }
    public bool isTouching { get; set; }
    public int _answerBallCount;
    public int _clearBallCount;
    public bool isNextRound { get; set; }
    public Vector3[]? tunnelPositions;
    public bool isGameClear { get; set; }
    public int clearStarCount { get; set; }
    public bool _isReady { get; set; }
    public bool _isGameOverPlaying { get; set; }
    public int starCount { get; set; }
    public float padSpeed = 0.01f;
    public int iChallengeIndex { get; set; }
    public bool isPause { get; set; }
    public AudioClip? _clipMinigame_time;
    public int iChallengeRound = 1;
    public bool bGoalFrameHole;
    public bool[]? bClearBallCheck;
    public const float MINI_GAME_END_TIME = 30.0f;

    /// <summary>Takes the balls of a new board; the previous ones go (at frame end during play).</summary>
    public void SetBalls(GameObject[] balls)
    {
        if (_balls is not null)
            foreach (var b in _balls)
                if (b is not null && b.IsAlive && !ContainsRef(balls, b)) Destroy(b);
        _balls = balls;
    }

    private static bool ContainsRef(GameObject[] list, GameObject o)
    {
        foreach (var x in list)
            if (ReferenceEquals(x, o)) return true;
        return false;
    }

    // ---- what board pieces report (filled in with the play rules) ----

    public void AddClearBallCount(Vector3 ballPosition, GameObject ball) { }

    public void InFrameHole() { }

    public void OutFrameHole() { }

    public void CheckClear() { }

    public void AddStar(Vector3 screenPosition) { }

    public void GameOver(float delay) { }

    public void StageContinue() { }

    public void NextStage() { }

    public void Retry() { }

    public void GotoMain() { }

    public void StopBall() { }

    public void ReflashBallSkin() { }

    /// <summary>The joystick's deflection from the HUD, 0 to 100.</summary>
    public float GetUIPadDist() => 0f;

    /// <summary>The map root's transform (pieces parent new objects to it).</summary>
    public Transform? parentObject() => _mapTool?.Transform;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
