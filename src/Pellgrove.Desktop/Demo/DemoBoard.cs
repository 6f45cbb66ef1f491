/*
 * Supplies two loadable scenes through Register, both made by Build, which lays out camera, light,
 * floor, frame, walls, holes and balls in code. Pieces that stay put are made by Solid and Wedge
 * under the "Wall" object, while Hole, the balls and the crowd's posts and bumpers hang elsewhere
 * under "Map". At run time DemoTilt on "Map" gathers the balls' rigid bodies once and pushes them
 * on each fixed step, and a DemoPulse on each hole restarts its sparkle. Heights throughout assume
 * the floor's top is at y = 0, with x across the board and z along it.
 */
using System.Numerics;
using Pellgrove.Desktop.Rendering;
using Pellgrove.Engine;

namespace Pellgrove.Desktop.Demo;

/// <summary>
/// "DemoBoard": a small finished-looking board for trying the desktop host before the game's
/// own scenes exist — a walled wooden board 7.2 × 10, a few walls, six glossy balls that roll
/// when the board is tilted, a goal hole and a trap hole.
/// </summary>
public static class DemoBoard
{
    public const string SceneName = "DemoBoard";

    /// <summary>The same board crowded to about 120 pieces, for measuring frame times.</summary>
    public const string BusySceneName = "DemoBoardBusy";
    /// <summary>
    /// Width and Length measure the playing area inside the frame, so the board spans x from -3.6
    /// to 3.6 and z from -5 to 5. Inner walls and corner wedges use literal coordinates that meet
    /// those edges and must be moved by hand if the size changes.
    /// </summary>
    public const float Width = 7.2f;
    public const float Length = 10f;
    /// <summary>
    /// Also the starting height of each ball in the table, so that a ball of this radius just
    /// touches the floor at y = 0.
    /// </summary>
    public const float BallRadius = 0.25f;

    /// <summary>
    /// Crowd reads these centres too and leaves space around them, so moving a hole moves its
    /// clearing with it.
    /// </summary>
    public static readonly Vector3 GoalPosition = new(-2.4f, 0f, 3.8f);
    public static readonly Vector3 TrapPosition = new(2.5f, 0f, 0.1f);

    /// <summary>Each ball's name, start and colour.</summary>
    public static readonly (string name, Vector3 start, Color color)[] Balls =
    [
        ("Ball Red", new(-0.9f, BallRadius, -4.1f), new(0.86f, 0.14f, 0.12f)),
        ("Ball Blue", new(-0.3f, BallRadius, -4.1f), new(0.14f, 0.38f, 0.92f)),
        ("Ball Yellow", new(0.3f, BallRadius, -4.1f), new(0.98f, 0.76f, 0.12f)),
        ("Ball Green", new(0.9f, BallRadius, -4.1f), new(0.16f, 0.72f, 0.3f)),
        ("Ball Purple", new(-2.7f, BallRadius, -0.2f), new(0.56f, 0.26f, 0.86f)),
        ("Ball Pearl", new(2.5f, BallRadius, 3.3f), new(0.93f, 0.92f, 0.9f)),
    ];

    public static void Register(World world)
    {
        // Only the builder is handed over here; the objects come into being when it is called.
        world.Scenes.Register(SceneName, () => Build(busy: false));
        world.Scenes.Register(BusySceneName, () => Build(busy: true));
    }

    /// <summary>The camera every run of the demo uses (tests project through the same one).</summary>
    public static void PlaceCamera(Transform t)
    {
        const float pitch = 72f, distance = 17.2f;
        // The view direction for a camera pitched down by 72 degrees: about (0, -0.95, 0.31).
        // Stepping back 17.2 along it from the aim point (0, 0, -0.6) puts the camera near (0,
        // 16.36, -5.92). The Euler angles below must use the same pitch, or the aim point leaves
        // the centre of the view.
        var forward = new Vector3(0, -MathF.Sin(pitch * MathX.Deg2Rad), MathF.Cos(pitch * MathX.Deg2Rad));
        t.Position = new Vector3(0f, 0f, -0.6f) - forward * distance;
        t.EulerAngles = new Vector3(pitch, 0, 0);
    }

    private static void Build(bool busy)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 48f;
        camera.Background = new Color(0.2f, 0.15f, 0.12f);
        PlaceCamera(cam.Transform);

        var sun = new GameObject("Directional Light");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.95f;
        light.Ambient = new Color(0.44f, 0.41f, 0.42f);
        sun.Transform.EulerAngles = new Vector3(56f, 145f, 0f);

        var floorMat = new Material("Wood Floor", Color.White)
        {
            Texture = ProceduralTextures.WoodFloor, TextureTiling = 0.42f, Gloss = 0.14f,
        };
        var wallMat = new Material("Wood Wall", new Color(1f, 0.96f, 0.92f))
        {
            Texture = ProceduralTextures.WoodWall, TextureTiling = 1.1f, Gloss = 0.22f,
        };
        var frameMat = new Material("Frame", new Color(0.62f, 0.5f, 0.44f))
        {
            Texture = ProceduralTextures.WoodWall, TextureTiling = 0.9f, Gloss = 0.25f,
        };

        var map = new GameObject("Map");
        // Parent of the pieces that must not move; anything meant to move belongs under the map
        // instead.
        var wall = new GameObject("Wall", map.Transform) { IsStatic = true };

        // The slab is 0.5 thick and centred at -0.25, which brings its top to y = 0. The name
        // matters, because Solid picks the square-edged mesh by comparing it with "Floor".
        var floor = Solid("Floor", wall.Transform, new Vector3(0, -0.25f, 0), new Vector3(Width, 0.5f, Length), floorMat);
        // Replaces the "BLOCK" tag that Solid gives to each piece.
        floor.Tag = "GROUND";

        // the raised frame around the board
        const float fh = 0.62f, ft = 0.36f;
        // Centre lines of the frame bars, half a bar outside the playing area: 3.6 + 0.18 = 3.78
        // and 5 + 0.18 = 5.18.
        float hx = Width / 2 + ft / 2, hz = Length / 2 + ft / 2;
        // The extra 0.5 of height reaches down beside the floor slab: 1.12 high and centred at
        // 0.06, the bar runs from -0.5 to 0.62. The N and S bars are two thicknesses longer to
        // fill the corners, so E and W need only the board's length.
        Solid("Frame N", wall.Transform, new Vector3(0, fh / 2 - 0.25f, hz), new Vector3(Width + ft * 2, fh + 0.5f, ft), frameMat);
        Solid("Frame S", wall.Transform, new Vector3(0, fh / 2 - 0.25f, -hz), new Vector3(Width + ft * 2, fh + 0.5f, ft), frameMat);
        Solid("Frame E", wall.Transform, new Vector3(hx, fh / 2 - 0.25f, 0), new Vector3(ft, fh + 0.5f, Length), frameMat);
        Solid("Frame W", wall.Transform, new Vector3(-hx, fh / 2 - 0.25f, 0), new Vector3(ft, fh + 0.5f, Length), frameMat);

        // inner walls
        const float wh = 0.5f, wt = 0.26f;
        // Spans x from -3.6 to 0.8, touching the west edge and leaving a gap on the east; Wall B
        // mirrors it, from -0.8 to 3.6, so a ball has to zigzag along the board.
        Solid("Wall A", wall.Transform, new Vector3(-1.4f, wh / 2, 1.6f), new Vector3(4.4f, wh, wt), wallMat);
        Solid("Wall B", wall.Transform, new Vector3(1.4f, wh / 2, -1.7f), new Vector3(4.4f, wh, wt), wallMat);
        Solid("Wall C", wall.Transform, new Vector3(1.3f, wh / 2, 3.75f), new Vector3(wt, wh, 2.5f), wallMat);
        Solid("Block", wall.Transform, new Vector3(-2.3f, wh / 2, -3.2f), new Vector3(0.8f, wh, 0.8f), wallMat);
        // The outline points are (x, z) in board coordinates, with the right angle of the triangle
        // in the board's corner.
        Wedge("Corner", wall.Transform, wallMat, [new(3.6f, -5f), new(3.6f, -3.7f), new(2.3f, -5f)], wh);
        Wedge("Corner 2", wall.Transform, wallMat, [new(-3.6f, 5f), new(-3.6f, 3.9f), new(-2.5f, 5f)], wh);

        Hole("Goal", map.Transform, GoalPosition, new Color(1f, 0.78f, 0.3f), new Color(0.5f, 0.34f, 0.06f));
        Hole("Trap", map.Transform, TrapPosition, new Color(0.9f, 0.16f, 0.12f), new Color(0.42f, 0.03f, 0.02f));

        // the painted start zone under the row of balls (a sprite lying on the board, facing up)
        var pad = new GameObject("Start Pad", map.Transform);
        // Lifted slightly off the floor so that the two surfaces do not lie in one plane and
        // flicker.
        pad.Transform.Position = new Vector3(0f, 0.004f, -4.1f);
        pad.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var ps = pad.AddComponent<SpriteRenderer>();
        ps.Sprite = new Sprite("start pad", ProceduralTextures.StartPad);
        // Covers x from -1.5 to 1.5; Crowd keeps its pieces out of the same width, so change both
        // together.
        ps.Size = new Vector2(3.0f, 1.2f);
        ps.Color = new Color(1f, 0.97f, 0.9f, 0.8f);

        var balls = new GameObject("Balls", map.Transform);
        foreach (var (name, start, color) in Balls)
        {
            var ball = new GameObject(name, balls.Transform) { Tag = "BALL" };
            ball.Transform.Position = start;
            var mr = ball.AddComponent<MeshRenderer>();
            mr.Mesh = MeshFactory.Sphere(BallRadius, 24, 12);
            mr.Material = new Material(name, color) { Gloss = 0.85f };
            mr.CastShadow = true;
            ball.AddComponent<SphereCollider>().Radius = BallRadius;
            var rb = ball.AddComponent<Rigidbody>();
            rb.Mass = 1f;
            rb.AngularDrag = 0.4f;
            var trail = ball.AddComponent<TrailEffect>();
            trail.Color = new Color(color.R, color.G, color.B, 0.45f);
            trail.Width = BallRadius * 1.2f;
            trail.Lifetime = 0.3f;
        }
        if (busy) Crowd(map.Transform, wall.Transform, wallMat);
        // DemoTilt looks for bodies among its object's children, so it has to sit on an ancestor
        // of the balls.
        map.AddComponent<DemoTilt>();
    }

    /// <summary>
    /// Fills the open floor with pieces the way a late stage does: studs and short walls that
    /// never move (batched with the walls) and posts and bumpers that are objects of their own.
    /// </summary>
    private static void Crowd(Transform map, Transform wall, Material wallMat)
    {
        var postMat = new Material("Post", new Color(0.85f, 0.84f, 0.8f)) { Gloss = 0.7f };
        var bumperMat = new Material("Bumper", new Color(0.2f, 0.55f, 0.85f)) { Gloss = 0.5f, Emission = new Color(0.02f, 0.06f, 0.1f) };
        // Counts placed pieces only, so the numbers in the names run on without gaps where a cell
        // is skipped.
        int n = 0;
        for (int row = 0; row < 9; row++)
        for (int col = 0; col < 11; col++)
        {
            // Grid centres run from -3.1 to 3.1 in x and from -4.5 to 4.3 in z. Of the 99 cells, 5
            // fall in the start row's clearing and 3 by each hole, which leaves 88 pieces.
            float x = -3.1f + col * 0.62f, z = -4.5f + row * 1.1f;
            if (Math.Abs(z - -4.1f) < 0.5f && Math.Abs(x) < 1.5f) continue; // keep the start row clear
            if (Vector2.Distance(new(x, z), new(GoalPosition.X, GoalPosition.Z)) < 0.8f) continue;
            if (Vector2.Distance(new(x, z), new(TrapPosition.X, TrapPosition.Z)) < 0.8f) continue;
            // The kind follows the cell and not n, so skipped cells do not shift the pattern. With
            // 11 columns each row starts three kinds further on: row 0 begins with a stud, row 1
            // (11 % 4 = 3) with a short wall.
            switch ((row * 11 + col) % 4)
            {
                case 0:
                    Solid($"Stud {n}", wall, new Vector3(x, 0.15f, z), new Vector3(0.22f, 0.3f, 0.22f), wallMat);
                    break;
                case 1:
                {
                    var post = new GameObject($"Post {n}", map) { Tag = "BLOCK" };
                    post.Transform.Position = new Vector3(x, 0.2f, z);
                    var mr = post.AddComponent<MeshRenderer>();
                    mr.Mesh = MeshFactory.Cylinder(0.09f, 0.4f, 20);
                    mr.Material = postMat;
                    var c = post.AddComponent<CylinderCollider>();
                    c.Radius = 0.09f;
                    c.Height = 0.4f;
                    break;
                }
                case 2:
                {
                    var bumper = new GameObject($"Bumper {n}", map) { Tag = "BUMP" };
                    bumper.Transform.Position = new Vector3(x, 0.06f, z);
                    var mr = bumper.AddComponent<MeshRenderer>();
                    mr.Mesh = MeshFactory.Ring(0.16f, 0.08f, 0.12f, 360f, 24);
                    mr.Material = bumperMat;
                    break;
                }
                default:
                    Solid($"Short Wall {n}", wall, new Vector3(x, 0.2f, z), new Vector3(0.4f, 0.4f, 0.12f), wallMat);
                    break;
            }
            n++;
        }
    }

    /// <summary>
    /// Makes a box whose collider is the full size, even where the drawn top edges are slanted. The
    /// slant is 0.05 for pieces at least 0.25 high and a fifth of the height for lower ones.
    /// Position is the centre, so a piece standing on the floor needs y at half its height.
    /// </summary>
    private static GameObject Solid(string name, Transform parent, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent) { Tag = "BLOCK" };
        go.Transform.Position = position;
        var mr = go.AddComponent<MeshRenderer>();
        // walls and the frame get slanted top edges that catch the light; the floor stays square
        mr.Mesh = name == "Floor" ? MeshFactory.Box(size) : MeshFactory.BeveledBox(size, MathF.Min(0.05f, size.Y * 0.2f));
        mr.Material = material;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static void Wedge(string name, Transform parent, Material material, Vector2[] outline, float height)
    {
        var go = new GameObject(name, parent) { Tag = "BLOCK" };
        // Only y is offset, so the outline's x and z serve directly as board coordinates.
        go.Transform.Position = new Vector3(0, height / 2, 0);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = MeshFactory.Prism(outline, height, name);
        mr.Material = material;
        // Each outline point gives a bottom and a top corner relative to the object's centre. At
        // height 0.5 they lie at -0.25 and 0.25, which the object's own y of 0.25 turns into 0 and
        // 0.5; a triangle yields six points.
        var hull = new List<Vector3>();
        foreach (var p in outline)
        {
            hull.Add(new Vector3(p.X, -height / 2, p.Y));
            hull.Add(new Vector3(p.X, height / 2, p.Y));
        }
        go.AddComponent<ConvexHullCollider>().Points = hull.ToArray();
    }

    /// <summary>A hole drawn as a dark well inside a glowing rim.</summary>
    private static void Hole(string name, Transform parent, Vector3 position, Color rim, Color glow)
    {
        const float radius = 0.4f;
        var root = new GameObject(name, parent);
        root.Transform.Position = position;

        var well = new GameObject("Well", root.Transform);
        // The flat layers are stacked by tiny steps, glow at 0.0015, then well at 0.004, so their
        // order from above is fixed; keep the steps distinct when changing one.
        well.Transform.LocalPosition = new Vector3(0, 0.004f, 0);
        var wm = well.AddComponent<MeshRenderer>();
        wm.Mesh = MeshFactory.Cylinder(radius, 0.002f, 48);
        wm.Material = new Material(name + " Well", Color.White) { Texture = ProceduralTextures.Well, Unlit = true };

        var ring = new GameObject("Rim", root.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 0.025f, 0);
        var rm = ring.AddComponent<MeshRenderer>();
        rm.Mesh = MeshFactory.Ring(radius + 0.09f, radius, 0.05f, 360f, 48);
        rm.Material = new Material(name + " Rim", rim) { Gloss = 0.6f, Emission = glow };

        var sparkle = new GameObject("Sparkle", root.Transform);
        sparkle.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var fx = sparkle.AddComponent<ParticleEffect>();
        fx.StartColor = new Color(rim.R, rim.G, rim.B, 0.9f);
        // Green and blue drop faster than red while alpha goes to zero, so sparks redden as they
        // vanish: the goal's (1, 0.78, 0.3) ends at about (1, 0.47, 0.09).
        fx.EndColor = new Color(rim.R, rim.G * 0.6f, rim.B * 0.3f, 0f);
        fx.Burst = 28;
        fx.Lifetime = 1.1f;
        fx.Speed = 0.9f;
        fx.Size = 0.2f;
        sparkle.AddComponent<DemoPulse>();

        var halo = new GameObject("Glow", root.Transform);
        // under the well, so the glow spills onto the board around the rim but not into the hole
        halo.Transform.LocalPosition = new Vector3(0, 0.0015f, 0);
        var hm = halo.AddComponent<MeshRenderer>();
        hm.Mesh = MeshFactory.Plane(radius * 4.2f);
        hm.Material = new Material(name + " Glow", new Color(rim.R, rim.G, rim.B, 0.75f))
        {
            Texture = ProceduralTextures.Dot, Transparent = true, Unlit = true,
        };
    }
}

/// <summary>Plays the particle burst on its object again and again, so the holes fizz gently.</summary>
public sealed class DemoPulse : Component
{
    /// <summary>
    /// Longer than the 1.1 lifetime Hole gives its particles, which leaves a short rest between
    /// bursts.
    /// </summary>
    private const float Every = 1.4f;
    private float _next;

    protected override void Update()
    {
        if (Time.GameTime < _next) return;
        // Counted from the current time and not from the previous due time, so a long frame delays
        // the next burst instead of causing several in a row. As _next starts at zero, the first
        // update already plays one.
        _next = Time.GameTime + Every;
        GetComponent<ParticleEffect>()?.Play();
    }
}

/// <summary>Rolls the demo's balls the way the board is tilted (the accelerometer's x and y).</summary>
public sealed class DemoTilt : Component
{
    private readonly List<Rigidbody> _balls = new();

    /// <summary>
    /// The list is filled once, so a body added under this object later is not pushed.
    /// </summary>
    protected override void Start() => GetComponentsInChildren<Rigidbody>().ForEach(_balls.Add);

    protected override void FixedUpdate()
    {
        var a = Input.Acceleration;
        // The input's x and y become the board's x and z, and its z is ignored. A reading of 0.5
        // in x gives a push of about 4.9 along x.
        var push = new Vector3(a.X, 0f, a.Y) * 9.81f;
        foreach (var rb in _balls)
            if (rb.IsActiveAndEnabled) rb.AddForce(push, ForceMode.Acceleration);
    }
}
