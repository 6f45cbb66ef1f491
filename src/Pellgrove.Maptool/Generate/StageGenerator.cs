using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Game;
using Pellgrove.Maptool.Bot;
using T = Pellgrove.Game.Block.Type;

namespace Pellgrove.Maptool.Generate;

/// <summary>
/// Makes stage boards from a seed: the first ones teach one idea each (roll to the goal, pass a
/// trap hole, two balls, a frame-hole goal, a short maze of walls), later ones combine them on
/// growing boards. Each stage draws from its own generator seeded by the seed and the stage
/// number, so a stage comes out the same whatever range is asked for. Every board is written
/// through the game's own writer, and only once a free way from each ball to a goal exists.
/// </summary>
public sealed class StageGenerator
{
    /// <summary>The clearance the generator demands on a ball's way: more than the bot keeps.</summary>
    public const float Clearance = 0.4f;

    private readonly MapTools _t;
    private readonly int _seed;

    public StageGenerator(MapTools tools, int seed)
    {
        _t = tools;
        _seed = seed;
    }

    /// <summary>The stage's own random source: the same seed and stage give the same draws.</summary>
    public static Random StageRandom(int seed, int stage) => new(unchecked(seed * 1_000_003 + stage * 7_919 + 17));

    public static int SizeOf(int stage) => stage <= 8 ? MapTools.MAP_540 : stage <= 14 ? MapTools.MAP_720 : MapTools.MAP_900;

    /// <summary>Lays out stage <paramref name="stage"/> under the map root and writes it; returns what it holds.</summary>
    public string Write(int stage)
    {
        var rng = StageRandom(_seed, stage);
        int size = SizeOf(stage);
        var field = BoardTemplates.Playfields[size];
        float hx = field.X / 2, hz = field.Y / 2;
        var layout = stage switch
        {
            1 => Straight(hx, hz),
            2 => WithTrap(hx, hz, rng),
            3 => TwoBalls(hz),
            4 => Straight(hx, hz) with { FrameGoal = true },
            5 => Maze(hx, hz),
            _ => Combined(stage, field, rng),
        };
        // a board no ball can finish is a fault of this curve, never something to ship
        if (!Reachable(layout, field)) throw new InvalidOperationException($"stage {stage}: a ball has no way to a goal");
        PlaceStars(layout, field, rng, stage);

        _t.RemoveAll();
        _t.objs = null;
        _t._maptype = size;
        _t.CreateMap(size);
        foreach (var b in layout.Balls) Add(T.BALL, b);
        foreach (var g in layout.Goals) Add(layout.FrameGoal ? T.GOLE_FRAME : T.GOLE_HOLE, g);
        foreach (var h in layout.Traps) Add(T.HOLE, h);
        foreach (var w in layout.Walls) Add(T.WALL_BOX, w.Centre, new Vector2(w.HalfSize.X * 2, w.HalfSize.Y * 2));
        foreach (var s in layout.Stars) Add(T.STAR, s);
        (_t._gametype, _t._level, _t._round) = (MapTools.STAGE, stage, 1);
        if (!_t.Save()) throw new IOException($"stage {stage} could not be written");
        return $"size {size}, {layout.Balls.Count} ball(s), {(layout.FrameGoal ? "frame" : "hole")} goal(s), {layout.Traps.Count} trap(s), {layout.Walls.Count} wall(s), {layout.Stars.Count} star(s)";
    }

    private void Add(T kind, Vector2 at, Vector2? scale = null)
    {
        var s = scale ?? Vector2.One;
        _t.CreateBlock(kind, new Vector3(Round(at.X), 0, Round(at.Y)), Vector3.Zero, new Vector3(Round(s.X), 1, Round(s.Y)), _t.Transform);
    }

    // two decimals keep the files short and the board exactly what the planner checked
    private static float Round(float v) => MathF.Round(v, 2);

    public sealed record Layout
    {
        public List<Vector2> Balls { get; init; } = [];
        public List<Vector2> Goals { get; init; } = [];
        public List<Vector2> Traps { get; init; } = [];
        public List<Obstacle> Walls { get; init; } = [];
        public List<Vector2> Stars { get; init; } = [];
        public bool FrameGoal { get; init; }

        public IEnumerable<Obstacle> Obstacles() =>
            Traps.Select(t => new Obstacle(t, new Vector2(0.5f), 0, true)).Concat(Walls);
    }

    private static Layout Straight(float hx, float hz) => new() { Balls = [new(0, -hz + 1.0f)], Goals = [new(0, hz - 1.2f)] };

    private static Layout WithTrap(float hx, float hz, Random rng)
    {
        var l = Straight(hx, hz);
        float side = rng.Next(2) == 0 ? -1 : 1;
        l.Traps.Add(new Vector2(side * 1.4f, 0));
        return l;
    }

    private static Layout TwoBalls(float hz) => new()
    {
        Balls = [new(-1.2f, -hz + 1.0f), new(1.2f, -hz + 1.0f)],
        Goals = [new(-1.2f, hz - 1.2f), new(1.2f, hz - 1.2f)],
    };

    private static Layout Maze(float hx, float hz)
    {
        var l = Straight(hx, hz);
        // two bars from opposite sides: the way snakes right, then left
        l.Walls.Add(Bar(-hx, hx - 1.8f, -1.0f));
        l.Walls.Add(Bar(-hx + 1.8f, hx, 1.2f));
        return l;
    }

    private static Obstacle Bar(float fromX, float toX, float z) =>
        new(new Vector2((fromX + toX) / 2, z), new Vector2((toX - fromX) / 2, 0.15f), 0, false);

    private static Layout Combined(int stage, Vector2 field, Random rng)
    {
        float hx = field.X / 2, hz = field.Y / 2;
        bool frame = rng.Next(3) == 0;
        int traps = Math.Min(1 + stage / 5, 8);
        int bars = Math.Min(stage / 6, 3);
        if (stage % 4 == 3)
        {
            // two balls under one tilt: mirrored columns kept clear, traps out at the sides
            float d = 1.0f + (float)rng.NextDouble() * 0.4f;
            var l = TwoBalls(hz) with { FrameGoal = frame };
            l.Balls[0] = new(-d, l.Balls[0].Y);
            l.Balls[1] = new(d, l.Balls[1].Y);
            l.Goals[0] = new(-d, l.Goals[0].Y);
            l.Goals[1] = new(d, l.Goals[1].Y);
            float inner = d + 1.35f, outer = hx - 0.6f;
            for (int i = 0; i < traps && inner < outer; i++)
            {
                float x = (inner + (float)rng.NextDouble() * (outer - inner)) * (rng.Next(2) == 0 ? -1 : 1);
                var t = new Vector2(x, -hz + 2f + (float)rng.NextDouble() * (2 * hz - 4f));
                if (l.Traps.All(o => Vector2.Distance(o, t) > 1.1f)) l.Traps.Add(t);
            }
            return l;
        }
        for (int attempt = 0; attempt < 400; attempt++)
        {
            // fewer pieces as attempts fail, so a stage always comes out
            int wantTraps = Math.Max(0, traps - attempt / 80), wantBars = Math.Max(0, bars - attempt / 100);
            var ball = new Vector2(Lerp(-hx + 0.8f, hx - 0.8f, rng), -hz + 0.8f + (float)rng.NextDouble() * 0.8f);
            var goal = new Vector2(Lerp(-hx + 0.8f, hx - 0.8f, rng), hz - 0.9f - (float)rng.NextDouble() * 1.0f);
            var l = new Layout { Balls = [ball], Goals = [goal], FrameGoal = frame };
            for (int i = 0; i < wantBars; i++)
            {
                float z = Lerp(-hz + 2.2f, hz - 2.2f, rng);
                float len = Lerp(field.X * 0.45f, field.X * 0.7f, rng);
                l.Walls.Add(rng.Next(2) == 0 ? Bar(-hx, -hx + len, z) : Bar(hx - len, hx, z));
            }
            for (int i = 0, tries = 0; l.Traps.Count < wantTraps && tries < 60; tries++)
            {
                var t = new Vector2(Lerp(-hx + 0.6f, hx - 0.6f, rng), Lerp(-hz + 0.6f, hz - 0.6f, rng));
                if (Vector2.Distance(t, ball) < 1.4f || Vector2.Distance(t, goal) < 1.8f) continue;
                if (l.Traps.Any(o => Vector2.Distance(o, t) < 1.1f)) continue;
                if (l.Walls.Any(w => RoutePlanner.Distance(w, t) < 0.6f)) continue;
                l.Traps.Add(t);
                i++;
            }
            if (Reachable(l, field)) return l;
        }
        return Straight(hx, hz);
    }

    private static float Lerp(float a, float b, Random rng) => a + (b - a) * (float)rng.NextDouble();

    /// <summary>Every ball has a way with room to spare to a goal.</summary>
    public static bool Reachable(Layout l, Vector2 field)
    {
        var planner = new RoutePlanner(field, l.Obstacles(), Clearance);
        return l.Balls.All(b => planner.IsFree(b) && l.Goals.Any(g => planner.Plan(b, g) is not null));
    }

    /// <summary>Stars on the first ball's way (more of them later on), each on a free spot.</summary>
    private static void PlaceStars(Layout l, Vector2 field, Random rng, int stage)
    {
        var planner = new RoutePlanner(field, l.Obstacles(), Clearance);
        var path = planner.Plan(l.Balls[0], l.Goals[0]);
        if (path is null || path.Count < 6) return;
        int count = stage == 1 ? 1 : stage < 6 ? 2 : 3;
        for (int i = 0; i < count; i++)
        {
            float at = (i + 1f) / (count + 1f) + ((float)rng.NextDouble() - 0.5f) * 0.1f;
            var p = path[Math.Clamp((int)(at * (path.Count - 1)), 1, path.Count - 2)];
            if (l.Goals.Concat(l.Balls).All(o => Vector2.Distance(o, p) > 0.8f) && l.Stars.All(s => Vector2.Distance(s, p) > 0.6f))
                l.Stars.Add(p);
        }
    }

    /// <summary>Writes stages <paramref name="from"/> to <paramref name="to"/> into FOLDER/Map/Stage.</summary>
    public static int Run(int seed, string folder, int from, int to, TextWriter output)
    {
        MapTools.ResourceFolder = folder;
        Directory.CreateDirectory(Path.Combine(folder, "Map", "Stage"));
        using var session = new BoardSession();
        var gen = new StageGenerator(session.Tools, seed);
        for (int n = from; n <= to; n++)
        {
            string what = gen.Write(n);
            // stages that lead on through a tunnel get their later rounds here
            what += RoundChain.Extend(session.Tools, seed, n);
            output.WriteLine($"[{n - from + 1}/{to - from + 1}] stage {n}: {what}");
        }
        return 0;
    }
}
