using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The desktop's platform side: the messages a desktop can answer go to its own services (the
/// local game service, the share notice); the rest are dropped as on any platform that lacks them.
/// </summary>
public sealed class DesktopManager : IPlatformManager
{
    /// <summary>
    /// Where the store address goes when the player shares the game; the desktop host may hand
    /// it to the clipboard. Without one it is only logged.
    /// </summary>
    public static Action<string>? ShareText { get; set; }

    static DesktopManager() => EngineServices.Resetting += static () => ShareText = null;

    /// <summary>The game's store page address that a share carries.</summary>
    public static string StoreAddress
    {
        get
        {
            var page = GameConfig.Get("STORE_PAGE");
            var id = Def.PACKAGE_NAME;
            if (string.IsNullOrEmpty(page)) return id;
            return page + (page.Contains('?') ? "&" : "?") + "id=" + Uri.EscapeDataString(id);
        }
    }

    public void send(int type)
    {
        switch ((MESSAGE)type)
        {
            case MESSAGE.SIGNIN: GPGSManager.Instance.SignIn(0); break;
            case MESSAGE.SIGNIN_ACHI: GPGSManager.Instance.SignIn(1); break;
            case MESSAGE.SIGNIN_LEADER: GPGSManager.Instance.SignIn(2); break;
            case MESSAGE.SIGNOUT: GPGSManager.Instance.SignOut(); break;
            case MESSAGE.SIGNIN_SILENTLY: GPGSManager.Instance.SignInSilently(); break;
            case MESSAGE.SHOW_ACHIEVEMENTS: GPGSManager.Instance.showAchievementsUI(); break;
            case MESSAGE.SHOW_LEADERBOARDS: GPGSManager.Instance.showLeaderboards(); break;
            case MESSAGE.SHARE: Share(); break;
        }
    }

    public void send(int type, int data) { }

    public void send(int type, string data)
    {
        if (type == (int)MESSAGE.ACHI_UNLOCK) GPGSManager.Instance.unlockAchievement(data);
    }

    public void send(int type, string strData, int intData)
    {
        switch ((MESSAGE)type)
        {
            case MESSAGE.LEADER_UPLOAD: GPGSManager.Instance.reportLeaderboard(strData, intData); break;
            case MESSAGE.ACHI_STEP: GPGSManager.Instance.setStepAchievement(strData, intData); break;
        }
    }

    public void send(int type, byte[] data) { }
    public void send(int type, int data, byte[] byteArray) { }

    private static void Share()
    {
        var text = "Pellgrove " + StoreAddress;
        Log.Info("share : " + text);
        ShareText?.Invoke(text);
    }
}
