using System.Globalization;
using System.Text;
using Pellgrove.Game;
using Pellgrove.Maptool.Bot;

namespace Pellgrove.Maptool.Generate;

/// <summary>
/// The bot's results as a table: one row per map or stage played, with the pieces its files
/// hold counted by kind, so a board's difficulty can be read beside how the bot fared.
/// </summary>
public static class ContentReport
{
    public const string Header = "map,cleared,rounds,pieces,balls,bot_time_s,stars,balls_lost,reason";

    /// <summary>Writes <paramref name="results"/> as CSV; pieces are counted from the map files under <paramref name="folder"/>.</summary>
    public static void WriteCsv(string path, string folder, IEnumerable<BotResult> results)
    {
        var sb = new StringBuilder().Append(Header).Append('\n');
        foreach (var r in results)
        {
            var kinds = CountKinds(FilesOf(folder, r.Label));
            int balls = kinds.GetValueOrDefault(Block.Type.BALL);
            string pieces = string.Join(' ', kinds.Where(k => k.Key != Block.Type.BALL).OrderBy(k => k.Key).Select(k => $"{k.Key}:{k.Value}"));
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{r.Label},{(r.Cleared ? "yes" : "no")},{r.Rounds},{pieces},{balls},{r.GameTime:F2},{r.Stars},{r.BallsLost},{Quote(r.Reason)}\n"));
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>
    /// The files a result's label names: "Stage/12" is every round of stage 12, "Challenge/1-5"
    /// or "MiniGame/7-1" one file; a label naming no file counts nothing.
    /// </summary>
    public static IEnumerable<string> FilesOf(string folder, string label)
    {
        var parts = label.Split('/', 2);
        if (parts.Length != 2) return [];
        var dir = Path.Combine(folder, "Map", parts[0] == "Mini" ? "MiniGame" : parts[0]);
        if (!Directory.Exists(dir)) return [];
        var name = parts[1].Split(' ')[0];
        if (name.Contains('-')) return File.Exists(Path.Combine(dir, name + ".bytes")) ? [Path.Combine(dir, name + ".bytes")] : [];
        return Directory.GetFiles(dir, name + "-*.bytes").Order(StringComparer.Ordinal);
    }

    public static SortedDictionary<Block.Type, int> CountKinds(IEnumerable<string> files)
    {
        var counts = new SortedDictionary<Block.Type, int>();
        foreach (var f in files)
        {
            var doc = MapText.ParseStored(File.ReadAllBytes(f));
            foreach (var rec in doc.Records) counts[rec.Kind] = counts.GetValueOrDefault(rec.Kind) + 1;
        }
        return counts;
    }

    private static string Quote(string s) => s.IndexOfAny([',', '"', '\n']) < 0 ? s : "\"" + s.Replace("\"", "\"\"") + "\"";
}
