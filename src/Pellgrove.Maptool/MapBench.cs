using System.Diagnostics;
using Pellgrove.Engine;
using Pellgrove.Game;

namespace Pellgrove.Maptool;

/// <summary>
/// Map reading and board building speed: the largest board parsed and built in the headless
/// host (goal under 2 ms), and every shipped map parsed (goal under 200 ms). Prints medians.
/// </summary>
public sealed class MapBench
{
    // enough rounds that the code under test runs fully optimised, as it does in a long game
    public int Rounds { get; init; } = 201;

    public TextWriter Out { get; init; } = Console.Out;

    /// <summary>A size-2 board of about 150 records using every kind, as the biggest stages are.</summary>
    public static string LargestBoard()
    {
        var r = new List<string>();
        var kinds = Enum.GetValues<Block.Type>().Where(k => !Block.IsBoardKind(k)).ToArray();
        int n = 0;
        while (r.Count < 150)
        {
            var kind = kinds[n % kinds.Length];
            float x = -4 + (n % 9), z = -6 + (n / 9) * 0.8f;
            string placement = $"({MapNumbers.Float(x)},0,{MapNumbers.Float(z)})|(0,{n * 15 % 360},0)|(1,1,1)";
            string extra = kind switch
            {
                _ when Block.IsMover(kind) => "|False|0.5|(1,0,1)",
                _ when Block.IsTrigger(kind) => "|1|0|0",
                Block.Type.HOLE_CAP => "|False|False|0|0.5",
                _ when Block.IsDoor(kind) => "|False|90",
                Block.Type.POTAL_IN => $"|{r.Count + 1}",
                Block.Type.PUNCH_TOY => "|False|3|0.5|False",
                Block.Type.ROT_ROOF => "|False|90|1|(0,0.2,0)|(0,0,0)|(1,1,1)|(0,0.3,0)|(0,0,0)|(1,1,1)",
                Block.Type.LASER => "|False",
                _ => "",
            };
            r.Add($"{kind}|{placement}{extra}");
            n++;
        }
        return "2|" + string.Join("|", r);
    }

    public void Run(string assetsFolder)
    {
        var big = MapText.Encode(LargestBoard());
        using (var session = new BoardSession())
        {
            var file = new MapFile("bench", MapTools.STAGE, 1, 1);
            for (int i = 0; i < 600; i++) session.Load(file, big); // warm up templates, meshes and the tiered JIT (it settles after a few hundred loads)
            var buildTimes = new double[Rounds];
            var parseTimes = new double[Rounds];
            for (int i = 0; i < Rounds; i++)
            {
                var sw = Stopwatch.StartNew();
                var doc = MapText.ParseStored(big);
                parseTimes[i] = sw.Elapsed.TotalMilliseconds;
                if (!doc.Ok) throw new InvalidOperationException(doc.Error!.ToString());
                session.Tools.RemoveAll();
                sw.Restart();
                var status = session.Load(file, big);
                buildTimes[i] = sw.Elapsed.TotalMilliseconds;
                if (status != MapLoadStatus.Complete) throw new InvalidOperationException(status.ToString());
            }
            Out.WriteLine($"largest board ({MapText.Parse(LargestBoard()).Records.Count} records, size 2):");
            Out.WriteLine($"  parse            median {Median(parseTimes):F3} ms  (best {parseTimes.Min():F3})");
            Out.WriteLine($"  parse + build    median {Median(buildTimes):F3} ms  (best {buildTimes.Min():F3})  goal < 2 ms");
        }

        var files = MapFiles.Expand([Path.Combine(assetsFolder, "Map")]);
        var blobs = files.Select(f => File.ReadAllBytes(f.Path)).ToArray();
        var all = new double[Rounds];
        int records = 0;
        for (int i = 0; i < Rounds; i++)
        {
            var sw = Stopwatch.StartNew();
            records = 0;
            foreach (var b in blobs) records += MapText.ParseStored(b).Records.Count;
            all[i] = sw.Elapsed.TotalMilliseconds;
        }
        Out.WriteLine($"all shipped maps ({blobs.Length} files, {records} records):");
        Out.WriteLine($"  parse            median {Median(all):F3} ms  (best {all.Min():F3})  goal < 200 ms");
    }

    private static double Median(double[] xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
