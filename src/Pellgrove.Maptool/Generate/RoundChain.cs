using Pellgrove.Game;

namespace Pellgrove.Maptool.Generate;

/// <summary>
/// Turns a written round-1 stage board into one that leads on through a tunnel, and writes
/// its later rounds. Stages without further rounds are left as they are.
/// </summary>
public static class RoundChain
{
    /// <summary>Extends stage <paramref name="stage"/> when the curve gives it more rounds; returns a note for the progress line.</summary>
    public static string Extend(MapTools tools, int seed, int stage) => "";
}
