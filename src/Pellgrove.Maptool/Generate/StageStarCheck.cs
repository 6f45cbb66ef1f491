using System.Globalization;
using System.Numerics;
using Pellgrove.Maptool.Bot;

namespace Pellgrove.Maptool.Generate;

/// <summary>What became of one stage's stars: how many the plain run took, and whether each skill star was taken by one run or the other.</summary>
public sealed record StageStarResult(int Stage, int Placed, int Skill, int TakenPlain, int TakenDetour, int PlainMissed, int SkillUnproven);

/// <summary>
/// Proves a folder's stars after the bot's plain run: a star off the plain way is fine only when
/// the generator marked it a skill star and a second run, one that detours through every star it
/// can reach before the goal, collects it. A plain star the plain run missed counts against the
/// stage as well.
/// </summary>
public static class StageStarCheck
{
    /// <summary>Collected when the run took a star standing within this of the mark.</summary>
    private const float Same = 0.05f;

    /// <summary>
    /// The numbers of a stage's stars that would fail the proof: <c>Lost</c>, those no run collects;
    /// <c>Detour</c>, plain ones the plain run left that the detouring run collects (skill stars in
    /// truth). <paramref name="plain"/> has played the stage.
    /// </summary>
    public static (List<int> Lost, List<int> Detour) Unproven(int stage, List<StarMark> stars, IReadOnlyDictionary<string, byte[]> maps, Autopilot plain, Autopilot detour)
    {
        var taken = plain.StarsTaken.GetValueOrDefault($"Stage/{stage}") ?? [];
        bool Took(List<Vector2> by, StarMark m) => by.Any(t => Vector2.Distance(t, new Vector2(m.X, m.Z)) < Same);
        (List<int> Lost, List<int> Detour) bad = ([], []);
        if (stars.All(m => Took(taken, m))) return bad;
        detour.PlayStage(stage, maps);
        var second = detour.StarsTaken.GetValueOrDefault($"Stage/{stage}") ?? [];
        for (int i = 0; i < stars.Count; i++)
        {
            if (Took(taken, stars[i])) continue;
            if (!Took(second, stars[i])) bad.Lost.Add(i);
            else if (!stars[i].Skill) bad.Detour.Add(i);
        }
        return bad;
    }

    /// <param name="plain">the bot whose plain runs of this folder are done (it remembers the stars each run took)</param>
    public static (List<StageStarResult> Results, int Unproven) Run(string folder, Autopilot plain, TextWriter output)
    {
        var results = new List<StageStarResult>();
        var marks = StarMarks.Read(folder);
        if (marks.Count == 0)
        {
            output.WriteLine($"no {StageGenerator.StarsFile} beside the maps: stars not proven");
            return (results, 0);
        }
        var detour = new Autopilot { RoundLimit = plain.RoundLimit, Strategy = BotStrategy.Stars };
        var stageFolder = Path.Combine(folder, "Map", "Stage");
        int unproven = 0;
        foreach (var (stage, stars) in marks)
        {
            if (!File.Exists(Path.Combine(stageFolder, $"{stage}-1.bytes"))) continue;
            var taken = plain.StarsTaken.GetValueOrDefault($"Stage/{stage}") ?? [];
            bool Took(List<Vector2> by, StarMark m) => by.Any(t => Vector2.Distance(t, new Vector2(m.X, m.Z)) < Same);
            var missed = stars.Where(m => !Took(taken, m)).ToList();
            List<Vector2> second = [];
            if (missed.Count > 0)
            {
                var maps = Directory.GetFiles(stageFolder, $"{stage}-*.bytes")
                    .ToDictionary(f => "Map/Stage/" + Path.GetFileNameWithoutExtension(f), File.ReadAllBytes);
                if (maps.Count > 0)
                {
                    detour.PlayStage(stage, maps);
                    second = detour.StarsTaken.GetValueOrDefault($"Stage/{stage}") ?? [];
                }
            }
            int plainMissed = missed.Count(m => !m.Skill);
            int skillUnproven = missed.Count(m => m.Skill && !Took(second, m));
            var r = new StageStarResult(stage, stars.Count, stars.Count(m => m.Skill), stars.Count - missed.Count,
                stars.Count(m => Took(taken, m) || Took(second, m)), plainMissed, skillUnproven);
            results.Add(r);
            if (plainMissed + skillUnproven > 0) unproven++;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stars stage {stage,4}: {r.Placed} placed ({r.Skill} skill), plain run {r.TakenPlain}, with detours {r.TakenDetour}{(plainMissed + skillUnproven == 0 ? ", all proven" : $", {plainMissed} plain missed, {skillUnproven} skill unproven")}"));
        }
        output.WriteLine($"stars proven on {results.Count - unproven} of {results.Count} stages");
        return (results, unproven);
    }
}
