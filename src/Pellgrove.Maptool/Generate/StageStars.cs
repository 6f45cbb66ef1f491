using System.Numerics;
using Pellgrove.Maptool.Bot;

namespace Pellgrove.Maptool.Generate;

/// <summary>
/// Where a stage's stars go: one on the plain way (on its last stretch, the one every way to the
/// goal shares), the others on free, reachable spots off it, so that the third star takes a
/// detour and some nerve. Those are marked as skill stars.
/// </summary>
public static class StageStars
{
    /// <param name="avoid">spots where an earlier draw's star was collected by no run: none goes there again</param>
    public static void Place(StageLayout l, Vector2 field, Random rng, int stage, IReadOnlyList<Vector2>? avoid = null)
    {
        avoid ??= [];
        int count = stage == 1 ? 1 : stage < 6 ? 2 : 3;
        var open = new RoutePlanner(field, l.Solids(gatesOpen: true), StageGenerator.Clearance);
        // stars stay out of what moves and off the gates' own ground
        var closedObstacles = l.Solids(gatesOpen: false).Concat(l.Sweeps().Select(o => o with { Pad = 0.35f })).ToList();
        var closed = new RoutePlanner(field, closedObstacles, StageGenerator.Clearance);
        var stops = new List<Vector2> { l.Balls[0] };
        stops.AddRange(l.Route);
        stops.Add(l.Goals[0]);
        var way = new List<Vector2>();
        for (int i = 0; i + 1 < stops.Count; i++)
        {
            var leg = open.Plan(stops[i], stops[i + 1]) ?? [stops[i], stops[i + 1]];
            way.AddRange(leg);
        }
        // the last stretch as the bot will see it (its own, smaller margin): every way to the goal
        // comes in along it, whatever way it took through the gates before
        var near = new RoutePlanner(field, l.Solids(gatesOpen: false), 0.3f);
        var last = near.Plan(stops[^2], stops[^1]) ?? open.Plan(stops[^2], stops[^1]);
        bool Clear(Vector2 p) =>
            closed.IsFree(p)
            && l.Goals.Concat(l.Balls).All(o => Vector2.Distance(o, p) > 0.9f)
            && l.Keep.All(k => Vector2.Distance(k, p) > 0.9f)
            && l.Stars.All(s => Vector2.Distance(s, p) > 1.0f)
            && avoid.All(a => Vector2.Distance(a, p) > 0.6f);

        // the plain star: on the last stretch, a little short of the goal
        if (last is { Count: > 6 })
        {
            var arc = new float[last.Count];
            for (int i = last.Count - 2; i >= 0; i--) arc[i] = arc[i + 1] + Vector2.Distance(last[i], last[i + 1]);
            foreach (float back in (float[])[1.4f, 1.6f, 1.2f, 1.8f, 2.0f, 1.1f])
            {
                int k = Array.FindIndex(arc, a => a <= back + (float)rng.NextDouble() * 0.05f);
                if (k <= 0 || k >= last.Count - 1) continue;
                var p = last[k];
                if (!Clear(p)) continue;
                l.Stars.Add(p);
                l.SkillStars.Add(false);
                break;
            }
        }
        // the skill stars: off the way by more than a ball's reach, within a short detour of it
        for (int tries = 0; l.Stars.Count < count && tries < 300; tries++)
        {
            var p = new Vector2((float)(rng.NextDouble() - 0.5) * (field.X - 1.2f), (float)(rng.NextDouble() - 0.5) * (field.Y - 1.6f));
            if (!Clear(p)) continue;
            float off = way.Min(w => Vector2.Distance(w, p));
            if (off < 1.1f || off > 2.6f) continue;
            // reachable as the board stands: from the nearest free spot of the way, round every gate
            var from = way.Where(closed.IsFree).OrderBy(w => Vector2.DistanceSquared(w, p)).FirstOrDefault(p);
            if (closed.Region(from, 0.1f) != closed.Region(p, 0.1f)) continue;
            l.Stars.Add(p);
            l.SkillStars.Add(true);
        }
    }
}
