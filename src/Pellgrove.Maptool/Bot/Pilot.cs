using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Game;
using Board = Pellgrove.Maptool.Bot.Autopilot.Board;

namespace Pellgrove.Maptool.Bot;

/// <summary>
/// The bot's hands for one game: what to do next (walk to the goal, press a button first, take
/// a portal, ride a leg over a hole), the way there, and the tilt that rolls the ball along it at
/// a speed it can time, waiting before a mover's ground until the crossing is clear.
/// </summary>
internal sealed class Pilot
{
    private enum Kind { Walk, Press, Portal, Ride }

    private sealed record Step(Kind Kind, Vector2 Target, BoardButton? Button = null, BoardPortal? Portal = null, Block? Leg = null, Vector2 From = default, Vector2 To = default)
    {
        /// <summary>On the way to a star with the goal still to come: the goals are holes to keep out of.</summary>
        public bool AvoidGoals { get; init; }
    }

    private readonly Autopilot _bot;
    private readonly CGame _game;
    private Step? _step;
    private double _decidedAt;
    private List<Vector2>? _path;
    private double _plannedAt;
    private Ball? _ball;
    private Vector2 _lastPos;
    private float _lingering, _backOff;
    private bool _riding;
    private Vector2 _legLast;
    private Vector2? _waitAt;
    private float _k;
    private double _tracedAt = double.MinValue;
    private string _note = "";
    private double _now, _boldUntil = double.MinValue;
    private double? _waitSince;
    private Vector2? _via;
    private RoutePlanner? _planner;
    private double _viaTried = double.MinValue;

    private static List<Vector2>? Via(RoutePlanner p, Vector2 pos, Vector2 via, Vector2 target)
    {
        var a = p.Plan(pos, via);
        var b = a is null ? null : p.Plan(via, target);
        if (a is null || b is null) return null;
        a.AddRange(b.Skip(1));
        return a;
    }

    /// <summary>Another way across the movers' ground, through a spot beside the plain crossing, that is clear now.</summary>
    private Vector2? Beside(List<Hazard> near, List<Vector2> path, int entry, int exit, Vector2 pos, float lag)
    {
        if (_planner is null) return null;
        var m = path[(entry + exit) / 2];
        var d = path[exit] - path[entry];
        if (d.LengthSquared() < 1e-6f) return null;
        d = Vector2.Normalize(d);
        var side = new Vector2(-d.Y, d.X);
        foreach (float o in (float[])[0.2f, -0.2f, 0.4f, -0.4f, 0.6f, -0.6f, 0.8f, -0.8f, 1.1f, -1.1f, 1.4f, -1.4f])
        {
            var c = m + side * o;
            if (!_planner.IsFree(c)) continue;
            var alt = Via(_planner, pos, c, path[^1]);
            if (alt is not null && CrossingClear(near, alt, pos, lag)) return c;
        }
        return null;
    }

    /// <summary>
    /// Where the way ahead (from point <paramref name="i0"/>) enters the movers' zones and where it
    /// has left them for good (-1 for the entry when it never enters).
    /// </summary>
    private static (int Entry, int Exit) CrossingSpan(List<Hazard> near, List<Vector2> path, float[] arc, int i0)
    {
        int entry = -1, exit = path.Count - 1;
        for (int k = i0; k < path.Count; k++)
        {
            bool inside = near.Any(h => h.ZoneDistance(path[k]) < BoardTemplates.BallRadius + 0.15f);
            if (inside && entry < 0) entry = k;
            if (inside) exit = Math.Min(path.Count - 1, k + 3);
            if (entry >= 0 && !inside && arc[k] - arc[exit] > 0.6f) break;
        }
        return (entry, exit);
    }

    private static bool CrossingClear(List<Hazard> near, List<Vector2> path, Vector2 pos, float lag)
    {
        int i0 = Nearest(path, pos);
        var arc = new float[path.Count];
        arc[i0] = Vector2.Distance(pos, path[i0]);
        for (int k = i0 + 1; k < path.Count; k++) arc[k] = arc[k - 1] + Vector2.Distance(path[k - 1], path[k]);
        var (entry, exit) = CrossingSpan(near, path, arc, i0);
        return entry < 0 || Clear(near, path, arc, i0, exit, lag);
    }

    /// <summary>Cruising speed across a mover's ground: steady, so the timing holds.</summary>
    private const float Cross = 3.0f;
    /// <summary>Speed where nothing moves near the way.</summary>
    private const float Free = 3.4f;

    public Pilot(Autopilot bot, CGame game)
    {
        _bot = bot;
        _game = game;
    }

    public void NewBoard()
    {
        _step = null;
        _path = null;
        _ball = null;
        _riding = false;
        _waitAt = null;
        (_lingering, _backOff) = (0, 0);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public Vector2 Steer(GameObject[] balls, Board board, double now)
    {
        board.Tick(now);
        _now = now;
        var live = new List<Ball>();
        bool held = false;
        foreach (var go in balls)
        {
            if (go is null || !go.IsAlive || !go.ActiveInHierarchy) continue;
            var b = go.GetComponent<Ball>();
            if (b is null) continue;
            if (b.isFrameIn || b.state == Ball.State.FRAME) held = true;
            else if (b.state is Ball.State.LIVE or Ball.State.INVINCIBILLTY && !b.isHoleIn) live.Add(b);
        }
        if (live.Count == 0 && Escape(board, balls) is { } free) return free;
        if (live.Count == 0 || board.Goals.Count == 0) return Vector2.Zero;
        var ball = live[0];
        var pos = Flat(ball.Transform.Position);
        var vel = ball.Body is null ? Vector2.Zero : Flat(ball.Body.Velocity);
        bool jumped = ball == _ball && Vector2.Distance(pos, _lastPos) > 0.8f;
        _lastPos = pos;
        // the force a unit of tilt gives on this board, as the controller works it out
        if (_k == 0) _k = 40f / (0.15f / _game.SteeringGain());
        bool stepDone = _step switch
        {
            { Kind: Kind.Press, Button: { } b } => b.Pressed,
            { Kind: Kind.Portal } => jumped,
            _ => false,
        };
        if (ball != _ball || jumped || stepDone || _step is null || (!_riding && now - _decidedAt > 0.6))
        {
            _ball = ball;
            _decidedAt = now;
            var next = Decide(board, balls, pos);
            _bot.Trace?.WriteLine(FormattableString.Invariant($"  {now,6:F2} next: {next?.Kind} to ({next?.Target.X:F2},{next?.Target.Y:F2}) from ({pos.X:F2},{pos.Y:F2})"));
            if (next != _step) { _path = null; _via = null; if (next?.Kind != Kind.Ride) _riding = false; }
            _step = next;
        }
        if (_step is null) return Vector2.Zero;

        Vector2 want;
        float cap = held ? Autopilot.FrameTilt : Autopilot.MaxTilt;
        if (_step.Kind == Kind.Ride && Ride(_step, pos, out want)) { }
        else
        {
            var target = _step.Kind == Kind.Ride ? _step.From : _step.Target;
            if (_path is null || now - _plannedAt > 0.25)
            {
                _plannedAt = now;
                bool exact = _step.Kind is Kind.Press or Kind.Portal;
                var planner = _planner = _step.AvoidGoals ? board.Detour : board.Planner;
                if (_via is { } via && Vector2.Distance(pos, via) < 0.35f) _via = null;
                _path = (_via is { } v ? Via(planner, pos, v, target) : null)
                    ?? (exact ? null : planner.Plan(pos, target)) ?? planner.Plan(pos, target, through: true) ?? [pos, target];
            }
            bool stop = _step.Kind == Kind.Ride;
            want = Walk(board, _path, pos, vel, stop, board.FrameGoals.Contains(target) ? target : null);
        }
        var t = (2f * want + 5.6f * (want - vel)) / _k;
        if (_bot.Trace is { } trace && now - _tracedAt >= 0.5)
        {
            _tracedAt = now;
            trace.WriteLine(FormattableString.Invariant($"  {now,6:F2} {_step.Kind} to ({_step.Target.X:F2},{_step.Target.Y:F2}) at ({pos.X:F2},{pos.Y:F2}) v ({vel.X:F2},{vel.Y:F2}) want ({want.X:F2},{want.Y:F2}){(_riding ? " riding" : "")} {_note}"));
        }
        return new Vector2(Math.Clamp(t.X, -cap, cap), Math.Clamp(t.Y, -cap, cap));
    }

    /// <summary>A ball held by a trap frame with none in a goal frame: a hard tilt for a moment pulls it out.</summary>
    private static Vector2? Escape(Board board, GameObject[] balls)
    {
        Ball? trapped = null;
        foreach (var go in balls)
        {
            var b = go?.GetComponent<Ball>();
            if (b is null || !go!.ActiveInHierarchy || !b.isFrameIn) continue;
            var at = Flat(b.Transform.Position);
            if (board.FrameGoals.Any(g => Vector2.Distance(g, at) < 0.5f)) return null;
            if (board.FrameTraps.Any(t => Vector2.Distance(t, at) < 0.5f)) trapped = b;
        }
        if (trapped is null) return null;
        var goal = board.Goals.OrderBy(g => Vector2.Distance(g, Flat(trapped.Transform.Position))).First();
        var away = goal - Flat(trapped.Transform.Position);
        return away.LengthSquared() < 1e-6f ? new Vector2(0, Autopilot.MaxTilt) : Vector2.Normalize(away) * Autopilot.MaxTilt;
    }

    // ------------------------------------------------------------------ what next

    private Step? Decide(Board board, GameObject[] balls, Vector2 pos)
    {
        if (_bot.Strategy == BotStrategy.Stars)
        {
            foreach (var star in board.Stars.Where(s => s.ActiveSelf).OrderBy(s => Vector2.Distance(Flat(s.Transform.Position), pos)))
                if (Decide(board, board.Detour, pos, Flat(star.Transform.Position)) is { } s) return s with { AvoidGoals = true };
        }
        var goals = board.Goals.Where(g => !board.IsFilled(g, balls)).OrderBy(g => Vector2.Distance(g, pos)).DefaultIfEmpty(board.Goals[0]);
        foreach (var g in goals)
            if (Decide(board, board.Planner, pos, g) is { } s) return s;
        return new Step(Kind.Walk, goals.First());
    }

    private static Step? Decide(Board board, RoutePlanner p, Vector2 pos, Vector2 target)
    {
        var step = Route(board, p, pos, target);
        if (step is null) return null;
        // a button on this side that stops a mover on the way to the next spot: press it first
        int here = p.Region(pos);
        var to = step.Kind == Kind.Ride ? step.From : step.Target;
        var way = p.Plan(pos, to) ?? p.Plan(pos, to, through: true);
        if (way is not null)
            foreach (var b in board.Buttons)
                if (!b.Pressed && p.Touches(b.At, here) && Stops(board, b, way)) return new Step(Kind.Press, b.At, Button: b);
        return step;
    }

    /// <summary>
    /// The first step of the fewest crossings (portals, legs) from the ball's stretch of board to
    /// the target's, or to a stretch where a button switches a laser off; null when none leads there.
    /// </summary>
    private static Step? Route(Board board, RoutePlanner p, Vector2 pos, Vector2 target)
    {
        int here = p.Region(pos);
        if (here < 0) return new Step(Kind.Walk, target);
        var first = new Dictionary<int, Step?> { [here] = null };
        var queue = new Queue<int>();
        queue.Enqueue(here);
        while (queue.TryDequeue(out int r))
        {
            var lead = first[r];
            if (p.Touches(target, r)) return lead ?? new Step(Kind.Walk, target);
            foreach (var b in board.Buttons)
                if (!b.Pressed && p.Touches(b.At, r) && SwitchesOffLaser(b)) return lead ?? new Step(Kind.Press, b.At, Button: b);
            void Reach(Vector2 at, Step step)
            {
                int next = p.Region(at, 0.3f);
                if (next < 0 || first.ContainsKey(next)) return;
                first[next] = lead ?? step;
                queue.Enqueue(next);
            }
            foreach (var portal in board.Portals)
                if (p.Touches(portal.At, r)) Reach(portal.Exit, new Step(Kind.Portal, portal.At, Portal: portal));
            foreach (var leg in board.Legs)
            {
                var a = Flat(leg._orijinPosition);
                var b = Flat(leg.arrivalLocation);
                if (p.Touches(a, r, 0.3f)) Reach(b, new Step(Kind.Ride, target, Leg: leg, From: a, To: b));
                if (p.Touches(b, r, 0.3f)) Reach(a, new Step(Kind.Ride, target, Leg: leg, From: b, To: a));
            }
        }
        return null;
    }

    /// <summary>The button stops a mover whose ground the way crosses, and switches nothing on.</summary>
    private static bool Stops(Board board, BoardButton b, List<Vector2> way)
    {
        bool helps = false;
        foreach (var o in b.Block._trigerObjects ?? [])
        {
            var block = o?.GetComponent<Block>();
            if (block is null) continue;
            if (block.isFirstStop) return false; // it would set that going again
            var h = board.Hazards.FirstOrDefault(z => z.Block == block);
            if (h is not null && way.Any(q => h.ZoneDistance(q) < BoardTemplates.BallRadius + 0.3f)) helps = true;
        }
        return helps;
    }

    private static bool SwitchesOffLaser(BoardButton b)
    {
        bool helps = false;
        foreach (var o in b.Block._trigerObjects ?? [])
        {
            var block = o?.GetComponent<Block>();
            if (block is null) continue;
            if (block.isFirstStop) return false;
            if (block.type == Block.Type.LASER) helps = true;
        }
        return helps;
    }

    // ------------------------------------------------------------------ riding a leg

    /// <summary>Standing at the near stop until the leg comes, then keeping on it; false while still walking to the stop.</summary>
    private bool Ride(Step step, Vector2 pos, out Vector2 want)
    {
        want = Vector2.Zero;
        var leg = Flat(step.Leg!.Transform.Position);
        var legVel = (leg - _legLast) / MathF.Max(Time.DeltaTime, 1e-4f);
        _legLast = leg;
        if (!_riding)
        {
            if (Vector2.Distance(pos, step.From) > 0.2f) return false;
            if (Vector2.Distance(leg, step.From) < 0.12f) _riding = true;
            else
            {
                want = 3f * (step.From - pos);
                return true;
            }
        }
        if (Vector2.Distance(leg, step.To) < 0.05f && Vector2.Distance(pos, leg) < 0.3f)
        {
            // carried over: on from the far stop
            _riding = false;
            _step = new Step(Kind.Walk, step.Target);
            _path = null;
            want = 3f * (leg - pos);
            return true;
        }
        want = legVel + 3f * (leg - pos);
        return true;
    }

    // ------------------------------------------------------------------ rolling along a way

    private Vector2 Walk(Board board, List<Vector2> path, Vector2 pos, Vector2 vel, bool stopAtEnd, Vector2? frameGoal)
    {
        int i0 = Nearest(path, pos);
        var arc = new float[path.Count];
        arc[i0] = Vector2.Distance(pos, path[i0]);
        for (int k = i0 + 1; k < path.Count; k++) arc[k] = arc[k - 1] + Vector2.Distance(path[k - 1], path[k]);
        float left = arc[^1];
        float speed = Free;
        var end = path[^1];
        Vector2 aim = path[^1];
        bool holding = false;
        _note = "";

        // movers near the coming stretch: cross only when the crossing is clear
        var near = new List<Hazard>();
        foreach (var h in board.Hazards)
            for (int k = i0; !h.Stopped && k < path.Count && arc[k] < 4f; k += 2)
                if (h.ZoneDistance(path[k]) < BoardTemplates.BallRadius + 0.3f) { near.Add(h); break; }
        if (near.Count > 0)
        {
            speed = Cross;
            var (entry, exit) = CrossingSpan(near, path, arc, i0);
            // a door or a roof that never seems to leave a clean gap: go anyway, a shove only costs time
            if (_now < _boldUntil && near.All(h => !h.Lethal)) entry = -1;
            if (entry >= 0)
            {
                float lag = 0.25f * MathF.Max(0, 1 - vel.Length() / Cross);
                bool clear = Clear(near, path, arc, i0, exit, lag);
                if (!clear && near.All(h => !h.Lethal) && (_waitSince ??= _now) < _now - 3.0)
                {
                    _boldUntil = _now + 2.0;
                    _waitSince = null;
                }
                if (clear) _waitSince = null;
                if (!clear && _now - _viaTried > 0.2 && Beside(near, path, entry, exit, pos, lag) is { } via)
                {
                    // a crossing beside the plain one is clear: take it from the next frame on
                    _viaTried = _now;
                    _via = via;
                    _path = null;
                }
                else if (!clear) _viaTried = _now;
                if (!clear)
                {
                    _note = "waits for " + string.Join(", ", near.Select(h => h.Block.type));
                    float toEntry = arc[entry];
                    if (toEntry > 0.35f)
                    {
                        // wait short of the mover's ground
                        int w = entry;
                        while (w > i0 && arc[entry] - arc[w] < 0.3f) w--;
                        _waitAt = path[w];
                        aim = path[w];
                        left = arc[w];
                        holding = true;
                    }
                    else if (SafeToStay(near, pos))
                    {
                        aim = pos;
                        left = 0;
                        holding = true;
                    }
                    else if (_waitAt is { } back && Vector2.Distance(back, pos) > 0.2f && Vector2.Distance(back, pos) < 1.5f)
                    {
                        aim = back;
                        left = Vector2.Distance(back, pos);
                        holding = true;
                    }
                }
            }
        }
        if (board.OnIce(pos)) speed = MathF.Min(speed, 2.0f);

        if (holding)
        {
            var d = aim - pos;
            if (aim == pos || d.Length() < 0.05f) return Vector2.Zero;
            int w = Nearest(path, aim);
            if (w <= i0 || Vector2.Distance(path[w], aim) > 0.01f)
                return Vector2.Normalize(d) * MathF.Min(Cross, MathF.Sqrt(2f * 2.5f * MathF.Max(0, d.Length() - 0.03f)));
            // along the way up to the waiting spot, not straight at it across whatever lies between
            path = path.GetRange(0, w + 1);
            stopAtEnd = true;
            speed = Cross;
        }
        var target = Ahead(path, arc, i0, 0.45f + 0.12f * speed);
        var far = Ahead(path, arc, i0, 1.2f);
        var dir = target - pos;
        if (dir.LengthSquared() < 1e-6f) dir = end - pos;
        if (dir.LengthSquared() < 1e-6f) return Vector2.Zero;
        dir = Vector2.Normalize(dir);
        // slow into a bend
        var bend = far - target;
        if (bend.LengthSquared() > 1e-4f)
        {
            float cos = Vector2.Dot(dir, Vector2.Normalize(bend));
            speed = MathF.Min(speed, 1.4f + 2.2f * MathF.Max(0, cos));
        }
        if (stopAtEnd) speed = MathF.Min(speed, MathF.Sqrt(2f * 2.5f * MathF.Max(0, left - 0.03f)));
        if (frameGoal is { } fg)
        {
            float toEnd = Vector2.Distance(pos, fg);
            // a frame hole catches only a ball that comes in slowly, and one that rolled in too
            // fast has to leave its rim and come in again
            if (toEnd < 0.5f && vel.Length() < 0.5f) _lingering += Time.DeltaTime; else _lingering = 0;
            if (_lingering > 0.6f) _backOff = 0.8f;
            if (_backOff > 0)
            {
                _backOff -= Time.DeltaTime;
                var away = path.Count > 12 ? path[^12] : fg - Vector2.UnitY * 1.2f;
                return 1.2f * Vector2.Normalize(away - pos + new Vector2(1e-4f, 0));
            }
            if (toEnd < 1.5f) speed = MathF.Min(speed, 0.6f + toEnd);
        }
        return dir * speed;
    }

    /// <summary>Rolling on at the crossing speed from here to <paramref name="exit"/> keeps clear of every mover near.</summary>
    private static bool Clear(List<Hazard> near, List<Vector2> path, float[] arc, int i0, int exit, float lag)
    {
        for (int k = i0; k <= exit; k++)
        {
            float tau = lag + arc[k] / Cross;
            foreach (var h in near)
            {
                if (h.ZoneDistance(path[k]) > BoardTemplates.BallRadius + 0.2f) continue;
                float need = h.Need;
                float slack = 0.04f + 0.05f * tau;
                // a shove from a door or a roof costs a moment; what kills gets room for the timing being off
                if (h.Gap(path[k], tau) < need || (h.Lethal && (h.Gap(path[k], tau - slack) < need || h.Gap(path[k], tau + slack) < need)))
                    return false;
            }
        }
        return true;
    }

    private static bool SafeToStay(List<Hazard> near, Vector2 pos)
    {
        for (float t = 0; t <= 1.5f; t += 0.1f)
            foreach (var h in near)
                if (h.Gap(pos, t) < h.Need) return false;
        return true;
    }

    private static int Nearest(List<Vector2> path, Vector2 pos)
    {
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < path.Count; i++)
        {
            float d = Vector2.DistanceSquared(path[i], pos);
            if (d < best) (best, nearest) = (d, i);
        }
        return nearest;
    }

    private static Vector2 Ahead(List<Vector2> path, float[] arc, int i0, float by)
    {
        float want = arc[i0] + by;
        for (int k = i0; k + 1 < path.Count; k++)
            if (arc[k + 1] >= want)
            {
                float step = arc[k + 1] - arc[k];
                return step < 1e-6f ? path[k + 1] : path[k] + (path[k + 1] - path[k]) * ((want - arc[k]) / step);
            }
        return path[^1];
    }
}
