using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game.Tests.Ads;

/// <summary>
/// A headless world with the build configuration in memory (ads on or off) and an ad manager,
/// plus pointer and key helpers that go through the real widgets.
/// </summary>
internal sealed class AdsHost : IDisposable
{
    private readonly string _dataFolder;
    private readonly string _previousDataFolder;

    public AdsHost(bool adsEnabled = true, bool init = true)
    {
        // no player override file may change the setting under test
        _previousDataFolder = DataPaths.DataFolder;
        _dataFolder = Path.Combine(Path.GetTempPath(), "pellgrove-ads-" + Guid.NewGuid().ToString("N"));
        DataPaths.DataFolder = _dataFolder;
        var store = new MemoryResourceStore();
        store.Add("config", $$"""{ "ADS_ENABLED": "{{(adsEnabled ? "true" : "false")}}", "ADMOB_REWARD_UNIT_ID": "house-rewarded" }""");
        Host = new HeadlessHost(new HeadlessOptions { Resources = store });
        GameConfig.Reload();
        Host.Frame(); // the screen size reaches the input
        Ads = AdmobManager.Instance;
        Ads.OnRewardAdUserEarnedReward += _ => Rewards++;
        if (init) Ads.InitAdmob(false);
    }

    public HeadlessHost Host { get; }
    public AdmobManager Ads { get; }
    public int Rewards { get; private set; }

    public HouseAdViews Views => Ads.Views ?? throw new InvalidOperationException("ads not started");

    /// <summary>Runs frames until the real clock has moved on this far.</summary>
    public void Run(double seconds) => Host.RunSeconds(seconds);

    public static Vector2 CentreOf(Component widget) => widget.GetRectTransform().ScreenRect.Center;

    /// <summary>A mouse press and release on a point, one frame each.</summary>
    public void Click(Vector2 screen)
    {
        Host.Input.NextMousePosition = screen;
        Host.Input.SetMouseButton(0, true);
        Host.Frame();
        Host.Input.SetMouseButton(0, false);
        Host.Frame();
    }

    public void Click(Component widget) => Click(CentreOf(widget));

    public void PressKey(KeyCode key)
    {
        Host.Input.SetKey(key, true);
        Host.Frame();
        Host.Input.SetKey(key, false);
        Host.Frame();
    }

    public void Dispose()
    {
        Host.Dispose();
        DataPaths.DataFolder = _previousDataFolder;
        GameConfig.Reload();
        try { if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, true); } catch (IOException) { }
    }
}
