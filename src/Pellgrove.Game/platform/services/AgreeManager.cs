using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The terms agreement manager. The desktop build has no terms scene yet and nothing for the
/// player to decline, so the agreement is reported accepted at once: exactly one call of the
/// agree action, on the main thread at the next frame.
/// </summary>
public sealed class AgreeManager : Component
{
    public const string ObjectName = "AgreeManager";

    private static AgreeManager? _instance;

    public static AgreeManager Instance => ServiceObjects.Find(ref _instance, ObjectName);

    public static bool Exists => _instance is not null && _instance.IsAlive;

    protected override void Awake() => ServiceObjects.Claim(ref _instance, this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Shows the terms and calls exactly one of the two actions once; the desktop agrees at once.</summary>
    public void LoadAgreeScene(Action? agree, Action? disagree, bool notification, string? titleName)
    {
        Log.Info("AgreeManager: no terms scene on the desktop; agreed");
        ServiceObjects.Deliver(agree);
    }
}
