using Pellgrove.Maptool;

namespace Pellgrove.Game.Tests.Content;

/// <summary>
/// Content tests write boards into a scratch folder of their own, and the generators point the
/// map writer at it: both are put back when a test ends.
/// </summary>
public abstract class ScratchFolderTests : IDisposable
{
    protected readonly string _dir;
    private readonly string _savedFolder = MapTools.ResourceFolder;

    protected ScratchFolderTests(string name) =>
        _dir = Path.Combine(Path.GetTempPath(), $"pellgrove-{name}-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        MapTools.ResourceFolder = _savedFolder;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
