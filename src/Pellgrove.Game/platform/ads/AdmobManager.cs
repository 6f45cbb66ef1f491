using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>What a watched video earned; the game grants by its own video mode and ignores this.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>
/// The ad manager. On the desktop there is no ad network: every ad is a house ad of our own,
/// drawn by the game on a canvas above everything — a bottom banner strip, a medium rectangle,
/// an interstitial card with a close button, and a rewarded video as a full-window overlay that
/// counts down to its reward. "Loading" is a short wait of real time, so the game meets the same
/// not-ready moments it meets on a phone. Everything runs on real time, because the popups that
/// ask for ads stop game time. With the setting "ADS_ENABLED" false nothing is ever shown and no
/// video is ever ready.
/// </summary>
public sealed class AdmobManager : Component
{
    public const string ObjectName = "AdmobManager";
    public const string EnabledSetting = "ADS_ENABLED";

    /// <summary>Real seconds each kind takes to "load".</summary>
    public const float BannerLoadSeconds = 0.5f;
    public const float MediumLoadSeconds = 0.5f;
    public const float InterstitialLoadSeconds = 1f;
    public const float RewardLoadSeconds = 3f;

    /// <summary>Real seconds a rewarded video runs before it grants.</summary>
    public const float RewardVideoSeconds = 5f;

    /// <summary>Real seconds each banner promotion stays before the next one.</summary>
    public const float BannerRotateSeconds = 10f;

    private static AdmobManager? _instance;

    private bool _init;
    private bool _adsOn;
    private HouseAdArt? _art;
    private HouseAdViews? _views;

    // loaded flags, and when a load in progress completes (infinity: none in progress)
    private bool _bannerLoaded, _mediumLoaded, _interLoaded, _rewardLoaded;
    private float _bannerLoadAt = float.PositiveInfinity, _mediumLoadAt = float.PositiveInfinity;
    private float _interLoadAt = float.PositiveInfinity, _rewardLoadAt = float.PositiveInfinity;

    // what the game asked for; a panel shows when asked for and loaded
    private bool _bannerWanted, _mediumWanted;

    private bool _interShowing, _videoShowing;
    private float _interShownAt, _videoStartedAt;
    private float _pausedAt = -1f;

    /// <summary>The manager; the one in the scene, or made on first use on a persistent object of its own.</summary>
    public static AdmobManager Instance => Singleton.Resolve(ref _instance, ObjectName);

    /// <summary>True once a manager exists (asking <see cref="Instance"/> would make one).</summary>
    public static bool Exists => _instance is not null && _instance.IsAlive;

    /// <summary>Raised once for every video watched to its reward, never for one closed early.</summary>
    public event Action<AdReward>? OnRewardAdUserEarnedReward;

    /// <summary>Raised when a rewarded video goes away, earned or not.</summary>
    public event Action? OnRewardAdClosed;

    /// <summary>True once <see cref="InitAdmob"/> has started the ads.</summary>
    public bool IsInitialized => _init;

    /// <summary>The build's setting; false turns every ad off.</summary>
    public static bool AdsEnabled => GameConfig.GetBool(EnabledSetting, true);

    /// <summary>True while a rewarded video is loaded and can be shown.</summary>
    public bool IsRewardReady => _init && _adsOn && _rewardLoaded && !_videoShowing;

    public bool IsBannerVisible => _views is not null && _views.Banner.ActiveSelf;
    public bool IsMediumVisible => _views is not null && _views.Medium.ActiveSelf;
    public bool IsInterstitialShowing => _interShowing;
    public bool IsRewardVideoShowing => _videoShowing;

    /// <summary>A full-window ad covers the game (the back key and pointers belong to it).</summary>
    public bool IsFullScreenShowing => _interShowing || _videoShowing;

    /// <summary>Real seconds left before the showing video grants its reward (0 when none shows).</summary>
    public float RewardSecondsLeft => _videoShowing ? MathF.Max(0f, _videoStartedAt + RewardVideoSeconds - Time.UnscaledTime) : 0f;

    /// <summary>The widgets, once the ads have started (tests and the demo look at them).</summary>
    public HouseAdViews? Views => _views;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref _instance, this)) return;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // ------------------------------------------------------------------ operations

    /// <summary>
    /// Starts the ads and begins loading every kind. The tracking flag means nothing here. A
    /// second call changes nothing.
    /// </summary>
    public void InitAdmob(bool IDFA)
    {
        if (_init) return;
        _adsOn = AdsEnabled;
        if (!_adsOn)
        {
            Log.Info("AdmobManager: ads are turned off by the setting " + EnabledSetting);
            return;
        }
        _init = true;
        _art ??= new HouseAdArt();
        if (_views is null)
        {
            _views = new HouseAdViews(Transform, _art);
            _views.InterstitialClose.OnClick += CloseInterstitial;
            // our own game promoting itself: "play now" is simply back to playing
            _views.InterstitialPlay.OnClick += CloseInterstitial;
            _views.VideoClose.OnClick += CloseRewardAd;
        }
        Log.Info($"AdmobManager: house ads ready (banner '{Def.ADMOB_BANNER_UNIT_ID}', interstitial '{Def.ADMOB_INTER_UNIT_ID}', rewarded '{Def.ADMOB_REWARD_UNIT_ID}')");
        float now = Time.UnscaledTime;
        _bannerLoadAt = now + BannerLoadSeconds;
        _interLoadAt = now + InterstitialLoadSeconds;
        _rewardLoadAt = now + RewardLoadSeconds;
    }

    /// <summary>Shows or hides the bottom banner. Asked for before it has loaded, it appears once it has.</summary>
    public void BannerView(bool isVisible)
    {
        if (!Running) return;
        _bannerWanted = isVisible;
        Refresh();
    }

    /// <summary>Shows or hides the medium rectangle, loading it first when needed.</summary>
    public void MediumView(bool isVisible)
    {
        if (!Running) return;
        _mediumWanted = isVisible;
        if (isVisible && !_mediumLoaded && float.IsPositiveInfinity(_mediumLoadAt)) _mediumLoadAt = Time.UnscaledTime + MediumLoadSeconds;
        Refresh();
    }

    /// <summary>Shows an interstitial when one is loaded; otherwise returns false and loads one.</summary>
    public bool ShowInterstitial()
    {
        if (!Running) return false;
        if (!_interLoaded || IsFullScreenShowing)
        {
            if (!_interLoaded && float.IsPositiveInfinity(_interLoadAt)) _interLoadAt = Time.UnscaledTime + InterstitialLoadSeconds;
            return false;
        }
        _interLoaded = false;
        _interShowing = true;
        _interShownAt = Time.UnscaledTime;
        _views!.PopInterstitial(0f);
        Refresh();
        return true;
    }

    /// <summary>Shows a rewarded video when one is loaded; otherwise returns false and nothing is granted.</summary>
    public bool ShowRewardAd()
    {
        if (!Running || !_rewardLoaded || IsFullScreenShowing) return false;
        _rewardLoaded = false;
        _videoShowing = true;
        _videoStartedAt = Time.UnscaledTime;
        _views!.ResetVideo(RewardVideoSeconds);
        Refresh();
        return true;
    }

    /// <summary>Closes the interstitial (its close button, the back key).</summary>
    public void CloseInterstitial()
    {
        if (!_interShowing) return;
        _interShowing = false;
        _interLoadAt = Time.UnscaledTime + InterstitialLoadSeconds;
        Refresh();
    }

    /// <summary>Closes the video before its reward (its close button, the back key): nothing is granted.</summary>
    public void CloseRewardAd() => EndVideo(earned: false);

    // ------------------------------------------------------------------ frame

    private bool Running => _init && _adsOn;

    protected override void Update()
    {
        if (!Running) return;
        float now = Time.UnscaledTime;
        bool changed = false;
        if (now >= _bannerLoadAt) { _bannerLoaded = true; _bannerLoadAt = float.PositiveInfinity; changed = true; }
        if (now >= _mediumLoadAt) { _mediumLoaded = true; _mediumLoadAt = float.PositiveInfinity; changed = true; }
        if (now >= _interLoadAt) { _interLoaded = true; _interLoadAt = float.PositiveInfinity; }
        if (now >= _rewardLoadAt) { _rewardLoaded = true; _rewardLoadAt = float.PositiveInfinity; }
        if (changed) Refresh();

        var views = _views!;
        views.FitToScreen();
        if (_videoShowing && _pausedAt < 0f)
        {
            float left = _videoStartedAt + RewardVideoSeconds - now;
            views.AnimateVideo(1f - left / RewardVideoSeconds, (int)MathF.Ceiling(MathF.Max(0f, left) - 1e-4f));
            if (left <= 0f)
            {
                EndVideo(earned: true);
                return;
            }
        }
        if (_interShowing) views.PopInterstitial(now - _interShownAt);
        if (views.Banner.ActiveSelf) views.ShowBannerPromotion((int)(now / BannerRotateSeconds));
        views.AnimatePanels(now);

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (_videoShowing) CloseRewardAd();
            else if (_interShowing) CloseInterstitial();
        }
    }

    /// <summary>
    /// A video stands still while the game is in the background, as a phone's does: a player who
    /// looks away neither misses the reward nor earns it unseen.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        float now = Time.UnscaledTime;
        if (paused)
        {
            if (_pausedAt < 0f) _pausedAt = now;
            return;
        }
        if (_pausedAt < 0f) return;
        if (_videoShowing) _videoStartedAt += now - _pausedAt;
        _pausedAt = -1f;
    }

    private void EndVideo(bool earned)
    {
        if (!_videoShowing) return;
        _videoShowing = false;
        // the next video "loads" from now, as the network would after the last one closed
        _rewardLoadAt = Time.UnscaledTime + RewardLoadSeconds;
        Refresh();
        if (earned && OnRewardAdUserEarnedReward is { } earnedListeners)
        {
            var reward = new AdReward("reward", 1);
            foreach (var d in earnedListeners.GetInvocationList()) Raise(() => ((Action<AdReward>)d)(reward));
        }
        if (OnRewardAdClosed is { } closedListeners)
            foreach (var d in closedListeners.GetInvocationList()) Raise((Action)d);
    }

    // one listener's fault must neither leave the ads half closed nor keep the reward from the others
    private static void Raise(Action raise)
    {
        try { raise(); }
        catch (Exception e) { Log.Error($"AdmobManager: a reward listener failed: {e}"); }
    }

    /// <summary>Makes the panels match what is asked for, loaded and not covered by a full-window ad.</summary>
    private void Refresh()
    {
        if (_views is null) return;
        bool full = IsFullScreenShowing;
        bool banner = Running && _bannerWanted && _bannerLoaded;
        _views.Banner.SetActive(banner);
        _views.Medium.SetActive(Running && _mediumWanted && _mediumLoaded && !full);
        _views.Interstitial.SetActive(Running && _interShowing);
        _views.Video.SetActive(Running && _videoShowing);
    }
}
