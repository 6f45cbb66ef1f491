using System.Globalization;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The process-wide state that is not saved but must outlive scene changes: mode of play, stage
/// and round, steering mode, sign-in, language and country, the next continue's price, the
/// pending rewarded video, the ball skins and the shop page.
/// </summary>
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

    public const int BallSkinCount = 50;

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

    /// <summary>
    /// The device's locale language as the device reports it ("ko", "zh-hant", …). Desktop builds
    /// read the user's interface culture; tests put their own answer here.
    /// </summary>
    public static Func<string> DeviceLanguage { get; set; } = DefaultDeviceLanguage;

    /// <summary>The country of the cellular network; a desktop has none, so empty.</summary>
    public static Func<string> DeviceCountry { get; set; } = static () => "";

    /// <summary>Whether the ad manager has a rewarded video loaded and ready to show.</summary>
    public static Func<bool> RewardReady { get; set; } = DefaultRewardReady;

    /// <summary>Replaces the achievement walk (tools, tests); null walks the achievement table.</summary>
    public static Action? AchievementCheck { get; set; }

    static GameManager() => EngineServices.Resetting += ResetHooks;

    private static void ResetHooks()
    {
        DeviceLanguage = DefaultDeviceLanguage;
        DeviceCountry = static () => "";
        RewardReady = DefaultRewardReady;
        AchievementCheck = null;
        BridgeReceive = null;
    }

    public bool isInitAdmob { get; set; }
    public int gameLevel { get; set; }
    public int gameRound { get; set; }
    public bool _isSignin;
    public int nextContinueGold = 100;
    public Material?[] _matBallSkins = new Material?[BallSkinCount];
    public InputMode inputMode = InputMode.Gyro;
    public GameMode gameMode = GameMode.Stage;
    public ShopMode shopMode = ShopMode.Ball;
    public Sprite[]? _sprBallSkins;
    public int TutorialMode;
    public string _myLanguage = "";
    public string _myNational = "";
    public int rewardGold { get; set; }
    public int videoMode;
    public int iInterstialCounting;

    /// <summary>Signed in to the game service; only the bridge's sign-in results set it.</summary>
    public bool isSignin
    {
        get => _isSignin;
        set => _isSignin = value;
    }

    public bool isKorLan => myLanguage == "ko";

    public bool isRewardAdReady => RewardReady();

    // asking must not make an ad manager: one that was never started has nothing loaded
    private static bool DefaultRewardReady() => AdmobManager.Exists && AdmobManager.Instance.IsRewardReady;

    private Action<AdReward>? _rewardListener;

    /// <summary>The chosen language code; asked of the device the first time it is read.</summary>
    public string myLanguage
    {
        get
        {
            if (!string.IsNullOrEmpty(_myLanguage)) return _myLanguage;
            _myLanguage = NormaliseLanguage(DeviceLanguage() ?? "en");
            return _myLanguage;
        }
        set
        {
            _myLanguage = string.IsNullOrEmpty(value) ? "en" : value;
            XmlLocalization.m_GameLanguage = TableLanguage(_myLanguage);
        }
    }

    /// <summary>The country code, shortened to two letters (except "none"); the stored value keeps its full form.</summary>
    public string myNational
    {
        get
        {
            if (string.IsNullOrEmpty(_myNational)) _myNational = DeviceCountry() ?? "";
            if (_myNational.Length <= 2) return _myNational;
            if (_myNational == "none") return "none";
            return _myNational[..2];
        }
        set => _myNational = value ?? "";
    }

    /// <summary>"zh-hant" → "zht", "zh-hans" → "zhs", "pt-br" → "pt"; short codes stay as they are.</summary>
    public static string NormaliseLanguage(string code)
    {
        if (code.Length <= 2) return code;
        var parts = code.Split('-');
        if (parts[0] != "zh") return parts[0];
        if (parts.Length < 2) return "zh";
        return parts[1] switch
        {
            "hant" => "zht",
            "hans" => "zhs",
            _ => "zh",
        };
    }

    /// <summary>The table language of a stored code; anything outside the table reads English.</summary>
    public static XmlLocalization.Language TableLanguage(string code) => code switch
    {
        "ko" => XmlLocalization.Language.ko,
        "ja" => XmlLocalization.Language.ja,
        "zhs" => XmlLocalization.Language.zhs,
        "zht" => XmlLocalization.Language.zht,
        "de" => XmlLocalization.Language.de,
        "it" => XmlLocalization.Language.it,
        "es" => XmlLocalization.Language.es,
        "fr" => XmlLocalization.Language.fr,
        "id" => XmlLocalization.Language.id,
        "pt" => XmlLocalization.Language.pt,
        "vi" => XmlLocalization.Language.vi,
        "tr" => XmlLocalization.Language.tr,
        "th" => XmlLocalization.Language.th,
        "ru" => XmlLocalization.Language.ru,
        "hi" => XmlLocalization.Language.hi,
        _ => XmlLocalization.Language.en,
    };

    private static string DefaultDeviceLanguage()
    {
        try
        {
            var name = CultureInfo.CurrentUICulture.Name;
            var code = string.IsNullOrEmpty(name) ? "en" : name.ToLowerInvariant();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "language code : {0}", code));
            return code;
        }
        catch (Exception)
        {
            return "en";
        }
    }

    public Sprite? GetSpriteBallSkin(int index)
    {
        var arr = _sprBallSkins;
        return arr is null || index < 0 || index >= arr.Length ? null : arr[index];
    }

    public Material? GetBallSkin(int index)
    {
        var arr = _matBallSkins;
        return arr is null || index < 0 || index >= arr.Length ? null : arr[index];
    }

    /// <summary>Reports achievement progress to the game service.</summary>
    public void CheckUnlockAchievements()
    {
        if (AchievementCheck is { } check)
        {
            check();
            return;
        }
        var player = PlayerInfo.Instance;
        if (player is null) return;
        Achievements.Check(this, player, Adapter.Instance);
        Achievements.ReportScores(this, player, Adapter.Instance);
    }

    /// <summary>
    /// Where a reward message goes in text form; null delivers it to the bridge's receive side.
    /// </summary>
    public static Action<string>? BridgeReceive { get; set; }

    /// <summary>The ad SDK's reward-earned event: the bridge grants what <see cref="videoMode"/> says.</summary>
    public void onReward(object? reward)
    {
        // the reward's own kind and amount are the SDK's business; ours is videoMode
        var message = ((int)MESSAGE.ADMOB_REWARD_RECEIVE).ToString(CultureInfo.InvariantCulture);
        if (BridgeReceive is { } receive) receive(message);
        else Adapter.Instance.receive(message);
    }

    public void onRewardClosed(object? args) { }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref _instance, this)) return;
        // the string table comes with the first scene, so every popup finds its texts
        XmlLocalization.CreateIfShipped();
        // Frame rate and screen sleep are the host's: the desktop runs at 60 and never dims.
        if (Array.TrueForAll(_matBallSkins, m => m is null)) _matBallSkins = BallSkins.Materials();
        _sprBallSkins = Resources.LoadAllSprites(BallSkins.SpriteFolder);
        if (_sprBallSkins.Length == 0)
        {
            // a scene that never registered the icons still gets the game's own
            BallSkins.Register();
            _sprBallSkins = Resources.LoadAllSprites(BallSkins.SpriteFolder);
        }
    }

    protected override void Start()
    {
        var player = PlayerInfo.Instance;
        if (player is not null) inputMode = player.inputMode != 0 ? InputMode.Pad : InputMode.Gyro;
        if (_rewardListener is null)
        {
            _rewardListener = reward => onReward(reward);
            AdmobManager.Instance.OnRewardAdUserEarnedReward += _rewardListener;
        }
    }

    protected override void OnDestroy()
    {
        if (_rewardListener is not null && AdmobManager.Exists) AdmobManager.Instance.OnRewardAdUserEarnedReward -= _rewardListener;
        _rewardListener = null;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
