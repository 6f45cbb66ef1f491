using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The consent manager. A desktop build has no consent SDK and no consent region: the player is
/// never placed in the region, the privacy flow finishes at once, and only a purpose-consent
/// string some earlier run stored (none is, on the desktop) is reported. Every answer reaches
/// the game on the main thread at the next frame, as an SDK's would.
/// </summary>
public sealed class UmpManager : Component
{
    public const string ObjectName = "UmpManager";

    /// <summary>Where the IAB TCF purpose-consent string is kept, under the standard's own key.</summary>
    public const string TcfStringKey = "IABTCF_TCString";

    private static UmpManager? _instance;

    public static UmpManager Instance => ServiceObjects.Find(ref _instance, ObjectName);

    public static bool Exists => _instance is not null && _instance.IsAlive;

    /// <summary>Whether the player is in the consent region; never on the desktop.</summary>
    public bool isEU => false;

    protected override void Awake() => ServiceObjects.Claim(ref _instance, this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Refreshes consent and shows the form when needed; on the desktop the flow finishes at once (true).</summary>
    public void ShowPrivacyOptions(Action<bool>? callback)
    {
        Log.Info("UmpManager: no consent form is required on the desktop");
        ServiceObjects.Deliver(callback is null ? null : () => callback(true));
    }

    /// <summary>Calls back once with the stored purpose-consent string, or "" when none is stored.</summary>
    public void GetTcfString(Action<string>? callback)
    {
        if (callback is null) return;
        string tcf = Preferences.GetString(TcfStringKey, "");
        ServiceObjects.Deliver(() => callback(tcf));
    }

    /// <summary>Presents the consent form again; the desktop has none, so it reports the flow finished.</summary>
    public void Show(Action<bool>? callback)
    {
        Log.Info("UmpManager: the desktop has no consent form to show");
        ServiceObjects.Deliver(callback is null ? null : () => callback(true));
    }
}
