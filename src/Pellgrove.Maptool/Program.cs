/*
 * Runs the game's own map loader and writers from the command line. Main hangs one command per
 * factory method under a root command, and each factory pairs its arguments with an action whose
 * integer becomes the exit code: 0 for success, 1 when a map fails, 2 when there is nothing to
 * work on or a range is malformed. Commands that need a live board open a BoardSession, load files
 * into it and read its Tools, Host and Camera afterwards, while dump works on the parsed text
 * alone. The commands that write maps point the static MapTools.ResourceFolder at the target
 * before they touch the session's tools.
 */
using System.CommandLine;
using System.Globalization;
using Pellgrove.Engine;
using Pellgrove.Game;

namespace Pellgrove.Maptool;

public static class Program
{
    public static int Main(string[] args)
    {
        // The default covers threads that have no culture of their own, the next line pins the
        // running one. Without them a number such as 0.5 could be printed as "0,5" under a
        // comma-decimal locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var root = new RootCommand("Pellgrove map tool: validate, preview, convert and dump map files.");
        root.Subcommands.Add(ValidateCommand());
        root.Subcommands.Add(DumpCommand());
        root.Subcommands.Add(PreviewCommand());
        root.Subcommands.Add(SheetCommand());
        root.Subcommands.Add(ConvertCommand());
        root.Subcommands.Add(SamplesCommand());
        root.Subcommands.Add(BenchCommand());
        root.Subcommands.Add(Generate.ContentCommands.Generate());
        root.Subcommands.Add(Generate.ContentCommands.Verify());
        // Parse only collects errors; Invoke either reports them or runs the chosen command's
        // action, and hands back the exit code.
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Builds a new option on each call, because a command reads the value back through the very
    /// instance it was built with. The default is a factory, so MapFiles.AssetsFolder is looked up
    /// when a default is needed and not while the commands are being put together.
    /// </summary>
    private static Option<string> AssetsOption() => new("--assets")
    {
        Description = "The game's resource folder (default: the source assets in a checkout)",
        DefaultValueFactory = _ => MapFiles.AssetsFolder,
    };

    private static Command ValidateCommand()
    {
        // With OneOrMore the parser turns away a call without paths, so Validate gets at least
        // one.
        var paths = new Argument<string[]>("PATH") { Description = "Map files or folders of them", Arity = ArgumentArity.OneOrMore };
        var cmd = new Command("validate", "Load maps through the game's loader; report where any load stopped") { paths };
        cmd.SetAction(r => Validate(r.GetValue(paths)!, Console.Out));
        return cmd;
    }

    /// <summary>Loads every map; one line per file; non-zero when any fails.</summary>
    public static int Validate(IEnumerable<string> paths, TextWriter output)
    {
        var files = MapFiles.Expand(paths);
        // Needs its own exit: with no files nothing could fail, and the last line of the method
        // would return 0 for a folder that holds no maps.
        if (files.Count == 0)
        {
            output.WriteLine("no map files found");
            return 2;
        }
        int failed = 0;
        // One session serves all the files and each Load changes it, so the status and the tools'
        // fields have to be read before the next round of the loop.
        using var session = new BoardSession();
        foreach (var file in files)
        {
            // A missing path counts as a failed map and the loop goes on, so one wrong name
            // doesn't hide the results of the others.
            if (!File.Exists(file.Path))
            {
                output.WriteLine($"FAIL  {file.Path}: no such file");
                failed++;
                continue;
            }
            // Drops the lines kept from the previous map, so that what the log holds after a load
            // belongs to this file alone.
            Log.ClearLines();
            var status = session.Load(file);
            var tools = session.Tools;
            switch (status)
            {
                case MapLoadStatus.Complete:
                    output.WriteLine($"ok    {file.Path}: size {tools._maptype}, {tools.objs!.Length} records, {tools.ballCount} balls");
                    break;
                case MapLoadStatus.Empty:
                    output.WriteLine($"FAIL  {file.Path}: empty map text (no board)");
                    failed++;
                    break;
                // Takes every status other than Complete and Empty, so a status added to the
                // loader later is reported as a failure without a change here.
                default:
                    var e = tools.LastLoadError;
                    // A negative record number means that loading stopped before the first record:
                    // -1 prints "header", 7 prints "record 7", and a missing error leaves the
                    // place blank.
                    string where = e is null ? "" : e.Record < 0 ? "header" : $"record {e.Record}";
                    output.WriteLine($"FAIL  {file.Path}: {status} at {where}: {e?.Message}");
                    failed++;
                    break;
            }
        }
        // With five files of which two failed this prints "3 of 5 maps load", and the method
        // returns 1.
        output.WriteLine($"{files.Count - failed} of {files.Count} maps load");
        return failed == 0 ? 0 : 1;
    }

    private static Command DumpCommand()
    {
        var map = new Argument<string>("MAP") { Description = "A map file" };
        var cmd = new Command("dump", "Print a map's records as a table") { map };
        cmd.SetAction(r => Dump(r.GetValue(map)!, Console.Out));
        return cmd;
    }

    public static int Dump(string path, TextWriter output)
    {
        // Parses the stored bytes without a session, so a map that stops halfway still lists the
        // records read up to that point.
        var doc = MapText.ParseStored(File.ReadAllBytes(path));
        output.WriteLine($"{path}: board size {(doc.HeaderRead ? doc.Size.ToString(CultureInfo.InvariantCulture) : "?")}, {doc.Records.Count} records");
        // The widths here must stay equal to those in the row format below or the columns drift
        // apart. A positive width aligns right, a negative one left.
        output.WriteLine($"{"#",4}  {"kind",-18} {"position",-24} {"rotation",-20} {"scale",-16} extra");
        for (int i = 0; i < doc.Records.Count; i++)
        {
            var r = doc.Records[i];
            output.WriteLine($"{i,4}  {r.Kind,-18} {MapNumbers.Vector(r.Position),-24} {MapNumbers.Vector(r.Rotation),-20} {MapNumbers.Vector(r.Scale),-16} {Extras(r)}");
        }
        // Comes after the table so that the rows read before the stop are printed first; the exit
        // code then marks the dump as partial.
        if (doc.Error is not null)
        {
            output.WriteLine($"stopped at {doc.Error}");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Picks the fields that mean something for the record's kind and formats them through
    /// MapNumbers like the rest of the row. A kind without an arm gets an empty column.
    /// </summary>
    private static string Extras(MapRecord r)
    {
        string B(bool b) => MapNumbers.Bool(b);
        string F(float f) => MapNumbers.Float(f);
        // The first matching arm wins, so order counts: a kind that IsMover accepts is described
        // as a mover even if a later arm names it, and HOLE_CAP is settled before IsDoor is asked.
        return r.Kind switch
        {
            _ when Block.IsMover(r.Kind) => $"stop {B(r.isFirstStop)}, speed {F(r.moveSpeed)}, to {MapNumbers.Vector(r.arrivalLocation)}",
            _ when Block.IsTrigger(r.Kind) => $"targets [{string.Join(",", r.trigerIndexs)}], connects [{string.Join(",", r.indexsConnect)}]",
            Block.Type.HOLE_CAP => $"stop {B(r.isFirstStop)}, open {B(r.isCapOpen)}, hole {r.holeCapIndex}, speed {F(r.moveSpeed)}",
            _ when Block.IsDoor(r.Kind) => $"stop {B(r.isFirstStop)}, turn {F(r.rotationSpeed)}°/s",
            Block.Type.POTAL_IN => $"exit {r.potalIndex}",
            Block.Type.PUNCH_TOY => $"stop {B(r.isFirstStop)}, speed {F(r.fSpeedPunch)}, pause {F(r.fDelayPunch)}, shot {B(r.isShootPunch)}",
            Block.Type.ROT_ROOF => $"stop {B(r.isFirstStop)}, turn {F(r.rotationSpeed)}°/s, pause {F(r.rotationDelay)}, roof {MapNumbers.Vector(r.roofPosition)}, pillar {MapNumbers.Vector(r.pillarPosition)}",
            Block.Type.LASER => $"stop {B(r.isFirstStop)}",
            _ => "",
        };
    }

    private static Command PreviewCommand()
    {
        var map = new Argument<string>("MAP") { Description = "A map file" };
        var output = new Option<string>("--out") { Description = "PNG to write", Required = true };
        var width = new Option<int>("--width") { DefaultValueFactory = _ => 720 };
        var height = new Option<int>("--height") { DefaultValueFactory = _ => 1280 };
        var cmd = new Command("preview", "Draw a board from above through the game's templates") { map, output, width, height };
        cmd.SetAction(r =>
        {
            var file = MapFiles.Describe(r.GetValue(map)!);
            using var session = new BoardSession();
            var status = session.Load(file);
            // An incomplete board is still drawn, since a picture of what did load helps to find
            // the fault in the map. The warning goes to the error stream and the exit code becomes
            // 1.
            if (status != MapLoadStatus.Complete)
                Console.Error.WriteLine($"warning: {file.Path}: {status} {session.Tools.LastLoadError}");
            // Draws at twice the asked size and reduces by 2, which smooths the edges: the default
            // 720 by 1280 is rastered at 1440 by 2560. The last argument must match the factor
            // used in the constructor call.
            var img = new SoftwareRenderer(r.GetValue(width) * 2, r.GetValue(height) * 2).Render(session.Host.World, session.Camera, 2);
            img.SavePng(r.GetValue(output)!);
            Console.WriteLine($"wrote {r.GetValue(output)}");
            return status == MapLoadStatus.Complete ? 0 : 1;
        });
        return cmd;
    }

    private static Command SheetCommand()
    {
        var folder = new Argument<string>("FOLDER") { Description = "A folder of map files (searched below too)" };
        var output = new Option<string>("--out") { Description = "PNG to write", Required = true };
        var columns = new Option<int>("--columns") { DefaultValueFactory = _ => 4 };
        var cellWidth = new Option<int>("--cell-width") { DefaultValueFactory = _ => 240 };
        var levels = new Option<string?>("--levels") { Description = "Only levels A-B (every round of each)" };
        var cmd = new Command("sheet", "A contact sheet of every board in a folder") { folder, output, columns, cellWidth, levels };
        cmd.SetAction(r =>
        {
            var files = MapFiles.Expand([r.GetValue(folder)!]);
            if (r.GetValue(levels) is { } range)
            {
                if (!Generate.ContentCommands.TryRange(range, out int from, out int to))
                {
                    Console.Error.WriteLine($"--levels wants A-B with 1 <= A <= B <= 1000, not '{range}'");
                    return 2;
                }
                // Both ends are included, and only Level is compared, so every round of a level
                // stays in.
                files = files.Where(f => f.Level >= from && f.Level <= to).ToList();
            }
            // Checked after the filter, so a valid range that matches no map ends here as well.
            if (files.Count == 0)
            {
                Console.Error.WriteLine("no map files found");
                return 2;
            }
            // Never more columns than boards and never fewer than one: 4 asked for 2 files gives
            // 2, and 0 gives 1, which keeps the divisions by cols below from failing.
            int cols = Math.Max(1, Math.Min(r.GetValue(columns), files.Count));
            // Cells are 9 by 16 in whole pixels: a width of 240 gives 240 * 16 / 9 = 426.
            // Multiplying first keeps the integer division from losing the ratio.
            int cw = r.GetValue(cellWidth), ch = cw * 16 / 9, label = 22, pad = 6;
            // Rounds up, so a part-filled last row gets its space: 9 boards in 4 columns give (9 +
            // 3) / 4 = 3 rows.
            int rows = (files.Count + cols - 1) / cols;
            var sheet = new Image(cols * (cw + pad) + pad, rows * (ch + label + pad) + pad);
            sheet.Fill(24, 22, 20);
            using var session = new BoardSession();
            int failed = 0;
            for (int i = 0; i < files.Count; i++)
            {
                var status = session.Load(files[i]);
                var cell = new SoftwareRenderer(cw * 2, ch * 2).Render(session.Host.World, session.Camera, 2);
                // The remainder is the column and the quotient the row. Board 5 in 4 columns sits
                // in column 1, row 1; with 240-pixel cells that is x = 6 + 246 = 252 and y = 6 +
                // 454 = 460.
                int x = pad + i % cols * (cw + pad), y = pad + i / cols * (ch + label + pad);
                sheet.Blit(cell, x, y);
                bool ok = status == MapLoadStatus.Complete;
                // A failed board keeps its cell, marked by "!" and a red label, so the grid has no
                // gaps and the exit code still tells.
                if (!ok) failed++;
                TinyFont.Draw(sheet, files[i].Label + (ok ? "" : " !"), x + 4, y + ch + 4, 3, ok ? ((byte)230, (byte)220, (byte)200) : ((byte)255, (byte)80, (byte)80));
            }
            sheet.SavePng(r.GetValue(output)!);
            Console.WriteLine($"wrote {r.GetValue(output)} ({files.Count} boards)");
            return failed == 0 ? 0 : 1;
        });
        return cmd;
    }

    private static Command ConvertCommand()
    {
        var assets = AssetsOption();
        var cmd = new Command("convert", "Turn the conversion maps (Map/CC/) into the Challenge start and round maps") { assets };
        cmd.SetAction(r =>
        {
            var folder = r.GetValue(assets)!;
            // Static state that outlives this action, set before the tools run. The session's
            // resource store is given the same folder, so maps are read from and written to one
            // place.
            MapTools.ResourceFolder = folder;
            var challenge = Path.Combine(folder, "Map", "Challenge");
            Directory.CreateDirectory(challenge);
            using var session = new BoardSession(new FolderResourceStore(folder));
            // The action returns 0 once the conversion comes back, so these warnings and the two
            // counts are what tells how it went.
            Log.AddSink(Log.ConsoleSink(LogLevel.Warning));
            var (starts, rounds) = session.Tools.LoadStageToChallengeSave();
            Console.WriteLine($"{starts} start maps (Map/Challenge/1-…) and {rounds} round maps (Map/Challenge/2-…) written to {challenge}");
            return 0;
        });
        return cmd;
    }

    private static Command SamplesCommand()
    {
        var assets = AssetsOption();
        var cmd = new Command("samples", "Write the hand-made sample boards into the resource folder") { assets };
        cmd.SetAction(r =>
        {
            var folder = r.GetValue(assets)!;
            MapTools.ResourceFolder = folder;
            // One folder for each game type that SampleBoards writes. CreateDirectory leaves an
            // existing folder alone, so the command can be run again.
            foreach (var sub in new[] { "Stage", "Challenge", "MiniGame" }) Directory.CreateDirectory(Path.Combine(folder, "Map", sub));
            using var session = new BoardSession();
            Log.AddSink(Log.ConsoleSink(LogLevel.Warning));
            // WriteAll finishes before the first line is printed, as it returns a filled list; if
            // one board can't be saved it throws and no "wrote" line appears.
            foreach (var name in SampleBoards.WriteAll(session.Tools)) Console.WriteLine($"wrote {Path.Combine(folder, name)}");
            return 0;
        });
        return cmd;
    }

    private static Command BenchCommand()
    {
        var assets = AssetsOption();
        // An odd count has one middle value, so a median over 201 rounds is a time that was really
        // measured, the 101st in order.
        var rounds = new Option<int>("--rounds") { DefaultValueFactory = _ => 201 };
        var cmd = new Command("bench", "Time parsing and building boards (medians)") { assets, rounds };
        cmd.SetAction(r =>
        {
            new MapBench { Rounds = r.GetValue(rounds) }.Run(r.GetValue(assets)!);
            return 0;
        });
        return cmd;
    }
}
