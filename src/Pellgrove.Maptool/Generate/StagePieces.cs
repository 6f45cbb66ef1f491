using System.Numerics;
using Pellgrove.Game;
using Pellgrove.Maptool.Bot;
using T = Pellgrove.Game.Block.Type;

namespace Pellgrove.Maptool.Generate;

/// <summary>
/// One placed piece of a stage layout: its kind and placement, the settings its record carries,
/// the pieces it links to (a portal's exit, a button's targets), and the ground it takes up as
/// far as a ball's way is concerned.
/// </summary>
public sealed class StagePiece
{
    public required T Kind { get; init; }
    public required Vector2 At { get; init; }
    public float Yaw { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;
    /// <summary>The record's own settings (speeds, flags), applied to the built piece.</summary>
    public Action<Block>? Set { get; init; }
    public List<StagePiece> Links { get; } = [];
    /// <summary>Ground no ball's way may cross: walls, trap holes, the solid parts of gimmicks.</summary>
    public List<Obstacle> Solid { get; } = [];
    /// <summary>Ground a moving part sweeps: a way may cross it with timing, a star may not sit in it.</summary>
    public List<Obstacle> Sweep { get; } = [];
    /// <summary>Blocks the way until the player works it (a laser before its button, a hole before its leg, a wall before its portal).</summary>
    public bool Gate { get; init; }
}

/// <summary>A stage board before it is written: balls, goals, the pieces and the stars.</summary>
public sealed class StageLayout
{
    public List<Vector2> Balls { get; } = [];
    public List<Vector2> Goals { get; } = [];
    public bool FrameGoal { get; set; }
    public List<StagePiece> Pieces { get; } = [];
    public List<Vector2> Stars { get; } = [];
    /// <summary>Per star: it sits off the plain way and takes a detour (a skill star).</summary>
    public List<bool> SkillStars { get; } = [];
    /// <summary>Spots random pieces keep away from: gaps, buttons, portal mouths, leg stops.</summary>
    public List<Vector2> Keep { get; } = [];
    /// <summary>The spots the plain way passes on its way up: buttons, gaps, portal mouths, leg stops, in order.</summary>
    public List<Vector2> Route { get; } = [];
    /// <summary>Pairs of route spots a piece carries a ball between (a portal's mouth and exit, a leg's two stops).</summary>
    public List<(Vector2 From, Vector2 To)> Crossings { get; } = [];

    /// <summary>Two route spots a piece carries the ball between.</summary>
    public void Cross(Vector2 from, Vector2 to)
    {
        Route.AddRange([from, to]);
        Crossings.Add((from, to));
    }
    public string Theme { get; set; } = "";

    public StagePiece Add(StagePiece p)
    {
        Pieces.Add(p);
        return p;
    }

    /// <summary>What the way may not cross; gates count open when <paramref name="gatesOpen"/>.</summary>
    public IEnumerable<Obstacle> Solids(bool gatesOpen) =>
        Pieces.Where(p => !(gatesOpen && p.Gate)).SelectMany(p => p.Solid);

    public IEnumerable<Obstacle> Sweeps() => Pieces.SelectMany(p => p.Sweep);

    public int Count(T kind) => Pieces.Count(p => p.Kind == kind);
}

/// <summary>Builders of the pieces a stage is made of, each with the ground it takes up.</summary>
public static class Pieces
{
    public static Obstacle Rect(Vector2 c, float hx, float hz, float yaw = 0, float pad = 0) => new(c, new Vector2(hx, hz), yaw * MathF.PI / 180f, false, pad);
    public static Obstacle Round(Vector2 c, float r, float pad = 0) => new(c, new Vector2(r), 0, true, pad);

    /// <summary>How much nearer than to a trap a way may pass a plain wall: touching one costs nothing.</summary>
    public const float WallPad = -0.15f;

    /// <summary>A thin post in a gap (a door's hub, a roof's pillar): the way squeezes past it.</summary>
    public const float PostPad = -0.3f;

    public static StagePiece Trap(Vector2 at)
    {
        var p = new StagePiece { Kind = T.HOLE, At = at };
        p.Solid.Add(Round(at, 0.5f));
        return p;
    }

    public static StagePiece FrameTrap(Vector2 at)
    {
        var p = new StagePiece { Kind = T.FRAME_HOLE, At = at };
        p.Solid.Add(Round(at, 0.4f));
        return p;
    }

    public static StagePiece Bump(Vector2 at)
    {
        var p = new StagePiece { Kind = T.CIRCLE_BUMP, At = at };
        // a bumper throws a ball that touches it: keep well off
        p.Solid.Add(Round(at, 0.6f));
        return p;
    }

    public static StagePiece ClosedHole(Vector2 at) => new() { Kind = T.CAP_HOLE, At = at };

    /// <summary>A plain wall bar from its centre and half sizes.</summary>
    public static StagePiece Box(Vector2 c, float hx, float hz)
    {
        var p = new StagePiece { Kind = T.WALL_BOX, At = c, Scale = new Vector3(hx * 2, 1, hz * 2) };
        p.Solid.Add(Rect(c, hx, hz, 0, WallPad));
        return p;
    }

    /// <summary>A wall of one of the shaped kinds; its ground is the box around its outline.</summary>
    public static StagePiece Shape(T kind, Vector2 at, float yaw)
    {
        var p = new StagePiece { Kind = kind, At = at, Yaw = yaw };
        var (centre, half) = ShapeBox(kind);
        // the box's centre turns with the piece
        float r = yaw * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        var world = at + new Vector2(c * centre.X + s * centre.Y, -s * centre.X + c * centre.Y);
        p.Solid.Add(new Obstacle(world, half, r, false, WallPad));
        return p;
    }

    /// <summary>The box around a wall kind's outline at scale 1 (centre, half size), in its own frame.</summary>
    public static (Vector2 Centre, Vector2 Half) ShapeBox(T kind) => kind switch
    {
        T.WALL_HHCIRCLE or T.WALL_HHRING => (new(0, 0.25f), new(0.5f, 0.25f)),
        T.WALL_LPIN or T.WALL_RPIN => (Vector2.Zero, new(0.5f, 0.5f)),
        T.WALL_LPIN2 or T.WALL_RPIN2 => (Vector2.Zero, new(1f, 0.5f)),
        T.WALL_LPIN3 or T.WALL_RPIN3 => (Vector2.Zero, new(1.5f, 0.5f)),
        _ => (Vector2.Zero, new(0.5f, 0.5f)),
    };

    public static readonly T[] ShapedWalls =
    [
        T.WALL_HHCIRCLE, T.WALL_HHRING, T.WALL_LPIN, T.WALL_LPIN2, T.WALL_LPIN3, T.WALL_QUAD,
        T.WALL_RANGLE, T.WALL_REVCIRCLE, T.WALL_RPIN, T.WALL_RPIN2, T.WALL_RPIN3, T.WALL_TRIANGLE,
    ];

    public static readonly T[] Doors = [T.CROSS_DOOR, T.DEFORMATION_DOOR1, T.DEFORMATION_DOOR2, T.DEFORMATION_DOOR3, T.STRAIGHT_DOOR];

    /// <summary>A wall right across the board at <paramref name="z"/>, open between <paramref name="gapFrom"/> and <paramref name="gapTo"/>.</summary>
    public static IEnumerable<StagePiece> WallAcross(float hx, float z, float gapFrom, float gapTo, float half = 0.15f)
    {
        if (gapFrom > -hx + 0.05f) yield return Box(new Vector2((-hx + gapFrom) / 2, z), (gapFrom + hx) / 2, half);
        if (gapTo < hx - 0.05f) yield return Box(new Vector2((gapTo + hx) / 2, z), (hx - gapTo) / 2, half);
    }

    /// <summary>A slider between two points (thorn, arrow): 300 × speed units a second.</summary>
    public static StagePiece Slider(T kind, Vector2 from, Vector2 to, float speed, bool stopped = false)
    {
        var p = new StagePiece
        {
            Kind = kind, At = from,
            Set = b => { b.isFirstStop = stopped; b.moveSpeed = speed; b.arrivalLocation = new Vector3(Q(to.X), 0, Q(to.Y)); },
        };
        var mid = (from + to) / 2;
        var along = to - from;
        float len = along.Length();
        float yaw = MathF.Atan2(-along.Y, along.X) * 180f / MathF.PI;
        float reach = kind == T.MOVING_THORN ? 0.3f : 0.5f;
        p.Sweep.Add(Rect(mid, len / 2 + reach, reach, yaw));
        return p;
    }

    public static StagePiece Door(T kind, Vector2 at, float speed, float yaw)
    {
        var p = new StagePiece { Kind = kind, At = at, Yaw = yaw, Set = b => { b.isFirstStop = false; b.rotationSpeed = speed; } };
        p.Solid.Add(Round(at, 0.14f, PostPad));
        p.Sweep.Add(Round(at, 0.8f));
        return p;
    }

    public static StagePiece Roof(Vector2 at, float length, float speed, float delay, float yaw)
    {
        float sx = length / 1.6f;
        var p = new StagePiece
        {
            Kind = T.ROT_ROOF, At = at, Yaw = yaw, Scale = new Vector3(sx, 1, 1),
            Set = b => { b.isFirstStop = false; b.rotationSpeed = speed; b.rotationDelay = delay; },
        };
        p.Solid.Add(Round(at, 0.13f * sx, PostPad));
        p.Sweep.Add(Round(at, length / 2));
        return p;
    }

    /// <summary>A punch toy whose fist strikes toward -x of its yaw; the box stands behind it.</summary>
    public static StagePiece Punch(Vector2 at, float yaw, float speed, float delay)
    {
        var p = new StagePiece
        {
            Kind = T.PUNCH_TOY, At = at, Yaw = yaw,
            Set = b => { b.isFirstStop = false; b.fSpeedPunch = speed; b.fDelayPunch = delay; b.isShootPunch = false; },
        };
        float r = yaw * MathF.PI / 180f;
        var right = new Vector2(MathF.Cos(r), -MathF.Sin(r));
        p.Solid.Add(Rect(at + right * 0.8f, 0.2f, 0.3f, yaw, WallPad));
        p.Sweep.Add(Rect(at - right * 0.15f, 0.75f, 0.25f, yaw));
        return p;
    }

    public static StagePiece Cap(Vector2 at, bool open, float speed)
    {
        var p = new StagePiece { Kind = T.HOLE_CAP, At = at, Set = b => { b.isFirstStop = false; b.isCapOpen = open; b.moveSpeed = speed; } };
        p.Sweep.Add(Round(at, 0.3f));
        return p;
    }

    /// <summary>A laser beam across x from <paramref name="fromX"/> to <paramref name="toX"/>, with its two emitters.</summary>
    public static IEnumerable<StagePiece> Laser(float fromX, float toX, float z, out StagePiece beam)
    {
        float len = toX - fromX;
        var at = new Vector2((fromX + toX) / 2, z);
        beam = new StagePiece { Kind = T.LASER, At = at, Yaw = 90, Scale = new Vector3(1, 1, len), Set = b => b.isFirstStop = false, Gate = true };
        beam.Solid.Add(Rect(at, len / 2, 0.15f));
        var left = new StagePiece { Kind = T.LASER_PLATFORM, At = new Vector2(fromX - 0.25f, z) };
        left.Solid.Add(Rect(left.At, 0.25f, 0.25f, 0, WallPad));
        var right = new StagePiece { Kind = T.LASER_PLATFORM, At = new Vector2(toX + 0.25f, z) };
        right.Solid.Add(Rect(right.At, 0.25f, 0.25f, 0, WallPad));
        return [beam, left, right];
    }

    public static StagePiece Button(int number, Vector2 at, params StagePiece[] targets)
    {
        var p = new StagePiece { Kind = T.TRIGGER_BUTTON1 + Math.Clamp(number, 1, 4) - 1, At = at };
        p.Links.AddRange(targets);
        return p;
    }

    public static StagePiece RectHole(Vector2 c, float sx, float sz)
    {
        var p = new StagePiece { Kind = T.RECT_HOLE, At = c, Scale = new Vector3(sx, 1, sz), Gate = true };
        p.Solid.Add(Rect(c, (sx - 0.4f) / 2, (sz - 0.4f) / 2));
        return p;
    }

    public static StagePiece Leg(Vector2 from, Vector2 to, float speed) => new()
    {
        Kind = T.MOVING_LEG, At = from,
        Set = b => { b.isFirstStop = false; b.moveSpeed = speed; b.arrivalLocation = new Vector3(Q(to.X), -1, Q(to.Y)); },
    };

    public static StagePiece PortalOut(Vector2 at) => new() { Kind = T.POTAL_OUT, At = at };

    public static StagePiece PortalIn(Vector2 at, StagePiece exit)
    {
        var p = new StagePiece { Kind = T.POTAL_IN, At = at };
        p.Links.Add(exit);
        return p;
    }

    public static StagePiece Ice(Vector2 c, float sx, float sz) => new() { Kind = T.ICE, At = c, Scale = new Vector3(sx, 1, sz) };

    /// <summary>A spiked steel ball shut in a pen of walls: it rolls with the tilt, rattling, never loose.</summary>
    public static IEnumerable<StagePiece> SteelPen(Vector2 c, float half)
    {
        var ball = new StagePiece
        {
            Kind = T.STEEL_BALL, At = c,
            Set = b => { b.isFirstStop = false; b.moveSpeed = 0; b.arrivalLocation = new Vector3(Q(c.X), 0, Q(c.Y)); },
        };
        ball.Solid.Add(Rect(c, half, half));
        const float t = 0.1f;
        return
        [
            ball,
            Box(c + new Vector2(0, half + t), half + 2 * t, t),
            Box(c - new Vector2(0, half + t), half + 2 * t, t),
            Box(c + new Vector2(half + t, 0), t, half),
            Box(c - new Vector2(half + t, 0), t, half),
        ];
    }

    // two decimals keep the files short and the board exactly what the planner checked
    public static float Q(float v) => MathF.Round(v, 2);
}
