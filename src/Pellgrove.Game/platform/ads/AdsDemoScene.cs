using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// "DemoAds": the house ads over a stand-in game screen, for looking at them in a window
/// (<c>--scene DemoAds</c>). It plays a fixed round on real time — the banner from the start,
/// an interstitial at 2 s, the medium rectangle in the banner's place at 5 s, a rewarded video at 8 s that is watched
/// to its reward at 13 s — and starts over at 16 s. Keys: B banner, M medium rectangle,
/// I interstitial, V video. Not part of the game's flow.
/// </summary>
public static class AdsDemoScene
{
    public const string SceneName = "DemoAds";

    public const float InterstitialAt = 2f, InterstitialUntil = 5f, MediumUntil = 8f, VideoAt = 8f, RoundLength = 16f;

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    private static void Build()
    {
        UiArt.Register();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().Background = Color.FromHex("#F6D7A7");

        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        var root = canvasGo.Transform;

        var bg = RectTransform.Create("Background", root).Stretch().GameObject.AddComponent<Image>();
        bg.Sprite = Painting.Sprite("demo-ads-bg", new Drawing(8, 256)
            .Rect(0, 0, 8, 256, Brush.Linear(Vector2.Zero, new Vector2(0, 256), Color.FromHex("#FBE3BC"), Color.FromHex("#EFAE6B"))));
        bg.RaycastTarget = false;

        // a stand-in for the game screen the ads sit over
        var board = RectTransform.Create("Board", root).Set(new(0.5f), new(0.5f), new(0, 40), new(640, 820)).GameObject.AddComponent<Image>();
        board.Sprite = new HouseAdArt().VideoBoard;
        board.RaycastTarget = false;
        var stage = RectTransform.Create("Stage", root).Set(new(0.5f, 1), new(0.5f, 1), new(0, -80), new(600, 90)).GameObject.AddComponent<Text>();
        stage.Value = "STAGE 12";
        stage.FontSize = 60;
        stage.Style = Engine.UI.FontStyle.Bold;
        stage.Color = Color.White;
        stage.OutlineColor = UiArt.Bark;
        stage.OutlineWidth = 5;
        var status = RectTransform.Create("Status", root).Set(new(0.5f, 1), new(0.5f, 1), new(0, -150), new(640, 44)).GameObject.AddComponent<Text>();
        status.FontSize = 28;
        status.Color = UiArt.BarkDark;

        var director = new GameObject("AdsDemo").AddComponent<AdsDemoDirector>();
        director.Status = status;
        director.Scaler = scaler;
    }
}

/// <summary>Runs the demo's round of ads and answers the keys.</summary>
public sealed class AdsDemoDirector : Component
{
    public Text? Status;
    public CanvasScaler? Scaler;

    private float _roundStart;
    private int _step;
    private int _rewards;
    private AdmobManager? _ads;

    protected override void Start()
    {
        _ads = AdmobManager.Instance;
        _ads.InitAdmob(false);
        _ads.OnRewardAdUserEarnedReward += OnReward;
        _roundStart = Time.UnscaledTime;
        _ads.BannerView(true);
    }

    protected override void OnDestroy()
    {
        if (_ads is not null && _ads.IsAlive) _ads.OnRewardAdUserEarnedReward -= OnReward;
    }

    private void OnReward(AdReward reward)
    {
        _rewards++;
        if (Status is not null) Status.Value = $"Reward earned! (+30 gold, {_rewards} so far)";
    }

    protected override void Update()
    {
        // the stand-in screen keeps its whole layout in view at any window shape
        if (Scaler is not null) Scaler.MatchWidthOrHeight = Screen.Width * 1280f > Screen.Height * 720f ? 1f : 0f;
        var ads = _ads;
        if (ads is null) return;
        float t = Time.UnscaledTime - _roundStart;
        switch (_step)
        {
            case 0 when t >= AdsDemoScene.InterstitialAt:
                ads.ShowInterstitial();
                _step++;
                break;
            case 1 when t >= AdsDemoScene.InterstitialUntil:
                ads.CloseInterstitial();
                // as the pause popup does: the banner makes way for the rectangle
                ads.BannerView(false);
                ads.MediumView(true);
                _step++;
                break;
            case 2 when t >= AdsDemoScene.MediumUntil:
                ads.MediumView(false);
                ads.BannerView(true);
                ads.ShowRewardAd();
                _step++;
                break;
            case 3 when t >= AdsDemoScene.RoundLength:
                _roundStart = Time.UnscaledTime;
                _step = 0;
                break;
        }

        if (Input.GetKeyDown(KeyCode.B)) ads.BannerView(!ads.IsBannerVisible);
        if (Input.GetKeyDown(KeyCode.M)) ads.MediumView(!ads.IsMediumVisible);
        if (Input.GetKeyDown(KeyCode.I)) ads.ShowInterstitial();
        if (Input.GetKeyDown(KeyCode.V)) ads.ShowRewardAd();

        if (Status is not null && _step < 3 && _rewards == 0)
            Status.Value = ads.IsRewardReady ? "A video is ready" : "Loading a video…";
    }
}
