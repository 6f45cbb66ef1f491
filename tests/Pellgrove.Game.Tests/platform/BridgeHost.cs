using Pellgrove.Engine;

namespace Pellgrove.Game.Tests.Platform;

/// <summary>
/// A headless world with the process-wide managers (game manager, record, sounds, screens,
/// bridge), the build configuration in memory and the record's preference store in memory, so a
/// test can tell whether the record was written.
/// </summary>
internal sealed class BridgeHost : IDisposable
{
    private readonly string _dataFolder;
    private readonly string _previousDataFolder;

    public readonly MemoryResourceStore Store = new();
    public readonly PreferenceStore Preferences = new();
    public readonly HeadlessHost Host;

    public BridgeHost(bool adsEnabled = true)
    {
        // no player override file may change the configuration under test
        _previousDataFolder = DataPaths.DataFolder;
        _dataFolder = Path.Combine(Path.GetTempPath(), "pellgrove-bridge-" + Guid.NewGuid().ToString("N"));
        DataPaths.DataFolder = _dataFolder;
        Store.Add("config", $$"""
            { "ADS_ENABLED": "{{(adsEnabled ? "true" : "false")}}", "PACKAGE_NAME": "games.test.marble",
              "STORE_PAGE": "https://store.test.invalid/details",
              "ACHI_STAGE_CLEAR1": "s1", "ACHI_CHALLENGE_PLAY1": "c1", "ACHI_MINIGAME_PLAY1": "m1", "ACHI_SKIN_CHANGE": "skin",
              "ACHI_STAGE_CLEAR50": "s50", "ACHI_STAGE_CLEAR100": "s100", "ACHI_STAGE_CLEAR500": "s500", "ACHI_STAGE_CLEAR1000": "s1000",
              "ACHI_CHALLENGE_ROUND5": "r5", "ACHI_CHALLENGE_ROUND10": "r10", "ACHI_CHALLENGE_ROUND15": "r15", "ACHI_CHALLENGE_ROUND20": "r20",
              "ACHI_MINIGAME_PLAY10": "m10", "ACHI_MINIGAME_PLAY50": "m50", "ACHI_MINIGAME_PLAY100": "m100", "ACHI_MINIGAME_PLAY500": "m500",
              "LEADER_STAGE": "lb-stage", "LEADER_ARCADE": "lb-arcade" }
            """);
        Host = new HeadlessHost(new HeadlessOptions { Resources = Store, Preferences = Preferences });
        GameConfig.Reload();
        GameScenes.Register(Host.World);
        Host.World.Build(() => GameScenes.EnsureGameManager());
        GameScenes.EnsureManagers();
        Host.Frame(); // the managers' starts
    }

    public GameManager Manager => GameManager.Instance!;
    public PlayerInfo Player => PlayerInfo.Instance!;
    public Adapter Bridge => Adapter.Instance;

    /// <summary>The record as last written to the preference store, or null when never written.</summary>
    public string? SavedRecord => Preferences.HasKey(CSaveGame.KEY) ? Preferences.GetString(CSaveGame.KEY) : null;

    /// <summary>Swaps the bridge's platform side for one that only records what reaches it.</summary>
    public RecordingPlatform RecordPlatform()
    {
        var rec = new RecordingPlatform();
        Bridge._manager = rec;
        return rec;
    }

    public void Dispose()
    {
        Host.Dispose();
        DataPaths.DataFolder = _previousDataFolder;
        GameConfig.Reload();
        try { if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, true); } catch (IOException) { }
    }
}

/// <summary>A platform side that writes down every message as "type", "type:int", "type:text", "type:text:int".</summary>
internal sealed class RecordingPlatform : IPlatformManager
{
    public readonly List<string> Sent = new();

    public void send(int type) => Sent.Add($"{type}");
    public void send(int type, int data) => Sent.Add($"{type}:{data}");
    public void send(int type, string data) => Sent.Add($"{type}:{data}");
    public void send(int type, string strData, int intData) => Sent.Add($"{type}:{strData}:{intData}");
    public void send(int type, byte[] data) => Sent.Add($"{type}:bytes{data.Length}");
    public void send(int type, int data, byte[] byteArray) => Sent.Add($"{type}:{data}:bytes{byteArray.Length}");
}
