using System.Globalization;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The platform message bridge. Game code sends numbered messages here and never talks to the
/// ad, game-service or device services directly; the services' answers come back through the
/// receive side, which turns them into changes of the game state.
/// </summary>
public sealed class Adapter : Component
{
    public const string ObjectName = "Adapter";

    /// <summary>What a rewarded video grants in gold.</summary>
    public const int RewardVideoGold = 30;

    /// <summary>How much dearer the next continue gets after one granted by a video.</summary>
    public const int ContinuePriceStep = 100;

    private static Adapter? _instance;

    /// <summary>The bridge; the one in the loaded scenes, or made on first use on an object of its own.</summary>
    public static Adapter Instance => Singleton.Resolve(ref _instance, "Adapter");

    /// <summary>The platform side: on the desktop, the one that answers with the desktop's own services.</summary>
    public IPlatformManager _manager = new DesktopManager();

    /// <summary>Played when a video grants gold; the game's gold sound unless a scene assigns another.</summary>
    public AudioClip? _clipGoldSound;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref _instance, this)) return;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // ------------------------------------------------------------------ send side

    public void send(MESSAGE type)
    {
        switch (type)
        {
            case MESSAGE.SHOW_ADMOB_BANNER: AdmobManager.Instance.BannerView(true); return;
            case MESSAGE.HIDE_ADMOB_BANNER: AdmobManager.Instance.BannerView(false); return;
            case MESSAGE.SHOW_ADMOB_MIDDLE: AdmobManager.Instance.MediumView(true); return;
            case MESSAGE.HIDE_ADMOB_MIDDLE: AdmobManager.Instance.MediumView(false); return;
            case MESSAGE.SHOW_ADMOB_INTER:
                if (InterstitialAllowed()) AdmobManager.Instance.ShowInterstitial();
                return;
            case MESSAGE.SHOW_ADMOB_REWARD: AdmobManager.Instance.ShowRewardAd(); return;
            default: _manager.send((int)type); return;
        }
    }

    public void send(int type) => _manager.send(type);
    public void send(MESSAGE type, int data) => _manager.send((int)type, data);
    public void send(int type, int data) => _manager.send(type, data);

    public void send(MESSAGE type, string data)
    {
        // analytics has no home on this platform
        if (type is MESSAGE.ANALYTICS_SCREEN or MESSAGE.ANALYTICS_CUSTOM_EVENT) return;
        _manager.send((int)type, data);
    }

    public void send(int type, string data) => _manager.send(type, data);
    public void send(MESSAGE type, string strData, int intData) => _manager.send((int)type, strData, intData);
    public void send(int type, string strData, int intData) => _manager.send(type, strData, intData);

    // analytics events: nowhere to send them
    public void send(MESSAGE type, string eventName, string param, string value) { }
    public void send(MESSAGE type, string eventName, string param, int value) { }
    public void send(MESSAGE type, string eventName, string param1, int value1, string param2, int value2) { }

    public void send(MESSAGE type, byte[] data) => _manager.send((int)type, data);
    public void send(int type, byte[] data) => _manager.send(type, data);
    public void send(MESSAGE type, int data, byte[] byteArray) => _manager.send((int)type, data, byteArray);
    public void send(int type, int data, byte[] byteArray) => _manager.send(type, data, byteArray);

    /// <summary>
    /// Stage players see no interstitials before their tenth unlocked stage, so the first
    /// minutes of the game are never interrupted; the other modes always may show one.
    /// </summary>
    public static bool InterstitialAllowed()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.gameMode != GameManager.GameMode.Stage) return true;
        var player = PlayerInfo.Instance;
        return player is not null && player.clearLevel > 9;
    }

    // ------------------------------------------------------------------ receive side

    /// <summary>A message number in text form, as a native layer calls it by name.</summary>
    public void receive(string data)
    {
        if (!TryParseDecimal(data, out int type))
        {
            Log.Warning("Adapter: ignored a receive with a type that is not a number: " + data);
            return;
        }
        receive(type);
    }

    public void receive(int type)
    {
        switch ((MESSAGE)type)
        {
            case MESSAGE.SIGNIN: SetSignedIn(true); break;
            case MESSAGE.SIGNOUT: SetSignedIn(false); break;
            case MESSAGE.ADMOB_REWARD_RECEIVE: GrantRewardVideo(); break;
        }
    }

    /// <summary>"type|integer".</summary>
    public void receiveInt(string receiveData)
    {
        if (!SplitPayload(receiveData, out var typeText, out var rest)
            || !TryParseDecimal(typeText, out int type) || !TryParseDecimal(rest, out int data))
        {
            Log.Warning("Adapter: ignored a malformed receiveInt payload: " + receiveData);
            return;
        }
        receiveInt(type, data);
    }

    public void receiveInt(int type, int data)
    {
        if (type == (int)MESSAGE.REWARD) PlayerInfo.Instance?.SaveProgress();
    }

    /// <summary>"type|text"; the text after the first bar goes on whole, bars and all.</summary>
    public void receiveString(string receiveData)
    {
        if (!SplitPayload(receiveData, out var typeText, out var rest) || !TryParseDecimal(typeText, out int type))
        {
            Log.Warning("Adapter: ignored a malformed receiveString payload: " + receiveData);
            return;
        }
        receiveString(type, rest);
    }

    public void receiveString(int type, string data)
    {
        if (type == (int)MESSAGE.LOAD_SAVEDGAME && !string.IsNullOrEmpty(data)) LoadSavedGame(data);
    }

    public void receiveByteArray(string data) { }
    public void receiveByteArray(int type, byte[] data) { }

    private static void SetSignedIn(bool signedIn)
    {
        var gm = GameManager.Instance;
        if (gm is not null) gm.isSignin = signedIn;
        var player = PlayerInfo.Instance;
        if (player is null) return;
        player.signin = signedIn;
        player.SaveProgress();
    }

    private void GrantRewardVideo()
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            Log.Warning("Adapter: a rewarded video finished with no game manager to grant it");
            return;
        }
        if (gm.videoMode == Def.VIDEO_REWARD_CONTINUE)
        {
            gm.nextContinueGold += ContinuePriceStep;
            UIManager.Instance.closePopup();
            send(MESSAGE.SHOW_ADMOB_BANNER);
            CGame.Instance?.StageContinue();
        }
        else
        {
            var player = PlayerInfo.Instance;
            if (player is not null)
            {
                player.gold += RewardVideoGold;
                player.SaveProgress();
            }
            SoundManager.PlaySound(_clipGoldSound ?? GameSounds.Gold, 1f, false);
        }
        gm.videoMode = Def.VIDEO_REWARD_GOLD;
    }

    private static void LoadSavedGame(string text)
    {
        var player = PlayerInfo.Instance;
        if (player is null) return;
        CSaveGame loaded;
        try
        {
            loaded = CSaveGame.FromString(text);
        }
        // whatever the text holds, a record that cannot be read must leave the current one alone
        catch (Exception e)
        {
            Log.Warning("Adapter: the platform's saved game could not be read and was ignored: " + e.Message);
            return;
        }
        if (loaded.data is null)
        {
            Log.Warning("Adapter: the platform's saved game was empty and was ignored");
            return;
        }
        player.loadGameData(loaded);
    }

    private static bool SplitPayload(string? data, out string type, out string rest)
    {
        int bar = data?.IndexOf('|') ?? -1;
        if (bar < 0)
        {
            type = rest = "";
            return false;
        }
        type = data![..bar];
        rest = data[(bar + 1)..];
        return true;
    }

    private static bool TryParseDecimal(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
