using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game.Tests.Play;

/// <summary>
/// A headless run of the real game scene: the process-wide managers on their persistent objects,
/// map files in memory, a fixed 60 Hz clock. Configure the manager and the record, add maps,
/// then <see cref="Start"/>.
/// </summary>
internal sealed class PlayHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemoryResourceStore Store = new();
    public readonly PreferenceStore Preferences;

    public PlayHost(GameManager.GameMode mode, int level = 3, int seed = 1, PreferenceStore? preferences = null)
    {
        Preferences = preferences ?? new PreferenceStore();
        Host = new HeadlessHost(new HeadlessOptions { Resources = Store, Preferences = Preferences, Seed = seed });
        GameScenes.Register(Host.World);
        Host.World.Build(() => GameScenes.EnsureGameManager());
        GameScenes.EnsureManagers();
        Host.Frame(); // the managers' starts (the steering mode comes from the record here)
        Manager.gameMode = mode;
        Manager.gameLevel = level;
    }

    public GameManager Manager => GameManager.Instance!;
    public PlayerInfo Player => PlayerInfo.Instance!;
    public CGame Game => CGame.Instance!;
    public UIIngame Hud => Game.ingameUI!;
    public UIManager Ui => UIManager.Instance;
    public InputState Input => Host.Input;

    public void AddMap(int gametype, int level, int round, string text) =>
        Store.Add(MapTools.ResourcePath(gametype, level, round), MapText.Encode(text));

    /// <summary>Loads the game scene; its controller builds the board on the first frame.</summary>
    public void Start()
    {
        Host.LoadScene(GameScenes.Game);
        Host.Frame();
    }

    /// <summary>Starts and runs through the two-second ready phase.</summary>
    public void StartAndWaitReady()
    {
        Start();
        if (!Host.RunUntil(() => Game._isReady, 3)) throw new InvalidOperationException("the ready phase did not end");
    }

    public Ball BallAt(int index) => Game._balls![index].GetComponent<Ball>()!;

    public bool RunUntil(Func<bool> condition, double seconds) => Host.RunUntil(condition, seconds);

    public void Tilt(float x, float y) => Input.NextAcceleration = new Vector3(x, y, 0);

    public void Touch(TouchPhase phase, Vector2 position, params Touch[] more)
    {
        var list = new List<Touch> { new() { FingerId = 0, Position = position, Phase = phase } };
        list.AddRange(more);
        Input.SetTouches(list);
    }

    public void Dispose() => Host.Dispose();
}

internal static class Boards
{
    /// <summary>A record of a kind at (x, 0, z), no rotation, scale 1.</summary>
    public static string Rec(string kind, float x, float z, params string[] extra) => Maps.Rec(kind, x, z, extra);

    public static string Text(int size, params string[] records) => Maps.Text(size, records);
}
