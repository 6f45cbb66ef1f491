using System.Numerics;
using static Pellgrove.Maptool.Generate.Pieces;
using T = Pellgrove.Game.Block.Type;

namespace Pellgrove.Maptool.Generate;

/// <summary>
/// The teaching boards, one idea each, laid out so the idea is in the ball's way and nothing
/// else is. The seed moves things a little (which side a trap or gap is on), never the lesson.
/// </summary>
public static class StageLessons
{
    private static float Side(Random rng) => rng.Next(2) == 0 ? -1 : 1;

    private static float Lerp(float a, float b, Random rng) => a + (b - a) * (float)rng.NextDouble();

    private static StageLayout Line(Vector2 field, string theme, float ballX = 0, float goalX = 0)
    {
        var l = new StageLayout { Theme = theme };
        l.Balls.Add(new Vector2(ballX, -field.Y / 2 + 1.0f));
        l.Goals.Add(new Vector2(goalX, field.Y / 2 - 1.2f));
        return l;
    }

    public static StageLayout Straight(Vector2 field) => Line(field, "roll to the goal");

    public static StageLayout WithTrap(Vector2 field, Random rng)
    {
        var l = Line(field, "a trap hole");
        l.Add(Trap(new Vector2(Side(rng) * 1.4f, 0)));
        return l;
    }

    public static StageLayout TwoBalls(Vector2 field)
    {
        var l = new StageLayout { Theme = "two balls" };
        float hz = field.Y / 2;
        l.Balls.AddRange([new(-1.2f, -hz + 1.0f), new(1.2f, -hz + 1.0f)]);
        l.Goals.AddRange([new(-1.2f, hz - 1.2f), new(1.2f, hz - 1.2f)]);
        return l;
    }

    public static StageLayout FrameGoal(Vector2 field)
    {
        var l = Line(field, "a frame-hole goal");
        l.FrameGoal = true;
        return l;
    }

    /// <summary>A plain short board: one ball, one goal and a bar to roll round.</summary>
    public static StageLayout Plain(Vector2 field, Random rng)
    {
        float s = Side(rng);
        var l = Line(field, "a short board", -s * 0.9f, s * 0.9f);
        float hx = field.X / 2;
        l.Add(Box(new Vector2(s * (hx - 1.6f) / 2 - s * 0.3f, 0.2f), (hx + 0.6f) / 2, 0.15f));
        return l;
    }

    public static StageLayout Thorn(Vector2 field, Random rng)
    {
        var l = Line(field, "a moving thorn", Lerp(-0.8f, 0.8f, rng), Lerp(-0.8f, 0.8f, rng));
        float hx = field.X / 2, s = Side(rng);
        l.Add(Slider(T.MOVING_THORN, new Vector2(s * (hx - 0.5f), 0), new Vector2(-s * (hx - 0.5f), 0), 0.004f));
        return l;
    }

    public static StageLayout Door(Vector2 field, Random rng)
    {
        float gx = Lerp(-0.6f, 0.6f, rng);
        var l = Line(field, "a door", gx * 0.5f, gx);
        float hx = field.X / 2;
        foreach (var w in WallAcross(hx, 0.3f, gx - 1.35f, gx + 1.35f)) l.Add(w);
        l.Add(Pieces.Door(T.STRAIGHT_DOOR, new Vector2(gx, 0.3f), 60f * Side(rng), 0));
        l.Keep.Add(new Vector2(gx, 0.3f));
        l.Route.Add(new Vector2(gx, 0.3f));
        return l;
    }

    /// <summary>A thorn too quick to slip past guards a gap; the button beside the way stops it.</summary>
    public static StageLayout ButtonStopsMover(Vector2 field, Random rng)
    {
        float s = Side(rng);
        var l = Line(field, "a button that stops a mover", 0, 0);
        float hx = field.X / 2;
        foreach (var w in WallAcross(hx, 0.6f, -1.55f, 1.55f)) l.Add(w);
        var thorn = l.Add(Slider(T.MOVING_THORN, new Vector2(-s * 1.0f, 0.6f), new Vector2(s * 1.0f, 0.6f), 0.014f));
        l.Add(Button(1, new Vector2(s * 1.5f, -1.4f), thorn));
        l.Keep.Add(new Vector2(s * 1.5f, -1.4f));
        l.Route.AddRange([new Vector2(s * 1.5f, -1.4f), new Vector2(0, 0.6f)]);
        return l;
    }

    /// <summary>A wall right across; the portal below it comes out above it.</summary>
    public static StageLayout Portal(Vector2 field, Random rng)
    {
        var l = Line(field, "a portal", Lerp(-1.5f, 1.5f, rng), Lerp(-1.5f, 1.5f, rng));
        float hx = field.X / 2;
        l.Add(Gated(Box(new Vector2(0, 0.5f), hx, 0.15f)));
        var exit = l.Add(PortalOut(new Vector2(Lerp(-2.2f, 2.2f, rng), 2.0f)));
        l.Add(PortalIn(new Vector2(Lerp(-2.2f, 2.2f, rng), -1.2f), exit));
        l.Keep.AddRange([exit.At, l.Pieces[^1].At]);
        l.Cross(l.Pieces[^1].At, exit.At);
        return l;
    }

    /// <summary>The same wall, marked as a gate a portal gets a ball through.</summary>
    public static StagePiece Gated(StagePiece wall)
    {
        var g = new StagePiece { Kind = wall.Kind, At = wall.At, Yaw = wall.Yaw, Scale = wall.Scale, Set = wall.Set, Gate = true };
        g.Solid.AddRange(wall.Solid);
        return g;
    }

    /// <summary>A sheet of ice with trap holes on it: the ball slides where it used to roll.</summary>
    public static StageLayout Ice(Vector2 field, Random rng)
    {
        var l = Line(field, "ice", Lerp(-1f, 1f, rng), Lerp(-1f, 1f, rng));
        float hx = field.X / 2;
        l.Add(Pieces.Ice(new Vector2(0, 0), 2 * hx - 0.4f, 4.4f));
        float s = Side(rng);
        l.Add(Trap(new Vector2(s * 1.5f, -1.2f)));
        l.Add(Trap(new Vector2(-s * 1.4f, 0.1f)));
        l.Add(Trap(new Vector2(s * 1.2f, 1.4f)));
        return l;
    }

    /// <summary>A laser shuts the only gap; a button on the near side switches it off.</summary>
    public static StageLayout Laser(Vector2 field, Random rng)
    {
        float gx = Lerp(-0.8f, 0.8f, rng), s = Side(rng);
        var l = Line(field, "a laser", -s * 1.2f, gx);
        float hx = field.X / 2;
        foreach (var w in WallAcross(hx, 0.8f, gx - 1.05f, gx + 1.05f)) l.Add(w);
        var parts = Pieces.Laser(gx - 0.8f, gx + 0.8f, 0.8f, out var beam);
        foreach (var p in parts) l.Add(p);
        var button = Button(2, new Vector2(s * 2.2f, -1.6f), beam);
        l.Add(button);
        l.Keep.AddRange([button.At, new Vector2(gx, 0.8f)]);
        l.Route.AddRange([button.At, new Vector2(gx, 0.8f)]);
        return l;
    }

    public static StageLayout Roof(Vector2 field, Random rng)
    {
        float gx = Lerp(-0.8f, 0.8f, rng);
        var l = Line(field, "a rotating roof", gx * 0.3f, gx);
        float hx = field.X / 2;
        foreach (var w in WallAcross(hx, 0.5f, gx - 1.35f, gx + 1.35f)) l.Add(w);
        l.Add(Pieces.Roof(new Vector2(gx, 0.5f), 2.3f, 90f * Side(rng), 1.6f, 0));
        l.Keep.Add(new Vector2(gx, 0.5f));
        l.Route.Add(new Vector2(gx, 0.5f));
        return l;
    }

    /// <summary>A gap with a punch toy beside it: a fist that catches the ball throws it into the trap.</summary>
    public static StageLayout Punch(Vector2 field, Random rng)
    {
        float gx = Lerp(-0.8f, 0.8f, rng), s = Side(rng);
        var l = Line(field, "a punch toy", gx, gx - s * 0.2f);
        float hx = field.X / 2;
        foreach (var w in WallAcross(hx, 0, gx - 0.8f, gx + 0.8f)) l.Add(w);
        // the fist strikes toward -x of its yaw: yaw 0 strikes left, 180 strikes right
        l.Add(Pieces.Punch(new Vector2(gx + s * 0.45f, 0.65f), s > 0 ? 0 : 180, 3f, 1.0f));
        l.Add(Trap(new Vector2(gx - s * 1.5f, 0.75f)));
        l.Keep.Add(new Vector2(gx, 0));
        l.Route.Add(new Vector2(gx, 0));
        return l;
    }

    /// <summary>Three capped holes fill a gap, opening in turn; closed holes elsewhere are only lids.</summary>
    public static StageLayout Caps(Vector2 field, Random rng)
    {
        float gx = Lerp(-0.6f, 0.6f, rng);
        var l = Line(field, "caps", Lerp(-1f, 1f, rng), gx);
        float hx = field.X / 2;
        foreach (var w in WallAcross(hx, 0.5f, gx - 1.4f, gx + 1.4f)) l.Add(w);
        for (int i = -1; i <= 1; i++) l.Add(Cap(new Vector2(gx + i * 0.8f, 0.5f), i == 0, 0.03f));
        l.Add(ClosedHole(new Vector2(-2.4f, -2.4f)));
        l.Add(ClosedHole(new Vector2(2.4f, 2.6f)));
        l.Keep.Add(new Vector2(gx, 0.5f));
        l.Route.Add(new Vector2(gx, 0.5f));
        return l;
    }

    /// <summary>A rectangular hole right across; a moving leg carries the ball over it.</summary>
    public static StageLayout RectLegs(Vector2 field, Random rng)
    {
        float lx = Lerp(-1.8f, 1.8f, rng);
        var l = Line(field, "rectangular holes and moving legs", lx * 0.5f, Lerp(-1.5f, 1.5f, rng));
        float hx = field.X / 2;
        const float z = 0.3f, depth = 2.0f;
        l.Add(RectHole(new Vector2(0, z), 2 * hx, depth));
        var from = new Vector2(lx, z - depth / 2 - 0.4f);
        var to = new Vector2(lx, z + depth / 2 + 0.4f);
        l.Add(Leg(from, to, 0.004f));
        l.Keep.AddRange([from, to]);
        l.Cross(from, to);
        return l;
    }
}
