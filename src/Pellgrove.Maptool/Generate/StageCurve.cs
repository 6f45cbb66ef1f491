/*
 * Builds one stage layout at a time from a stage number, a field size and a random source.
 * Combined is the way in: stages ending in 3 go to Twins, the others get gates from AddGate and
 * then loose pieces from Fill, and a layout is returned only once StageGenerator.Reachable accepts
 * it. The methods share the StageLayout they are filling: gates record in its Keep list the spots
 * they need, and Spot and Free read that list, so gates must be placed before the scatter. All
 * chance comes from the one Random passed in, so an added, dropped or reordered draw changes
 * everything drawn after it.
 */
using System.Numerics;
using Pellgrove.Maptool.Bot;
using static Pellgrove.Maptool.Generate.Pieces;
using T = Pellgrove.Game.Block.Type;

namespace Pellgrove.Maptool.Generate;

/// <summary>
/// The stages after the lessons: gates across the board (each one of the taught ideas) with
/// fields of traps, bumpers, shaped walls and ice between them. Later stages get more gates,
/// fuller fields, quicker movers and shorter gaps.
/// </summary>
public static class StageCurve
{
    /// <summary>
    /// The order of the members matters: Combined picks by index into this list, so inserting or
    /// moving a kind changes which gate a given stage gets.
    /// </summary>
    public enum Gate { Thorn, Door, ButtonThorn, Portal, Laser, Roof, Punch, Caps, RectLeg, Arrow }

    private static readonly Gate[] s_gates = Enum.GetValues<Gate>();

    private static float Lerp(float a, float b, Random rng) => a + (b - a) * (float)rng.NextDouble();

    private static float Side(Random rng) => rng.Next(2) == 0 ? -1 : 1;

    /// <summary>0 at the first combined stage, 1 at the last: how hard the timing gets.</summary>
    public static float Difficulty(int stage) => Math.Clamp((stage - 16) / 984f, 0f, 1f);

    /// <summary>
    /// Returns a layout with a way through or throws. It expects stage 16 or later; the gate count
    /// and the difficulty are both measured from there.
    /// </summary>
    public static StageLayout Combined(int stage, Vector2 field, Random rng)
    {
        if (stage % 10 == 3)
        {
            // A twin board is drawn once and not retried, so a failed check throws at once.
            var twins = Twins(stage, field, rng);
            return StageGenerator.Reachable(twins, field) ? twins : throw new InvalidOperationException($"stage {stage}: a ball has no way to a goal");
        }
        float hx = field.X / 2, hz = field.Y / 2, d = Difficulty(stage);
        float lo = -hz + 2.0f, hi = hz - 2.0f;
        // Each gate needs a band at least 2.8 deep, because a gate's own spots reach up to 1.4 to
        // either side of its line. A stretch of 8 between lo and hi has room for 2 gates; a very
        // short one still gets 1.
        int room = Math.Max(1, (int)((hi - lo) / 2.8f));
        // One or two gates at stage 16, and one more for each 250 stages after it: stage 516 asks
        // for 3 or 4, cut to the room there is. The number is drawn once, so retries keep it.
        int gates = Math.Clamp(1 + (stage - 16) / 250 + rng.Next(2), 1, room);
        for (int attempt = 0; ; attempt++)
        {
            var l = new StageLayout();
            l.Balls.Add(new Vector2(Lerp(-hx + 0.9f, hx - 0.9f, rng), -hz + 0.9f));
            l.Goals.Add(new Vector2(Lerp(-hx + 0.9f, hx - 0.9f, rng), hz - 1.0f));
            l.FrameGoal = rng.Next(3) == 0;
            var lines = new List<float>();
            var themes = new List<string>();
            for (int g = 0; g < gates; g++)
            {
                // Gates sit in the middle of equal bands: with lo -4, hi 4 and two gates, the
                // lines are -2 and 2. They come out in ascending order, which Fill relies on for
                // its ice.
                float zc = lo + (g + 0.5f) * (hi - lo) / gates;
                // the first gate walks through every kind in turn, the others are drawn
                var kind = g == 0 ? s_gates[(stage * 7 + attempt) % s_gates.Length] : s_gates[rng.Next(s_gates.Length)];
                AddGate(l, kind, hx, zc, d, rng);
                lines.Add(zc);
                themes.Add(kind.ToString().ToLowerInvariant());
            }
            l.Theme = string.Join(" + ", themes);
            Fill(l, field, lines, d, rng, stage);
            if (StageGenerator.Reachable(l, field)) return l;
            // Attempts 0 to 31 each start from an empty layout, and the first gate's kind moves on
            // by one each time, so a kind that does not fit is not tried again straight away.
            if (attempt > 30) throw new InvalidOperationException($"stage {stage}: no layout with a way through");
        }
    }

    /// <summary>
    /// Adds one gate on the line zc, with the ball coming from the low z side. Gates with a gap
    /// also put its centre in Keep, so the scatter leaves it open, and in Route.
    /// </summary>
    public static void AddGate(StageLayout l, Gate kind, float hx, float zc, float d, Random rng)
    {
        // Staying 1.8 off the sides leaves some wall on both sides of even the widest gap, which
        // reaches 1.55 from gx. It is drawn for every kind, used or not.
        float gx = Lerp(-hx + 1.8f, hx - 1.8f, rng);
        switch (kind)
        {
            case Gate.Thorn:
            {
                float s = Side(rng);
                // Below 0.35, which is up to stage 360, one thorn crosses the board. From there on
                // two cross from opposite sides, 1.1 apart, at slightly different speeds.
                if (d < 0.35f)
                    l.Add(Slider(T.MOVING_THORN, new Vector2(s * (hx - 0.5f), zc), new Vector2(-s * (hx - 0.5f), zc), 0.003f + 0.006f * d));
                else
                {
                    l.Add(Slider(T.MOVING_THORN, new Vector2(s * (hx - 0.5f), zc - 0.55f), new Vector2(-s * (hx - 0.5f), zc - 0.55f), 0.003f + 0.005f * d));
                    l.Add(Slider(T.MOVING_THORN, new Vector2(-s * (hx - 0.5f), zc + 0.55f), new Vector2(s * (hx - 0.5f), zc + 0.55f), 0.0035f + 0.005f * d));
                }
                break;
            }
            case Gate.Door:
            {
                var door = Doors[rng.Next(Doors.Length)];
                bool many = door is T.CROSS_DOOR or T.DEFORMATION_DOOR3;
                // The cross door and the third deformation door turn at 35 to 70, the others at 50
                // to 140; the sign sets the direction.
                float speed = (many ? 35f + 35f * d : 50f + 90f * d) * Side(rng);
                foreach (var w in WallAcross(hx, zc, gx - 1.35f, gx + 1.35f)) l.Add(w);
                l.Add(Door(door, new Vector2(gx, zc), speed, rng.Next(4) * 90f));
                l.Keep.Add(new Vector2(gx, zc));
                l.Route.Add(new Vector2(gx, zc));
                break;
            }
            case Gate.ButtonThorn:
            {
                float s = Side(rng);
                foreach (var w in WallAcross(hx, zc, gx - 1.55f, gx + 1.55f)) l.Add(w);
                // The thorn comes before the button because the button is built with a reference
                // to it.
                var thorn = l.Add(Slider(T.MOVING_THORN, new Vector2(gx - s, zc), new Vector2(gx + s, zc), 0.014f + 0.01f * d));
                // The button lies on the ball's side of the wall, 1.3 before it, so it can be
                // reached while the gap is still guarded.
                var at = Spot(l, -hx + 0.7f, hx - 0.7f, zc - 1.3f, rng, gx + s * Lerp(1.4f, 2.6f, rng));
                l.Add(Button(1 + rng.Next(4), at, thorn));
                l.Keep.AddRange([at, new Vector2(gx, zc)]);
                l.Route.AddRange([at, new Vector2(gx, zc)]);
                break;
            }
            case Gate.Portal:
            {
                l.Add(StageLessons.Gated(Box(new Vector2(0, zc), hx, 0.15f)));
                // The exit is made first because the entry refers to it. They lie 2.4 apart in z,
                // on opposite sides of the wall, so neither can crowd the other.
                var exit = l.Add(PortalOut(Spot(l, -hx + 0.8f, hx - 0.8f, zc + 1.2f, rng)));
                var entry = l.Add(PortalIn(Spot(l, -hx + 0.8f, hx - 0.8f, zc - 1.2f, rng), exit));
                l.Keep.AddRange([exit.At, entry.At]);
                l.Cross(entry.At, exit.At);
                break;
            }
            case Gate.Laser:
            {
                float s = Side(rng);
                foreach (var w in WallAcross(hx, zc, gx - 1.05f, gx + 1.05f)) l.Add(w);
                var parts = Laser(gx - 0.8f, gx + 0.8f, zc, out var beam);
                foreach (var p in parts) l.Add(p);
                var at = Spot(l, -hx + 0.7f, hx - 0.7f, zc - 1.3f, rng, gx + s * Lerp(1.5f, 3f, rng));
                l.Add(Button(1 + rng.Next(4), at, beam));
                l.Keep.AddRange([at, new Vector2(gx, zc)]);
                l.Route.AddRange([at, new Vector2(gx, zc)]);
                break;
            }
            case Gate.Roof:
                foreach (var w in WallAcross(hx, zc, gx - 1.35f, gx + 1.35f)) l.Add(w);
                l.Add(Roof(new Vector2(gx, zc), 2.3f, (90f + 90f * d) * Side(rng), 2.0f - 0.9f * d, rng.Next(2) * 90f));
                l.Keep.Add(new Vector2(gx, zc));
                l.Route.Add(new Vector2(gx, zc));
                break;
            case Gate.Punch:
            {
                float s = Side(rng);
                // A tighter limit than the shared one: the trap 1.5 to the side of the gap then
                // stays at least 0.9 inside the board's edge.
                gx = Math.Clamp(gx, -hx + 2.4f, hx - 2.4f);
                foreach (var w in WallAcross(hx, zc, gx - 0.8f, gx + 0.8f)) l.Add(w);
                l.Add(Punch(new Vector2(gx + s * 0.45f, zc + 0.65f), s > 0 ? 0 : 180, 3f + 2f * d, 1.0f - 0.5f * d));
                l.Add(Trap(new Vector2(gx - s * 1.5f, zc + 0.75f)));
                l.Keep.Add(new Vector2(gx, zc));
                l.Route.Add(new Vector2(gx, zc));
                break;
            }
            case Gate.Caps:
                foreach (var w in WallAcross(hx, zc, gx - 1.4f, gx + 1.4f)) l.Add(w);
                for (int i = -1; i <= 1; i++) l.Add(Cap(new Vector2(gx + i * 0.8f, zc), i == 0, 0.03f + 0.04f * d));
                l.Keep.Add(new Vector2(gx, zc));
                l.Route.Add(new Vector2(gx, zc));
                break;
            case Gate.RectLeg:
            {
                const float depth = 2.0f;
                l.Add(RectHole(new Vector2(0, zc), 2 * hx, depth));
                int legs = d < 0.5f ? 1 : 2;
                for (int i = 0; i < legs; i++)
                {
                    float lx = legs == 1 ? gx : (i == 0 ? -1 : 1) * Lerp(1.0f, hx - 0.8f, rng);
                    // The stops lie 0.4 outside the pit: for zc 0 the pit runs from -1 to 1 and
                    // the leg from -1.4 to 1.4.
                    var from = new Vector2(lx, zc - depth / 2 - 0.4f);
                    var to = new Vector2(lx, zc + depth / 2 + 0.4f);
                    l.Add(i == 0 ? Leg(from, to, 0.004f + 0.003f * d) : Leg(to, from, 0.004f + 0.003f * d));
                    l.Keep.AddRange([from, to]);
                    // Only the first leg is recorded as a crossing. The second, from difficulty
                    // 0.5 on, starts at the far side and merely has its stops kept clear.
                    if (i == 0) l.Cross(from, to);
                }
                break;
            }
            case Gate.Arrow:
            {
                float s = Side(rng);
                l.Add(Slider(T.MOVING_ARROW, new Vector2(s * (hx - 0.6f), zc), new Vector2(-s * (hx - 0.6f), zc), 0.004f + 0.006f * d));
                break;
            }
        }
    }

    /// <summary>
    /// A spot on the line z for a gate's button or portal mouth, clear of the spots other gates
    /// need (a leg's stop, another mouth): the wanted x when it is clear, else a drawn one.
    /// </summary>
    private static Vector2 Spot(StageLayout l, float minX, float maxX, float z, Random rng, float? want = null)
    {
        var at = new Vector2(Math.Clamp(want ?? Lerp(minX, maxX, rng), minX, maxX), z);
        // Only x is redrawn, since z belongs to the gate. After 40 redraws the last spot is
        // returned even if it is still crowded.
        for (int i = 0; i < 40 && l.Keep.Any(k => Vector2.Distance(k, at) < 1.3f); i++) at = new Vector2(Lerp(minX, maxX, rng), z);
        return at;
    }

    /// <summary>Scatters the field pieces away from the gate lines, the balls, goals and every spot a gate needs free.</summary>
    private static void Fill(StageLayout l, Vector2 field, List<float> lines, float d, Random rng, int stage)
    {
        float hx = field.X / 2, hz = field.Y / 2;
        // From 2 to 4 pieces at stage 16, up to 12 to 14 at full difficulty; a crowded board may
        // run out of tries and get fewer.
        int count = 2 + (int)(d * 10) + rng.Next(3);
        // ice under one stretch between gates now and then
        if (rng.Next(4) == 0)
        {
            var edges = new List<float> { -hz + 1.6f };
            edges.AddRange(lines);
            edges.Add(hz - 1.6f);
            int k = rng.Next(edges.Count - 1);
            // The ice stops 1.0 short of a gate line but runs right up to the outer limits. With
            // limits at -4.4 and 4.4 and one gate at 0, the first stretch is -4.4 to -1.
            float z0 = edges[k] + (k == 0 ? 0 : 1.0f), z1 = edges[k + 1] - (k + 1 == edges.Count - 1 ? 0 : 1.0f);
            if (z1 - z0 > 1.2f) l.Add(Ice(new Vector2(0, (z0 + z1) / 2), 2 * hx - 0.4f, z1 - z0));
        }
        if (rng.Next(5) == 0)
        {
            var c = new Vector2(Side(rng) * (hx - 0.9f), Lerp(-hz + 2.2f, hz - 2.2f, rng));
            if (Free(l, c, lines, 1.2f)) foreach (var p in SteelPen(c, 0.5f)) l.Add(p);
        }
        var scattered = new List<StagePiece>();
        for (int tries = 0, placed = 0; placed < count && tries < 200; tries++)
        {
            var at = new Vector2(Lerp(-hx + 0.6f, hx - 0.6f, rng), Lerp(-hz + 0.8f, hz - 0.8f, rng));
            // Out of 20: ten traps, two frame traps, two bumpers, one closed hole and five shaped
            // walls.
            int roll = rng.Next(20);
            StagePiece piece = roll switch
            {
                < 10 => Trap(at),
                < 12 => FrameTrap(at),
                < 14 => Bump(at),
                < 15 => ClosedHole(at),
                _ => Shape(ShapedWalls[rng.Next(ShapedWalls.Length)], at, rng.Next(4) * 90f),
            };
            // The long pins need more space around them. The range test depends on the order of
            // the block types, so a type inserted between those two pins would count as long as
            // well.
            float reach = piece.Kind is >= T.WALL_LPIN2 and <= T.WALL_LPIN3 or T.WALL_RPIN2 or T.WALL_RPIN3 ? 1.6f : 0.6f;
            if (!Free(l, at, lines, reach)) continue;
            l.Add(piece);
            scattered.Add(piece);
            placed++;
        }
        // one check for the lot; when the scatter shut a way, take pieces back, last first
        while (scattered.Count > 0 && !StageGenerator.Reachable(l, field))
        {
            // Gates, ice and pen are not in this list and stay. If the way is still shut when the
            // list is empty, Combined's own check rejects the layout and draws another.
            l.Pieces.Remove(scattered[^1]);
            scattered.RemoveAt(scattered.Count - 1);
        }
    }

    private static bool Free(StageLayout l, Vector2 at, List<float> lines, float reach)
    {
        // The whole width along a gate line is kept clear, not just the gap, because thorns and
        // arrows run from side to side there: 1.3 for a small piece, 1.8 for a long pin.
        if (lines.Any(z => MathF.Abs(at.Y - z) < 1.0f + reach * 0.5f)) return false;
        if (l.Balls.Any(b => Vector2.Distance(b, at) < 1.2f + reach) || l.Goals.Any(g => Vector2.Distance(g, at) < 1.5f + reach)) return false;
        if (l.Keep.Any(k => Vector2.Distance(k, at) < 1.1f + reach)) return false;
        foreach (var p in l.Pieces)
        {
            // Ice is skipped so that pieces may lie on it.
            if (p.Kind == T.ICE) continue;
            foreach (var o in p.Solid.Concat(p.Sweep))
                if (RoutePlanner.Distance(o, at) < 0.5f + reach) return false;
        }
        return true;
    }

    /// <summary>Two balls under one tilt: two clear columns side by side, traps and bumpers out at the sides.</summary>
    private static StageLayout Twins(int stage, Vector2 field, Random rng)
    {
        float hx = field.X / 2, hz = field.Y / 2, d = Difficulty(stage);
        float gap = 1.0f + (float)rng.NextDouble() * 0.4f, shift = Lerp(-0.5f, 0.5f, rng);
        var l = new StageLayout { Theme = "two balls", FrameGoal = rng.Next(3) == 0 };
        // Each goal has the same x as its ball, so one straight tilt takes both home together.
        l.Balls.AddRange([new(shift - gap, -hz + 1.0f), new(shift + gap, -hz + 1.0f)]);
        l.Goals.AddRange([new(shift - gap, hz - 1.2f), new(shift + gap, hz - 1.2f)]);
        float inner = gap + 1.35f, outer = hx - 0.6f;
        int traps = 3 + (int)(d * 6);
        for (int i = 0, tries = 0; i < traps && tries < 100; tries++)
        {
            float side = Side(rng);
            // Pieces start 1.35 outside the nearer column. With gap 1.2 and shift 0.3 the right
            // ball is at 1.5 and the first possible piece at 2.85.
            float x = shift + side * Lerp(inner, inner + 2f, rng);
            if (MathF.Abs(x) > outer) continue;
            var at = new Vector2(x, Lerp(-hz + 2f, hz - 2f, rng));
            if (l.Pieces.Any(o => Vector2.Distance(o.At, at) < 1.2f)) continue;
            l.Add(rng.Next(4) == 0 ? Bump(at) : Trap(at));
            i++;
        }
        return l;
    }
}
