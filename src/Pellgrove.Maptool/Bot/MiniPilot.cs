using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Game;

namespace Pellgrove.Maptool.Bot;

/// <summary>
/// Steers every ball of a Mini board at once, the way a player must: one tilt moves them all.
/// Each frame it tries pairs of tilts, one after the other, on a simple model of rolling balls
/// (push, drag, walls and held balls stop them, a trap's pull kills them, a free frame hole
/// catches a slow one) and takes the first tilt of the pair that leaves the leading ball nearest
/// its frame hole along the board's ways with every ball alive. When no ball gets on, it rolls
/// the lot against a wall to change how they lie. Tilt stays under the pull that frees a held
/// ball, so balls already home stay home.
/// </summary>
public sealed class MiniPilot
{
    /// <summary>Per axis: a held ball leaves its frame at 0.35 g held for 0.3 s; stay under that.</summary>
    public const float HoldTilt = 0.33f;

    /// <summary>A ball's centre this close to a trap hole is in its catchment, whose pull beats any tilt.</summary>
    public const float TrapReach = 0.82f;

    /// <summary>Frame holes catch balls slower than about 3.16 units/s.</summary>
    private const float CatchSpeed = 2.8f;

    private const float Cell = 0.1f;

    /// <summary>How much the balls other than the leader's way home count.</summary>
    private const float FollowerWeight = 0.3f;

    /// <summary>How long the balls are rolled against a wall to change how they lie when no ball makes headway.</summary>
    private const double RegroupTime = 1.5;
    private const float SimStep = 0.05f;
    private const float Unreached = 1000f;

    // a rolling ball: pushed by 1/1.4 of the force, slowed by its drag shared with its spin
    private const float PushGain = 0.714f, DragGain = 1.43f;

    private Autopilot.Board? _board;
    private int _nx, _nz;
    private float _x0, _z0;
    private bool[] _wall = [];
    private bool[] _deadly = [];
    private float[] _near = [];
    private float[] _dist = [];
    private string _fieldKey = "";
    private readonly Dictionary<Ball, float> _lingering = new();
    private readonly Dictionary<Ball, float> _backOff = new();
    private Ball? _focus;
    private float _focusBest = float.MaxValue;
    private double _focusSince;
    private readonly Dictionary<Ball, double> _benched = new();
    private double _regroupUntil;
    private Vector2 _regroupDir;
    private int _regroups;
    private readonly List<Vector2> _candidates = BuildCandidates();

    /// <summary>The tilt for this frame (a steering for <see cref="Autopilot.Drive"/>).</summary>
    public Vector2 Steer(GameObject[] balls, Autopilot.Board board, double now)
    {
        if (!ReferenceEquals(board, _board)) Prepare(board);
        var live = new List<Ball>();
        var held = new List<Vector2>();
        foreach (var go in balls)
        {
            if (go is null || !go.IsAlive || !go.ActiveInHierarchy) continue;
            var b = go.GetComponent<Ball>();
            if (b is null) continue;
            if (b.isFrameIn || b.state == Ball.State.FRAME) held.Add(Flat(b.Transform.Position));
            else if (!b.isHoleIn && b.state is Ball.State.LIVE or Ball.State.INVINCIBILLTY) live.Add(b);
        }
        if (live.Count == 0) return Vector2.Zero;
        var free = board.FrameGoals.Where(g => held.All(h => Vector2.Distance(h, g) > 0.6f)).ToList();
        if (free.Count == 0) return Vector2.Zero;
        UpdateField(free, held);
        _held = held;

        var game = CGame.Instance;
        float k = game is null ? 18.4f : 40f / (0.15f / game.SteeringGain());
        float dt = Time.DeltaTime > 0 ? Time.DeltaTime : 1f / 60f;

        // a ball that rests on a frame hole's rim without being caught came in too fast: the
        // hole stays taken until it leaves, so send it out and let it come in again
        foreach (var b in live)
        {
            var p = Flat(b.Transform.Position);
            float speed = b.Body is null ? 0 : Flat(b.Body.Velocity).Length();
            bool onRim = free.Any(g => MathF.Abs(g.X - p.X) < 0.55f && MathF.Abs(g.Y - p.Y) < 0.55f);
            float l = _lingering.GetValueOrDefault(b);
            l = onRim && speed < 0.6f ? l + dt : 0;
            _lingering[b] = l;
            if (l > 0.5f) { _backOff[b] = 0.6f; _lingering[b] = 0; }
            if (_backOff.TryGetValue(b, out var left)) _backOff[b] = left - dt;
        }

        // the ball nearest its way's end leads, so one ball is finished rather than all dithered;
        // a leader that makes no headway for a while stands aside for another
        Ball? lead = null;
        float leadD = float.MaxValue;
        foreach (var b in live)
        {
            if (_benched.TryGetValue(b, out var until) && until > now) continue;
            float d = Field(Flat(b.Transform.Position));
            if (d < leadD) (lead, leadD) = (b, d);
        }
        if (lead != _focus)
        {
            (_focus, _focusBest, _focusSince) = (lead, leadD, now);
        }
        else if (lead is not null)
        {
            if (leadD < _focusBest - 0.2f) (_focusBest, _focusSince) = (leadD, now);
            else if (now - _focusSince > 2.5)
            {
                _benched[lead] = now + 3.0;
                // All balls move as one, so a stuck lot only changes its shape at a wall: roll
                // them toward one (another side each time) while keeping every ball off the traps.
                _regroupUntil = now + RegroupTime;
                _regroupDir = _second[1 + _regroups++ * 3 % 8];
                _focus = null;
            }
        }

        // two tilts one after the other: a ball in the way of another's way home has to be
        // moved aside first, and a single steady tilt never shows that
        int n = live.Count;
        var start = new Sim[n];
        for (int i = 0; i < n; i++)
        {
            var b = live[i];
            start[i] = new Sim
            {
                P = Flat(b.Transform.Position),
                V = b.Body is null ? Vector2.Zero : Flat(b.Body.Velocity),
                Backing = _backOff.TryGetValue(b, out var left) && left > 0,
            };
            start[i].From = start[i].P;
        }
        int focus = _focus is null ? -1 : live.IndexOf(_focus);
        var best = Vector2.Zero;
        float bestCost = float.MaxValue;
        var first = new Sim[n];
        var then = new Sim[n];
        foreach (var a in _candidates)
        {
            Array.Copy(start, first, n);
            int usedA = 0;
            // headway within the first part counts too, or a tilt put off to the second part
            // would look as good as one taken now, and now never comes
            float soon = 0;
            for (int i = 0; i < n; i++)
            {
                Run(ref first[i], a, k, free, ref usedA, 0, FirstPart);
                soon += 0.5f * (i == focus ? 1f : FollowerWeight) * Way(first[i]);
            }
            foreach (var c in _second)
            {
                Array.Copy(first, then, n);
                int used = usedA;
                float cost = soon;
                for (int i = 0; i < n; i++)
                {
                    Run(ref then[i], c, k, free, ref used, FirstPart, Horizon);
                    // the leader's way counts; the others' only a little, but their safety in full
                    cost += now < _regroupUntil
                        ? then[i].Extra + 2f * Vector2.Distance(a, _regroupDir)
                        : (i == focus ? 1f : FollowerWeight) * Way(then[i]) + then[i].Extra;
                }
                // of two equal outcomes the gentler tilt
                cost += 0.01f * a.Length();
                if (cost < bestCost) (bestCost, best) = (cost, a);
            }
        }
        return best;
    }

    /// <summary>A ball of the model: where it is, how it rolls, and what has befallen it.</summary>
    private struct Sim
    {
        public Vector2 P, V, From;
        public bool Done, Backing;
        public float Extra;
    }

    /// <summary>How far ahead the model looks, in seconds.</summary>
    public float Horizon { get; init; } = 1.0f;

    /// <summary>How long the first of the two tilts lasts in the model.</summary>
    public float FirstPart { get; init; } = 0.35f;

    /// <summary>The same pilot looking a little shorter or further: another strategy for trying a board.</summary>
    public static MiniPilot[] Variants() => [new() { Horizon = 0.9f, FirstPart = 0.3f }, new() { Horizon = 1.15f, FirstPart = 0.4f }];

    /// <summary>Rolls a model ball under a steady tilt from <paramref name="t0"/> to <paramref name="t1"/> seconds ahead.</summary>
    private void Run(ref Sim s, Vector2 tilt, float k, List<Vector2> free, ref int used, float t0, float t1)
    {
        if (s.Done) return;
        var push = PushGain * k * tilt;
        const float catch2 = CatchSpeed * CatchSpeed;
        int steps = (int)MathF.Round((t1 - t0) / SimStep);
        for (int i = 0; i < steps; i++)
        {
            float t = t0 + i * SimStep;
            s.V += (push - DragGain * s.V) * SimStep;
            var next = s.P + s.V * SimStep;
            int c = CellIndex(next);
            if (_wall[c] || NearHeld(next))
            {
                // against a wall the ball slides along it or stops
                var alongX = new Vector2(next.X, s.P.Y);
                var alongZ = new Vector2(s.P.X, next.Y);
                if (!Blocked(alongX)) { next = alongX; s.V.Y = 0; }
                else if (!Blocked(alongZ)) { next = alongZ; s.V.X = 0; }
                else { next = s.P; s.V = Vector2.Zero; }
                c = CellIndex(next);
            }
            s.P = next;
            if (_deadly[c])
            {
                s.Done = true;
                s.Extra += 500f + 100f * (Horizon - t);
                return;
            }
            if (s.Backing) continue;
            for (int g = 0; g < free.Count; g++)
            {
                var goal = free[g];
                if (MathF.Abs(goal.X - next.X) > 0.45f || MathF.Abs(goal.Y - next.Y) > 0.45f || (used & (1 << g)) != 0) continue;
                if (s.V.LengthSquared() < catch2)
                {
                    used |= 1 << g;
                    s.Done = true;
                    s.Extra += -5f + t;
                    return;
                }
                // rolling over a free hole too fast: it is missed and stays taken until the ball leaves
                s.Extra = MathF.Max(s.Extra, 1.5f);
            }
        }
    }

    /// <summary>How far a model ball is left from home (a ball backing off a rim wants distance instead).</summary>
    private float Way(in Sim s)
    {
        if (s.Done) return 0;
        if (s.Backing) return -Vector2.Distance(s.P, s.From) * 3f + Field(s.P) * 0.2f;
        // a ball left beside a trap or rushing near one is a risk for the next moments
        return Field(s.P) + (0.02f * s.V.LengthSquared() + 0.3f) * Near(s.P);
    }

    private readonly List<Vector2> _second = BuildSecond();

    private static List<Vector2> BuildSecond()
    {
        var list = new List<Vector2> { Vector2.Zero };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            list.Add(d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)) * HoldTilt);
        }
        return list;
    }

    private static List<Vector2> BuildCandidates()
    {
        var list = new List<Vector2> { Vector2.Zero };
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI * 2 / 16;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // scaled out to the square the per-axis cap allows
            d /= MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            foreach (float m in new[] { 1f, 0.5f }) list.Add(d * (m * HoldTilt));
        }
        return list;
    }

    private void Prepare(Autopilot.Board board)
    {
        _board = board;
        _fieldKey = "";
        _lingering.Clear();
        _backOff.Clear();
        _benched.Clear();
        _regroupUntil = 0;
        _focus = null;
        var field = BoardTemplates.Playfields[Math.Clamp(CGame.Instance?._mapTool?._maptype ?? 0, 0, 2)];
        _nx = (int)MathF.Ceiling(field.X / Cell);
        _nz = (int)MathF.Ceiling(field.Y / Cell);
        _x0 = -field.X / 2;
        _z0 = -field.Y / 2;
        _wall = new bool[_nx * _nz];
        _deadly = new bool[_nx * _nz];
        _near = new float[_nx * _nz];
        // a ball touching a wall has its centre a radius off it; cells a little closer are walls
        float r = BoardTemplates.BallRadius - 0.05f;
        for (int iz = 0; iz < _nz; iz++)
        for (int ix = 0; ix < _nx; ix++)
        {
            var p = Centre(ix, iz);
            int c = iz * _nx + ix;
            bool wall = p.X - _x0 < r || -_x0 - p.X < r || p.Y - _z0 < r || -_z0 - p.Y < r;
            float near = 0;
            foreach (var o in board.Obstacles)
            {
                if (o.Round)
                {
                    float d = Vector2.Distance(p, o.Centre);
                    if (d < TrapReach) _deadly[c] = true;
                    // keep ways wide of a trap: its pull starts at the rim
                    near = MathF.Max(near, Math.Clamp((TrapReach + 0.6f - d) / 0.6f, 0, 1));
                }
                else if (RoutePlanner.Distance(o, p) < r) wall = true;
            }
            _wall[c] = wall;
            _near[c] = near;
        }
    }

    /// <summary>Ways to the nearest free frame hole over the board, around walls, traps and held balls.</summary>
    private void UpdateField(List<Vector2> free, List<Vector2> held)
    {
        string key = string.Join(";", free.Select(g => $"{g.X:F2},{g.Y:F2}")) + "|" + string.Join(";", held.Select(h => $"{h.X:F1},{h.Y:F1}"));
        if (key == _fieldKey) return;
        _fieldKey = key;
        int n = _nx * _nz;
        _dist = new float[n];
        Array.Fill(_dist, Unreached);
        var closed = new bool[n];
        for (int c = 0; c < n; c++)
        {
            var p = Centre(c % _nx, c / _nx);
            // a held ball stands in the way like a post
            if (!closed[c]) closed[c] = held.Any(h => Vector2.Distance(h, p) < 0.45f);
        }
        var open = new PriorityQueue<int, float>();
        foreach (var g in free)
        {
            int c = CellIndex(g);
            _dist[c] = 0;
            open.Enqueue(c, 0);
        }
        while (open.TryDequeue(out int c, out float d))
        {
            if (d > _dist[c]) continue;
            int cx = c % _nx, cz = c / _nx;
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                int x = cx + dx, z = cz + dz;
                if (x < 0 || z < 0 || x >= _nx || z >= _nz) continue;
                int k = z * _nx + x;
                if (_wall[k] || _deadly[k] || closed[k]) continue;
                float step = (dx != 0 && dz != 0 ? 1.4142f : 1f) * Cell * (1f + 3f * _near[k]);
                if (d + step >= _dist[k]) continue;
                _dist[k] = d + step;
                open.Enqueue(k, d + step);
            }
        }
    }

    private float Field(Vector2 p)
    {
        if (_dist.Length == 0) return 0;
        int c = CellIndex(p);
        if (_dist[c] < Unreached) return _dist[c];
        // a ball pressed into a wall's or a trap's edge: the way from the nearest open cell
        int cx = c % _nx, cz = c / _nx;
        float best = Unreached;
        for (int dz = -3; dz <= 3; dz++)
        for (int dx = -3; dx <= 3; dx++)
        {
            int x = cx + dx, z = cz + dz;
            if (x < 0 || z < 0 || x >= _nx || z >= _nz) continue;
            float d = _dist[z * _nx + x];
            if (d < Unreached) best = MathF.Min(best, d + Cell * MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }
    private float Near(Vector2 p) => _near[CellIndex(p)];
    private bool Blocked(Vector2 p) => _wall[CellIndex(p)] || NearHeld(p);

    // a held ball is a post the others knock against
    private bool NearHeld(Vector2 p)
    {
        for (int i = 0; i < _held.Count; i++)
            if (Vector2.DistanceSquared(_held[i], p) < 0.49f * 0.49f) return true;
        return false;
    }

    private List<Vector2> _held = [];

    private int CellIndex(Vector2 p)
    {
        int ix = Math.Clamp((int)((p.X - _x0) / Cell), 0, _nx - 1);
        int iz = Math.Clamp((int)((p.Y - _z0) / Cell), 0, _nz - 1);
        return iz * _nx + ix;
    }

    private Vector2 Centre(int ix, int iz) => new(_x0 + (ix + 0.5f) * Cell, _z0 + (iz + 0.5f) * Cell);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
