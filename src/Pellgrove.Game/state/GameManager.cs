using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>The process-wide game state. For now only the mode of play that the board builder reads.</summary>
public sealed class GameManager : Component
{
    public enum GameMode
    {
        Stage = 0,
        Challenge = 1,
        Mini = 2,
        Maptool = 3,
    }

    public enum InputMode
    {
        Gyro = 0,
        Pad = 1,
        Key = 2,
    }

    public enum ShopMode
    {
        Ball = 1,
    }

    private static GameManager? _instance;

    /// <summary>The manager of the running game, found on first use; null when none exists.</summary>
    public static GameManager? Instance
    {
        get
        {
            if (_instance is null || !_instance.IsAlive) _instance = FindObjectOfType<GameManager>(includeInactive: true);
            return _instance;
        }
    }

    public GameMode gameMode;

    public InputMode inputMode = InputMode.Gyro;

    /// <summary>Signed in to the game service.</summary>
    public bool isSignin { get; set; }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
