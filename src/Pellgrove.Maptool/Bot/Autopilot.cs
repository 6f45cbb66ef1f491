using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Game;
using T = Pellgrove.Game.Block.Type;

namespace Pellgrove.Maptool.Bot;

/// <summary>What one bot run of a stage came to.</summary>
public sealed record BotResult(string Label, bool Cleared, double GameTime, int Stars, int BallsLost, int Rounds, string Reason);

/// <summary>
/// Plays a stage through the real game scene, as a player would, with tilt as its only output.
/// It reads the board the game built (balls, goals, traps, walls under the map root), plans a
/// way for each live ball and steers the first of them with a damped controller. Every round is
/// bounded in game time, so a board the bot cannot clear ends as a failure, never a hang.
/// </summary>
public sealed class Autopilot
{
    public const float MaxTilt = 0.6f;

    /// <summary>A held ball is pulled out of its frame at 0.35 g; stay under that while one sits there.</summary>
    public const float FrameTilt = 0.3f;

    public double RoundLimit { get; init; } = 120;
    public float Gain { get; init; } = 1.0f;
    public float Damping { get; init; } = 0.1f;
    public float Lookahead { get; init; } = 0.8f;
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
        var host = run.Host;
        var game = run.Game;
        double start = host.Elapsed, roundStart = start;
        int rounds = 1, lost = 0;
        var dead = new HashSet<Ball>();
        GameObject[]? plannedFor = null;
        Board? board = null;
        (_path, _pathBall, _lingering, _backOff) = (null, null, 0, 0);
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
                _path = null;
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

    private List<Vector2>? _path;
    private Ball? _pathBall;
    private double _plannedAt;
    private float _lingering, _backOff;

    private Vector2 Steer(GameObject[] balls, Board board, double now)
    {
        var live = new List<Ball>();
        bool held = false;
        foreach (var go in balls)
        {
            if (go is null || !go.IsAlive || !go.ActiveInHierarchy) continue;
            var b = go.GetComponent<Ball>();
            if (b is null) continue;
            if (b.isFrameIn || b.state == Ball.State.FRAME) held = true;
            else if (b.state is Ball.State.LIVE or Ball.State.INVINCIBILLTY) live.Add(b);
        }
        if (live.Count == 0 || board.Goals.Count == 0) return Vector2.Zero;
        var ball = live[0];
        var pos = Flat(ball.Transform.Position);
        var vel = ball.Body is null ? Vector2.Zero : Flat(ball.Body.Velocity);
        if (_path is null || _pathBall != ball || now - _plannedAt > 0.25)
        {
            _pathBall = ball;
            _plannedAt = now;
            // the nearest goal no held ball already fills
            var goal = board.Goals.Where(g => !board.IsFilled(g, balls)).OrderBy(g => Vector2.Distance(g, pos)).DefaultIfEmpty(board.Goals[0]).First();
            _path = board.Planner.Plan(pos, goal) ?? board.Planner.Plan(pos, goal, through: true) ?? [pos, goal];
        }
        var target = Waypoint(_path, pos);
        var t = Gain * (target - pos) * (Vector2.Distance(target, _path[^1]) < 0.01f ? 1.5f : 1f) - Damping * vel;
        var end = _path[^1];
        float toEnd = Vector2.Distance(pos, end);
        if (board.FrameGoals.Contains(end) && toEnd < 1.6f)
        {
            // a frame hole catches only a ball that comes in slowly (under about 3 units/s),
            // and one that rolled in too fast has to leave its rim and come in again
            if (toEnd < 0.5f && vel.Length() < 0.5f) _lingering += Time.DeltaTime; else _lingering = 0;
            if (_lingering > 0.6f) _backOff = 0.8f;
            if (_backOff > 0)
            {
                _backOff -= Time.DeltaTime;
                var away = _path.Count > 12 ? _path[^12] : end + Vector2.UnitY * -1.2f;
                t = 0.5f * (away - pos) - 0.15f * vel;
            }
            // slowly, but still along the way: straight at the goal can graze a trap's rim
            else t = 0.45f * (target - pos) * (toEnd < 0.6f ? 1f : 1.6f) - 0.3f * vel;
        }
        float cap = held ? FrameTilt : MaxTilt;
        return new Vector2(Math.Clamp(t.X, -cap, cap), Math.Clamp(t.Y, -cap, cap));
    }

    /// <summary>The point a look-ahead along the path from its point nearest the ball.</summary>
    private Vector2 Waypoint(List<Vector2> path, Vector2 pos)
    {
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < path.Count; i++)
        {
            float d = Vector2.DistanceSquared(path[i], pos);
            if (d < best) (best, nearest) = (d, i);
        }
        float left = Lookahead;
        for (int i = nearest; i + 1 < path.Count; i++)
        {
            float step = Vector2.Distance(path[i], path[i + 1]);
            if (step >= left) return path[i] + (path[i + 1] - path[i]) * (left / step);
            left -= step;
        }
        return path[^1];
    }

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

    /// <summary>The board as the bot sees it: where the goals are and a planner around the rest.</summary>
    public sealed class Board
    {
        public required List<Vector2> Goals { get; init; }
        public required List<Vector2> FrameGoals { get; init; }
        public required RoutePlanner Planner { get; init; }
        public required List<Obstacle> Obstacles { get; init; }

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

        public static Board Read(MapTools tools, float margin)
        {
            var goals = new List<Vector2>();
            var frames = new List<Vector2>();
            var obstacles = new List<Obstacle>();
            // the pieces as the loader built them, where play has moved them to by now
            foreach (var go in tools.objs ?? [])
            {
                var block = go?.GetComponent<Block>();
                if (go is null || block is null) continue;
                var child = go.Transform;
                var p = Flat(child.Position);
                var s = child.LossyScale;
                float yaw = child.EulerAngles.Y * MathF.PI / 180f;
                switch (block.type)
                {
                    case T.GOLE_HOLE or T.ROUND_NEXT: goals.Add(p); break;
                    case T.GOLE_FRAME: goals.Add(p); frames.Add(p); break;
                    case T.HOLE or T.FRAME_HOLE: obstacles.Add(new Obstacle(p, new Vector2(0.5f * s.X), 0, true)); break;
                    case T.BALL or T.STAR or T.ICE or T.POTAL_IN or T.POTAL_OUT or T.CAP_HOLE:
                    case >= T.TRIGGER_BUTTON1 and <= T.TRIGGER_BUTTON4:
                    case >= T.MAP_540 and <= T.MAP_900:
                        break;
                    default: obstacles.Add(new Obstacle(p, new Vector2(0.5f * s.X, 0.5f * s.Z), yaw, false)); break;
                }
            }
            var field = BoardTemplates.Playfields[Math.Clamp(tools._maptype, 0, 2)];
            return new Board { Goals = goals, FrameGoals = frames, Obstacles = obstacles, Planner = new RoutePlanner(field, obstacles, margin) };
        }
    }
}
