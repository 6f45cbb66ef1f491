using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Game;
using Pellgrove.Maptool.Bot;
using T = Pellgrove.Game.Block.Type;

namespace Pellgrove.Maptool.Generate;

/// <summary>
/// Makes the 50 Mini boards from a seed: 30-second time attacks where every ball moves under the
/// one tilt and has to settle in a frame hole. The first boards hold two balls and a spare hole
/// on an open small board; later ones hold up to six balls with no spare, trap holes, bars and
/// wall pieces, on bigger boards. Each board draws from its own generator seeded by the seed and
/// the board number, is kept only when every ball has a way to a hole, and is tried by the bot
/// as a Mini game: of a few drafts that the bot clears (and clears again looking a little
/// shorter and further ahead, so no lucky line decides it) the one whose time comes nearest the
/// board's aim is kept, and the curve rises from a quick first board to ones that take most of
/// the 30 seconds.
/// </summary>
public sealed class MiniGenerator
{
    public const int Boards = MapTools.MAX_MINIGAME;

    /// <summary>How many drafts a board gets before the nearest to its aim is taken.</summary>
    public const int Drafts = 24;

    /// <summary>The latest bot time a board may have: some room under 30 s for a player's slips.</summary>
    public const double LatestTime = 25.0;

    private readonly int _seed;

    public MiniGenerator(int seed) => _seed = seed;

    public static Random BoardRandom(int seed, int board, int draft) =>
        new(unchecked(seed * 1_000_033 + board * 104_729 + draft * 7_907 + 91));

    public static int SizeOf(int board) => board <= 14 ? MapTools.MAP_540 : board <= 34 ? MapTools.MAP_720 : MapTools.MAP_900;

    public static int BallsOf(int board) => Math.Clamp(2 + (board - 1) / 10, 2, 6);

    /// <summary>The bot time a board aims at: a few seconds at first, most of the 30 at the end.</summary>
    public static double AimOf(int board) => 4.0 + 20.0 * (board - 1) / (Boards - 1);

    public sealed record Piece(T Kind, Vector2 At, float Yaw, Vector2 Scale);

    public sealed record Layout(int Size, List<Vector2> Balls, List<Vector2> Frames, List<Vector2> Traps, List<Piece> Walls)
    {
        public IEnumerable<Obstacle> Obstacles() =>
            Traps.Select(t => new Obstacle(t, new Vector2(0.5f), 0, true))
                .Concat(Walls.Select(w => new Obstacle(w.At, w.Scale * 0.5f, w.Yaw * MathF.PI / 180f, false)));

        public string Describe() =>
            $"size {Size}, {Balls.Count} ball(s), {Frames.Count} frame hole(s), {Traps.Count} trap(s), {Walls.Count} wall piece(s)";
    }

    /// <summary>Draft <paramref name="draft"/> of board <paramref name="board"/>.</summary>
    public Layout Draw(int board, int draft)
    {
        var rng = BoardRandom(_seed, board, draft);
        int size = SizeOf(board);
        var field = BoardTemplates.Playfields[size];
        float hx = field.X / 2, hz = field.Y / 2;
        float f = (board - 1f) / (Boards - 1);
        int balls = BallsOf(board);
        int frames = balls + (board <= 12 ? 1 : 0);
        int traps = board < 4 ? 0 : (int)MathF.Round(1 + f * (size == 2 ? 12 : size == 1 ? 8 : 4));
        int bars = board < 6 ? 0 : Math.Min(1 + (board - 6) / 11, 4);
        int shapes = board < 9 ? 0 : Math.Min(1 + (board - 9) / 6, 8);

        for (int attempt = 0; ; attempt++)
        {
            // fewer pieces as attempts fail, so a board always comes out
            int cut = attempt / 40;
            var l = new Layout(size, [], [], [], []);
            float Lerp(float a, float b) => a + (b - a) * (float)rng.NextDouble();

            for (int i = 0; i < Math.Max(0, bars - cut); i++)
            {
                float z = Lerp(-hz + 2.0f, hz - 2.0f);
                float len = Lerp(field.X * 0.35f, field.X * (0.55f + 0.2f * f));
                float x = rng.Next(2) == 0 ? -hx + len / 2 : hx - len / 2;
                if (l.Walls.Any(w => MathF.Abs(w.At.Y - z) < 1.4f)) continue;
                l.Walls.Add(new Piece(T.WALL_BOX, new(x, z), 0, new(len, 0.3f)));
            }

            // the balls start along the near edge, spread out; later some start up the board
            for (int tries = 0; l.Balls.Count < balls && tries < 200; tries++)
            {
                bool anywhere = board > 25 && rng.NextDouble() < 0.3;
                var p = new Vector2(Lerp(-hx + 0.5f, hx - 0.5f), anywhere ? Lerp(-hz + 0.5f, hz - 0.5f) : Lerp(-hz + 0.45f, -hz + 1.6f));
                if (l.Balls.Any(b => Vector2.Distance(b, p) < 0.8f) || !Clear(l, p, 0.45f)) continue;
                l.Balls.Add(p);
            }
            for (int tries = 0; l.Frames.Count < frames && tries < 300; tries++)
            {
                var p = new Vector2(Lerp(-hx + 0.5f, hx - 0.5f), Lerp(-hz + 2.2f, hz - 0.5f));
                if (l.Frames.Any(g => Vector2.Distance(g, p) < 1.1f) || l.Balls.Any(b => Vector2.Distance(b, p) < 1.5f) || !Clear(l, p, 0.5f)) continue;
                l.Frames.Add(p);
            }
            for (int tries = 0; l.Traps.Count < Math.Max(0, traps - cut) && tries < 300; tries++)
            {
                var p = new Vector2(Lerp(-hx + 0.6f, hx - 0.6f), Lerp(-hz + 2.0f, hz - 0.6f));
                if (l.Balls.Any(b => Vector2.Distance(b, p) < 1.4f) || l.Frames.Any(g => Vector2.Distance(g, p) < 1.4f)) continue;
                if (l.Traps.Any(t => Vector2.Distance(t, p) < 1.3f) || !Clear(l, p, 0.8f)) continue;
                l.Traps.Add(p);
            }
            int barCount = l.Walls.Count;
            for (int tries = 0; l.Walls.Count - barCount < Math.Max(0, shapes - cut) && tries < 300; tries++)
            {
                var kind = s_shapes[rng.Next(s_shapes.Length)];
                float yaw = 90 * rng.Next(4);
                float s = kind == T.CIRCLE_BUMP ? 1f : Lerp(0.6f, 1.0f);
                var p = new Vector2(Lerp(-hx + 0.8f, hx - 0.8f), Lerp(-hz + 1.5f, hz - 0.8f));
                if (l.Balls.Concat(l.Frames).Any(o => Vector2.Distance(o, p) < 1.2f) || l.Traps.Any(t => Vector2.Distance(t, p) < 1.3f)) continue;
                if (!Clear(l, p, 0.9f)) continue;
                l.Walls.Add(new Piece(kind, p, yaw, new(s, s)));
            }
            bool full = l.Balls.Count == balls && l.Frames.Count == frames;
            if (full && Reachable(l)) return l;
            if (attempt > 400) throw new InvalidOperationException($"Mini board {board}: no layout with a way for every ball");
        }
    }

    // pieces that keep inside their unit square, which is how the bot reads a wall piece
    private static readonly T[] s_shapes = [T.WALL_BOX, T.WALL_TRIANGLE, T.WALL_QUAD, T.WALL_RANGLE, T.WALL_HHCIRCLE, T.WALL_LPIN, T.WALL_RPIN, T.CIRCLE_BUMP];

    /// <summary>No wall piece within <paramref name="room"/> of a point.</summary>
    private static bool Clear(Layout l, Vector2 p, float room) =>
        l.Walls.All(w => RoutePlanner.Distance(new Obstacle(w.At, w.Scale * 0.5f, w.Yaw * MathF.PI / 180f, false), p) > room);

    /// <summary>Every ball has a way with room to spare to some frame hole, and every hole can be reached.</summary>
    public static bool Reachable(Layout l)
    {
        var field = BoardTemplates.Playfields[l.Size];
        var planner = new RoutePlanner(field, l.Obstacles(), StageGenerator.Clearance);
        if (!l.Balls.All(planner.IsFree)) return false;
        // the board's free cells in connected parts: a ball and a hole in one part are joined by a way
        int nx = (int)MathF.Ceiling(field.X / RoutePlanner.Cell), nz = (int)MathF.Ceiling(field.Y / RoutePlanner.Cell);
        var part = new int[nx * nz];
        var stack = new Stack<int>();
        int parts = 0;
        for (int start = 0; start < part.Length; start++)
        {
            if (part[start] != 0 || !planner.IsFree(planner.CellCentre(start % nx, start / nx))) continue;
            part[start] = ++parts;
            stack.Push(start);
            while (stack.TryPop(out int c))
            {
                int cx = c % nx, cz = c / nx;
                foreach (var (dx, dz) in s_steps)
                {
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= nx || z >= nz) continue;
                    int k = z * nx + x;
                    if (part[k] != 0 || !planner.IsFree(planner.CellCentre(x, z))) continue;
                    part[k] = parts;
                    stack.Push(k);
                }
            }
        }
        int PartOf(Vector2 p) =>
            part[Math.Clamp((int)((p.Y + field.Y / 2) / RoutePlanner.Cell), 0, nz - 1) * nx + Math.Clamp((int)((p.X + field.X / 2) / RoutePlanner.Cell), 0, nx - 1)];
        // a hole's own cell may sit inside a margin: it counts as joined to any free cell beside it
        HashSet<int> Touching(Vector2 g)
        {
            var set = new HashSet<int>();
            for (float dz = -0.2f; dz <= 0.21f; dz += 0.1f)
            for (float dx = -0.2f; dx <= 0.21f; dx += 0.1f)
                if (PartOf(g + new Vector2(dx, dz)) is > 0 and var p) set.Add(p);
            return set;
        }
        var ballParts = l.Balls.Select(PartOf).ToHashSet();
        var frameParts = l.Frames.Select(Touching).ToList();
        return ballParts.All(b => frameParts.Any(f => f.Contains(b))) && frameParts.All(f => f.Overlaps(ballParts));
    }

    private static readonly (int, int)[] s_steps = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    /// <summary>Lays a board out under the map root and writes it as Mini board <paramref name="board"/>.</summary>
    public static void Write(MapTools t, int board, Layout l)
    {
        t.RemoveAll();
        t.objs = null;
        t._maptype = l.Size;
        t.CreateMap(l.Size);
        foreach (var b in l.Balls) Add(t, T.BALL, b, 0, Vector2.One);
        foreach (var g in l.Frames) Add(t, T.GOLE_FRAME, g, 0, Vector2.One);
        foreach (var h in l.Traps) Add(t, T.HOLE, h, 0, Vector2.One);
        foreach (var w in l.Walls) Add(t, w.Kind, w.At, w.Yaw, w.Scale);
        (t._gametype, t._level, t._round) = (MapTools.MINIGAME, board, 1);
        if (!t.Save()) throw new IOException($"Mini board {board} could not be written");
    }

    private static void Add(MapTools t, T kind, Vector2 at, float yaw, Vector2 scale) =>
        t.CreateBlock(kind, new Vector3(Round(at.X), 0, Round(at.Y)), new Vector3(0, yaw, 0), new Vector3(Round(scale.X), 1, Round(scale.Y)), t.Transform);

    // two decimals keep the files short and the board exactly what the planner checked
    private static float Round(float v) => MathF.Round(v, 2);

    /// <summary>Writes Mini boards <paramref name="from"/> to <paramref name="to"/> into FOLDER/Map/MiniGame.</summary>
    /// <param name="bot">the bot that tries the drafts; null takes each board's first new draft untried</param>
    public static int Run(int seed, string folder, TextWriter output, int from = 1, int to = Boards, Autopilot? bot = null)
    {
        var gen = new MiniGenerator(seed);
        var written = new HashSet<string>();
        for (int n = from; n <= to; n++)
        {
            Layout? chosen = null;
            MiniResult? chosenRun = null;
            double aim = AimOf(n);
            for (int d = 0; d < Drafts; d++)
            {
                var l = gen.Draw(n, d);
                byte[] bytes = Bytes(n, l);
                // no two boards alike, not even a draft like an earlier board's
                if (!written.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)))) continue;
                if (bot is null)
                {
                    chosen = l;
                    break;
                }
                var maps = new Dictionary<string, byte[]> { [MapTools.ResourcePath(MapTools.MINIGAME, n, 1)] = bytes };
                var r = MiniRun.Play(n, maps, bot);
                if (!r.Result.Cleared || r.Result.GameTime > LatestTime) continue;
                // a board cleared only by a lucky line is no board: the pilot looking a little
                // shorter and a little further must clear it too
                if (!MiniPilot.Variants().All(p => MiniRun.Play(n, maps, bot, p).Result.Cleared)) continue;
                if (chosenRun is null || Math.Abs(r.Result.GameTime - aim) < Math.Abs(chosenRun.Result.GameTime - aim))
                    (chosen, chosenRun) = (l, r);
                // near enough: a few seconds either way on the quick first boards, closer later
                if (Math.Abs(r.Result.GameTime - aim) < (aim < 10 ? 0.4 * aim : 1.5)) break;
            }
            if (chosen is null) throw new InvalidOperationException($"Mini board {n}: the bot cleared none of {Drafts} drafts");
            WriteTo(folder, n, chosen);
            string tried = chosenRun is null ? "untried" : FormattableString.Invariant($"bot {chosenRun.Result.GameTime:F1} s (aim {aim:F0} s)");
            output.WriteLine($"[{n - from + 1}/{to - from + 1}] mini {n}: {chosen.Describe()}, {tried}");
        }
        try { Directory.Delete(Scratch, true); } catch (IOException) { }
        return 0;
    }

    // drafts are written here to be tried; the chosen ones again into the folder asked for
    private static readonly string Scratch = Path.Combine(Path.GetTempPath(), $"pellgrove-mini-{Environment.ProcessId}");

    /// <summary>The board as the game's writer stores it.</summary>
    public static byte[] Bytes(int board, Layout l)
    {
        WriteTo(Scratch, board, l);
        return File.ReadAllBytes(Path.Combine(Scratch, "Map", "MiniGame", $"{board}-1.bytes"));
    }

    /// <summary>Writes a board into FOLDER/Map/MiniGame through the game's writer.</summary>
    public static void WriteTo(string folder, int board, Layout l)
    {
        // the bot's games reset the engine, so every board gets a fresh authoring scene
        var keep = MapTools.ResourceFolder;
        try
        {
            MapTools.ResourceFolder = folder;
            Directory.CreateDirectory(Path.Combine(folder, "Map", "MiniGame"));
            using var session = new BoardSession();
            Write(session.Tools, board, l);
        }
        finally
        {
            MapTools.ResourceFolder = keep;
        }
    }
}
