using System.Numerics;
using System.Runtime.CompilerServices;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The object templates of the board: the three floors and one template per kind of piece.
///
/// Board dimensions (world units; the map root at the origin, x right, z toward the far edge, y up):
///   size 0 (MAP_540): inner playfield 5.4 × 7.4, x in ±2.7, z in ±3.7; camera at (0, 51.6, 1)
///   size 1 (MAP_720): inner playfield 7.2 × 10.0, x in ±3.6, z in ±5.0; camera at (0, 66.69, 1.4)
///   size 2 (MAP_900): inner playfield 9.0 × 12.6, x in ±4.5, z in ±6.3; camera at (0, 83.2, 1.8)
///   Floor top at y 0; frame walls 0.3 thick and 0.7 high on the left, right and near sides.
///   The far edge (z = +3.7, +5.0, +6.3) is the mouth of the entry tunnel: a roof 0.6 deep
///   whose underside is at 0.55 (a ball's top is at 0.5) and a back wall behind it, so the balls
///   of a next round appear at the far edge, half under the roof, and roll out onto the board.
///   Balls: radius 0.25, centre at height 0.25, layer 9 (10 while inside a hole's catchment).
///   Pieces are 1 × 1 in plan at scale 1 unless said otherwise; walls are 0.5 high.
///   The camera looks straight down (Euler 90, 0, 0) with a vertical field of view of 12.6°,
///   which in a 720 × 1280 portrait window shows about ±3.2, ±4.1 and ±5.2 across at the three
///   heights: each board with its frame fits the width, with room above it for the HUD.
/// </summary>
public static class BoardTemplates
{
    public const float BallRadius = 0.25f;
    public const float FrameThickness = 0.3f;
    public const float FrameHeight = 0.7f;
    public const float TunnelDepth = 0.6f;
    public const float TunnelRoofUnderside = 0.55f;
    public const float WallHeight = 0.5f;
    public const float CameraFieldOfView = 12.6f;
    public const int BallLayer = 9;
    public const int HoleLayer = 10;

    /// <summary>Inner playfield of each board size (x extent, z extent).</summary>
    public static readonly Vector2[] Playfields = [new(5.4f, 7.4f), new(7.2f, 10.0f), new(9.0f, 12.6f)];

    /// <summary>Where the balls of a next round come in, by board size (the far edge).</summary>
    public static float FarEdge(int size) => Playfields[Math.Clamp(size, 0, 2)].Y / 2;

    private static ObjectTemplate?[]? s_floors;
    private static ObjectTemplate?[]? s_blocks;
    private static readonly object s_gate = new();

    /// <summary>The floors by board size, registered on first use ("Board/MAP_540", …).</summary>
    public static ObjectTemplate?[] Floors
    {
        get { Register(); return (ObjectTemplate?[])s_floors!.Clone(); }
    }

    /// <summary>One template per kind, indexed by its value ("Blocks/HOLE", …).</summary>
    public static ObjectTemplate?[] Blocks
    {
        get { Register(); return (ObjectTemplate?[])s_blocks!.Clone(); }
    }

    /// <summary>The pressed look of a trigger button (1 to 4).</summary>
    public static ObjectTemplate ButtonOn(int number)
    {
        Register();
        return Templates.Find($"Blocks/TRIGGER_BUTTON{number}_ON")!;
    }

    public static void Register()
    {
        lock (s_gate)
        {
            if (s_blocks is not null) return;
            var floors = new ObjectTemplate?[3];
            var blocks = new ObjectTemplate?[Block.TypeCount];
            for (int size = 0; size < 3; size++)
            {
                int s = size;
                var kind = Block.Type.MAP_540 + size;
                floors[size] = Templates.Register("Board/" + kind, () => Floor(s));
                blocks[(int)kind] = floors[size];
            }
            for (int n = 1; n <= 4; n++)
            {
                int k = n;
                Templates.Register($"Blocks/TRIGGER_BUTTON{k}_ON", () => ButtonPressed(k));
            }
            for (int i = 0; i < Block.TypeCount; i++)
            {
                var kind = (Block.Type)i;
                if (Block.IsBoardKind(kind)) continue;
                blocks[i] = Templates.Register("Blocks/" + kind, () => Build(kind));
            }
            s_floors = floors;
            s_blocks = blocks;
        }
    }

    // ------------------------------------------------------------------ palette

    private static Material Mat(string name, string hex, float gloss = 0.2f, string? glow = null, float alpha = 1f)
    {
        var m = new Material(name, Color.FromHex(hex).WithAlpha(alpha)) { Gloss = gloss };
        if (glow is not null) m.Emission = Color.FromHex(glow);
        if (alpha < 1f) m.Transparent = true;
        return m;
    }

    private static class Pal
    {
        /// <summary>A button's cap: its colour over the painted dome with its number in dots.</summary>
        private static Material Face(int n, string hex) =>
            new($"button {n}", Color.FromHex(hex)) { Texture = BoardArt.ButtonFace, Gloss = 0.6f };

        // Warm honey planks, walnut walls: the wood carries the colour, so the tints stay near white.
        public static readonly Material Floor = new("floor", BoardArt.FloorTint) { Texture = BoardArt.WoodFloor, TextureTiling = 0.42f, Gloss = 0.14f };
        public static readonly Material Frame = new("frame", BoardArt.WallTint * Color.FromHex("#A08478")) { Texture = BoardArt.WoodWall, TextureTiling = 0.9f, Gloss = 0.25f };
        public static readonly Material TunnelRoof = new("tunnel roof", BoardArt.WallTint * Color.FromHex("#7A6058")) { Texture = BoardArt.WoodWall, TextureTiling = 0.9f, Gloss = 0.2f };
        public static readonly Material TunnelMouth = Mat("tunnel mouth", "#120E0C", 0f);
        public static readonly Material Wall = new("wall", BoardArt.WallTint * Color.FromHex("#FFF4EA")) { Texture = BoardArt.WoodWall, TextureTiling = 1.1f, Gloss = 0.22f };
        // the inside of a hole is painted, not lit: it reads as depth from any light
        public static readonly Material Pit = new("pit", BoardArt.WellTint) { Texture = BoardArt.Well, Unlit = true };
        public static readonly Material SquarePit = new("square pit", BoardArt.WellTint) { Texture = BoardArt.SquareWell, Unlit = true };
        public static readonly Material TrapRim = Mat("trap rim", "#D81E1E", 0.6f, "#5A0606");
        public static readonly Material GoalRim = Mat("goal rim", "#E8A420", 0.6f, "#3A2402");
        public static readonly Material GoalGlow = Mat("goal glow", "#FFE080", 0.3f, "#805A10");
        public static readonly Material GoalHalo = new("goal halo", new Color(1f, 0.8f, 0.3f, 0.7f)) { Texture = BoardArt.Halo, Transparent = true, Unlit = true };
        public static readonly Material TrapHalo = new("trap halo", new Color(0.9f, 0.1f, 0.06f, 0.4f)) { Texture = BoardArt.Halo, Transparent = true, Unlit = true };
        public static readonly Material TrapFrame = Mat("trap frame", "#C8231C", 0.5f, "#3A0604");
        public static readonly Material GoalFrame = Mat("goal frame", "#F2B63A", 0.6f, "#6A4808");
        public static readonly Material Hazard = new("hazard stripe", Color.FromHex("#F2C230")) { Texture = BoardArt.Hazard, TextureTiling = 3f, Gloss = 0.3f };
        public static readonly Material Cap = Mat("cap", "#6C8AA6", 0.7f);
        public static readonly Material CapBolt = Mat("cap bolt", "#2F3E4C", 0.6f);
        public static readonly Material ClosedCap = Mat("closed cap", "#8D98A3", 0.75f);
        public static readonly Material LaserBeam = new("laser beam", Color.White) { Texture = BoardArt.LaserGlow, Unlit = true, Transparent = true, Emission = new Color(0.25f, 0.02f, 0.02f) };
        public static readonly Material LaserHalo = new("laser halo", new Color(1f, 0.12f, 0.08f, 0.45f)) { Texture = BoardArt.LaserGlow, Transparent = true, Unlit = true };
        public static readonly Material LaserBase = Mat("laser base", "#3A3A44", 0.5f);
        public static readonly Material LaserLens = Mat("laser lens", "#FF3A3A", 0.8f, "#B01010");
        public static readonly Material Thorn = Mat("thorn", "#4A1630", 0.5f);
        public static readonly Material ThornTip = Mat("thorn tip", "#E0206A", 0.6f, "#400818");
        public static readonly Material Steel = Mat("steel", "#C4CCD4", 0.9f);
        public static readonly Material SteelSpike = Mat("steel spike", "#56616B", 0.8f);
        public static readonly Material Bumper = Mat("bumper", "#FF3E96", 0.7f, "#4A0C2C");
        public static readonly Material BumperTop = Mat("bumper top", "#FFFFFF", 0.6f, "#302028");
        public static readonly Material PortalIn = Mat("portal in", "#A35CFF", 0.5f, "#4A1890");
        public static readonly Material PortalOut = Mat("portal out", "#2EC4F1", 0.5f, "#0A5A78");
        public static readonly Material PortalInSwirl = new("portal in swirl", Color.FromHex("#B57BFF")) { Texture = BoardArt.PortalSwirl, Unlit = true };
        public static readonly Material PortalOutSwirl = new("portal out swirl", Color.FromHex("#5ED8FF")) { Texture = BoardArt.PortalSwirl, Unlit = true };
        public static readonly Material PortalInHalo = new("portal in halo", new Color(0.64f, 0.36f, 1f, 0.45f)) { Texture = BoardArt.Halo, Transparent = true, Unlit = true };
        public static readonly Material PortalOutHalo = new("portal out halo", new Color(0.18f, 0.77f, 0.95f, 0.45f)) { Texture = BoardArt.Halo, Transparent = true, Unlit = true };
        public static readonly Material PortalCore = Mat("portal core", "#120A24", 0f);
        public static readonly Material Ice = new("ice", new Color(1f, 1f, 1f, 0.82f)) { Texture = BoardArt.Ice, Gloss = 0.9f, Transparent = true };
        public static readonly Material Star = Mat("star", "#FFCC22", 0.8f, "#7A5400");
        public static readonly Material StarFacet = Mat("star facet", "#FFF4B0", 0.8f, "#6A5A20");
        public static readonly Material StarHalo = new("star halo", new Color(1f, 0.86f, 0.3f, 0.55f)) { Texture = BoardArt.Halo, Transparent = true, Unlit = true };
        public static readonly Material Chevron = Mat("chevron", "#9BE7FF", 0.3f, "#1A4A5A");
        public static readonly Material Door = Mat("door", "#2A9D8F", 0.5f);
        public static readonly Material Hub = Mat("hub", "#E9F5F2", 0.7f);
        public static readonly Material Arrow = Mat("arrow", "#E8650E", 0.5f);
        public static readonly Material PunchBox = Mat("punch box", "#5A2C8A", 0.5f);
        public static readonly Material Glove = Mat("glove", "#E63946", 0.7f);
        public static readonly Material Roof = Mat("roof", "#3D7CC9", 0.5f);
        public static readonly Material Pillar = Mat("pillar", "#2E343A", 0.6f);
        public static readonly Material Leg = Mat("leg", "#9AA1A8", 0.4f);
        public static readonly Material LegStripe = Mat("leg stripe", "#F2C14E", 0.3f);
        public static readonly Material Ball = Mat("ball", "#EDEDED", 0.9f);
        public static readonly Material Shadow = new("shadow", new Color(0, 0, 0, 0.3f)) { Texture = BoardArt.SoftDisc, Transparent = true, Unlit = true };
        public static readonly Material ButtonBase = Mat("button base", "#3A3436", 0.5f);
        public static readonly Material Pip = Mat("button pip", "#FFFFFF", 0.3f);

        public static readonly Material[] Buttons =
        [
            Face(1, "#FF4D4D"), Face(2, "#3D8BFF"), Face(3, "#FFD028"), Face(4, "#A66BFF"),
        ];
    }

    private static readonly PhysicMaterial s_ballSurface = new("ball") { Friction = 0.6f, Bounciness = 0.1f };
    private static readonly PhysicMaterial s_iceSurface = new("ice") { Friction = 0.02f, FrictionCombine = PhysicMaterialCombine.Minimum };
    private static readonly PhysicMaterial s_wallSurface = new("wall") { Friction = 0.2f, Bounciness = 0.3f };

    // ------------------------------------------------------------------ building blocks

    private static GameObject Piece(Block.Type type, string? tag = null)
    {
        var go = new GameObject(type.ToString());
        if (tag is not null) go.Tag = tag;
        go.AddComponent<Block>().type = type;
        return go;
    }

    private static GameObject Part(GameObject parent, string name, Vector3 position, Vector3? euler = null)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        return go;
    }

    private static MeshRenderer Draw(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    private static GameObject Shape(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null)
    {
        var go = Part(parent, name, position, euler);
        Draw(go, mesh, material);
        return go;
    }

    private static BoxCollider Box(GameObject go, Vector3 size, Vector3 center, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        c.IsTrigger = trigger;
        return c;
    }

    private static CylinderCollider Cylinder(GameObject go, float radius, float height, Vector3 center, bool trigger = false)
    {
        var c = go.AddComponent<CylinderCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Center = center;
        c.IsTrigger = trigger;
        return c;
    }

    private static Rigidbody Kinematic(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return rb;
    }

    /// <summary>A box mesh whose centre sits away from its object's origin (pieces standing on the floor).</summary>
    private static Mesh OffsetBox(Vector3 size, Vector3 center)
    {
        s_offsetBoxes ??= new Dictionary<(Vector3, Vector3), Mesh>();
        lock (s_offsetBoxes)
        {
            if (s_offsetBoxes.TryGetValue((size, center), out var m)) return m;
            var b = new MeshBuilder("box");
            var h = size / 2;
            var c = center;
            b.Quad(c + new Vector3(h.X, -h.Y, -h.Z), c + new Vector3(h.X, -h.Y, h.Z), c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(h.X, h.Y, -h.Z), Vector3.UnitX);
            b.Quad(c + new Vector3(-h.X, -h.Y, h.Z), c + new Vector3(-h.X, -h.Y, -h.Z), c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(-h.X, h.Y, h.Z), -Vector3.UnitX);
            b.Quad(c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(-h.X, h.Y, h.Z), Vector3.UnitY);
            b.Quad(c + new Vector3(-h.X, -h.Y, h.Z), c + new Vector3(h.X, -h.Y, h.Z), c + new Vector3(h.X, -h.Y, -h.Z), c + new Vector3(-h.X, -h.Y, -h.Z), -Vector3.UnitY);
            b.Quad(c + new Vector3(h.X, -h.Y, h.Z), c + new Vector3(-h.X, -h.Y, h.Z), c + new Vector3(-h.X, h.Y, h.Z), c + new Vector3(h.X, h.Y, h.Z), Vector3.UnitZ);
            b.Quad(c + new Vector3(-h.X, -h.Y, -h.Z), c + new Vector3(h.X, -h.Y, -h.Z), c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(-h.X, h.Y, -h.Z), -Vector3.UnitZ);
            m = b.Build();
            s_offsetBoxes[(size, center)] = m;
            return m;
        }
    }
    private static Dictionary<(Vector3, Vector3), Mesh>? s_offsetBoxes;

    private static readonly Dictionary<(int line, int variant), Mesh> s_meshes = new();

    /// <summary>
    /// The mesh of one call site, made once. Boards are built piece by piece many times a game,
    /// and even a cache lookup by the shape's parameters costs more than the rest of a piece.
    /// </summary>
    private static Mesh M(Func<Mesh> make, int variant = 0, [CallerLineNumber] int line = 0)
    {
        lock (s_meshes)
        {
            if (!s_meshes.TryGetValue((line, variant), out var mesh)) s_meshes[(line, variant)] = mesh = make();
            return mesh;
        }
    }

    /// <summary>A round glow lying on the floor, this wide across (a flat disc: glows are round everywhere they are drawn).</summary>
    private static Mesh Glow(float width) => MeshFactory.Cylinder(width / 2, 0.001f, 40);

    private static Vector2[] Star(int points, float outer, float inner, float turn = 90f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (turn + i * 180f / points) * MathX.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts;
    }

    private static Vector2[] Arc(float radius, float fromDeg, float toDeg, int segments, Vector2 center)
    {
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / segments) * MathX.Deg2Rad;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }

    /// <summary>A wall of any plan: drawn as one prism, collided as the given convex pieces.</summary>
    private static GameObject Wall(Block.Type type, Vector2[] outline, params Vector2[][] convexParts) =>
        Wall(type, outline, null, convexParts);

    /// <summary>
    /// A wall drawn as the given blocks (each a near-convex outline of its own renderer), so the
    /// soft shadow each block throws follows the wall's shape instead of filling in its hollows
    /// (a shadow is cast from the outline of one renderer's mesh). The blocks meet at a fine
    /// joint, like wooden pieces fitted together.
    /// </summary>
    private static GameObject Wall(Block.Type type, Vector2[] outline, Vector2[][]? blocks, params Vector2[][] convexParts)
    {
        var go = Piece(type, "BLOCK");
        if (blocks is null)
            Paint(go, [new(() => BeveledPrism(outline, WallHeight, WallBevel), Pal.Wall, new(0, WallHeight / 2, 0))], (int)type);
        else
            for (int i = 0; i < blocks.Length; i++)
            {
                var block = blocks[i];
                var mesh = M(() => Bake([new(() => BeveledPrism(block, WallHeight, WallBevel), Pal.Wall, new(0, WallHeight / 2, 0))]), (int)type * 16 + i);
                Draw(i == 0 ? go : new GameObject("Wall Block", go.Transform), mesh, Pal.Wall);
            }
        Vector3[][] hulls;
        lock (s_hulls)
        {
            if (!s_hulls.TryGetValue(type, out hulls!))
            {
                if (convexParts.Length == 0) convexParts = [outline];
                hulls = new Vector3[convexParts.Length][];
                for (int p = 0; p < convexParts.Length; p++)
                {
                    var part = convexParts[p];
                    var pts = new Vector3[part.Length * 2];
                    for (int i = 0; i < part.Length; i++)
                    {
                        pts[i * 2] = new Vector3(part[i].X, 0, part[i].Y);
                        pts[i * 2 + 1] = new Vector3(part[i].X, WallHeight, part[i].Y);
                    }
                    hulls[p] = pts;
                }
                s_hulls[type] = hulls;
            }
        }
        foreach (var pts in hulls)
        {
            var hull = go.AddComponent<ConvexHullCollider>();
            hull.Points = pts; // shared by every wall of the kind; colliders only read them
            hull.Material = s_wallSurface;
        }
        return go;
    }

    private static readonly Dictionary<Block.Type, Vector3[][]> s_hulls = new();

    // Seen straight down a wall shows only its top, so its top edges are cut at 45°: the slope
    // toward the light shines and the one away from it darkens, and the wall reads as raised.
    private const float WallBevel = 0.06f;

    /// <summary>A prism of any simple outline with its top edges bevelled (centred on y, like <see cref="MeshFactory.Prism"/>).</summary>
    private static Mesh BeveledPrism(Vector2[] outline, float height, float bevel)
    {
        var pts = (Vector2[])outline.Clone();
        if (SignedArea(pts) < 0) Array.Reverse(pts);
        // the top outline: each edge moved inward by the bevel, corners where the moved edges meet;
        // a sliver too thin for that (the cusps of a notched wall) gets a finer bevel, or none
        var inset = Inset(pts, bevel);
        while (inset is null && bevel > 0.01f) inset = Inset(pts, bevel *= 0.5f);
        if (inset is null) return MeshFactory.Prism(pts, height);
        return BuildBeveledPrism(pts, inset, height, bevel);
    }

    private static Vector2[]? Inset(Vector2[] pts, float bevel)
    {
        int n = pts.Length;
        var inset = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n];
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            var inA = InwardNormal(prev, cur);
            var inB = InwardNormal(cur, next);
            var mid = inA + inB;
            float cos = Vector2.Dot(Vector2.Normalize(mid), inA);
            inset[i] = mid.LengthSquared() < 1e-8f || cos < 0.3f ? cur + inA * bevel : cur + Vector2.Normalize(mid) * (bevel / cos);
        }
        // every corner must stay inside and the top must keep its turn, or the slopes would cross
        float area = SignedArea(inset);
        if (area <= 0 || area >= SignedArea(pts)) return null;
        foreach (var p in inset)
            if (!Inside(pts, p)) return null;
        return inset;
    }

    private static float SignedArea(Vector2[] poly)
    {
        float area = 0;
        for (int i = 0; i < poly.Length; i++) area += poly[i].X * poly[(i + 1) % poly.Length].Y - poly[(i + 1) % poly.Length].X * poly[i].Y;
        return area / 2;
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static Mesh BuildBeveledPrism(Vector2[] pts, Vector2[] inset, float height, float bevel)
    {
        int n = pts.Length;
        var b = new MeshBuilder("beveled wall");
        float y0 = -height / 2, y1 = height / 2 - bevel, y2 = height / 2;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % n];
            var ip = inset[i];
            var iq = inset[(i + 1) % n];
            var outN = -InwardNormal(p, q);
            var side = new Vector3(outN.X, 0, outN.Y);
            Face(b, new(p.X, y0, p.Y), new(q.X, y0, q.Y), new(q.X, y1, q.Y), new(p.X, y1, p.Y), side);
            var slope = Vector3.Normalize(side + Vector3.UnitY);
            Face(b, new(p.X, y1, p.Y), new(q.X, y1, q.Y), new(iq.X, y2, iq.Y), new(ip.X, y2, ip.Y), slope);
        }
        // the flat top: the inset outline's own top face, lifted onto the bevel
        var top = MeshFactory.Prism(inset, 2 * y2);
        var map = new Dictionary<int, int>();
        var idx = top.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (top.Normals[idx[t]].Y < 0.99f || top.Normals[idx[t + 1]].Y < 0.99f || top.Normals[idx[t + 2]].Y < 0.99f) continue;
            int Map(int v)
            {
                if (!map.TryGetValue(v, out var m)) map[v] = m = b.Vertex(top.Vertices[v], Vector3.UnitY, top.Uvs[v]);
                return m;
            }
            b.FaceTowards(Map(idx[t]), Map(idx[t + 1]), Map(idx[t + 2]), Vector3.UnitY);
        }
        return b.Build();
    }

    private static Vector2 InwardNormal(Vector2 from, Vector2 to)
    {
        var e = Vector2.Normalize(to - from);
        // counter-clockwise in (x, z): the inside is to the left of each edge
        return new Vector2(-e.Y, e.X);
    }

    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
    {
        int a = b.Vertex(p0, n, new(0, 1)), c = b.Vertex(p1, n, new(1, 1));
        int d = b.Vertex(p2, n, new(1, 0)), e = b.Vertex(p3, n, new(0, 0));
        b.FaceTowards(a, c, d, n);
        b.FaceTowards(a, d, e, n);
    }

    /// <summary>A bevelled box whose centre sits away from its object's origin (the frame).</summary>
    private static Mesh OffsetBeveledBox(Vector3 size, Vector3 center, float bevel)
    {
        lock (s_beveledBoxes)
        {
            if (!s_beveledBoxes.TryGetValue((size, center), out var m))
                s_beveledBoxes[(size, center)] = m = Bake([new(() => MeshFactory.BeveledBox(size, bevel), Pal.Frame, center)]);
            return m;
        }
    }
    private static readonly Dictionary<(Vector3, Vector3), Mesh> s_beveledBoxes = new();

    private static Vector2[] Rect(float x0, float z0, float x1, float z1) => [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];

    // ------------------------------------------------------------------ floors

    private static GameObject Floor(int size)
    {
        var kind = Block.Type.MAP_540 + size;
        var field = Playfields[size];
        float hw = field.X / 2, hd = field.Y / 2, t = FrameThickness;
        float near = -hd - t, far = hd + TunnelDepth + t;
        var go = Piece(kind, "GROUND");

        var floorSize = new Vector3(field.X + 2 * t, 0.5f, far - near);
        var floorCenter = new Vector3(0, -0.25f, (far + near) / 2);
        Draw(go, OffsetBox(floorSize, floorCenter), Pal.Floor);
        Box(go, floorSize, floorCenter);

        void FrameWall(string name, float x0, float z0, float x1, float z1, float y0, float y1, Material mat)
        {
            var size3 = new Vector3(x1 - x0, y1 - y0, z1 - z0);
            var center = new Vector3((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2);
            var wall = Part(go, name, Vector3.Zero);
            wall.Tag = "BLOCK";
            Draw(wall, OffsetBeveledBox(size3, center, 0.07f), mat);
            Box(wall, size3, center).Material = s_wallSurface;
        }

        FrameWall("FrameLeft", -hw - t, near, -hw, far, 0, FrameHeight, Pal.Frame);
        FrameWall("FrameRight", hw, near, hw + t, far, 0, FrameHeight, Pal.Frame);
        FrameWall("FrameNear", -hw, near, hw, -hd, 0, FrameHeight, Pal.Frame);
        FrameWall("TunnelBack", -hw, hd + TunnelDepth, hw, far, 0, FrameHeight, Pal.Frame);
        FrameWall("TunnelRoof", -hw, hd, hw, hd + TunnelDepth, TunnelRoofUnderside, FrameHeight, Pal.TunnelRoof);
        // under the whole board: a ball that ever got through the floor would end up here
        var outside = Part(go, "OutOfBoard", new Vector3(0, -2f, (far + near) / 2));
        outside.AddComponent<CheckGameOver>().holetype = CheckGameOver.HoleType.OUT;
        Box(outside, new Vector3(field.X + 4, 1f, far - near + 4), Vector3.Zero, trigger: true);
        // the dark mouth under the roof's front edge, so the entry reads as an opening from above
        Shape(go, "TunnelMouth", OffsetBox(new Vector3(field.X, 0.02f, 0.08f), new Vector3(0, FrameHeight + 0.01f, hd + 0.04f)),
            Pal.TunnelMouth, Vector3.Zero);
        return go;
    }

    // ------------------------------------------------------------------ pieces

    private static GameObject Build(Block.Type kind) => kind switch
    {
        Block.Type.HOLE => RoundHole(kind, trap: true),
        Block.Type.GOLE_HOLE => RoundHole(kind, trap: false),
        Block.Type.FRAME_HOLE => FrameHole(kind, trap: true),
        Block.Type.GOLE_FRAME => FrameHole(kind, trap: false),
        Block.Type.ROUND_NEXT => Tunnel(),
        Block.Type.MOVING_ARROW => MovingArrow(),
        >= Block.Type.TRIGGER_BUTTON1 and <= Block.Type.TRIGGER_BUTTON4 => Button(kind),
        Block.Type.HOLE_CAP => HoleCapPiece(),
        >= Block.Type.CROSS_DOOR and <= Block.Type.STRAIGHT_DOOR => Door(kind),
        Block.Type.POTAL_IN => PortalIn(),
        Block.Type.POTAL_OUT => PortalOut(),
        Block.Type.CIRCLE_BUMP => Bumper(),
        Block.Type.PUNCH_TOY => PunchToy(),
        Block.Type.ICE => IcePlate(),
        Block.Type.LASER_PLATFORM => LaserPlatform(),
        Block.Type.ROT_ROOF => RotRoof(),
        Block.Type.MOVING_LEG => MovingLegPiece(),
        Block.Type.LASER => LaserBeam(),
        Block.Type.MOVING_THORN => Thorn(),
        Block.Type.RECT_HOLE => RectPit(),
        Block.Type.STEEL_BALL => SteelBall(),
        Block.Type.BALL => BallPiece(),
        Block.Type.STAR => StarPiece(),
        Block.Type.CAP_HOLE => ClosedHole(),
        >= Block.Type.WALL_BOX and <= Block.Type.WALL_TRIANGLE => WallPiece(kind),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a piece"),
    };


    // A look is a list of parts; parts of one material are baked into one mesh, so a piece
    // is as few objects as its materials (boards are built often, and every object costs).

    private readonly record struct P(Func<Mesh> Make, Material Mat, Vector3 Pos, Vector3 Euler = default);

    private static readonly Dictionary<(int line, int variant, int group), Mesh> s_looks = new();

    /// <summary>
    /// Puts a look on an object: the first material's parts on the object itself (when it has
    /// no renderer yet), each further material's on a child named after it.
    /// </summary>
    private static void Paint(GameObject go, P[] parts, int variant = 0, [CallerLineNumber] int line = 0)
    {
        var mats = new List<Material>(4);
        foreach (var part in parts)
            if (!mats.Contains(part.Mat)) mats.Add(part.Mat);
        for (int g = 0; g < mats.Count; g++)
        {
            Mesh mesh;
            lock (s_looks)
            {
                if (!s_looks.TryGetValue((line, variant, g), out mesh!))
                    s_looks[(line, variant, g)] = mesh = Bake(parts.Where(x => x.Mat == mats[g]));
            }
            var target = g == 0 && go.GetComponent<MeshRenderer>() is null ? go : new GameObject(mats[g].Name, go.Transform);
            Draw(target, mesh, mats[g]);
        }
    }

    private static Mesh Bake(IEnumerable<P> parts)
    {
        var b = new MeshBuilder("look");
        foreach (var part in parts)
        {
            var mesh = part.Make();
            var m = Matrix4x4.CreateFromQuaternion(MathX.Euler(part.Euler)) * Matrix4x4.CreateTranslation(part.Pos);
            int start = b.VertexCount;
            for (int i = 0; i < mesh.Vertices.Length; i++)
                b.Vertex(Vector3.Transform(mesh.Vertices[i], m), Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], m)), mesh.Uvs[i]);
            var idx = mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3) b.Triangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
        }
        return b.Build();
    }

    /// <summary>A box collider turned about y, as a hull, so a turned bar needs no object of its own.</summary>
    private static ConvexHullCollider TurnedBox(GameObject go, Vector3 size, Vector3 center, float yDegrees)
    {
        var h = size / 2;
        var q = MathX.Euler(0, yDegrees, 0);
        var pts = new Vector3[8];
        for (int i = 0; i < 8; i++)
            pts[i] = center + Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), q);
        var c = go.AddComponent<ConvexHullCollider>();
        c.Points = pts;
        c.Material = s_wallSurface;
        return c;
    }

    private static GameObject RoundHole(Block.Type kind, bool trap)
    {
        var go = Piece(kind);
        // a dark well inside a rim: red and plain for a trap, gold with a glow for a goal; the
        // halo lies under both, so it spills onto the floor around the rim but not into the well
        if (trap)
            Paint(go, [
                new(static () => MeshFactory.Cylinder(0.34f, 0.01f, 40), Pal.Pit, new(0, 0.006f, 0)),
                new(static () => MeshFactory.Ring(0.43f, 0.33f, 0.04f), Pal.TrapRim, new(0, 0.02f, 0)),
                new(static () => Glow(1.2f), Pal.TrapHalo, new(0, 0.003f, 0))]);
        else
            Paint(go, [
                new(static () => MeshFactory.Cylinder(0.34f, 0.01f, 40), Pal.Pit, new(0, 0.006f, 0)),
                new(static () => MeshFactory.Ring(0.46f, 0.38f, 0.04f), Pal.GoalRim, new(0, 0.02f, 0)),
                new(static () => MeshFactory.Ring(0.38f, 0.33f, 0.03f), Pal.GoalGlow, new(0, 0.016f, 0)),
                new(static () => Glow(1.7f), Pal.GoalHalo, new(0, 0.003f, 0))]);
        var catchment = Part(go, "Catchment", Vector3.Zero);
        catchment.AddComponent<HoleTriger>();
        Cylinder(catchment, 0.5f, 0.6f, new Vector3(0, 0.3f, 0), trigger: true);
        var opening = Part(go, "Opening", Vector3.Zero);
        opening.AddComponent<HoleCC>().trap = trap;
        Cylinder(opening, 0.12f, 0.6f, new Vector3(0, 0.3f, 0), trigger: true);
        return go;
    }

    private static GameObject FrameHole(Block.Type kind, bool trap)
    {
        var go = Piece(kind);
        go.AddComponent<HolePit>().trap = trap;
        Box(go, new Vector3(0.5f, 0.6f, 0.5f), new Vector3(0, 0.3f, 0), trigger: true);
        var mat = trap ? Pal.TrapFrame : Pal.GoalFrame;
        const float o = 0.36f, w = 0.08f;
        var parts = new List<P>
        {
            new(static () => MeshFactory.Box(new Vector3(0.56f, 0.01f, 0.56f)), Pal.SquarePit, new(0, 0.006f, 0)),
            new(static () => MeshFactory.Box(new Vector3(2 * o, 0.04f, w)), mat, new(0, 0.02f, -o + w / 2)),
            new(static () => MeshFactory.Box(new Vector3(2 * o, 0.04f, w)), mat, new(0, 0.02f, o - w / 2)),
            new(static () => MeshFactory.Box(new Vector3(w, 0.04f, 2 * o - 2 * w)), mat, new(-o + w / 2, 0.02f, 0)),
            new(static () => MeshFactory.Box(new Vector3(w, 0.04f, 2 * o - 2 * w)), mat, new(o - w / 2, 0.02f, 0)),
        };
        parts.Add(new(static () => Glow(1.3f), trap ? Pal.TrapHalo : Pal.GoalHalo, new(0, 0.003f, 0)));
        Paint(go, parts.ToArray(), trap ? 0 : 1);
        return go;
    }

    private static GameObject Tunnel()
    {
        var go = Piece(Block.Type.ROUND_NEXT);
        go.AddComponent<TunnelOut>();
        Box(go, new Vector3(0.9f, 0.6f, 0.5f), new Vector3(0, 0.3f, 0), trigger: true);
        Paint(go, [
            new(static () => MeshFactory.Box(new Vector3(1.0f, 0.01f, 0.6f)), Pal.TunnelMouth, new(0, 0.006f, 0)),
            new(Chevron, Pal.Chevron, new(0, 0.02f, 0.1f)),
            new(Chevron, Pal.Chevron, new(0, 0.02f, -0.12f))]);
        return go;
    }

    private static Mesh Chevron() => MeshFactory.Prism(
        [new(-0.3f, 0.05f), new(0f, -0.15f), new(0.3f, 0.05f), new(0.3f, 0.15f), new(0f, -0.05f), new(-0.3f, 0.15f)], 0.02f, "chevron");

    private static GameObject MovingArrow()
    {
        var go = Piece(Block.Type.MOVING_ARROW, "BLOCK");
        Kinematic(go);
        Paint(go, [new(static () => MeshFactory.Prism(
            [new(-0.5f, -0.1f), new(0.1f, -0.1f), new(0.1f, -0.2f), new(0.5f, 0f), new(0.1f, 0.2f), new(0.1f, 0.1f), new(-0.5f, 0.1f)],
            WallHeight, "arrow"), Pal.Arrow, new(0, WallHeight / 2, 0))]);
        Box(go, new Vector3(1f, WallHeight, 0.4f), new Vector3(0, WallHeight / 2, 0)).Material = s_wallSurface;
        return go;
    }

    private static GameObject Button(Block.Type kind)
    {
        int n = kind - Block.Type.TRIGGER_BUTTON1 + 1;
        var go = Piece(kind);
        var button = go.AddComponent<TrigerButton>();
        button._buttonOn = Templates.Find($"Blocks/TRIGGER_BUTTON{n}_ON");
        Cylinder(go, 0.3f, 0.6f, new Vector3(0, 0.3f, 0), trigger: true);
        var parts = new List<P>
        {
            new(static () => MeshFactory.Cylinder(0.36f, 0.04f, 40), Pal.ButtonBase, new(0, 0.02f, 0)),
            new(static () => MeshFactory.Cylinder(0.27f, 0.1f, 40), Pal.Buttons[n - 1], new(0, 0.07f, 0)),
        };
        AddPips(parts, n, 0.125f);
        Paint(go, parts.ToArray(), n);
        return go;
    }

    /// <summary>White dots on a button's cap, one per button number, so the four read apart.</summary>
    private static void AddPips(List<P> parts, int n, float y)
    {
        for (int i = 0; i < n; i++)
        {
            float a = (90f + i * 360f / n) * MathX.Deg2Rad;
            float r = n == 1 ? 0 : 0.12f;
            parts.Add(new(static () => MeshFactory.Cylinder(0.055f, 0.01f, 20), Pal.Pip, new(MathF.Cos(a) * r, y, MathF.Sin(a) * r)));
        }
    }

    private static GameObject ButtonPressed(int n)
    {
        var go = new GameObject($"TRIGGER_BUTTON{n}_ON");
        var parts = new List<P>
        {
            new(static () => MeshFactory.Cylinder(0.36f, 0.04f, 40), Pal.ButtonBase, new(0, 0.02f, 0)),
            new(static () => MeshFactory.Cylinder(0.27f, 0.02f, 40), Pal.Buttons[n - 1], new(0, 0.045f, 0)),
        };
        AddPips(parts, n, 0.06f);
        Paint(go, parts.ToArray(), n);
        return go;
    }

    private static GameObject HoleCapPiece()
    {
        // The piece stands 0.1 below the floor: its parts are lifted by that much.
        const float lift = 0.1f;
        var go = Piece(Block.Type.HOLE_CAP);
        var hole = Part(go, "Hole", Vector3.Zero);
        Paint(hole, [
            new(static () => MeshFactory.Cylinder(0.32f, 0.01f, 40), Pal.Pit, new(0, lift + 0.006f, 0)),
            new(static () => MeshFactory.Ring(0.41f, 0.31f, 0.04f), Pal.TrapRim, new(0, lift + 0.02f, 0))]);
        hole.AddComponent<HoleCC>().trap = true;
        var opening = hole.AddComponent<CapsuleCollider>();
        opening.Radius = 0.12f;
        opening.Height = 0.6f;
        opening.Center = new Vector3(0, lift + 0.3f, 0);
        opening.IsTrigger = true;

        var cap = Part(go, "Cap", Vector3.Zero);
        var hc = cap.AddComponent<HoleCap>();
        hc._block = go.GetComponent<Block>();
        hc._holeObjects = opening;
        Box(cap, new Vector3(0.7f, 0.6f, 0.7f), new Vector3(0, lift + 0.3f, 0), trigger: true);
        Paint(cap, [
            new(static () => MeshFactory.Box(new Vector3(0.7f, 0.05f, 0.7f)), Pal.Cap, new(0, lift + 0.045f, 0)),
            new(static () => MeshFactory.Box(new Vector3(0.08f, 0.03f, 0.4f)), Pal.CapBolt, new(0.22f, lift + 0.08f, 0))]);
        return go;
    }

    private static GameObject Door(Block.Type kind)
    {
        var go = Piece(kind, "BLOCK");
        Kinematic(go);
        const float len = 1.6f, thick = 0.12f, high = WallHeight * 0.8f;
        // (length, direction in degrees from +x toward +z, offset of its centre from the hub)
        (float length, float angle, float offset)[] bars = kind switch
        {
            Block.Type.CROSS_DOOR => [(len, 0, 0), (len, 90, 0)],
            Block.Type.STRAIGHT_DOOR => [(len, 0, 0)],
            Block.Type.DEFORMATION_DOOR1 => [(len, 0, 0), (len / 2, 90, len / 4)],          // a T
            Block.Type.DEFORMATION_DOOR2 => [(len / 2, 0, len / 4), (len / 2, 90, len / 4)], // an L
            _ => [(len / 2, 90, len / 4), (len / 2, 210, len / 4), (len / 2, 330, len / 4)],   // three arms
        };
        var parts = new List<P>();
        foreach (var (length, angle, offset) in bars)
        {
            var rad = angle * MathX.Deg2Rad;
            var center = new Vector3(MathF.Cos(rad), 0, MathF.Sin(rad)) * offset + new Vector3(0, WallHeight / 2, 0);
            // Euler y turns +x toward -z, so a bar along +angle (toward +z) is turned by -angle
            parts.Add(new(() => MeshFactory.Box(new Vector3(length, high, thick)), Pal.Door, center, new(0, -angle, 0)));
            TurnedBox(go, new Vector3(length, high, thick), center, -angle);
        }
        parts.Add(new(static () => MeshFactory.Cylinder(0.14f, WallHeight), Pal.Hub, new(0, WallHeight / 2, 0)));
        Paint(go, parts.ToArray(), (int)kind);
        return go;
    }

    private static GameObject PortalIn()
    {
        var go = Piece(Block.Type.POTAL_IN);
        var portal = go.AddComponent<PotalIn>();
        Cylinder(go, 0.25f, 0.6f, new Vector3(0, 0.3f, 0), trigger: true);
        Paint(go, [
            new(static () => MeshFactory.Cylinder(0.36f, 0.01f), Pal.PortalCore, new(0, 0.006f, 0)),
            new(static () => Glow(1.3f), Pal.PortalInHalo, new(0, 0.003f, 0))]);
        var swirl = Part(go, "Swirl", new Vector3(0, 0.02f, 0));
        portal._rot = swirl.AddComponent<ObjectRotation>();
        Paint(swirl, [
            new(static () => MeshFactory.Cylinder(0.35f, 0.01f, 40), Pal.PortalInSwirl, Vector3.Zero),
            new(static () => MeshFactory.Ring(0.44f, 0.35f, 0.04f), Pal.PortalIn, Vector3.Zero)]);
        var effect = Part(go, "Effect", Vector3.Zero);
        var fx = effect.AddComponent<ParticleEffect>();
        fx.StartColor = Color.FromHex("#C89BFF");
        fx.EndColor = new Color(0.55f, 0.27f, 0.93f, 0f);
        portal._effPotal = fx;
        var trail = Part(go, "Trail", new Vector3(0, 1, 0));
        var tr = trail.AddComponent<TrailEffect>();
        tr.Color = Color.FromHex("#B98CFF");
        portal._trail = tr;
        return go;
    }

    private static GameObject PortalOut()
    {
        var go = Piece(Block.Type.POTAL_OUT);
        Paint(go, [
            new(static () => MeshFactory.Cylinder(0.36f, 0.01f), Pal.PortalCore, new(0, 0.006f, 0)),
            new(static () => Glow(1.3f), Pal.PortalOutHalo, new(0, 0.003f, 0))]);
        var swirl = Part(go, "Swirl", new Vector3(0, 0.02f, 0));
        swirl.AddComponent<ObjectRotation>().speed = 120f;
        // the exit turns the other way round, so the pair reads apart even in one colour
        Paint(swirl, [
            new(static () => MeshFactory.Cylinder(0.35f, 0.01f, 40), Pal.PortalOutSwirl, Vector3.Zero, new(180, 0, 0)),
            new(static () => MeshFactory.Ring(0.44f, 0.35f, 0.04f), Pal.PortalOut, Vector3.Zero),
            new(static () => MeshFactory.Ring(0.5f, 0.46f, 0.03f), Pal.PortalOut, Vector3.Zero)]);
        return go;
    }

    private static GameObject Bumper()
    {
        var go = Piece(Block.Type.CIRCLE_BUMP, "BUMP");
        // 10 per unit of offset: a ball touching the rim (0.6 from the centre) leaves at 6 units/s,
        // a little above the top rolling speed, so a bumper always throws rather than stops a ball
        go.AddComponent<Bump>().power = 10f;
        Cylinder(go, 0.35f, WallHeight, new Vector3(0, WallHeight / 2, 0));
        Paint(go, [
            new(static () => MeshFactory.Cylinder(0.35f, WallHeight, 40), Pal.Bumper, new(0, WallHeight / 2, 0)),
            new(static () => MeshFactory.Ring(0.28f, 0.18f, 0.02f, 360f, 40), Pal.BumperTop, new(0, WallHeight + 0.01f, 0)),
            new(static () => MeshFactory.Cylinder(0.08f, 0.02f, 24), Pal.BumperTop, new(0, WallHeight + 0.01f, 0))]);
        return go;
    }

    private static GameObject PunchToy()
    {
        var go = Piece(Block.Type.PUNCH_TOY, "BLOCK");
        var block = go.GetComponent<Block>()!;
        var hSize = new Vector3(0.4f, WallHeight, 0.6f);
        var hCenter = new Vector3(0.8f, WallHeight / 2, 0);
        Paint(go, [new(static () => MeshFactory.Box(new Vector3(0.4f, WallHeight, 0.6f)), Pal.PunchBox, new(0.8f, WallHeight / 2, 0))]);
        Box(go, hSize, hCenter).Material = s_wallSurface;

        // The fist's up axis points along the stroke (toward -x), which is the way it pushes.
        var fist = Part(go, "Fist", block._orijinPunch, new Vector3(0, 0, 90));
        fist.AddComponent<Punch>()._block = block;
        Kinematic(fist);
        Cylinder(fist, 0.18f, 0.3f, Vector3.Zero);
        Paint(fist, [
            new(static () => MeshFactory.Cylinder(0.18f, 0.3f), Pal.Glove, Vector3.Zero),
            new(static () => MeshFactory.Cylinder(0.05f, 0.4f), Pal.Pillar, new(0, -0.3f, 0))]);
        block._punch = fist;
        return go;
    }

    private static GameObject IcePlate()
    {
        var go = Piece(Block.Type.ICE);
        var ice = go.AddComponent<Ice>();
        ice._ice = s_iceSurface;
        ice._ball = s_ballSurface;
        // stands at -0.09: a plate 0.2 thick whose top is just above the floor
        Paint(go, [new(static () => MeshFactory.BeveledBox(new Vector3(1f, 0.2f, 1f), 0.03f), Pal.Ice, Vector3.Zero)]);
        Box(go, new Vector3(1f, 0.6f, 1f), new Vector3(0, 0.39f, 0), trigger: true);
        return go;
    }

    private static GameObject LaserPlatform()
    {
        var go = Piece(Block.Type.LASER_PLATFORM, "BLOCK");
        Paint(go, [
            new(static () => MeshFactory.Box(new Vector3(0.5f, WallHeight, 0.5f)), Pal.LaserBase, new(0, WallHeight / 2, 0)),
            new(static () => MeshFactory.Cylinder(0.12f, 0.04f), Pal.LaserLens, new(0, WallHeight + 0.02f, 0))]);
        Box(go, new Vector3(0.5f, WallHeight, 0.5f), new Vector3(0, WallHeight / 2, 0)).Material = s_wallSurface;
        return go;
    }

    private static GameObject LaserBeam()
    {
        // The beam runs along z (the map stretches it with the z scale); the flicker widens x.
        var go = Piece(Block.Type.LASER);
        go.AddComponent<Laser>();
        // a hot core with a glow either side, and the light it throws on the floor under it
        Paint(go, [
            new(static () => MeshFactory.Box(new Vector3(0.16f, 0.06f, 1f)), Pal.LaserBeam, new(0, 0.25f, 0)),
            new(static () => MeshFactory.Box(new Vector3(0.5f, 0.002f, 1f)), Pal.LaserHalo, new(0, 0.004f, 0))]);
        Box(go, new Vector3(0.12f, 0.5f, 1f), new Vector3(0, 0.25f, 0), trigger: true);
        return go;
    }

    private static GameObject RotRoof()
    {
        var go = Piece(Block.Type.ROT_ROOF, "BLOCK");
        Kinematic(go);
        var block = go.GetComponent<Block>()!;
        var roof = Part(go, "roof", new Vector3(0, 0.2f, 0));
        roof.Tag = "BLOCK";
        Paint(roof, [new(static () => MeshFactory.Box(new Vector3(1.6f, 0.35f, 0.2f)), Pal.Roof, Vector3.Zero)]);
        Box(roof, new Vector3(1.6f, 0.35f, 0.2f), Vector3.Zero).Material = s_wallSurface;
        var pillar = Part(go, "roofPillar", new Vector3(0, 0.3f, 0));
        pillar.Tag = "BLOCK";
        Paint(pillar, [new(static () => MeshFactory.Cylinder(0.13f, 0.6f), Pal.Pillar, Vector3.Zero)]);
        Cylinder(pillar, 0.13f, 0.6f, Vector3.Zero);
        block.roof = roof.Transform;
        block.roofPillar = pillar.Transform;
        return go;
    }

    private static GameObject MovingLegPiece()
    {
        // stands at -1: a 2-high column whose top is level with the floor
        var go = Piece(Block.Type.MOVING_LEG);
        go.AddComponent<MovingLeg>();
        Kinematic(go);
        Box(go, new Vector3(1f, 2f, 1f), Vector3.Zero);
        Box(go, new Vector3(0.9f, 0.6f, 0.9f), new Vector3(0, 1.3f, 0), trigger: true);
        Paint(go, [
            new(static () => MeshFactory.Box(new Vector3(1f, 2f, 1f)), Pal.Leg, Vector3.Zero),
            new(static () => MeshFactory.Box(new Vector3(0.8f, 0.01f, 0.8f)), Pal.Leg, new(0, 1.012f, 0)),
            new(static () => MeshFactory.Box(new Vector3(1f, 0.01f, 0.1f)), Pal.LegStripe, new(0, 1.008f, -0.45f)),
            new(static () => MeshFactory.Box(new Vector3(1f, 0.01f, 0.1f)), Pal.LegStripe, new(0, 1.008f, 0.45f)),
            new(static () => MeshFactory.Box(new Vector3(0.1f, 0.01f, 0.8f)), Pal.LegStripe, new(-0.45f, 1.008f, 0)),
            new(static () => MeshFactory.Box(new Vector3(0.1f, 0.01f, 0.8f)), Pal.LegStripe, new(0.45f, 1.008f, 0))]);
        return go;
    }

    private static GameObject Thorn()
    {
        var go = Piece(Block.Type.MOVING_THORN);
        go.AddComponent<MovingThorn>();
        Kinematic(go);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.Center = new Vector3(0, 0.25f, 0);
        Paint(go, [
            new(static () => MeshFactory.Prism(Star(8, 0.38f, 0.16f), 0.3f, "thorn"), Pal.Thorn, new(0, 0.25f, 0)),
            new(static () => MeshFactory.Cylinder(0.12f, 0.34f), Pal.ThornTip, new(0, 0.25f, 0))]);
        return go;
    }

    private static GameObject RectPit()
    {
        var go = Piece(Block.Type.RECT_HOLE);
        Paint(go, [
            new(static () => MeshFactory.Box(new Vector3(1f, 0.01f, 1f)), Pal.SquarePit, new(0, 0.006f, 0)),
            new(static () => MeshFactory.Box(new Vector3(1f, 0.012f, 0.1f)), Pal.Hazard, new(0, 0.008f, -0.45f)),
            new(static () => MeshFactory.Box(new Vector3(1f, 0.012f, 0.1f)), Pal.Hazard, new(0, 0.008f, 0.45f)),
            new(static () => MeshFactory.Box(new Vector3(0.1f, 0.012f, 0.8f)), Pal.Hazard, new(-0.45f, 0.008f, 0)),
            new(static () => MeshFactory.Box(new Vector3(0.1f, 0.012f, 0.8f)), Pal.Hazard, new(0.45f, 0.008f, 0))]);
        var volume = Part(go, "Volume", new Vector3(0, 0.025f, 0));
        volume.AddComponent<RectHole>();
        Box(volume, Vector3.One, Vector3.Zero, trigger: true);
        return go;
    }

    private static GameObject SteelBall()
    {
        // The rolling part is a child centred on the sphere, so it turns about its own middle.
        var go = Piece(Block.Type.STEEL_BALL);
        var ball = Part(go, "SpikeBall", new Vector3(0, 0.3f, 0));
        var spike = ball.AddComponent<Spike>();
        var rb = ball.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.Material = s_ballSurface;
        Paint(ball, [
            new(static () => MeshFactory.Sphere(0.26f, 20, 10), Pal.Steel, Vector3.Zero),
            new(static () => MeshFactory.Prism(Star(6, 0.36f, 0.14f), 0.08f, "spikes"), Pal.SteelSpike, Vector3.Zero),
            new(static () => MeshFactory.Prism(Star(6, 0.36f, 0.14f), 0.08f, "spikes"), Pal.SteelSpike, Vector3.Zero, new(90, 0, 0))]);
        ball.GetComponent<MeshRenderer>()!.CastShadow = true;
        var marker = Part(go, "Marker", new Vector3(0, 0.75f, 0));
        Paint(marker, [new(static () => MeshFactory.Ring(0.2f, 0.15f, 0.02f), Pal.ThornTip, Vector3.Zero)]);
        spike._invincibility = marker;
        return go;
    }

    private static GameObject BallPiece()
    {
        var go = Piece(Block.Type.BALL, "BALL");
        go.Layer = BallLayer;
        var ball = go.AddComponent<Ball>();
        var rb = go.AddComponent<Rigidbody>();
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        // The feel of the ball, measured headlessly with a steady full tilt (11 along an axis,
        // the controller's force at 0.6 g on a size-0 board): drag 2 gives a top speed near
        // 5.5 units/s, so the 7.4 length is crossed in about 1.9 s and the 5.4 width in 1.5 s,
        // and a released ball keeps rolling for about 0.7 s worth of its speed, then stops,
        // instead of drifting on across the board. At that speed, and with continuous collision,
        // it cannot pass a 0.3 wall even thrown at 40.
        // Friction 0.6 against the floor's 0.6 keeps it rolling without slip under full force
        // (rolling needs about 0.32); the walls' 0.2 lets it slide along a wall and out of a
        // corner rather than stick; bounciness 0.1 (0.2 with a wall) gives a short knock, not a
        // rebound, so it never chatters on the floor. Angular drag stays small so spin follows roll.
        rb.Drag = 2f;
        rb.AngularDrag = 0.05f;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = BallRadius;
        sphere.Material = s_ballSurface;
        Draw(go, M(() => MeshFactory.Sphere(BallRadius, 24, 12)), Pal.Ball).CastShadow = true;

        var shadow = new GameObject("Shadow", go.Transform);
        Draw(shadow, M(() => MeshFactory.Cylinder(BallRadius * 0.9f, 0.002f, 20)), Pal.Shadow);
        ball._shadow = shadow;

        var shield = new GameObject("Invincibility", go.Transform);
        // each ball fades its own shield, so it gets its own material
        var shieldMat = new Material("shield", new Color(1, 0, 0, 0.45f)) { Transparent = true, Unlit = true };
        var rend = Draw(shield, M(() => MeshFactory.Ring(BallRadius * 1.5f, BallRadius * 1.2f, 0.02f)), shieldMat);
        var fade = shield.AddComponent<ShieldColor>();
        fade._rend = rend;
        shield.SetActive(false);
        ball._invincibility = shield;

        var counting = new GameObject("Counting", go.Transform);
        ball._sprRCounting = counting.AddComponent<SpriteRenderer>();
        ball._sprRCounting.Size = new Vector2(0.5f, 0.5f);
        counting.SetActive(false);
        return go;
    }

    private static GameObject StarPiece()
    {
        var go = Piece(Block.Type.STAR);
        // The pickup spins about its own -z; the spinner's -z points straight down, so from
        // above the star turns flat in place.
        var spinner = Part(go, "Spinner", new Vector3(0, 0.25f, 0), new Vector3(-90, 0, 0));
        spinner.AddComponent<Star>();
        var sphere = spinner.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.IsTrigger = true;
        // a pale inner star standing a hair proud of both faces: the facet that catches the light
        Paint(spinner, [
            new(static () => MeshFactory.Prism(Star(5, 0.3f, 0.13f), 0.08f, "star"), Pal.Star, Vector3.Zero, new(90, 0, 0)),
            new(static () => MeshFactory.Prism(Star(5, 0.15f, 0.065f), 0.1f, "star facet"), Pal.StarFacet, Vector3.Zero, new(90, 0, 0))]);
        Shape(go, "Glow", M(static () => Glow(1f)), Pal.StarHalo, new Vector3(0, 0.003f, 0));
        return go;
    }

    private static GameObject ClosedHole()
    {
        var go = Piece(Block.Type.CAP_HOLE);
        var parts = new List<P> { new(static () => MeshFactory.Cylinder(0.4f, 0.02f), Pal.ClosedCap, new(0, 0.01f, 0)) };
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + i * 90f) * MathX.Deg2Rad;
            parts.Add(new(static () => MeshFactory.Cylinder(0.04f, 0.02f), Pal.CapBolt, new(MathF.Cos(a) * 0.28f, 0.022f, MathF.Sin(a) * 0.28f)));
        }
        Paint(go, parts.ToArray());
        return go;
    }

    private static GameObject WallPiece(Block.Type kind)
    {
        const float h = 0.5f, arm = 0.3f;
        switch (kind)
        {
            case Block.Type.WALL_BOX:
                return Wall(kind, Rect(-h, -h, h, h));
            case Block.Type.WALL_HHCIRCLE:
                return Wall(kind, Arc(h, 0, 180, 16, Vector2.Zero));
            case Block.Type.WALL_HHRING:
            {
                var outer = Arc(h, 0, 180, 12, Vector2.Zero);
                var inner = Arc(h - arm * 0.66f, 180, 0, 12, Vector2.Zero);
                var outline = outer.Concat(inner).ToArray();
                var parts = new Vector2[12][];
                for (int i = 0; i < 12; i++)
                    parts[i] = [outer[i], outer[i + 1], inner[11 - i], inner[12 - i]];
                // drawn as four 45° blocks of three of those quads each
                var blocks = new Vector2[4][];
                for (int k = 0; k < 4; k++)
                    blocks[k] = outer[(3 * k)..(3 * k + 4)].Concat(inner[(9 - 3 * k)..(13 - 3 * k)]).ToArray();
                return Wall(kind, outline, blocks, parts);
            }
            case Block.Type.WALL_QUAD:
            {
                var c = new Vector2(-h, -h);
                var outline = new[] { c }.Concat(Arc(1f, 0, 90, 16, c)).ToArray();
                return Wall(kind, outline);
            }
            case Block.Type.WALL_REVCIRCLE:
            {
                // a square with a quarter circle taken out of one corner: convex as a fan from the far corner
                var c = new Vector2(-h, -h);
                var arc = Arc(1f, 0, 90, 12, c);
                var corner = new Vector2(h, h);
                var outline = new List<Vector2> { new(h, -h), corner, new(-h, h) };
                for (int i = arc.Length - 2; i >= 1; i--) outline.Add(arc[i]);
                var parts = new Vector2[arc.Length - 1][];
                for (int i = 0; i < arc.Length - 1; i++) parts[i] = [corner, arc[i], arc[i + 1]];
                // drawn as four fans from the far corner, each over a quarter of the curve
                var blocks = new Vector2[4][];
                for (int k = 0; k < 4; k++) blocks[k] = new[] { corner }.Concat(arc[(3 * k)..(3 * k + 4)]).ToArray();
                return Wall(kind, outline.ToArray(), blocks, parts);
            }
            case Block.Type.WALL_RANGLE:
                return Wall(kind, [new(-h, -h), new(h, -h), new(-h, h)]);
            case Block.Type.WALL_TRIANGLE:
                return Wall(kind, [new(-h, -h), new(h, -h), new(0, h)]);
            default:
            {
                // the pins: L shapes, their long arm 1, 2 or 3 long; the R ones mirrored
                int length = kind switch
                {
                    Block.Type.WALL_LPIN or Block.Type.WALL_RPIN => 1,
                    Block.Type.WALL_LPIN2 or Block.Type.WALL_RPIN2 => 2,
                    _ => 3,
                };
                bool right = kind >= Block.Type.WALL_RPIN;
                float x0 = -length / 2f, x1 = length / 2f;
                Vector2[] outline = [new(x0, -h), new(x1, -h), new(x1, -h + arm), new(x0 + arm, -h + arm), new(x0 + arm, h), new(x0, h)];
                Vector2[] bar = Rect(x0, -h, x1, -h + arm);
                Vector2[] post = Rect(x0, -h + arm, x0 + arm, h);
                if (right)
                {
                    static Vector2[] Mirror(Vector2[] p) => p.Select(v => new Vector2(-v.X, v.Y)).Reverse().ToArray();
                    outline = Mirror(outline);
                    bar = Mirror(bar);
                    post = Mirror(post);
                }
                return Wall(kind, outline, [bar, post], bar, post);
            }
        }
    }
}
