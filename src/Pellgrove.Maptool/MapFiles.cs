using System.Text.RegularExpressions;
using Pellgrove.Engine;
using Pellgrove.Game;

namespace Pellgrove.Maptool;

/// <summary>A map file on disk and the game address (folder, level, round) it stands for.</summary>
public sealed record MapFile(string Path, int GameType, int Level, int Round)
{
    public string ResourcePath => MapTools.ResourcePath(GameType, Level, Round);

    public string Label => $"{System.IO.Path.GetFileName(System.IO.Path.GetDirectoryName(Path))}/{Level}-{Round}";
}

public static partial class MapFiles
{
    [GeneratedRegex(@"^(-?\d+)-(-?\d+)$")]
    private static partial Regex LevelRound();

    /// <summary>
    /// The address of a file from its folder ("Stage", "Challenge", "MiniGame", "CC") and its
    /// name (level-round). Files named otherwise load as conversion map 1-1.
    /// </summary>
    public static MapFile Describe(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetFileName(Path.GetDirectoryName(full)) ?? "";
        int gametype = folder switch
        {
            "Stage" => MapTools.STAGE,
            "Challenge" => MapTools.CHALLENGE,
            "MiniGame" => MapTools.MINIGAME,
            _ => MapTools.CONVERT,
        };
        var m = LevelRound().Match(Path.GetFileNameWithoutExtension(full));
        if (m.Success && int.TryParse(m.Groups[1].Value, out int level) && int.TryParse(m.Groups[2].Value, out int round))
            return new MapFile(full, gametype, level, round);
        return new MapFile(full, gametype, 1, 1);
    }

    /// <summary>Files and folders to map files: folders are searched for ".bytes" files, in level-round order.</summary>
    public static List<MapFile> Expand(IEnumerable<string> paths)
    {
        var result = new List<MapFile>();
        foreach (var p in paths)
        {
            if (Directory.Exists(p))
            {
                var files = Directory.GetFiles(p, "*.bytes", SearchOption.AllDirectories).Select(Describe)
                    .OrderBy(f => Path.GetDirectoryName(f.Path), StringComparer.Ordinal)
                    .ThenBy(f => f.Level).ThenBy(f => f.Round).ThenBy(f => f.Path, StringComparer.Ordinal);
                result.AddRange(files);
            }
            else
            {
                result.Add(Describe(p));
            }
        }
        return result;
    }

    /// <summary>The game's shipped assets folder in a checkout (the writer's default), else beside the tool.</summary>
    public static string AssetsFolder => Directory.Exists(MapTools.ResourceFolder) ? MapTools.ResourceFolder : Resources.DefaultAssetsFolder;
}

/// <summary>
/// A headless world with the preview scene, loading map files through the real loader. The
/// tool works outside play, as the authoring tools do: nothing is hidden and removal is at once.
/// </summary>
public sealed class BoardSession : IDisposable
{
    private readonly MemoryResourceStore _store = new();

    public BoardSession(IResourceStore? resources = null, int seed = 1)
    {
        Host = new HeadlessHost(new HeadlessOptions { Resources = resources ?? _store, Seed = seed });
        // Outside play and without a game manager, a board is built whole: no hidden balls or stars.
        Host.World.IsPlaying = false;
        Tools = MapScenes.BuildPreview();
        Camera = Camera.Main!;
    }

    public HeadlessHost Host { get; }
    public MapTools Tools { get; }
    public Camera Camera { get; }

    /// <summary>Loads a file's bytes under its game address; tells how the load ended.</summary>
    public MapLoadStatus Load(MapFile file) => Load(file, File.ReadAllBytes(file.Path));

    public MapLoadStatus Load(MapFile file, byte[] bytes)
    {
        _store.Add(file.ResourcePath, bytes);
        Tools._gametype = file.GameType;
        Tools._level = file.Level;
        Tools._round = file.Round;
        Tools.RemoveAll();
        Tools.isNotLoad = false;
        Tools.Load();
        return Tools.LastLoadStatus;
    }

    public void Dispose() => Host.Dispose();
}
