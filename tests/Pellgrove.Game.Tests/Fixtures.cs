using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game.Tests;

/// <summary>
/// A headless world with a map root, a main camera and in-memory map files: the harness of the
/// map tests. Optional game manager (for the mode of play) and game controller.
/// </summary>
internal sealed class BoardHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemoryResourceStore Store;
    public readonly MapTools Tools;
    public readonly Camera Camera;
    public GameManager? Manager { get; }
    public CGame? Game { get; }

    public BoardHost(GameManager.GameMode? mode = null, bool withGame = false, IResourceStore? extra = null, int seed = 1)
    {
        Store = new MemoryResourceStore();
        IResourceStore resources = extra is null ? Store : new LayeredResourceStore(Store, extra);
        Host = new HeadlessHost(new HeadlessOptions { Resources = resources, Seed = seed });
        if (mode is { } m)
        {
            Manager = new GameObject("GameManager").AddComponent<GameManager>();
            Manager.gameMode = m;
        }
        if (withGame) Game = new GameObject("CGame").AddComponent<CGame>();
        Camera = MapScenes.CreateBoardCamera();
        MapScenes.CreateBoardLight();
        Tools = MapScenes.CreateMapRoot();
    }

    /// <summary>Adds a map text (stored with its length prefix) at a resource path.</summary>
    public void Add(string path, string text) => Store.Add(path, MapText.Encode(text));

    public void AddRaw(string path, byte[] bytes) => Store.Add(path, bytes);

    /// <summary>Loads a stage map "Map/Stage/level-round" the way the game asks for it.</summary>
    public void LoadStage(string text, int level = 1, int round = 1)
    {
        Add(MapTools.ResourcePath(MapTools.STAGE, level, round), text);
        Load(MapTools.STAGE, level, round);
    }

    public void Load(int gametype, int level, int round)
    {
        Tools._gametype = gametype;
        Tools._level = level;
        Tools._round = round;
        Tools.RemoveAll();
        Tools.Load();
    }

    public Block BlockAt(int record) => Tools.objs![record].GetComponent<Block>()!;

    public void Dispose() => Host.Dispose();
}

internal static class Maps
{
    public const string Unit = "(0,0,0)|(0,0,0)|(1,1,1)";

    /// <summary>A record of a kind at (x, 0, z) with no rotation, scale 1, and the given extra tokens.</summary>
    public static string Rec(string kind, float x = 0, float z = 0, params string[] extra)
    {
        var s = $"{kind}|({MapNumbers.Float(x)},0,{MapNumbers.Float(z)})|(0,0,0)|(1,1,1)";
        foreach (var e in extra) s += "|" + e;
        return s;
    }

    public static string Text(int size, params string[] records) =>
        records.Length == 0 ? MapNumbers.Int(size) : MapNumbers.Int(size) + "|" + string.Join("|", records);

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Xunit.Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Runs the body with the current culture switched (numbers must not follow it).</summary>
    public static void UnderCulture(string name, Action body)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        var beforeUi = System.Globalization.CultureInfo.CurrentUICulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);
            System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo(name);
            body();
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
            System.Globalization.CultureInfo.CurrentUICulture = beforeUi;
        }
    }
}
