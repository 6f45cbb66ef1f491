using Pellgrove.Engine;
using Pellgrove.Maptool;

namespace Pellgrove.Game.Tests.Play;

/// <summary>
/// The map tool's hand-made sample boards, written once per test run into a folder of their
/// own: tests that rely on a particular board's layout use these, not the generated content
/// that ships (which changes whenever the generator does).
/// </summary>
public static class SampleAssets
{
    private static readonly Lazy<string> _folder = new(Write);

    public static string Folder => _folder.Value;

    private static string Write()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pellgrove-samples-" + Environment.ProcessId);
        var saved = MapTools.ResourceFolder;
        try
        {
            MapTools.ResourceFolder = folder;
            foreach (var sub in new[] { "Stage", "Challenge", "MiniGame" }) Directory.CreateDirectory(Path.Combine(folder, "Map", sub));
            using var session = new BoardSession();
            SampleBoards.WriteAll(session.Tools);
        }
        finally
        {
            MapTools.ResourceFolder = saved;
        }
        return folder;
    }
}
