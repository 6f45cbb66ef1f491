using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The screen and popup manager, as far as play needs it today: popups are asked for by name
/// (and remembered, so the game can be checked without them), scene changes really happen, and
/// the back key arrives here. The popups themselves come with the in-game interface.
/// </summary>
public sealed class UIManager : Component
{
    public readonly record struct PopupRequest(string Name, int ExtraValue, bool IsSwap);

    private static UIManager? _instance;

    /// <summary>The manager; made on first use on a persistent object of its own.</summary>
    public static UIManager Instance
    {
        get
        {
            if (_instance is not null && _instance.IsAlive) return _instance;
            _instance = FindObjectOfType<UIManager>(includeInactive: true);
            if (_instance is null)
            {
                var go = new GameObject("UIManager");
                _instance = go.AddComponent<UIManager>();
            }
            // only a root object can outlive the scene without taking a whole tree with it
            if (_instance.Transform.Parent is null) DontDestroyOnLoad(_instance.GameObject);
            return _instance;
        }
    }

    /// <summary>Every popup asked for since the last scene change, in order.</summary>
    public readonly List<PopupRequest> RequestedPopups = new();

    /// <summary>Presses of the back key that reached the manager.</summary>
    public int BackKeyCount { get; private set; }

    protected override void Awake()
    {
        if (_instance is not null && _instance.IsAlive && !ReferenceEquals(_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        if (Transform.Parent is null) DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void showPopup(string name, int extraValue, bool isSwap)
    {
        RequestedPopups.Add(new PopupRequest(name, extraValue, isSwap));
        Log.Info($"popup requested: {name}");
    }

    /// <summary>Whether a popup of this name was asked for since the last scene change.</summary>
    public bool WasRequested(string name) => RequestedPopups.Exists(p => p.Name == name);

    public void changeScene(string sceneName)
    {
        clear();
        Scenes.Load(sceneName);
    }

    public void clear() => RequestedPopups.Clear();

    public void OnBackKey() => BackKeyCount++;
}
