/*
 * Works out the data folder afresh on each read, taking an assigned override first and the
 * environment after it; it only builds the path and does not create the folder.
 */
namespace Pellgrove.Engine;

/// <summary>Where the player's data lives: PELLGROVE_DATA_DIR, else $XDG_DATA_HOME/pellgrove, else ~/.local/share/pellgrove.</summary>
public static class DataPaths
{
    private static string? s_override;

    public static string DataFolder
    {
        get
        {
            if (s_override is not null) return s_override;
            var env = Environment.GetEnvironmentVariable("PELLGROVE_DATA_DIR");
            if (!string.IsNullOrWhiteSpace(env)) return env;
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrWhiteSpace(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, "pellgrove");
        }
        // Assigning null drops the override, so the environment decides again.
        set => s_override = value;
    }
}
