using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The cross-promotion manager. Its scene of the maker's other games is not in the desktop build
/// yet, so the view is never ready; a caller that asks for the scene anyway is let through at
/// once (its close action runs) rather than left waiting on a scene that never comes. Store
/// pages are not opened on the desktop; the request is logged.
/// </summary>
public sealed class MoreManager : Component
{
    public const string ObjectName = "MoreManager";

    private static MoreManager? _instance;

    public static MoreManager Instance => ServiceObjects.Find(ref _instance, ObjectName);

    public static bool Exists => _instance is not null && _instance.IsAlive;

    /// <summary>The application this manager promotes from; set by <see cref="Init"/>.</summary>
    public string packageName { get; private set; } = "";

    protected override void Awake() => ServiceObjects.Claim(ref _instance, this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Prepares the manager for this game; the action, when given, runs once it is prepared.</summary>
    public void Init(string packageName, Action? onInitComplete)
    {
        this.packageName = packageName ?? "";
        ServiceObjects.Deliver(onInitComplete);
    }

    /// <summary>True when the scene of the maker's other games is ready; the desktop has none yet.</summary>
    public bool IsMoreViewOk() => false;

    /// <summary>
    /// Shows the scene of the maker's other games in place of the current one and calls
    /// <paramref name="onClose"/> once the player leaves it. Without that scene the player has
    /// nothing to leave, so the action runs at once.
    /// </summary>
    public void LoadMoreGameScene(Action? onClose, LoadSceneMode mode)
    {
        Log.Info("MoreManager: no cross-promotion scene on the desktop; carrying on");
        ServiceObjects.Deliver(onClose);
    }

    /// <summary>Would open the store page of the named application; the desktop only logs it.</summary>
    public void OpenMoregameUrl(string packageName)
    {
        Log.Info($"MoreManager: OpenMoregameUrl {packageName} (store pages are not opened on the desktop)");
    }
}
