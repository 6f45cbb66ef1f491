using System.Globalization;
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Game;
using Pellgrove.Maptool.Bot;
using static Pellgrove.Maptool.Generate.Pieces;
using T = Pellgrove.Game.Block.Type;

namespace Pellgrove.Maptool.Generate;

/// <summary>
/// Makes stage boards from a seed. The first fifteen teach one idea each (roll to the goal, pass
/// a trap hole, two balls, a frame-hole goal, a plain short board, a moving thorn, a door, a
/// button that stops a mover, a portal, ice, a laser, a rotating roof, a punch toy, caps,
/// rectangular holes crossed on moving legs); later ones stack those gates on growing boards,
/// with faster movers and shorter gaps as the numbers rise. Each stage draws from its own
/// generator seeded by the seed and the stage number, so a stage comes out the same whatever
/// range is asked for. Every board is written through the game's own writer, and only once a
/// way from each ball to a goal exists.
/// </summary>
public sealed class StageGenerator
{
    /// <summary>The clearance the generator demands on a ball's way: more than the bot keeps.</summary>
    public const float Clearance = 0.35f;

    /// <summary>The file beside the maps that tells which stars take a detour off the plain way.</summary>
    public const string StarsFile = "stars.csv";

    private readonly MapTools _t;
    private readonly int _seed;

    public StageGenerator(MapTools tools, int seed)
    {
        _t = tools;
        _seed = seed;
    }

    /// <summary>The stage's own random source: the same seed and stage give the same draws.</summary>
    public static Random StageRandom(int seed, int stage) => new(unchecked(seed * 1_000_003 + stage * 7_919 + 17));

    public static int SizeOf(int stage) => stage <= 8 ? MapTools.MAP_540 : stage <= 19 ? MapTools.MAP_720 : MapTools.MAP_900;

    /// <summary>The layout of stage <paramref name="stage"/>, without writing it; its stars only when <paramref name="stars"/>.</summary>
    public StageLayout Lay(int stage, bool stars = true, int attempt = 0, IReadOnlyList<Vector2>? avoidStars = null)
    {
        // a stage laid again after a failed playtest draws afresh, still from its own seed
        var rng = attempt == 0 ? StageRandom(_seed, stage) : StageRandom(_seed + attempt * 104_729, stage);
        int size = SizeOf(stage);
        var field = BoardTemplates.Playfields[size];
        var layout = stage switch
        {
            1 => StageLessons.Straight(field),
            2 => StageLessons.WithTrap(field, rng),
            3 => StageLessons.TwoBalls(field),
            4 => StageLessons.FrameGoal(field),
            5 => StageLessons.Plain(field, rng),
            6 => StageLessons.Thorn(field, rng),
            7 => StageLessons.Door(field, rng),
            8 => StageLessons.ButtonStopsMover(field, rng),
            9 => StageLessons.Portal(field, rng),
            10 => StageLessons.Ice(field, rng),
            11 => StageLessons.Laser(field, rng),
            12 => StageLessons.Roof(field, rng),
            13 => StageLessons.Punch(field, rng),
            14 => StageLessons.Caps(field, rng),
            15 => StageLessons.RectLegs(field, rng),
            _ => StageCurve.Combined(stage, field, rng),
        };
        // a board no ball can finish is a fault of this curve, never something to ship (the
        // combined stages have checked their own)
        if (stage <= 15 && !Reachable(layout, field)) throw new InvalidOperationException($"stage {stage}: a ball has no way to a goal");
        if (stars) StageStars.Place(layout, field, rng, stage, avoidStars);
        return layout;
    }

    /// <summary>Lays out stage <paramref name="stage"/> under the map root and writes it; returns what it holds.</summary>
    public string Write(int stage, out StageLayout layout) => Write(stage, 0, new HashSet<int>(), out layout);

    public string Write(int stage, int attempt, IReadOnlySet<int> unproven, out StageLayout layout) => Write(stage, attempt, unproven, [], out layout);

    /// <summary>
    /// Writes the <paramref name="attempt"/>-th draw of a stage, its stars kept off the spots in
    /// <paramref name="avoidStars"/>, leaving out the stars numbered in <paramref name="unproven"/>.
    /// </summary>
    public string Write(int stage, int attempt, IReadOnlySet<int> unproven, IReadOnlyList<Vector2> avoidStars, out StageLayout layout)
    {
        layout = Lay(stage, attempt: attempt, avoidStars: avoidStars);
        for (int i = layout.Stars.Count - 1; i >= 0; i--)
        {
            if (!unproven.Contains(i)) continue;
            layout.Stars.RemoveAt(i);
            layout.SkillStars.RemoveAt(i);
        }
        int size = SizeOf(stage);
        _t.RemoveAll();
        _t.objs = null;
        _t._maptype = size;
        _t.CreateMap(size);
        foreach (var b in layout.Balls) Add(T.BALL, b);
        foreach (var g in layout.Goals) Add(layout.FrameGoal ? T.GOLE_FRAME : T.GOLE_HOLE, g);
        var built = new Dictionary<StagePiece, GameObject>();
        foreach (var p in layout.Pieces)
        {
            var go = Add(p.Kind, p.At, p.Scale, p.Yaw);
            var block = go.GetComponent<Block>()!;
            p.Set?.Invoke(block);
            built[p] = go;
        }
        foreach (var p in layout.Pieces)
        {
            if (p.Links.Count == 0) continue;
            var block = built[p].GetComponent<Block>()!;
            if (p.Kind == T.POTAL_IN) block._potalOut = built[p.Links[0]];
            else if (Block.IsTrigger(p.Kind)) block._trigerObjects = p.Links.Select(l => (GameObject?)built[l]).ToArray();
        }
        foreach (var s in layout.Stars) Add(T.STAR, s);
        (_t._gametype, _t._level, _t._round) = (MapTools.STAGE, stage, 1);
        if (!_t.Save()) throw new IOException($"stage {stage} could not be written");
        var kinds = layout.Pieces.GroupBy(p => p.Kind).OrderBy(g => g.Key).Select(g => g.Count() == 1 ? g.Key.ToString() : $"{g.Count()} {g.Key}");
        return $"size {size}, {layout.Theme}, {layout.Balls.Count} ball(s), {(layout.FrameGoal ? "frame" : "hole")} goal(s), {layout.Stars.Count} star(s) ({layout.SkillStars.Count(s => s)} skill): {string.Join(", ", kinds)}";
    }

    public string Write(int stage) => Write(stage, out _);

    private GameObject Add(T kind, Vector2 at, Vector3? scale = null, float yaw = 0)
    {
        var s = scale ?? Vector3.One;
        return _t.CreateBlock(kind, new Vector3(Q(at.X), 0, Q(at.Y)), new Vector3(0, Q(yaw), 0), new Vector3(Q(s.X), Q(s.Y), Q(s.Z)), _t.Transform);
    }

    /// <summary>Every ball has a way with room to spare to a goal, with every gate worked.</summary>
    public static bool Reachable(StageLayout l, Vector2 field)
    {
        var planner = new RoutePlanner(field, l.Solids(gatesOpen: true), Clearance);
        if (!l.Balls.All(b => planner.IsFree(b) && l.Goals.Any(g => planner.Plan(b, g) is not null))) return false;
        if (l.Route.Count == 0) return true;
        // and stop by stop along the plain way as the board stands, only lasers counted off
        // (their buttons are on the way): a portal's exit must lead on, a leg's far stop too
        var chain = new RoutePlanner(field, l.Pieces.Where(p => !(p.Gate && p.Kind == T.LASER)).SelectMany(p => p.Solid), Clearance);
        var stops = new List<Vector2> { l.Balls[0] };
        stops.AddRange(l.Route);
        stops.Add(l.Goals[0]);
        for (int i = 0; i + 1 < stops.Count; i++)
        {
            if (l.Crossings.Contains((stops[i], stops[i + 1]))) continue;
            int a = chain.Region(stops[i]);
            if (a < 0 || a != chain.Region(stops[i + 1])) return false;
        }
        return true;
    }

    /// <summary>
    /// Plays every written stage with the bot before it counts as made: a stage the bot cannot
    /// clear is laid again from a fresh draw, a star neither its plain run nor its detouring run
    /// collects is taken off. The bot plays from the map files alone, as in verify.
    /// </summary>
    public static bool Playtest { get; set; } = true;

    /// <summary>How often a stage is laid afresh before the run gives up on it.</summary>
    public const int Attempts = 6;

    /// <summary>How often a stage's stars are placed again, away from the spots no run reached, before those are left out.</summary>
    public const int StarRedraws = 3;

    /// <summary>Writes stages <paramref name="from"/> to <paramref name="to"/> into FOLDER/Map/Stage, and their stars' marks beside them.</summary>
    public static int Run(int seed, string folder, int from, int to, TextWriter output)
    {
        MapTools.ResourceFolder = folder;
        Directory.CreateDirectory(Path.Combine(folder, "Map", "Stage"));
        var marks = StarMarks.Read(folder);
        var attempts = new Dictionary<int, int>();
        var dropped = new Dictionary<int, HashSet<int>>();
        var avoid = new Dictionary<int, List<Vector2>>();
        var redraws = new Dictionary<int, int>();
        var todo = Enumerable.Range(from, to - from + 1).ToList();
        for (int pass = 0; todo.Count > 0; pass++)
        {
            using (var session = new BoardSession())
            {
                var gen = new StageGenerator(session.Tools, seed);
                int i = 0;
                foreach (int n in todo)
                {
                    // a stage laid again may come out with fewer rounds: none of the old ones stay behind
                    if (pass > 0)
                        foreach (var old in Directory.GetFiles(Path.Combine(folder, "Map", "Stage"), $"{n}-*.bytes")) File.Delete(old);
                    string what = gen.Write(n, attempts.GetValueOrDefault(n), dropped.GetValueOrDefault(n) ?? new HashSet<int>(), avoid.GetValueOrDefault(n) ?? [], out var layout);
                    marks[n] = layout.Stars.Select((s, k) => new StarMark(n, Q(s.X), Q(s.Y), layout.SkillStars[k])).ToList();
                    // stages that lead on through a tunnel get their later rounds here
                    what += RoundChain.Extend(session.Tools, seed, n);
                    output.WriteLine(pass == 0 ? $"[{++i}/{todo.Count}] stage {n}: {what}" : $"[again {++i}/{todo.Count}] stage {n}: {what}");
                }
            }
            if (!Playtest) break;
            var again = new List<int>();
            var plain = new Autopilot();
            var detour = new Autopilot { Strategy = BotStrategy.Stars };
            foreach (int n in todo)
            {
                var maps = Directory.GetFiles(Path.Combine(folder, "Map", "Stage"), $"{n}-*.bytes")
                    .ToDictionary(f => "Map/Stage/" + Path.GetFileNameWithoutExtension(f), File.ReadAllBytes);
                var r = plain.PlayStage(n, maps);
                if (!r.Cleared)
                {
                    if (attempts.GetValueOrDefault(n) + 1 >= Attempts) throw new InvalidOperationException($"stage {n}: the bot clears none of {Attempts} draws");
                    attempts[n] = attempts.GetValueOrDefault(n) + 1;
                    dropped.Remove(n);
                    avoid.Remove(n);
                    redraws.Remove(n);
                    output.WriteLine($"playtest stage {n}: not cleared ({r.Reason}), laid again");
                    again.Add(n);
                    continue;
                }
                var (unproven, detoured) = StageStarCheck.Unproven(n, marks[n], maps, plain, detour);
                // a star the plain run passes by is a skill star after all, when a detour takes it
                foreach (int k in detoured) marks[n][k] = marks[n][k] with { Skill = true };
                if (detoured.Count > 0) output.WriteLine($"playtest stage {n}: {detoured.Count} star(s) off the plain way, marked skill");
                if (unproven.Count == 0) continue;
                // a star no run reaches is first placed again elsewhere, so that the stage still
                // offers all its stars; only after a few such draws is it left out
                if (redraws.GetValueOrDefault(n) < StarRedraws && !dropped.ContainsKey(n))
                {
                    redraws[n] = redraws.GetValueOrDefault(n) + 1;
                    if (!avoid.TryGetValue(n, out var spots)) avoid[n] = spots = [];
                    spots.AddRange(unproven.Select(k => new Vector2(marks[n][k].X, marks[n][k].Z)));
                    output.WriteLine($"playtest stage {n}: {unproven.Count} star(s) no run collects, placed again");
                    again.Add(n);
                    continue;
                }
                if (!dropped.TryGetValue(n, out var set)) dropped[n] = set = [];
                // the numbers are those of the draw before anything was left out
                var kept = Enumerable.Range(0, marks[n].Count + set.Count).Where(k => !set.Contains(k)).ToList();
                foreach (int k in unproven) set.Add(kept[k]);
                output.WriteLine($"playtest stage {n}: {unproven.Count} star(s) no run collects, left out");
                again.Add(n);
            }
            todo = again;
        }
        StarMarks.Write(folder, marks);
        return 0;
    }
}

/// <summary>One star of a stage and whether it is a skill star (off the plain way).</summary>
public readonly record struct StarMark(int Stage, float X, float Z, bool Skill);

/// <summary>The stars file written next to the maps: stage, x, z, skill (1 or 0).</summary>
public static class StarMarks
{
    public static SortedDictionary<int, List<StarMark>> Read(string folder)
    {
        var all = new SortedDictionary<int, List<StarMark>>();
        var path = Path.Combine(folder, StageGenerator.StarsFile);
        if (!File.Exists(path)) return all;
        foreach (var line in File.ReadLines(path).Skip(1))
        {
            var f = line.Split(',');
            if (f.Length < 4 || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) continue;
            if (!float.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float z)) continue;
            if (!all.TryGetValue(n, out var list)) all[n] = list = [];
            list.Add(new StarMark(n, x, z, f[3].Trim() == "1"));
        }
        return all;
    }

    public static void Write(string folder, SortedDictionary<int, List<StarMark>> marks)
    {
        using var w = new StreamWriter(Path.Combine(folder, StageGenerator.StarsFile));
        w.WriteLine("stage,x,z,skill");
        foreach (var (_, list) in marks)
            foreach (var m in list)
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{m.Stage},{m.X},{m.Z},{(m.Skill ? 1 : 0)}"));
    }
}
