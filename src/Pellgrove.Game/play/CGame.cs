using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The controller of one game. For now only what the board builder hands over: the balls, the
/// frame-hole goal flag and the board's steering sensitivity; the play rules fill in the rest.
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
    public float padSpeed = 0.01f;
    public bool bGoalFrameHole;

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

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
