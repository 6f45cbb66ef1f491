using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Game;
using Pellgrove.Maptool.Bot;
using T = Pellgrove.Game.Block.Type;

namespace Pellgrove.Maptool.Generate;

/// <summary>
/// Turns a written round-1 stage board into one that leads on through a tunnel, and writes
/// its later rounds. Stages without further rounds are left as they are.
/// </summary>
public static class RoundChain
{
    /// <summary>The first stage after the teaching boards that may draw more rounds.</summary>
    public const int FirstChainedStage = 16;

    /// <summary>The stage that teaches the tunnel: always two rounds.</summary>
    public const int TunnelLesson = 5;

    /// <summary>
    /// How many rounds a stage has. Stage 5 teaches the tunnel; the teaching boards around it
    /// keep to their one idea, and from stage 16 on a growing share of stages has a second
    /// round, later some a third.
    /// </summary>
    public static int RoundsOf(int seed, int stage)
    {
        if (stage == TunnelLesson) return 2;
        if (stage < FirstChainedStage) return 1;
        var rng = RoundRandom(seed, stage, 0);
        double three = stage < 80 ? 0 : Math.Min(0.18, (stage - 80) * 0.0002);
        double two = Math.Min(0.42, 0.12 + stage * 0.0003);
        double d = rng.NextDouble();
        return d < three ? 3 : d < three + two ? 2 : 1;
    }

    /// <summary>Each stage and round draws from its own source, whatever range is generated.</summary>
    public static Random RoundRandom(int seed, int stage, int round) =>
        new(unchecked(seed * 1_000_003 + stage * 7_919 + round * 104_729 + 31));

    /// <summary>Extends stage <paramref name="stage"/> when the curve gives it more rounds; returns a note for the progress line.</summary>
    public static string Extend(MapTools tools, int seed, int stage)
    {
        int rounds = RoundsOf(seed, stage);
        if (rounds < 2) return "";
        tools.getFilePath(MapTools.SaveName(MapTools.STAGE, stage, 1), out var path);
        if (!File.Exists(path)) return "";
        if (!RoundBoard.LoadForAuthoring(tools, MapTools.STAGE, stage, 1, File.ReadAllBytes(path)))
            throw new InvalidOperationException($"stage {stage}: its round 1 does not load back");

        var rng = RoundRandom(seed, stage, 1);
        var tunnels = RoundBoard.GoalsToTunnels(tools, rng);
        // a board whose goals cannot all become sound tunnels stays a one-round stage
        if (tunnels is null) return ", 1 round (no sound place for a tunnel)";
        (tools._gametype, tools._level, tools._round) = (MapTools.STAGE, stage, 1);
        if (!tools.Save()) throw new IOException($"stage {stage} round 1 could not be written");

        int size = tools._maptype;
        int balls = tunnels.Count;
        var entries = tunnels.Select(t => t.X).ToList();
        for (int round = 2; round <= rounds; round++)
        {
            bool last = round == rounds;
            var r = RoundRandom(seed, stage, round);
            // the lesson's second round stays nearly empty; later ones match the stage's own pace
            float difficulty = stage == TunnelLesson ? 0.05f : Math.Clamp(0.25f + stage / 500f + 0.1f * (round - 2), 0f, 1f);
            var exit = last ? (r.Next(3) == 0 ? T.GOLE_FRAME : T.GOLE_HOLE) : T.ROUND_NEXT;
            var layout = balls == 1
                ? RoundBoard.Entering(r, size, exit, difficulty, BoardTemplates.Playfields[size].X / 2 - 1.0f)
                : RoundBoard.Columns(r, size, entries, exit, difficulty);
            layout.Write(tools, MapTools.STAGE, stage, round);
            entries = layout.Exits.Select(e => e.X).ToList();
        }
        return $", {rounds} rounds";
    }
}

/// <summary>
/// Boards that a carried ball enters at the far edge (later stage rounds, Challenge round maps)
/// and boards that start their own balls (Challenge start maps), laid out from a random source
/// and kept only when every way they promise is open with room to spare.
/// </summary>
public sealed class RoundBoard
{
    /// <summary>The band at the far edge where entering balls come in; nothing is placed there.</summary>
    public const float EntryBand = 1.5f;

    public required int Size { get; init; }
    public List<Vector2> Balls { get; init; } = [];
    public List<Vector2> Exits { get; init; } = [];
    public T ExitKind { get; init; } = T.GOLE_HOLE;
    public List<Placed> Pieces { get; init; } = [];
    public List<Vector2> Stars { get; init; } = [];

    /// <summary>One placed piece: kind, centre, scale across and along, turn about y in degrees.</summary>
    public readonly record struct Placed(T Kind, Vector2 At, Vector2 Scale, float Yaw);

    /// <summary>Static wall shapes that stay inside their unit square, so the bot's box for them is safe.</summary>
    private static readonly T[] s_shapes =
        [T.WALL_BOX, T.WALL_HHCIRCLE, T.WALL_HHRING, T.WALL_LPIN, T.WALL_RPIN, T.WALL_QUAD, T.WALL_RANGLE, T.WALL_REVCIRCLE, T.WALL_TRIANGLE];

    public IEnumerable<Obstacle> Obstacles() => Pieces.Select(ObstacleOf);

    public static Obstacle ObstacleOf(Placed p) => p.Kind is T.HOLE or T.FRAME_HOLE
        ? new Obstacle(p.At, new Vector2(0.5f * p.Scale.X), 0, true)
        : new Obstacle(p.At, p.Scale * 0.5f, p.Yaw * MathF.PI / 180f, false);

    /// <summary>Builds the board under the map root in authoring mode and writes it through the game's writer.</summary>
    public void Write(MapTools tools, int gametype, int level, int round)
    {
        tools.RemoveAll();
        tools.objs = null;
        tools._maptype = Size;
        tools.CreateMap(Size);
        foreach (var b in Balls) Add(tools, T.BALL, b, Vector2.One, 0);
        foreach (var e in Exits) Add(tools, ExitKind, e, Vector2.One, 0);
        foreach (var p in Pieces) Add(tools, p.Kind, p.At, p.Scale, p.Yaw);
        foreach (var s in Stars) Add(tools, T.STAR, s, Vector2.One, 0);
        (tools._gametype, tools._level, tools._round) = (gametype, level, round);
        if (!tools.Save()) throw new IOException($"{MapTools.SaveName(gametype, level, round)} could not be written");
    }

    private static void Add(MapTools tools, T kind, Vector2 at, Vector2 scale, float yaw) =>
        tools.CreateBlock(kind, new Vector3(R(at.X), 0, R(at.Y)), new Vector3(0, yaw, 0), new Vector3(R(scale.X), 1, R(scale.Y)), tools.Transform);

    // two decimals keep the files short and the board exactly what the planner checked
    private static float R(float v) => MathF.Round(v, 2);

    private static Vector2 Rounded(Vector2 v) => new(R(v.X), R(v.Y));

    private static float Lerp(float a, float b, Random rng) => a + (b - a) * (float)rng.NextDouble();

    // ------------------------------------------------------------------ reading back

    /// <summary>Loads stored bytes through the game's loader, outside play, as the authoring tools do.</summary>
    public static bool LoadForAuthoring(MapTools tools, int gametype, int level, int round, byte[] bytes)
    {
        var store = new MemoryResourceStore();
        store.Add(MapTools.ResourcePath(gametype, level, round), bytes);
        var saved = Resources.Store;
        Resources.Store = store;
        try
        {
            (tools._gametype, tools._level, tools._round) = (gametype, level, round);
            tools.RemoveAll();
            tools.isNotLoad = false;
            tools.Load();
            return tools.LastLoadStatus == MapLoadStatus.Complete;
        }
        finally
        {
            Resources.Store = saved;
        }
    }

    /// <summary>
    /// Replaces every goal of the loaded board by a tunnel to the next round, at the goal's own
    /// place when that is sound, else at the nearest sound place: the tunnel's mouth clear of
    /// walls and trap rims, inside the width a next board takes in, and a free way to it from the
    /// goal it replaces (the board's own ways lead to its goals, timed pieces and all). Null (and
    /// the board untouched) when no such places exist.
    /// </summary>
    public static List<Vector2>? GoalsToTunnels(MapTools tools, Random rng)
    {
        var goals = new List<GameObject>();
        foreach (var go in tools.objs ?? [])
        {
            var b = go?.GetComponent<Block>();
            if (b is not null && b.type is T.GOLE_HOLE or T.GOLE_FRAME) goals.Add(go!);
        }
        if (goals.Count == 0) return null;
        var board = Autopilot.Board.Read(tools, 0);
        var field = BoardTemplates.Playfields[Math.Clamp(tools._maptype, 0, 2)];
        float maxX = field.X / 2 - 1.0f;
        var planner = new RoutePlanner(field, board.Obstacles, StageGenerator.Clearance);
        var chosen = new List<Vector2>();
        foreach (var g in goals)
        {
            var at = new Vector2(g.Transform.Position.X, g.Transform.Position.Z);
            Vector2? spot = null;
            for (float ring = 0; ring <= 2.0f && spot is null; ring += 0.2f)
            {
                int steps = ring == 0 ? 1 : 16;
                int turn = rng.Next(steps);
                for (int k = 0; k < steps && spot is null; k++)
                {
                    float a = (k + turn) * MathF.Tau / steps;
                    var p = Rounded(at + ring * new Vector2(MathF.Cos(a), MathF.Sin(a)));
                    if (MathF.Abs(p.X) > maxX || MathF.Abs(p.Y) > field.Y / 2 - 0.6f) continue;
                    if (!MouthClear(p, board.Obstacles) || chosen.Any(c => Vector2.Distance(c, p) < 1.0f)) continue;
                    if (ring > 0 && planner.Plan(at, p) is null) continue;
                    spot = p;
                }
            }
            if (spot is null) return null;
            chosen.Add(spot.Value);
        }
        for (int i = 0; i < goals.Count; i++)
        {
            // in the goal's own place among its siblings, so the records keep their order and
            // the board plays as it did but for the tunnel
            var parent = goals[i].Transform.Parent ?? tools.Transform;
            int at = goals[i].Transform.GetSiblingIndex();
            var t = tools.CreateBlock(T.ROUND_NEXT, new Vector3(chosen[i].X, 0, chosen[i].Y), Vector3.Zero, Vector3.One, parent);
            GameObject.DestroyImmediate(goals[i]);
            t.Transform.SetSiblingIndex(at);
        }
        return chosen;
    }

    /// <summary>A tunnel mouth (0.9 across, 0.5 along) here keeps off walls and away from trap rims.</summary>
    private static bool MouthClear(Vector2 p, IEnumerable<Obstacle> obstacles)
    {
        foreach (var o in obstacles)
        {
            float keep = o.Round ? 0.75f : 0.55f;
            if (RoutePlanner.Distance(o, p) < keep) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ laying out

    /// <summary>How many pieces of each sort a difficulty (0 gentle .. 1 hard) asks for on a board of a size.</summary>
    private static (int traps, int bars, int shapes, int rects) Counts(float d, int size) =>
        (1 + (int)MathF.Round(d * (4 + 2 * size)), (int)MathF.Round(d * (1.5f + 0.5f * size)),
         1 + (int)MathF.Round(d * (2 + size)), d < 0.35f ? 0 : 1 + (int)MathF.Round((d - 0.35f) * 2));

    /// <summary>
    /// A board that one carried ball enters anywhere along its far edge: its exits (goal holes,
    /// goal frames or tunnels) lie in the lower part, pieces in between, and the band at the far
    /// edge stays empty. Every entry point along that band must have a free way to an exit.
    /// </summary>
    /// <param name="maxExitX">how far off the middle an exit may lie (a tunnel's x is the next board's entry)</param>
    public static RoundBoard Entering(Random rng, int size, T exit, float difficulty, float maxExitX, bool ball = true)
    {
        var field = BoardTemplates.Playfields[size];
        float hx = field.X / 2, hz = field.Y / 2;
        var (traps, bars, shapes, rects) = Counts(difficulty, size);
        for (int attempt = 0; attempt < 500; attempt++)
        {
            // fewer pieces as attempts fail, so a board always comes out
            int cut = attempt / 60;
            var e = Rounded(new Vector2(Lerp(-maxExitX, maxExitX, rng), Lerp(-hz + 0.9f, -hz + 0.9f + field.Y * 0.3f, rng)));
            var l = new RoundBoard { Size = size, ExitKind = exit, Exits = [e] };
            if (ball) l.Balls.Add(new Vector2(0, R(hz - 0.4f)));
            float top = hz - EntryBand;
            Fill(l, rng, field, Math.Max(0, traps - cut), Math.Max(0, bars - cut), Math.Max(0, shapes - cut), Math.Max(0, rects - cut),
                zLow: -hz + 0.5f, zHigh: top, keepFrom: [e], barZLow: -hz + 1.8f);
            if (EveryEntryReaches(l, field)) return l;
        }
        return new RoundBoard { Size = size, ExitKind = exit, Exits = [new Vector2(0, R(-hz + 1.0f))], Balls = ball ? [new Vector2(0, R(hz - 0.4f))] : [] };
    }

    /// <summary>
    /// A board for several carried balls that move under one tilt. While one is steered home the
    /// others drift with it wherever they came in, so no trap may lie on such a board: static
    /// shapes stand between the far edge and the row of exits instead, and every entry point keeps
    /// a free way to an exit.
    /// </summary>
    public static RoundBoard Columns(Random rng, int size, List<float> entries, T exit, float difficulty)
    {
        var field = BoardTemplates.Playfields[size];
        float hx = field.X / 2, hz = field.Y / 2;
        var xs = entries.Select(x => Math.Clamp(x, -hx + 0.8f, hx - 0.8f)).ToList();
        var balls = xs.Select(x => Rounded(new Vector2(x, hz - 0.4f))).ToList();
        int shapes = 1 + (int)MathF.Round(difficulty * (2 + size));
        for (int attempt = 0; attempt < 300; attempt++)
        {
            var exits = xs.Select(x => Rounded(new Vector2(x, -hz + 1.0f + (float)rng.NextDouble() * 0.6f))).ToList();
            var l = new RoundBoard { Size = size, ExitKind = exit, Exits = exits, Balls = balls };
            Fill(l, rng, field, 0, 0, Math.Max(0, shapes - attempt / 60), 0, zLow: -hz + 2.2f, zHigh: hz - EntryBand, keepFrom: exits, barZLow: 0);
            if (EveryEntryReaches(l, field)) return l;
        }
        return new RoundBoard { Size = size, ExitKind = exit, Balls = balls, Exits = xs.Select(x => Rounded(new Vector2(x, -hz + 1.2f))).ToList() };
    }

    /// <summary>
    /// A board that starts its own balls near the near edge and leads to exits toward the far
    /// edge; with two balls they run in mirrored columns with traps beyond them.
    /// </summary>
    public static RoundBoard Starting(Random rng, int size, int balls, T exit, float difficulty, float maxExitX)
    {
        var field = BoardTemplates.Playfields[size];
        float hx = field.X / 2, hz = field.Y / 2;
        if (balls > 1)
        {
            float d = Math.Min(maxExitX, 0.9f + (float)rng.NextDouble() * 0.5f);
            var l = new RoundBoard
            {
                Size = size, ExitKind = exit,
                Balls = [Rounded(new(-d, -hz + 1.0f)), Rounded(new(d, -hz + 1.0f))],
                Exits = [Rounded(new(-d, hz - 1.2f)), Rounded(new(d, hz - 1.2f))],
            };
            int traps = 1 + (int)MathF.Round(difficulty * 5);
            float inner = d + 1.35f, outer = hx - 0.6f;
            for (int i = 0, tries = 0; i < traps && inner < outer && tries < 80; tries++)
            {
                float side = rng.Next(2) == 0 ? -1 : 1;
                var t = Rounded(new Vector2(side * Lerp(inner, outer, rng), Lerp(-hz + 2f, hz - 2f, rng)));
                if (l.Pieces.Any(o => Vector2.Distance(o.At, t) < 1.1f)) continue;
                l.Pieces.Add(new Placed(T.HOLE, t, Vector2.One, 0));
                i++;
            }
            return l;
        }
        var (trapCount, bars, shapes, rects) = Counts(difficulty, size);
        for (int attempt = 0; attempt < 500; attempt++)
        {
            int cut = attempt / 60;
            var b = Rounded(new Vector2(Lerp(-hx + 0.8f, hx - 0.8f, rng), -hz + 0.8f + (float)rng.NextDouble() * 0.8f));
            var e = Rounded(new Vector2(Lerp(-maxExitX, maxExitX, rng), hz - 0.9f - (float)rng.NextDouble() * 1.0f));
            var l = new RoundBoard { Size = size, ExitKind = exit, Exits = [e], Balls = [b] };
            Fill(l, rng, field, Math.Max(0, trapCount - cut), Math.Max(0, bars - cut), Math.Max(0, shapes - cut), Math.Max(0, rects - cut),
                zLow: -hz + 0.5f, zHigh: hz - 0.5f, keepFrom: [e, b], barZLow: -hz + 2.2f, barZHigh: hz - 2.2f);
            var planner = new RoutePlanner(field, l.Obstacles(), StageGenerator.Clearance);
            if (planner.IsFree(b) && planner.Plan(b, e) is not null) return l;
        }
        return new RoundBoard { Size = size, ExitKind = exit, Balls = [new(0, R(-hz + 1.0f))], Exits = [new(0, R(hz - 1.2f))] };
    }

    /// <summary>Bars from a side, static shapes, square pits, ice and trap holes, each kept apart from the rest.</summary>
    private static void Fill(RoundBoard l, Random rng, Vector2 field, int traps, int bars, int shapes, int rects,
        float zLow, float zHigh, List<Vector2> keepFrom, float barZLow, float? barZHigh = null)
    {
        float hx = field.X / 2;
        float barTop = barZHigh ?? zHigh - 0.4f;
        for (int i = 0; i < bars && barTop > barZLow; i++)
        {
            float z = Lerp(barZLow, barTop, rng);
            float len = Lerp(field.X * 0.4f, field.X * 0.65f, rng);
            float from = rng.Next(2) == 0 ? -hx : hx - len;
            var bar = new Placed(T.WALL_BOX, Rounded(new Vector2(from + len / 2, z)), Rounded(new Vector2(len, 0.3f)), 0);
            if (l.Pieces.Any(p => MathF.Abs(p.At.Y - z) < 1.4f)) continue;
            l.Pieces.Add(bar);
        }
        Scatter(l, rng, field, shapes, zLow, zHigh, keepFrom, () =>
        {
            var kind = s_shapes[rng.Next(s_shapes.Length)];
            float s = Lerp(0.6f, 1.0f, rng);
            return (kind, new Vector2(s, s), 90f * rng.Next(4), 1.1f);
        });
        Scatter(l, rng, field, rects, zLow, zHigh, keepFrom, () =>
            (T.RECT_HOLE, new Vector2(Lerp(0.7f, 1.3f, rng), Lerp(0.6f, 1.0f, rng)), 0f, 1.7f));
        // a patch of ice on the harder boards: the ball runs on where it would have stopped
        int ice = rects > 0 ? rng.Next(2) : 0;
        Scatter(l, rng, field, ice, zLow, zHigh, keepFrom, () =>
            (T.ICE, new Vector2(Lerp(1.0f, 1.6f, rng), Lerp(0.8f, 1.4f, rng)), 0f, 1.8f));
        // now and then a frame-hole trap: it takes only a ball that comes by slowly
        Scatter(l, rng, field, traps, zLow, zHigh, keepFrom, () => (rng.Next(4) == 0 ? T.FRAME_HOLE : T.HOLE, Vector2.One, 0f, 1.6f));
    }

    private static void Scatter(RoundBoard l, Random rng, Vector2 field, int count, float zLow, float zHigh,
        List<Vector2> keepFrom, Func<(T kind, Vector2 scale, float yaw, float keep)> make)
    {
        float hx = field.X / 2;
        for (int i = 0, tries = 0; i < count && tries < 60; tries++)
        {
            var (kind, scale, yaw, keep) = make();
            float r = MathF.Max(scale.X, scale.Y) / 2;
            var at = Rounded(new Vector2(Lerp(-hx + 0.3f + r, hx - 0.3f - r, rng), Lerp(zLow + r, zHigh - r, rng)));
            var placed = new Placed(kind, at, Rounded(scale), yaw);
            var o = ObstacleOf(placed);
            if (keepFrom.Any(k => RoutePlanner.Distance(o, k) < keep - 0.5f)) continue;
            if (l.Pieces.Any(p => RoutePlanner.Distance(ObstacleOf(p), at) < r + 0.6f)) continue;
            l.Pieces.Add(placed);
            i++;
        }
    }

    /// <summary>Points along the far edge where a carried ball may come in.</summary>
    public static IEnumerable<Vector2> EntryPoints(Vector2 field)
    {
        float hx = field.X / 2, hz = field.Y / 2;
        for (float x = -hx + 0.6f; x <= hx - 0.6f + 1e-3f; x += 0.4f) yield return new Vector2(x, hz - 0.7f);
    }

    /// <summary>A ball coming in anywhere along the far edge has a free way to an exit.</summary>
    public static bool EveryEntryReaches(RoundBoard l, Vector2 field)
    {
        var planner = new RoutePlanner(field, l.Obstacles(), StageGenerator.Clearance);
        return EntryPoints(field).All(p => planner.IsFree(p) && l.Exits.Any(e => planner.Plan(p, e) is not null));
    }
}
