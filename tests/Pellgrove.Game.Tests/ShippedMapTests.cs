/*
 * Takes the board files below the assets' Map folder through two paths. One theory builds a
 * headless world over the real assets, sets mode, level and round on the map tools from the file's
 * path, and has them load the board. The two facts skip the world and parse the stored bytes
 * directly, to judge the set as a whole: which kinds occur, and whether linked rounds exist.
 */
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests;

/// <summary>The boards shipped in the game's assets: they load whole and together use every kind.</summary>
public class ShippedMapTests
{
    private static string Assets => Resources.DefaultAssetsFolder;

    public static TheoryData<string> ShippedMaps()
    {
        var data = new TheoryData<string>();
        // Sorted so the cases keep one order on any file system, and with forward slashes because
        // the theory splits the path on them.
        foreach (var f in Directory.GetFiles(Path.Combine(Assets, "Map"), "*.bytes", SearchOption.AllDirectories).Order())
            data.Add(Path.GetRelativePath(Assets, f).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void A_shipped_map_loads_completely(string relative)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new FolderResourceStore(Assets) });
        MapScenes.CreateBoardCamera();
        var tools = MapScenes.CreateMapRoot();
        // "Map/Stage/3-2.bytes" gives folder "Stage", level 3 and round 2; a name without two
        // numbers fails in the parsing below.
        var folder = relative.Split('/')[1];
        var name = Path.GetFileNameWithoutExtension(relative).Split('-');
        tools._gametype = folder switch { "Stage" => MapTools.STAGE, "Challenge" => MapTools.CHALLENGE, "MiniGame" => MapTools.MINIGAME, _ => 10 };
        tools._level = int.Parse(name[0]);
        tools._round = int.Parse(name[1]);
        tools.Load();
        Assert.Equal(MapLoadStatus.Complete, tools.LastLoadStatus);
        Assert.True(tools.ballCount > 0, "a board needs a ball");
        Assert.Contains(Log.Lines, l => l.Message == "Load Complete");
    }

    [Fact]
    public void The_shipped_maps_together_use_every_kind()
    {
        var used = new HashSet<Block.Type>();
        foreach (var f in Directory.GetFiles(Path.Combine(Assets, "Map"), "*.bytes", SearchOption.AllDirectories))
        {
            var doc = MapText.ParseStored(File.ReadAllBytes(f));
            Assert.True(doc.Ok, $"{f}: {doc.Error}");
            used.UnionWith(doc.Records.Select(r => r.Kind));
            // Board size is held outside the records, so it is turned into its kind by counting up
            // from MAP_540; otherwise the size kinds would be reported as unused.
            used.Add(Block.Type.MAP_540 + doc.Size);
        }
        var missing = Enum.GetValues<Block.Type>().Where(k => !used.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "unused kinds: " + string.Join(", ", missing));
    }

    [Fact]
    public void Stages_with_a_tunnel_have_their_next_round()
    {
        foreach (var f in Directory.GetFiles(Path.Combine(Assets, "Map", "Stage"), "*.bytes"))
        {
            var doc = MapText.ParseStored(File.ReadAllBytes(f));
            if (!doc.Records.Any(r => r.Kind == Block.Type.ROUND_NEXT)) continue;
            var parts = Path.GetFileNameWithoutExtension(f).Split('-');
            // A tunnel in "3-1" needs "3-2.bytes" in the same folder.
            var next = Path.Combine(Path.GetDirectoryName(f)!, $"{parts[0]}-{int.Parse(parts[1]) + 1}.bytes");
            Assert.True(File.Exists(next), $"{f} leads on to a round that is not there");
        }
    }
}
