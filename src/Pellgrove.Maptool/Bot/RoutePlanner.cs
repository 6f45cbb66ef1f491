using System.Numerics;
using Pellgrove.Game;

namespace Pellgrove.Maptool.Bot;

/// <summary>
/// A round obstacle (trap hole) or a rectangular one (wall), in board coordinates (x, z).
/// <paramref name="Pad"/> widens (or, negative, narrows) the margin the planner keeps from it.
/// </summary>
public readonly record struct Obstacle(Vector2 Centre, Vector2 HalfSize, float Yaw, bool Round, float Pad = 0);

/// <summary>
/// Plans a ball's way across a board on a coarse grid: A* over cells whose centres keep a
/// margin from every trap hole, wall and the frame. Used by the bot while playing and by the
/// generator to reject boards whose goals cannot be reached.
/// </summary>
public sealed class RoutePlanner
{
    public const float Cell = 0.1f;

    private readonly int _nx, _nz;
    private readonly float _x0, _z0;
    private readonly bool[] _blocked;

    /// <param name="playfield">the inner playfield (x extent, z extent)</param>
    /// <param name="margin">the clearance kept beyond a ball's own radius</param>
    public RoutePlanner(Vector2 playfield, IEnumerable<Obstacle> obstacles, float margin)
    {
        _nx = (int)MathF.Ceiling(playfield.X / Cell);
        _nz = (int)MathF.Ceiling(playfield.Y / Cell);
        _x0 = -playfield.X / 2;
        _z0 = -playfield.Y / 2;
        _blocked = new bool[_nx * _nz];
        float keep = BoardTemplates.BallRadius + margin;
        for (int iz = 0; iz < _nz; iz++)
        for (int ix = 0; ix < _nx; ix++)
        {
            var p = CellCentre(ix, iz);
            // the frame: a ball's centre never gets closer than its radius, and hugging it is slow
            _blocked[iz * _nx + ix] = p.X - _x0 < keep * 0.8f || -_x0 - p.X < keep * 0.8f || p.Y - _z0 < keep * 0.8f || -_z0 - p.Y < keep * 0.8f;
        }
        foreach (var o in obstacles)
        {
            // only the cells near the piece can be inside its margin
            float reach = MathF.Max(o.HalfSize.X, o.HalfSize.Y) * 1.4143f + keep + MathF.Max(0, o.Pad) + Cell;
            var (x0, z0) = CellOf(o.Centre - new Vector2(reach));
            var (x1, z1) = CellOf(o.Centre + new Vector2(reach));
            for (int iz = z0; iz <= z1; iz++)
            for (int ix = x0; ix <= x1; ix++)
            {
                int k = iz * _nx + ix;
                if (!_blocked[k] && Distance(o, CellCentre(ix, iz)) < keep + o.Pad) _blocked[k] = true;
            }
        }
    }

    /// <summary>How far a point is outside an obstacle's outline (negative inside).</summary>
    public static float Distance(Obstacle o, Vector2 p)
    {
        var d = p - o.Centre;
        if (o.Round) return d.Length() - o.HalfSize.X;
        // into the piece's own frame (yaw about y turns x toward -z)
        float c = MathF.Cos(o.Yaw), s = MathF.Sin(o.Yaw);
        var local = new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y);
        var q = Vector2.Abs(local) - o.HalfSize;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
    }

    public Vector2 CellCentre(int ix, int iz) => new(_x0 + (ix + 0.5f) * Cell, _z0 + (iz + 0.5f) * Cell);

    private (int, int) CellOf(Vector2 p) =>
        (Math.Clamp((int)((p.X - _x0) / Cell), 0, _nx - 1), Math.Clamp((int)((p.Y - _z0) / Cell), 0, _nz - 1));

    private int[]? _regions;

    /// <summary>
    /// Which connected stretch of free cells a point belongs to (the nearest free cell within
    /// <paramref name="reach"/> when its own is in a margin), or -1 when none is near: two points
    /// with the same region have a free way between them.
    /// </summary>
    public int Region(Vector2 p, float reach = 0.8f)
    {
        if (_regions is null) Label();
        var (ix, iz) = CellOf(p);
        int r = (int)MathF.Ceiling(reach / Cell), best = -1;
        float bestD = float.MaxValue;
        for (int dz = -r; dz <= r; dz++)
        for (int dx = -r; dx <= r; dx++)
        {
            int x = ix + dx, z = iz + dz;
            if (x < 0 || z < 0 || x >= _nx || z >= _nz || _blocked[z * _nx + x]) continue;
            float d = dx * dx + dz * dz;
            if (d < bestD && d <= r * r) (bestD, best) = (d, _regions![z * _nx + x]);
        }
        return best;
    }

    /// <summary>Some free cell within <paramref name="reach"/> of the point lies in <paramref name="region"/>: the point can be come at from there.</summary>
    public bool Touches(Vector2 p, int region, float reach = 0.8f)
    {
        if (region < 0) return false;
        if (_regions is null) Label();
        var (ix, iz) = CellOf(p);
        int r = (int)MathF.Ceiling(reach / Cell);
        for (int dz = -r; dz <= r; dz++)
        for (int dx = -r; dx <= r; dx++)
        {
            int x = ix + dx, z = iz + dz;
            if (x < 0 || z < 0 || x >= _nx || z >= _nz || dx * dx + dz * dz > r * r) continue;
            int k = z * _nx + x;
            if (!_blocked[k] && _regions![k] == region) return true;
        }
        return false;
    }

    private void Label()
    {
        var regions = new int[_nx * _nz];
        Array.Fill(regions, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int c = 0; c < regions.Length; c++)
        {
            if (_blocked[c] || regions[c] >= 0) continue;
            regions[c] = next;
            stack.Push(c);
            while (stack.TryPop(out int k))
            {
                int cx = k % _nx, cz = k / _nx;
                for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= _nx || z >= _nz) continue;
                    int n = z * _nx + x;
                    if (_blocked[n] || regions[n] >= 0) continue;
                    regions[n] = next;
                    stack.Push(n);
                }
            }
            next++;
        }
        _regions = regions;
    }

    public bool IsFree(Vector2 p)
    {
        var (ix, iz) = CellOf(p);
        return !_blocked[iz * _nx + ix];
    }

    /// <summary>
    /// The cell centres from the start to the goal, or null when no free way joins them. With
    /// <paramref name="through"/> a way may cross margins at a high price: a ball pushed against
    /// a wall still finds its way out rather than none.
    /// </summary>
    public List<Vector2>? Plan(Vector2 start, Vector2 goal, bool through = false)
    {
        var (sx, sz) = CellOf(start);
        var (gx, gz) = CellOf(goal);
        int n = _nx * _nz, s = sz * _nx + sx, g = gz * _nx + gx;
        var cost = new float[n];
        Array.Fill(cost, float.PositiveInfinity);
        var from = new int[n];
        Array.Fill(from, -1);
        var open = new PriorityQueue<int, float>();
        cost[s] = 0;
        open.Enqueue(s, 0);
        while (open.TryDequeue(out int c, out _))
        {
            if (c == g) break;
            int cx = c % _nx, cz = c / _nx;
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                int x = cx + dx, z = cz + dz;
                if (x < 0 || z < 0 || x >= _nx || z >= _nz) continue;
                int k = z * _nx + x;
                // the goal itself is a hole: its cell counts free even inside another piece's margin
                bool free = !_blocked[k] || k == g;
                if (!free && !through) continue;
                float step = (dx != 0 && dz != 0 ? 1.4142f : 1f) + (free ? 0f : 30f);
                float nc = cost[c] + step;
                if (nc >= cost[k]) continue;
                cost[k] = nc;
                from[k] = c;
                float h = MathF.Sqrt((x - gx) * (x - gx) + (z - gz) * (z - gz));
                open.Enqueue(k, nc + h);
            }
        }
        if (from[g] < 0 && g != s) return null;
        var path = new List<Vector2>();
        for (int c = g; c >= 0; c = from[c]) path.Add(CellCentre(c % _nx, c / _nx));
        path.Reverse();
        path[^1] = goal;
        return path;
    }
}
