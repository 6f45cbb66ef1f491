using Pellgrove.Engine;
using Pellgrove.Game;

namespace Pellgrove.Maptool.Bot;

/// <summary>
/// A headless game of any mode over a set of maps held in memory, started the way the game
/// starts one (managers, mode and level, then the game scene) and run to the end of its ready
/// phase, for the bot to steer. <see cref="Failure"/> says why it could not start.
/// </summary>
public sealed class BotGame : IDisposable
{
    public required HeadlessHost Host { get; init; }
    public required CGame Game { get; init; }
    public string? Failure { get; init; }

    /// <param name="maps">resource path (for example "Map/Stage/3-1") → stored map bytes</param>
    /// <param name="setup">runs on the game manager before the scene loads</param>
    public static BotGame Start(GameManager.GameMode mode, int level, IReadOnlyDictionary<string, byte[]> maps,
        Action<GameManager>? setup = null, int seed = 1)
    {
        var store = new MemoryResourceStore();
        foreach (var (path, bytes) in maps) store.Add(path, bytes);
        var host = new HeadlessHost(new HeadlessOptions { Resources = store, Preferences = new PreferenceStore(), Seed = seed });
        GameScenes.Register(host.World);
        host.World.Build(() => GameScenes.EnsureGameManager());
        GameScenes.EnsureManagers();
        host.Frame();
        var gm = GameManager.Instance!;
        gm.gameMode = mode;
        gm.gameLevel = level;
        gm.inputMode = GameManager.InputMode.Gyro;
        setup?.Invoke(gm);

        host.LoadScene(GameScenes.Game);
        host.Frame();
        var game = CGame.Instance;
        string? failure = null;
        if (game is null || game._balls is null || game._balls.Length == 0) failure = "no board";
        else if (!host.RunUntil(() => game._isReady, 5)) failure = "never ready";
        return new BotGame { Host = host, Game = game!, Failure = failure };
    }

    public void Dispose() => Host.Dispose();
}
