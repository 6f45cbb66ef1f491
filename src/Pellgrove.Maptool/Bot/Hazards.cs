using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Game;
using T = Pellgrove.Game.Block.Type;

namespace Pellgrove.Maptool.Bot;

/// <summary>
/// A piece that moves across a ball's way. The bot watches it every frame and predicts where it
/// will be a moment ahead from what the board shows (its pose, its speed, which end it is
/// heading for), the way a player learns a rhythm by looking.
/// </summary>
public abstract class Hazard
{
    public required GameObject Go { get; init; }
    public required Block Block { get; init; }

    /// <summary>A touch ends the play (a thorn), rather than only shoving the ball (a door).</summary>
    public bool Lethal { get; init; }

    /// <summary>The room the bot wants between the ball and the piece: more from what kills than from what only shoves.</summary>
    public virtual float Need => Lethal ? 0.08f : -0.08f;

    /// <summary>The ground the piece can ever cover, for knowing where a crossing starts and ends.</summary>
    public abstract float ZoneDistance(Vector2 p);

    /// <summary>How far a ball centred at <paramref name="p"/> stays clear of the piece <paramref name="dt"/> seconds from now (negative: touching).</summary>
    public abstract float Gap(Vector2 p, float dt);

    /// <summary>The game time of the last look.</summary>
    public double Now { get; private set; }

    /// <summary>A look at the piece, once a frame.</summary>
    public void Tick(double now)
    {
        // a second look in the same frame sees nothing move, which is not the piece stopping
        if (now == Now && _looked) return;
        _looked = true;
        Now = now;
        Observe(now);
    }

    private bool _looked;

    protected virtual void Observe(double now) { }

    /// <summary>The piece does not move now (a button stopped it).</summary>
    public bool Stopped => Block.isFirstStop;

    /// <summary>Where a stopped piece stands, as ground to plan round.</summary>
    public virtual IEnumerable<Obstacle> Frozen() => [];

    protected static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>A direction in a piece's own plane (x, z) turned by its yaw into the board's.</summary>
    protected static Vector2 Turn(Vector2 local, float yawDeg)
    {
        float r = yawDeg * MathX.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(c * local.X + s * local.Y, -s * local.X + c * local.Y);
    }

    protected static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-8f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    public static Hazard? Of(GameObject go, Block block) => block.type switch
    {
        T.MOVING_THORN or T.MOVING_ARROW => new SliderHazard { Go = go, Block = block, Lethal = block.type == T.MOVING_THORN },
        >= T.CROSS_DOOR and <= T.STRAIGHT_DOOR => new DoorHazard { Go = go, Block = block },
        T.ROT_ROOF => new RoofHazard { Go = go, Block = block },
        T.PUNCH_TOY => new PunchHazard { Go = go, Block = block, Lethal = true },
        T.HOLE_CAP => go.GetComponentInChildren<HoleCap>() is { } cap ? new CapHazard { Go = go, Block = block, Cap = cap, Lethal = true } : null,
        T.STEEL_BALL => go.GetComponentInChildren<Spike>() is { } spike ? new SteelHazard { Go = go, Block = block, Spike = spike, Lethal = true } : null,
        _ => null,
    };
}

/// <summary>A thorn or an arrow sliding to and fro between two ends, with no pause.</summary>
public sealed class SliderHazard : Hazard
{
    private float Reach => Block.type == T.MOVING_THORN ? 0.3f * Go.Transform.LossyScale.X : 0.5f * Go.Transform.LossyScale.X;

    private Vector2 Pos(float dt)
    {
        var p = Flat(Go.Transform.Position);
        if (Stopped) return p;
        var a = Flat(Block._orijinPosition);
        var b = Flat(Block.arrivalLocation);
        var target = Flat(Block._targetPosition);
        float speed = 300f * Block.moveSpeed;
        if (speed <= 0) return p;
        float left = speed * dt;
        for (int i = 0; i < 8 && left > 0; i++)
        {
            float d = Vector2.Distance(p, target);
            if (d >= left) return p + (target - p) / d * left;
            p = target;
            left -= d;
            target = Vector2.DistanceSquared(target, a) < 1e-6f ? b : a;
        }
        return p;
    }

    public override float ZoneDistance(Vector2 p) =>
        SegmentDistance(p, Flat(Block._orijinPosition), Flat(Block.arrivalLocation)) - Reach;

    public override IEnumerable<Obstacle> Frozen()
    {
        var at = Flat(Go.Transform.Position);
        if (Block.type == T.MOVING_THORN) return [new Obstacle(at, new Vector2(Reach), 0, true, 0.05f)];
        var s = Go.Transform.LossyScale;
        return [new Obstacle(at, new Vector2(0.5f * s.X, 0.2f * s.Z), Go.Transform.EulerAngles.Y * MathX.Deg2Rad, false, -0.15f)];
    }

    public override float Gap(Vector2 p, float dt)
    {
        var at = Pos(dt);
        if (Block.type == T.MOVING_THORN) return Vector2.Distance(p, at) - Reach - BoardTemplates.BallRadius;
        var s = Go.Transform.LossyScale;
        var o = new Obstacle(at, new Vector2(0.5f * s.X, 0.2f * s.Z), Go.Transform.EulerAngles.Y * MathX.Deg2Rad, false);
        return RoutePlanner.Distance(o, p) - BoardTemplates.BallRadius;
    }
}

/// <summary>A spinning door: bars about a hub, turning at a steady rate.</summary>
public sealed class DoorHazard : Hazard
{
    private (Vector2 A, Vector2 B)[]? _bars;
    private const float Half = 0.06f;

    private (Vector2 A, Vector2 B)[] Bars => _bars ??= Build(Block.type);

    private static (Vector2, Vector2)[] Build(T kind)
    {
        const float len = 1.6f;
        (float length, float angle, float offset)[] bars = kind switch
        {
            T.CROSS_DOOR => [(len, 0, 0), (len, 90, 0)],
            T.STRAIGHT_DOOR => [(len, 0, 0)],
            T.DEFORMATION_DOOR1 => [(len, 0, 0), (len / 2, 90, len / 4)],
            T.DEFORMATION_DOOR2 => [(len / 2, 0, len / 4), (len / 2, 90, len / 4)],
            _ => [(len / 2, 90, len / 4), (len / 2, 210, len / 4), (len / 2, 330, len / 4)],
        };
        return bars.Select(b =>
        {
            var dir = new Vector2(MathF.Cos(b.angle * MathX.Deg2Rad), MathF.Sin(b.angle * MathX.Deg2Rad));
            var c = dir * b.offset;
            return (c - dir * b.length / 2, c + dir * b.length / 2);
        }).ToArray();
    }

    public float Radius => 0.8f * Go.Transform.LossyScale.X;

    public override float ZoneDistance(Vector2 p) => Vector2.Distance(p, Flat(Go.Transform.Position)) - Radius;

    public override IEnumerable<Obstacle> Frozen()
    {
        float yaw = Go.Transform.EulerAngles.Y, s = Go.Transform.LossyScale.X;
        var hub = Flat(Go.Transform.Position);
        foreach (var (a, b) in Bars)
        {
            var wa = hub + Turn(a * s, yaw);
            var wb = hub + Turn(b * s, yaw);
            var along = wb - wa;
            yield return new Obstacle((wa + wb) / 2, new Vector2(along.Length() / 2, Half), MathF.Atan2(-along.Y, along.X), false, -0.15f);
        }
    }

    public override float Gap(Vector2 p, float dt)
    {
        float yaw = Go.Transform.EulerAngles.Y + (Stopped ? 0 : Block.rotationSpeed * dt);
        var hub = Flat(Go.Transform.Position);
        float s = Go.Transform.LossyScale.X, best = float.MaxValue;
        foreach (var (a, b) in Bars)
            best = MathF.Min(best, SegmentDistance(p, hub + Turn(a * s, yaw), hub + Turn(b * s, yaw)));
        return best - Half - BoardTemplates.BallRadius;
    }
}

/// <summary>A roof plate that turns a quarter at a time about its pillar, pausing after each.</summary>
public sealed class RoofHazard : Hazard
{
    private float _lastYaw = float.NaN;
    private double _stoppedSince = double.NaN;
    private float _stopYaw;

    protected override void Observe(double now)
    {
        float yaw = Go.Transform.EulerAngles.Y;
        bool still = !float.IsNaN(_lastYaw) && MathF.Abs(Delta(yaw, _lastYaw)) < 0.01f;
        if (still && double.IsNaN(_stoppedSince)) { _stoppedSince = now; _stopYaw = yaw; }
        else if (!still) _stoppedSince = double.NaN;
        _lastYaw = yaw;
    }

    private static float Delta(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }

    private float HalfLength => 0.8f * Go.Transform.LossyScale.X;

    public override float ZoneDistance(Vector2 p) => Vector2.Distance(p, Flat(Go.Transform.Position)) - HalfLength;

    public override IEnumerable<Obstacle> Frozen() =>
        [new Obstacle(Flat(Go.Transform.Position), new Vector2(HalfLength, 0.1f), Go.Transform.EulerAngles.Y * MathX.Deg2Rad, false, -0.15f)];

    /// <summary>The plate's yaw <paramref name="dt"/> seconds on: turns to the next quarter, pauses, turns on.</summary>
    public float YawAt(float dt, double now)
    {
        float yaw = Go.Transform.EulerAngles.Y;
        if (Stopped && !double.IsNaN(_stoppedSince)) return yaw;
        float speed = MathF.Abs(Block.rotationSpeed), sign = Block.rotationSpeed < 0 ? -1 : 1;
        if (speed <= 0) return yaw;
        float t = 0;
        bool onQuarter = MathF.Min(Mod(yaw, 90f), 90f - Mod(yaw, 90f)) < 0.01f;
        if (!double.IsNaN(_stoppedSince) || onQuarter)
        {
            // paused on a quarter (or just come onto one): the rest of the pause first
            t = MathF.Max(0, Block.rotationDelay - (double.IsNaN(_stoppedSince) ? 0f : (float)(now - _stoppedSince)));
            if (dt <= t) return yaw;
        }
        else
        {
            // turning: on to the next quarter
            float rest = (sign > 0 ? 90f - Mod(yaw, 90f) : Mod(yaw, 90f));
            if (rest < 0.01f) rest = 90f;
            float reach = rest / speed;
            if (dt <= reach) return yaw + sign * speed * dt;
            yaw += sign * rest;
            t = reach + Block.rotationDelay;
            if (dt <= t) return yaw;
        }
        float turn = 90f / speed, cycle = turn + Block.rotationDelay;
        float since = dt - t;
        int whole = (int)(since / cycle);
        float part = since - whole * cycle;
        yaw += sign * 90f * whole;
        return part < turn ? yaw + sign * speed * part : yaw + sign * 90f;
    }

    private static float Mod(float a, float m) => ((a % m) + m) % m;

    public override float Gap(Vector2 p, float dt)
    {
        float yaw = YawAt(dt, Now);
        var hub = Flat(Go.Transform.Position);
        var half = Turn(new Vector2(HalfLength, 0), yaw);
        return SegmentDistance(p, hub - half, hub + half) - 0.1f - BoardTemplates.BallRadius;
    }
}

/// <summary>A punch toy's fist: out along the toy's -x, a pause, back, a pause.</summary>
public sealed class PunchHazard : Hazard
{
    private float _lastX = float.NaN;
    private double _stoppedSince = double.NaN;

    private Transform? Fist => Block._punch?.Transform;

    // a fist only throws on its way out; grazing a resting one is harmless
    public override float Need => 0.05f;

    protected override void Observe(double now)
    {
        if (Fist is not { } f) return;
        float x = f.LocalPosition.X;
        bool still = !float.IsNaN(_lastX) && MathF.Abs(x - _lastX) < 1e-4f;
        if (still && double.IsNaN(_stoppedSince)) _stoppedSince = now;
        else if (!still) _stoppedSince = double.NaN;
        _lastX = x;
    }

    /// <summary>The fist's offset along the toy's x, <paramref name="dt"/> seconds on.</summary>
    private float XAt(float dt)
    {
        if (Fist is not { } f) return 0;
        float x = f.LocalPosition.X;
        if (Stopped) return x;
        float outX = Block._arrivalPunch.X, inX = Block._orijinPunch.X, speed = Block.fSpeedPunch;
        if (speed <= 0) return x;
        float target = Block._targetPunch.X;
        float t = 0;
        if (!double.IsNaN(_stoppedSince) && MathF.Abs(x - target) > 0.011f)
        {
            // resting at an end with its next stroke not begun
            t = MathF.Max(0, Block.fDelayPunch - (float)(Now - _stoppedSince));
            if (dt <= t) return x;
        }
        for (int i = 0; i < 8; i++)
        {
            float travel = MathF.Abs(target - x) / speed;
            if (dt <= t + travel) return x + MathF.Sign(target - x) * speed * (dt - t);
            t += travel + Block.fDelayPunch;
            x = target;
            if (dt <= t) return x;
            target = MathF.Abs(target - outX) < 0.01f ? inX : outX;
        }
        return x;
    }

    private float Yaw => Go.Transform.EulerAngles.Y;

    public override float ZoneDistance(Vector2 p)
    {
        var at = Flat(Go.Transform.Position);
        var a = at + Turn(new Vector2(Block._arrivalPunch.X, 0), Yaw);
        var b = at + Turn(new Vector2(Block._orijinPunch.X, 0), Yaw);
        return SegmentDistance(p, a, b) - 0.25f;
    }

    public override IEnumerable<Obstacle> Frozen() =>
        [new Obstacle(Flat(Go.Transform.Position) + Turn(new Vector2(XAt(0), 0), Yaw), new Vector2(0.15f, 0.18f), Yaw * MathX.Deg2Rad, false)];

    public override float Gap(Vector2 p, float dt)
    {
        var at = Flat(Go.Transform.Position) + Turn(new Vector2(XAt(dt), 0), Yaw);
        var o = new Obstacle(at, new Vector2(0.15f, 0.18f), Yaw * MathX.Deg2Rad, false);
        return RoutePlanner.Distance(o, p) - BoardTemplates.BallRadius;
    }
}

/// <summary>
/// A capped hole: live while its cap stands open. The cap eases away and back, faster the longer
/// it has been on its way, so the bot plays its motion forward from the last turn it saw.
/// </summary>
public sealed class CapHazard : Hazard
{
    public required HoleCap Cap { get; init; }

    public override float Need => 0.1f;
    private Vector3 _lastTarget;
    private double _turnedAt = double.NaN;
    private double _firstSeen = double.NaN;
    private readonly List<(float From, float To)> _open = [];
    private double _openFor = double.NaN;

    private const float Horizon = 5f, Step = 1f / 60f;

    protected override void Observe(double now)
    {
        if (double.IsNaN(_firstSeen)) { _firstSeen = now; _lastTarget = Cap._targetPosition; }
        if (Cap._targetPosition != _lastTarget)
        {
            _turnedAt = now;
            _lastTarget = Cap._targetPosition;
        }
        _openFor = double.NaN;
    }

    private List<(float From, float To)> OpenTimes()
    {
        if (!double.IsNaN(_openFor)) return _open;
        _openFor = Now;
        _open.Clear();
        var pos = Cap.Transform.Position;
        var target = Cap._targetPosition;
        // before the first turn is seen the cap has been on its way since the board started, about the ready phase ago
        float timer = (float)(double.IsNaN(_turnedAt) ? Now - _firstSeen + 2.0 : Now - _turnedAt);
        float m = Block.moveSpeed;
        float? since = null;
        for (float t = 0; t < Horizon; t += Step)
        {
            bool open = Vector3.Distance(pos, Cap.arrivalLocation) < 0.1f;
            if (Stopped) { if (open) _open.Add((0, Horizon)); return _open; }
            if (open && since is null) since = t;
            if (!open && since is { } s) { _open.Add((s, t)); since = null; }
            timer += Step;
            float f = MathX.Clamp01(timer * m);
            pos += (target - pos) * f;
            if (Vector3.Distance(pos, target) < 0.01f)
            {
                timer = 0;
                target = Vector3.Distance(target, Cap._orijinPosition) < 1e-4f ? Cap.arrivalLocation : Cap._orijinPosition;
            }
        }
        if (since is { } open0) _open.Add((open0, Horizon));
        return _open;
    }

    private Vector2 Hole => Flat(Go.Transform.Position);

    public override float ZoneDistance(Vector2 p) => Vector2.Distance(p, Hole) - 0.12f;

    public override IEnumerable<Obstacle> Frozen() =>
        Vector3.Distance(Cap.Transform.Position, Cap.arrivalLocation) < 0.15f ? [new Obstacle(Hole, new Vector2(0.12f), 0, true, 0.05f)] : [];

    public override float Gap(Vector2 p, float dt)
    {
        float d = Vector2.Distance(p, Hole) - 0.12f - BoardTemplates.BallRadius;
        if (d > 0.3f) return d;
        foreach (var (from, to) in OpenTimes())
            if (dt >= from - 0.1f && dt <= to + 0.1f) return d;
        return 1f;
    }
}

/// <summary>A spiked steel ball rolling with the tilt, wherever its pen lets it.</summary>
public sealed class SteelHazard : Hazard
{
    public required Spike Spike { get; init; }

    private Vector2 Pos => Flat(Spike.Transform.Position);

    public override float ZoneDistance(Vector2 p) => Vector2.Distance(p, Pos) - 0.6f;

    public override float Gap(Vector2 p, float dt) => Vector2.Distance(p, Pos) - 0.3f - BoardTemplates.BallRadius - MathF.Min(dt, 1f) * 0.5f;
}
