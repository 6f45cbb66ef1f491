using CsCheck;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests;

/// <summary>
/// Random map texts and files against the reader and the loader: whatever comes in, reading
/// ends with a result (never an exception) and a failed load leaves a consistent board. Runs
/// a few seconds by default; PELLGROVE_FUZZ_SECONDS runs longer.
/// </summary>
public class MapFuzzTests
{
    private static int Seconds(int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable("PELLGROVE_FUZZ_SECONDS"), out var s) && s > 0 ? s : fallback;

    private static readonly string[] KindNames = Enum.GetNames<Block.Type>();

    /// <summary>Tokens that are mostly almost right: real kinds, vectors, numbers, flags, and junk between them.</summary>
    private static readonly Gen<string> Token = Gen.Frequency(
        (6, Gen.OneOf(KindNames)),
        (2, Gen.OneOf(KindNames).Select(k => k.ToLowerInvariant())),
        (8, Gen.Select(Gen.Float, Gen.Float, Gen.Float, (x, y, z) => $"({MapNumbers.Float(x)},{MapNumbers.Float(y)},{MapNumbers.Float(z)})")),
        (4, Gen.Select(Gen.Int[-3, 6], Gen.Int[-3, 6], Gen.Int[-3, 6], (x, y, z) => $"({x},{y},{z})")),
        (3, Gen.OneOf("True", "False", "true", "FALSE", "yes")),
        (4, Gen.Int[-2, 40].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.OneOf("", " ", "(", ")", "()", "(1,2)", "(,,)", "NaN", "1e99", "-", "1,5", "0x10", "∞", "(1,2,3,4,5)")),
        (1, Gen.String[0, 8]));

    private static readonly Gen<string> MapTextGen =
        Gen.Select(Gen.Frequency((8, Gen.Int[0, 2].Select(i => i.ToString())), (1, Gen.String[0, 3])), Token.Array[0, 40],
            (header, tokens) => tokens.Length == 0 ? header : header + "|" + string.Join("|", tokens));

    [Fact]
    public void Parse_always_ends_with_a_result()
    {
        MapTextGen.Sample(text =>
        {
            var doc = MapText.Parse(text);
            if (doc.Ok)
            {
                // a clean read uses every token exactly once, records back to back
                int tokens = text.Length == 0 ? 0 : text.Split('|').Length;
                int used = doc.Records.Sum(r => r.TokenCount);
                if (text.Length > 0 && used != tokens - 1) throw new Exception($"{used} of {tokens - 1} tokens used");
            }
            else if (doc.Error!.Record > doc.Records.Count) throw new Exception("the error is past the records read");
        }, time: Seconds(3));
    }

    [Fact]
    public void Stored_bytes_always_decode_or_fail_cleanly()
    {
        var bytes = Gen.Frequency(
            (1, Gen.Byte.Array[0, 40]),
            (3, Gen.Select(Gen.Int[-5, 60], Gen.Byte[0x20, 0x7E].Array[0, 40], Gen.Byte.Array[0, 6], (n, text, tail) =>
                BitConverter.GetBytes(n).Concat(text).Concat(tail).ToArray())));
        bytes.Sample(b =>
        {
            var doc = MapText.ParseStored(b);
            if (!doc.Ok && doc.Error!.Record < -1) throw new Exception("bad record number");
        }, time: Seconds(2));
    }

    [Fact]
    public void Load_never_throws_and_a_failed_load_leaves_objs_alone()
    {
        using var board = new BoardHost(GameManager.GameMode.Stage, withGame: true);
        MapTextGen.Sample(text =>
        {
            board.Tools.RemoveAll();
            board.Add(MapTools.ResourcePath(MapTools.STAGE, 1, 1), text);
            var before = board.Tools.objs;
            (board.Tools._gametype, board.Tools._level, board.Tools._round) = (MapTools.STAGE, 1, 1);
            board.Tools.Load();
            var status = board.Tools.LastLoadStatus;
            if (status == MapLoadStatus.ParseFailed && !ReferenceEquals(before, board.Tools.objs))
                throw new Exception("a failed parse replaced objs");
            if (status == MapLoadStatus.Complete && board.Tools.objs!.Length != MapText.Parse(text).Records.Count)
                throw new Exception("a complete load lost records");
        }, threads: 1, time: Seconds(3));
    }

    /// <summary>
    /// Inputs that trip a reader built on the runtime's own parsing (numbers and name lists taken
    /// as kinds, a count allocated before it is checked, overflow read as infinity); the fuzz runs
    /// (3 minutes so far) found nothing beyond them. Any crash it finds later goes here.
    /// </summary>
    [Theory]
    [InlineData("0|HOLE,BALL|(0,0,0)|(0,0,0)|(1,1,1)")]     // a list of names is no kind
    [InlineData("0|44|(0,0,0)|(0,0,0)|(1,1,1)")]             // nor is a number
    [InlineData("0|TRIGGER_BUTTON1|(0,0,0)|(0,0,0)|(1,1,1)|2147483647|0")] // a wild count must not allocate
    [InlineData("0|HOLE|(1e39,0,0)|(0,0,0)|(1,1,1)")]        // overflow is not infinity
    [InlineData("0|HOLE|(NaN,0,0)|(0,0,0)|(1,1,1)")]
    [InlineData("0|MAP_900|(0,0,0)|(0,0,0)|(1,1,1)")]        // a second floor
    [InlineData("5")]                                        // a size with no floor template
    public void Regression_inputs_fail_cleanly(string text)
    {
        using var board = new BoardHost();
        board.LoadStage(text);
        Assert.Equal(MapLoadStatus.ParseFailed, board.Tools.LastLoadStatus);
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Map/Stage/1-1"));
    }
}
