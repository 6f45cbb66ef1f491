using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Game;
using T = Pellgrove.Game.Block.Type;

namespace Pellgrove.Maptool.Bot;

/// <summary>What one bot run of a stage came to.</summary>
public sealed record BotResult(string Label, bool Cleared, double GameTime, int Stars, int BallsLost, int Rounds, string Reason);

/// <summary>
/// Plays a stage through the real game scene, as a player would, with tilt as its only output.
/// It reads the board the game built (balls, goals, traps, walls, and the pieces that move, with
/// their speeds and where they are heading), works out what to do first (a button, a portal, a
/// leg over a hole), plans a way for the first live ball and rolls it along at a speed it can
/// time, waiting short of a mover's ground until the crossing is clear. Every round is bounded
/// in game time, so a board the bot cannot clear ends as a failure, never a hang.
/// </summary>
public sealed class Autopilot
{
    public const float MaxTilt = 0.6f;

    /// <summary>A held ball is pulled out of its frame at 0.35 g; stay under that while one sits there.</summary>
    public const float FrameTilt = 0.3f;

    public double RoundLimit { get; init; } = 120;

    /// <summary>The clearance its ways keep beyond a ball's radius.</summary>
    public float Margin { get; init; } = 0.3f;

    /// <summary>Plays stage <paramref name="level"/> from the maps given (resource path → stored bytes).</summary>
    public BotResult PlayStage(int level, IReadOnlyDictionary<string, byte[]> maps)
    {
        string label = $"Stage/{level}";
        using var run = BotGame.Start(GameManager.GameMode.Stage, level, maps);
        if (run.Failure is { } why) return new BotResult(label, false, 0, 0, 0, 0, why);
        return Drive(run, label, game => game.isGameClear ? true : null);
    }

    /// <summary>
    /// Steers a started game frame by frame until <paramref name="outcome"/> says it is won
    /// (true) or lost (false), a ball is lost to a game over, or a round outlasts its bound.
    /// A new round's board (a tunnel, a Challenge round) is read afresh when it appears.
    /// </summary>
    /// <param name="steer">another steering (live balls, board, game time → tilt); the bot's own when null</param>
    public BotResult Drive(BotGame run, string label, Func<CGame, bool?> outcome, Func<GameObject[], Board, double, Vector2>? steer = null)
    {
        _stars.Clear();
        var result = DriveRounds(run, label, outcome, steer);
        // which of the first board's stars it picked up, by where they stood
        StarsTaken[label] = _stars.Where(s => !s.Go.ActiveSelf).Select(s => s.At).ToList();
        return result;
    }

    private readonly List<(GameObject Go, Vector2 At)> _stars = [];

    /// <summary>Per run label: where the stars it collected on the first board stood.</summary>
    public Dictionary<string, List<Vector2>> StarsTaken { get; } = [];

    private BotResult DriveRounds(BotGame run, string label, Func<CGame, bool?> outcome, Func<GameObject[], Board, double, Vector2>? steer)
    {
        var host = run.Host;
        var game = run.Game;
        double start = host.Elapsed, roundStart = start;
        int rounds = 1, lost = 0;
        var dead = new HashSet<Ball>();
        GameObject[]? plannedFor = null;
        Board? board = null;
        _pilot = new Pilot(this, game);
        while (true)
        {
            var balls = game._balls;
            if (balls is not null && !ReferenceEquals(balls, plannedFor))
            {
                // a new round's board: read it afresh
                if (plannedFor is not null)
                {
                    rounds++;
                    roundStart = host.Elapsed;
                }
                plannedFor = balls;
                board = game._mapTool is null ? null : Board.Read(game._mapTool, Margin);
                if (rounds == 1 && board is not null) _stars.AddRange(board.Stars.Select(g => (g, Flat(g.Transform.Position))));
                _pilot.NewBoard();
            }
            if (balls is not null && board is not null)
            {
                foreach (var go in balls)
                {
                    var b = go?.GetComponent<Ball>();
                    if (b is not null && IsLost(b, board) && dead.Add(b)) lost++;
                }
            }
            switch (outcome(game))
            {
                case true: return new BotResult(label, true, host.Elapsed - start, game.starCount, lost, rounds, "");
                case false: return new BotResult(label, false, host.Elapsed - start, game.starCount, lost, rounds, "not won");
            }
            if (game.isGameOver || game._isGameOverPlaying)
                return new BotResult(label, false, host.Elapsed - start, game.starCount, lost, rounds, "game over");
            if (host.Elapsed - roundStart > RoundLimit)
                return new BotResult(label, false, host.Elapsed - start, game.starCount, lost, rounds, "timeout");
            var tilt = Vector2.Zero;
            if (balls is not null && board is not null)
            {
                tilt = steer is null ? Steer(balls, board, host.Elapsed) : steer(balls, board, host.Elapsed);
            }
            host.Input.NextAcceleration = new Vector3(tilt.X, tilt.Y, 0);
            host.Frame();
        }
    }

    private Pilot _pilot = null!;

    /// <summary>What the bot aims for: the goal by the plainest way, or every star first.</summary>
    public BotStrategy Strategy { get; init; } = BotStrategy.Goal;

    /// <summary>When set, the bot writes what it is doing there twice a second (for tuning boards).</summary>
    public TextWriter? Trace { get; init; } = Environment.GetEnvironmentVariable("PELLGROVE_BOT_TRACE") == "1" ? Console.Out : null;

    private Vector2 Steer(GameObject[] balls, Board board, double now) => _pilot.Steer(balls, board, now);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// A ball gone for good: fallen into a pit, taken off the board by a spike, thorn or laser
    /// (gone without sinking into anything), or sunk into a trap hole rather than a goal.
    /// </summary>
    private static bool IsLost(Ball b, Board board)
    {
        if (b.state == Ball.State.DEATH) return true;
        if (!b.GameObject.ActiveSelf && !b.isHoleIn && CGame.Instance?.isGameOver == true) return true;
        if (!b.isHoleIn || b.state == Ball.State.GOAL) return false;
        var at = Flat(b.targetHole);
        return board.Obstacles.Any(o => o.Round && Vector2.Distance(o.Centre, at) < 0.05f);
    }

    /// <summary>The board as the bot sees it: where the goals are, what moves, and a planner around the rest.</summary>
    public sealed class Board
    {
        public required List<Vector2> Goals { get; init; }
        public required List<Vector2> FrameGoals { get; init; }
        /// <summary>A planner around what does not move, as the board stands now (lasers on, buttons up).</summary>
        public required RoutePlanner Planner { get; set; }

        /// <summary>The planner with the goals as holes to keep out of: for the way to a star while the goal still waits.</summary>
        public RoutePlanner Detour => _detour ??= new RoutePlanner(BoardTemplates.Playfields[Size],
            Obstacles.Concat(Goals.Select(g => new Obstacle(g, new Vector2(0.5f), 0, true))), Margin);
        private RoutePlanner? _detour;
        public required List<Obstacle> Obstacles { get; set; }
        public List<Hazard> Hazards { get; init; } = [];
        public List<BoardButton> Buttons { get; init; } = [];
        public List<BoardPortal> Portals { get; init; } = [];
        public List<Block> Legs { get; init; } = [];
        public List<Obstacle> Ice { get; init; } = [];
        /// <summary>Frame holes that are traps: they hold a slow ball until a hard tilt pulls it out.</summary>
        public List<Vector2> FrameTraps { get; init; } = [];
        public List<GameObject> Stars { get; init; } = [];
        public float Margin { get; init; }
        public int Size { get; init; }
        private readonly List<(GameObject Go, Block Block, Obstacle Beam)> _lasers = [];
        private readonly List<Obstacle> _fixed = [];
        private string _state = "";

        public bool IsFilled(Vector2 goal, GameObject[] balls)
        {
            if (!FrameGoals.Contains(goal)) return false;
            foreach (var go in balls)
            {
                var b = go?.GetComponent<Ball>();
                if (b is not null && b.isFrameIn && Vector2.Distance(Flat(b.Transform.Position), goal) < 0.6f) return true;
            }
            return false;
        }

        public bool OnIce(Vector2 p) => Ice.Any(o => RoutePlanner.Distance(o, p) < 0);

        /// <summary>A look at the board once a frame: movers watched, the planner rebuilt when a button changed the board.</summary>
        public void Tick(double now)
        {
            foreach (var h in Hazards) h.Tick(now);
            string state = State();
            if (state == _state) return;
            _state = state;
            Obstacles = Current();
            Planner = new RoutePlanner(BoardTemplates.Playfields[Size], Obstacles, Margin);
            _detour = null;
        }

        private string State()
        {
            var sb = new System.Text.StringBuilder();
            foreach (var l in _lasers) sb.Append(l.Block.isFirstStop ? '0' : '1');
            foreach (var b in Buttons) sb.Append(b.Pressed ? '1' : '0');
            foreach (var h in Hazards) sb.Append(h.Stopped ? '1' : '0');
            return sb.ToString();
        }

        private List<Obstacle> Current()
        {
            var list = new List<Obstacle>(_fixed);
            foreach (var l in _lasers) if (!l.Block.isFirstStop) list.Add(l.Beam);
            // a stopped mover is one more piece of wall where it stands
            foreach (var h in Hazards) if (h.Stopped) list.AddRange(h.Frozen());
            // a button nobody means to press, a portal nobody means to take: roll round them
            foreach (var b in Buttons) if (!b.Pressed) list.Add(new Obstacle(b.At, new Vector2(0.05f), 0, true));
            foreach (var p in Portals) list.Add(new Obstacle(p.At, new Vector2(0.05f), 0, true));
            return list;
        }

        public static Board Read(MapTools tools, float margin)
        {
            var goals = new List<Vector2>();
            var frames = new List<Vector2>();
            var obstacles = new List<Obstacle>();
            var hazards = new List<Hazard>();
            var buttons = new List<BoardButton>();
            var portals = new List<BoardPortal>();
            var legs = new List<Block>();
            var ice = new List<Obstacle>();
            var stars = new List<GameObject>();
            var lasers = new List<(GameObject, Block, Obstacle)>();
            var roofs = new List<(Vector2 Hub, float Half, float Yaw)>();
            var frameTraps = new List<Vector2>();
            // the pieces as the loader built them, where play has moved them to by now
            foreach (var go in tools.objs ?? [])
            {
                var block = go?.GetComponent<Block>();
                if (go is null || block is null) continue;
                var child = go.Transform;
                var p = Flat(child.Position);
                var s = child.LossyScale;
                float yawDeg = child.EulerAngles.Y, yaw = yawDeg * MathF.PI / 180f;
                switch (block.type)
                {
                    case T.GOLE_HOLE or T.ROUND_NEXT: goals.Add(p); break;
                    case T.GOLE_FRAME: goals.Add(p); frames.Add(p); break;
                    case T.HOLE: obstacles.Add(new Obstacle(p, new Vector2(0.5f * s.X), 0, true)); break;
                    case T.FRAME_HOLE: obstacles.Add(new Obstacle(p, new Vector2(0.4f * s.X), 0, true)); frameTraps.Add(p); break;
                    // a bumper throws whatever touches it
                    case T.CIRCLE_BUMP: obstacles.Add(new Obstacle(p, new Vector2(0.35f * s.X), 0, true, 0.2f)); break;
                    case T.STAR: if (go.ActiveSelf) stars.Add(go); break;
                    case T.ICE: ice.Add(new Obstacle(p, new Vector2(0.5f * s.X, 0.5f * s.Z), yaw, false)); break;
                    case T.POTAL_IN:
                        if (block._potalOut is { } exit) portals.Add(new BoardPortal(go, p, Flat(exit.Transform.Position)));
                        break;
                    case >= T.TRIGGER_BUTTON1 and <= T.TRIGGER_BUTTON4:
                        if (go.GetComponent<TrigerButton>() is { } tb) buttons.Add(new BoardButton(go, block, tb, p));
                        break;
                    case T.MOVING_LEG: legs.Add(block); break;
                    case T.RECT_HOLE:
                        obstacles.Add(new Obstacle(p, new Vector2(MathF.Max(0.01f, s.X - 0.4f) / 2, MathF.Max(0.01f, s.Z - 0.4f) / 2), yaw, false, -0.1f));
                        break;
                    case T.LASER:
                        // the beam flickers up to twice its width
                        lasers.Add((go, block, new Obstacle(p, new Vector2(0.12f * s.X, 0.5f * s.Z), yaw, false, 0.05f)));
                        break;
                    case T.LASER_PLATFORM: obstacles.Add(new Obstacle(p, new Vector2(0.25f * s.X, 0.25f * s.Z), yaw, false, -0.15f)); break;
                    case >= T.CROSS_DOOR and <= T.STRAIGHT_DOOR:
                        // the hub, kept well off: a bar sweeps a point near the hub for longest
                        obstacles.Add(new Obstacle(p, new Vector2(0.14f * s.X), 0, true, 0.1f));
                        hazards.Add(Hazard.Of(go, block)!);
                        break;
                    case T.ROT_ROOF:
                        // the pillar, with room for the plate that turns through it
                        obstacles.Add(new Obstacle(p, new Vector2(0.13f * s.X), 0, true));
                        hazards.Add(Hazard.Of(go, block)!);
                        roofs.Add((p, 0.8f * s.X, yawDeg));
                        break;
                    case T.PUNCH_TOY:
                    {
                        var box = p + new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw)) * 0.8f * s.X;
                        obstacles.Add(new Obstacle(box, new Vector2(0.2f * s.X, 0.3f * s.Z), yaw, false, -0.15f));
                        hazards.Add(Hazard.Of(go, block)!);
                        break;
                    }
                    case T.MOVING_THORN or T.MOVING_ARROW or T.HOLE_CAP or T.STEEL_BALL:
                        if (Hazard.Of(go, block) is { } h) hazards.Add(h);
                        break;
                    case T.BALL or T.POTAL_OUT or T.CAP_HOLE:
                    case >= T.MAP_540 and <= T.MAP_900:
                        break;
                    case >= T.WALL_BOX and <= T.WALL_TRIANGLE:
                    {
                        var (centre, half) = Generate.Pieces.ShapeBox(block.type);
                        var c = p + new Vector2(MathF.Cos(yaw) * centre.X * s.X + MathF.Sin(yaw) * centre.Y * s.Z, -MathF.Sin(yaw) * centre.X * s.X + MathF.Cos(yaw) * centre.Y * s.Z);
                        obstacles.Add(new Obstacle(c, new Vector2(half.X * s.X, half.Y * s.Z), yaw, false, -0.15f));
                        break;
                    }
                    default: obstacles.Add(new Obstacle(p, new Vector2(0.5f * s.X, 0.5f * s.Z), yaw, false)); break;
                }
            }
            int size = Math.Clamp(tools._maptype, 0, 2);
            if (roofs.Count > 0)
            {
                // A roof stands across its gap or along the way through it, a quarter turn
                // apart; the way must keep off where it stands open, or it crosses the plate's
                // line where the plate will be whenever the gap is clear. Open is the stand
                // whose ends are out in the free.
                var walls = new RoutePlanner(BoardTemplates.Playfields[size], obstacles, margin);
                foreach (var (hub, half, yaw) in roofs)
                {
                    float a = MathF.Round(yaw / 90f) * 90f, best = a;
                    int fewest = int.MaxValue;
                    foreach (float y in (float[])[a, a + 90f])
                    {
                        var end = new Vector2(MathF.Cos(y * MathX.Deg2Rad), -MathF.Sin(y * MathX.Deg2Rad)) * half;
                        int blocked = (walls.IsFree(hub + end) ? 0 : 1) + (walls.IsFree(hub - end) ? 0 : 1);
                        if (blocked < fewest) (fewest, best) = (blocked, y);
                    }
                    obstacles.Add(new Obstacle(hub, new Vector2(half, 0.1f), best * MathX.Deg2Rad, false, -0.15f));
                }
            }
            var board = new Board
            {
                Goals = goals, FrameGoals = frames, Obstacles = obstacles, Margin = margin, Size = size,
                Planner = null!, Hazards = hazards, Buttons = buttons, Portals = portals, Legs = legs, Ice = ice, Stars = stars, FrameTraps = frameTraps,
            };
            board._fixed.AddRange(obstacles);
            board._lasers.AddRange(lasers);
            board.Obstacles = board.Current();
            board._state = board.State();
            board.Planner = new RoutePlanner(BoardTemplates.Playfields[size], board.Obstacles, margin);
            return board;
        }
    }
}

/// <summary>A trigger button on the board and what it switches.</summary>
public sealed record BoardButton(GameObject Go, Block Block, TrigerButton Button, Vector2 At)
{
    public bool Pressed => Button.isButtonOn || !Go.ActiveSelf;
}

/// <summary>A portal's mouth and where it lets out.</summary>
public sealed record BoardPortal(GameObject Go, Vector2 At, Vector2 Exit);

/// <summary>The bot's aim in a stage.</summary>
public enum BotStrategy
{
    /// <summary>The goal by the plainest way; stars only where they lie on it.</summary>
    Goal,
    /// <summary>Every star it can reach first, nearest first, then the goal.</summary>
    Stars,
}
