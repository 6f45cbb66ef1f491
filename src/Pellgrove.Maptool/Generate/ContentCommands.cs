/*
 * Builds the map tool's generate and verify commands and plays stage folders with the bot. The
 * generate action checks the --stages text with TryRange, then hands over to the Mini, stage or
 * Challenge generator; a refused range gives exit code 2 before anything is written. The verify
 * action looks at which map folders exist, runs the matching checks and gathers them into one
 * result list and one failure count. Verifier.Run supplies the stage part of both, and any failure
 * at all turns the exit code to 1.
 */
using System.CommandLine;
using System.Globalization;
using Pellgrove.Maptool.Bot;

namespace Pellgrove.Maptool.Generate;

/// <summary>The generate and verify commands of the map tool.</summary>
public static class ContentCommands
{
    public static Command Generate()
    {
        var seed = new Option<int>("--seed") { Description = "The seed every stage is drawn from", Required = true };
        var output = new Option<string>("--out") { Description = "Folder to write Map/Stage/{n}-1.bytes into", Required = true };
        // Left out, this option still yields "1-20", but as an implicit result. The action relies
        // on that mark to tell a typed range from the default, since the text alone can't show it.
        var stages = new Option<string>("--stages") { Description = "A range of stages, A-B", DefaultValueFactory = _ => "1-20" };
        var mini = new Option<bool>("--mini") { Description = "Make the 50 Mini boards (Map/MiniGame) instead of stages; --stages then picks boards" };
        var challenge = new Option<bool>("--challenge") { Description = "Make the Challenge pools (Map/CC, converted into Map/Challenge); stages too when --stages is given" };
        var cmd = new Command("generate", "Make stage boards from a seed, written through the game's writer") { seed, output, stages, mini, challenge };
        cmd.SetAction(r =>
        {
            var progress = ProgressWriter.ForConsole();
            // Mini is decided first and returns, so --challenge has no effect beside it.
            if (r.GetValue(mini))
            {
                // --stages A-B picks Mini boards A to B; all 50 when it is not given
                int a = 1, b = MiniGenerator.Boards;
                // TryRange allows up to 1000, so the board count is checked here as well: "40-60"
                // parses but is refused. Without a typed range it is not called, and 1 to 50
                // stands.
                if (r.GetResult(stages) is { Implicit: false } && (!TryRange(r.GetValue(stages)!, out a, out b) || b > MiniGenerator.Boards))
                {
                    Console.Error.WriteLine($"--stages with --mini wants A-B with 1 <= A <= B <= {MiniGenerator.Boards}, not '{r.GetValue(stages)}'");
                    return 2;
                }
                // The 40 second limit lies above MiniGenerator.LatestTime, so the generator's own
                // 25 second test decides which drafts are too slow.
                return MiniGenerator.Run(r.GetValue(seed), r.GetValue(output)!, progress, a, b, new Autopilot { RoundLimit = 40 });
            }
            if (!TryRange(r.GetValue(stages)!, out int from, out int to))
            {
                Console.Error.WriteLine($"--stages wants A-B with 1 <= A <= B <= 1000, not '{r.GetValue(stages)}'");
                return 2;
            }
            bool pools = r.GetValue(challenge);
            // The pattern covers both null and implicit, so --challenge alone makes only the pools
            // and not the default twenty stages.
            if (pools && r.GetResult(stages) is null or { Implicit: true }) return ChallengeGenerator.Run(r.GetValue(seed), r.GetValue(output)!, progress);
            int code = StageGenerator.Run(r.GetValue(seed), r.GetValue(output)!, from, to, progress);
            // Stages come first; when they fail, their code is returned and the pools are not
            // made.
            return code == 0 && pools ? ChallengeGenerator.Run(r.GetValue(seed), r.GetValue(output)!, progress) : code;
        });
        return cmd;
    }

    /// <summary>
    /// Accepts "7" as 7 to 7 and "3-9" as 3 to 9. NumberStyles.None refuses signs and spaces, and
    /// "-5" splits into an empty part that does not parse. Use the out values only on true: "9-3"
    /// returns false yet leaves 9 and 3 in them.
    /// </summary>
    public static bool TryRange(string text, out int from, out int to)
    {
        from = to = 0;
        var parts = text.Split('-');
        if (parts.Length == 1 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out from)) to = from;
        else if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out from)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out to)) return false;
        return from >= 1 && from <= to && to <= 1000;
    }

    public static Command Verify()
    {
        var folder = new Argument<string>("FOLDER") { Description = "A resource folder holding Map/Stage" };
        var limit = new Option<double>("--round-limit") { Description = "Game seconds a round may take before it counts as failed", DefaultValueFactory = _ => 120 };
        var csv = new Option<string?>("--csv") { Description = "Also write the results as CSV (map, rounds, pieces by kind, bot time, stars)" };
        var cmd = new Command("verify", "Play every stage headlessly with the bot; non-zero when any is not cleared") { folder, limit, csv };
        cmd.SetAction(r =>
        {
            // a folder of Challenge pools or Mini boards alone is verified without stages
            bool challenge = Directory.Exists(Path.Combine(r.GetValue(folder)!, "Map", "Challenge"));
            bool mini = Directory.Exists(Path.Combine(r.GetValue(folder)!, "Map", "MiniGame"));
            // With none of the three folders present this is still true, so Verifier.Run reports
            // the missing maps and the command fails instead of passing on nothing.
            bool stages = !(challenge || mini) || Directory.Exists(Path.Combine(r.GetValue(folder)!, "Map", "Stage"));
            var bot = new Autopilot { RoundLimit = r.GetValue(limit) };
            var (results, failed) = stages ? Verifier.Run(r.GetValue(folder)!, bot, Console.Out) : ([], 0);
            // every star off the plain way must be a marked skill star that a detouring run collects
            if (stages) failed += StageStarCheck.Run(r.GetValue(folder)!, bot, Console.Out).Unproven;
            // Changes the captured results and failed, so the pool runs join the stage rows in the
            // CSV and the exit code.
            void Add((List<BotResult> Results, int Failed) run)
            {
                results.AddRange(run.Results);
                failed += run.Failed;
            }
            if (challenge) Add(ChallengeRun.Verify(r.GetValue(folder)!, new Autopilot { RoundLimit = r.GetValue(limit) }, Console.Out));
            if (mini) Add(MiniRun.Verify(r.GetValue(folder)!, new Autopilot { RoundLimit = r.GetValue(limit) }, Console.Out));
            // Written before the exit code is settled, so failed runs are in the table too. Star
            // check failures add to the count but give no row, so the code can be 1 while each row
            // says cleared.
            if (r.GetValue(csv) is { } path) ContentReport.WriteCsv(path, r.GetValue(folder)!, results);
            return failed == 0 ? 0 : 1;
        });
        return cmd;
    }
}

/// <summary>Runs the bot over every stage of a folder.</summary>
public static class Verifier
{
    /// <param name="levels">only the stages it accepts; every stage when null</param>
    public static (List<BotResult> Results, int Failed) Run(string folder, Autopilot bot, TextWriter output, Func<int, bool>? levels = null)
    {
        var stageFolder = Path.Combine(folder, "Map", "Stage");
        var files = Directory.Exists(stageFolder) ? MapFiles.Expand([stageFolder]) : [];
        var results = new List<BotResult>();
        if (files.Count == 0)
        {
            output.WriteLine($"no stage maps under {stageFolder}");
            // One failure with no results keeps an empty or missing folder from counting as
            // verified.
            return (results, 1);
        }
        int failed = 0;
        // A stage is listed by its round 1 file; later rounds without one are not played.
        foreach (var level in files.Where(f => f.Round == 1 && (levels is null || levels(f.Level))).Select(f => f.Level).Distinct().Order())
        {
            // The bot gets all rounds of the stage at once, keyed by resource path; two files with
            // the same path would make ToDictionary throw.
            var maps = files.Where(f => f.Level == level).ToDictionary(f => f.ResourcePath, f => File.ReadAllBytes(f.Path));
            var r = bot.PlayStage(level, maps);
            results.Add(r);
            if (!r.Cleared) failed++;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(r.Cleared ? "clear" : "FAIL ")} stage {level,4}: {r.GameTime,6:F1} s, {r.Stars} star(s), {r.BallsLost} ball(s) lost, {r.Rounds} round(s){(r.Reason == "" ? "" : ", " + r.Reason)}"));
        }
        output.WriteLine($"{results.Count - failed} of {results.Count} stages cleared");
        return (results, failed);
    }
}
