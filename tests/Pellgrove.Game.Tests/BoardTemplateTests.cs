/*
 * Checks that the board templates carry the components, references, tags and colliders that the
 * pieces need in play. Most tests instantiate templates in a bare headless host and inspect the
 * copies. SolidBoxes and Overlaps serve the floor tests, turning box colliders into world boxes
 * and testing a ball against them. The last two tests load a stage with one ball in a BoardHost
 * and check the camera's view and the physics at the tunnel entry.
 */
using System.Numerics;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests;

public class BoardTemplateTests
{
    private static HeadlessHost Host() => new(new HeadlessOptions { Resources = new MemoryResourceStore() });

    [Fact]
    public void Every_kind_has_a_template_carrying_its_block()
    {
        using var host = Host();
        var blocks = BoardTemplates.Blocks;
        Assert.Equal(Block.TypeCount, blocks.Length);
        // The array is indexed by the enum value, so its order has to follow Block.Type exactly.
        for (int i = 0; i < Block.TypeCount; i++)
        {
            var kind = (Block.Type)i;
            var go = blocks[i]!.Instantiate();
            Assert.Equal(kind, go.GetComponent<Block>()!.type);
            Assert.Equal(kind.ToString(), go.Name);
            Assert.NotEmpty(go.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            // The path is a folder chosen by IsBoardKind plus the kind's name. The lookup must
            // return the very instance in the array, not an equal copy.
            Assert.Same(Templates.Find((Block.IsBoardKind(kind) ? "Board/" : "Blocks/") + kind), blocks[i]);
        }
        // Relies on the three floor kinds having consecutive enum values, smallest board first.
        for (int size = 0; size < 3; size++) Assert.Same(blocks[(int)Block.Type.MAP_540 + size], BoardTemplates.Floors[size]);
    }

    /// <summary>
    /// Pairs a kind with a component it must carry. A kind that needs two components appears in two
    /// rows.
    /// </summary>
    public static TheoryData<Block.Type, System.Type> Carried => new()
    {
        { Block.Type.HOLE, typeof(HoleCC) }, { Block.Type.HOLE, typeof(HoleTriger) },
        { Block.Type.GOLE_HOLE, typeof(HoleCC) }, { Block.Type.GOLE_HOLE, typeof(HoleTriger) },
        { Block.Type.FRAME_HOLE, typeof(HolePit) }, { Block.Type.GOLE_FRAME, typeof(HolePit) },
        { Block.Type.HOLE_CAP, typeof(HoleCap) }, { Block.Type.RECT_HOLE, typeof(RectHole) },
        { Block.Type.ROUND_NEXT, typeof(TunnelOut) }, { Block.Type.PUNCH_TOY, typeof(Punch) },
        { Block.Type.POTAL_IN, typeof(PotalIn) }, { Block.Type.TRIGGER_BUTTON1, typeof(TrigerButton) },
        { Block.Type.TRIGGER_BUTTON4, typeof(TrigerButton) }, { Block.Type.LASER, typeof(Laser) },
        { Block.Type.MOVING_THORN, typeof(MovingThorn) }, { Block.Type.MOVING_LEG, typeof(MovingLeg) },
        { Block.Type.CIRCLE_BUMP, typeof(Bump) }, { Block.Type.ICE, typeof(Ice) }, { Block.Type.STAR, typeof(Star) },
        { Block.Type.STEEL_BALL, typeof(Spike) }, { Block.Type.BALL, typeof(Ball) },
    };

    [Theory]
    [MemberData(nameof(Carried))]
    public void Pieces_carry_the_components_of_their_kind(Block.Type kind, System.Type component)
    {
        using var host = Host();
        var go = BoardTemplates.Blocks[(int)kind]!.Instantiate();
        // Compares exact types, so a subclass would not satisfy a row. Inactive children are
        // searched too, since a part may start switched off.
        Assert.Contains(go.GetComponentsInChildren<Component>(includeInactive: true), c => c.GetType() == component);
    }

    [Fact]
    public void Template_settings_and_references_are_wired()
    {
        using var host = Host();
        // Each call makes a new copy, so a piece whose parts are compared with one another has to
        // be kept in a variable.
        GameObject Make(Block.Type k) => BoardTemplates.Blocks[(int)k]!.Instantiate();

        // The two kinds of hole share their components and are told apart by the trap flag, so a
        // wrong flag would swap their behaviour.
        Assert.True(Make(Block.Type.HOLE).GetComponentInChildren<HoleCC>()!.trap);
        Assert.False(Make(Block.Type.GOLE_HOLE).GetComponentInChildren<HoleCC>()!.trap);
        Assert.True(Make(Block.Type.FRAME_HOLE).GetComponent<HolePit>()!.trap);
        Assert.False(Make(Block.Type.GOLE_FRAME).GetComponent<HolePit>()!.trap);

        var capPiece = Make(Block.Type.HOLE_CAP);
        var cap = capPiece.GetComponentInChildren<HoleCap>()!;
        // The reference must lead to the block of this same copy. If instantiating left it on the
        // template, the cap would act on an object that is not on the board.
        Assert.Same(capPiece.GetComponent<Block>(), cap._block);
        Assert.NotNull(cap._holeObjects);
        Assert.True(cap._holeObjects!.IsTrigger);

        var toy = Make(Block.Type.PUNCH_TOY);
        var block = toy.GetComponent<Block>()!;
        var fist = block._punch!;
        Assert.Same(block, fist.GetComponent<Punch>()!._block);
        // the fist pushes along its up axis, which must point along the outward stroke
        var stroke = Vector3.Normalize(block._arrivalPunch - block._orijinPunch);
        // The dot product of two unit vectors is the cosine of their angle, so 0.999 allows about
        // 2.5 degrees.
        Assert.True(Vector3.Dot(fist.Transform.Up, stroke) > 0.999f);
        // At rest the fist stands at the start of its stroke, so the first punch begins without a
        // jump.
        Assert.Equal(block._orijinPunch, fist.Transform.LocalPosition);

        var roof = Make(Block.Type.ROT_ROOF).GetComponent<Block>()!;
        // The two references are alike in kind, so names are compared to catch them being swapped.
        Assert.Equal("roof", roof.roof!.GameObject.Name);
        Assert.Equal("roofPillar", roof.roofPillar!.GameObject.Name);

        var portal = Make(Block.Type.POTAL_IN).GetComponent<PotalIn>()!;
        Assert.NotNull(portal._rot);
        Assert.NotNull(portal._effPotal);
        Assert.NotNull(portal._trail);

        // The four button kinds must have consecutive values for this sum to work. _buttonOn
        // refers to the shared pressed template itself, so instantiating a button must not clone
        // it.
        for (int n = 1; n <= 4; n++)
            Assert.Same(BoardTemplates.ButtonOn(n), Make(Block.Type.TRIGGER_BUTTON1 + (n - 1)).GetComponent<TrigerButton>()!._buttonOn);

        var laser = Make(Block.Type.LASER);
        // GetComponent looks at the root object and not its children, so the collider and renderer
        // have to sit on the root.
        Assert.NotNull(laser.GetComponent<BoxCollider>());   // the ones its block switches
        Assert.NotNull(laser.GetComponent<MeshRenderer>());

        var ice = Make(Block.Type.ICE).GetComponent<Ice>()!;
        // Just the order is checked: whatever the two values are, ice has to be more slippery than
        // the ball's usual material.
        Assert.True(ice._ice!.Friction < ice._ball!.Friction);
    }

    [Fact]
    public void Balls_walls_floors_and_bumpers_are_tagged_for_the_pieces()
    {
        using var host = Host();
        var ball = BoardTemplates.Blocks[(int)Block.Type.BALL]!.Instantiate();
        Assert.Equal("BALL", ball.Tag);
        Assert.Equal(BoardTemplates.BallLayer, ball.Layer);
        Assert.Equal(0.25f, ball.GetComponent<SphereCollider>()!.Radius);
        Assert.False(ball.GetComponent<Rigidbody>()!.IsKinematic);
        var b = ball.GetComponent<Ball>()!;
        Assert.NotNull(b._shadow);
        // The invincibility effect must exist but start hidden, so that a new ball does not look
        // invincible.
        Assert.False(b._invincibility!.ActiveSelf);

        Assert.Equal("BUMP", BoardTemplates.Blocks[(int)Block.Type.CIRCLE_BUMP]!.Instantiate().Tag);
        for (var k = Block.Type.WALL_BOX; k <= Block.Type.WALL_TRIANGLE; k++)
        {
            var wall = BoardTemplates.Blocks[(int)k]!.Instantiate();
            Assert.Equal("BLOCK", wall.Tag);
            // Assert.All passes on an empty collection, so this line is what makes sure the wall
            // has a collider at all.
            Assert.NotEmpty(wall.GetComponents<Collider>());
            Assert.All(wall.GetComponents<Collider>(), c => Assert.False(c.IsTrigger));
        }
        foreach (var floor in BoardTemplates.Floors)
        {
            var go = floor!.Instantiate();
            Assert.Equal("GROUND", go.Tag);
            // The root is the ground, and the solid colliders below it are the frame, which must
            // count as wall to the pieces. Triggers are left out because nothing bounces off them.
            Assert.All(go.GetComponentsInChildren<Collider>().Where(c => c.GameObject != go && !c.IsTrigger), c => Assert.Equal("BLOCK", c.GameObject.Tag));
            Assert.Equal(CheckGameOver.HoleType.OUT, go.GetComponentInChildren<CheckGameOver>()!.holetype);
        }
    }

    /// <summary>World-space boxes of a floor's solid box colliders.</summary>
    private static List<(Vector3 min, Vector3 max)> SolidBoxes(GameObject floor) =>
        floor.GetComponentsInChildren<BoxCollider>().Where(c => !c.IsTrigger).Select(c =>
        {
            var center = c.Transform.TransformPoint(c.Center);
            // The size is scaled but not rotated, so the boxes are right just for colliders whose
            // axes line up with the world's.
            var half = c.Size * c.Transform.LossyScale / 2;
            return (center - half, center + half);
        }).ToList();

    /// <summary>
    /// Finds the point of the box nearest to the ball's centre and compares its distance with the
    /// radius. A centre inside the box is its own nearest point, giving distance 0 and an overlap.
    /// </summary>
    private static bool Overlaps((Vector3 min, Vector3 max) box, Vector3 centre, float radius)
    {
        var closest = Vector3.Clamp(centre, box.min, box.max);
        // Squared distances avoid a root, and the small margin lets a ball that just touches a
        // wall count as free.
        return Vector3.DistanceSquared(closest, centre) < radius * radius - 1e-6f;
    }

    /// <summary>
    /// entryZ is half the depth in each row, as in 7.4 / 2 = 3.7. A ball there has its centre on
    /// the far edge and reaches past it, so a wall along that edge would be hit.
    /// </summary>
    [Theory]
    [InlineData(0, 5.4f, 7.4f, 3.7f)]
    [InlineData(1, 7.2f, 10.0f, 5.0f)]
    [InlineData(2, 9.0f, 12.6f, 6.3f)]
    public void Floors_have_their_playfield_and_an_open_far_edge_for_tunnel_balls(int size, float width, float depth, float entryZ)
    {
        using var host = Host();
        var floor = BoardTemplates.Floors[size]!.Instantiate();
        var boxes = SolidBoxes(floor);
        Assert.Equal(entryZ, BoardTemplates.FarEdge(size));
        // a ball resting anywhere on the playfield, and entering anywhere along the far edge, touches no wall
        float r = BoardTemplates.BallRadius;
        // Ball centres keep one radius from the side walls. The 1e-3 absorbs the rounding that
        // builds up as 0.3 is added.
        for (float x = -width / 2 + r; x <= width / 2 - r + 1e-3f; x += 0.3f)
        {
            // Tries the near edge, the middle and the tunnel entry. The ball is lifted by 0.001 so
            // that the floor it rests on does not count as an overlap.
            foreach (var z in new[] { -depth / 2 + r, 0f, entryZ })
                foreach (var box in boxes)
                    Assert.False(Overlaps(box, new Vector3(x, r + 0.001f, z), r), $"ball at ({x}, {z}) is inside a wall");
        }
        // but the playfield ends where it says: a ball just past the sides or the near edge is in the frame
        Assert.Contains(boxes, bx => Overlaps(bx, new Vector3(width / 2 + 0.1f, r, 0), r));
        Assert.Contains(boxes, bx => Overlaps(bx, new Vector3(-width / 2 - 0.1f, r, 0), r));
        Assert.Contains(boxes, bx => Overlaps(bx, new Vector3(0, r, -depth / 2 - 0.1f), r));
        // and the tunnel is closed behind: a ball cannot roll off the far end
        Assert.Contains(boxes, bx => Overlaps(bx, new Vector3(0, r, entryZ + BoardTemplates.TunnelDepth + 0.1f), r));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_board_fits_a_portrait_window_from_its_camera_height(int size)
    {
        using var b = new BoardHost();
        // A stage holding a single ball is enough, since loading it brings in the floor for this
        // size and places the camera.
        b.LoadStage(Maps.Text(size, Maps.Rec("BALL")));
        var cam = b.Camera;
        // Pitched 90 degrees about X, the camera looks straight down, so world X runs across the
        // screen and world Z runs up it.
        Assert.Equal(new Vector3(90, 0, 0), cam.Transform.EulerAngles);
        var floor = b.Tools.mMap!;
        var boxes = SolidBoxes(floor);
        // Starts from the largest possible value, and max from the lowest, so the first box
        // replaces both.
        var min = boxes.Aggregate(new Vector3(float.MaxValue), (m, x) => Vector3.Min(m, x.min));
        var max = boxes.Aggregate(new Vector3(float.MinValue), (m, x) => Vector3.Max(m, x.max));
        // The corners are taken at the top of the walls, the level nearest to a camera looking
        // down and so the one that spreads widest on screen.
        foreach (var corner in new[] { new Vector3(min.X, max.Y, min.Z), new Vector3(max.X, max.Y, max.Z), new Vector3(min.X, max.Y, max.Z), new Vector3(max.X, max.Y, min.Z) })
        {
            var p = cam.WorldToScreenPoint(corner);
            Assert.InRange(p.X, 0, 720);
            Assert.InRange(p.Y, 0, 1280);
        }
        // the width is what the heights were chosen for: the board fills most of it
        float across = cam.WorldToScreenPoint(new Vector3(max.X, 0, 0)).X - cam.WorldToScreenPoint(new Vector3(min.X, 0, 0)).X;
        // At least 0.85 * 720 = 612 pixels, so a camera placed too high fails here just as one
        // placed too low fails the corner checks.
        Assert.InRange(across, 0.85f * 720, 720);
        // far edge at the top of the screen
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 3)).Y > cam.WorldToScreenPoint(new Vector3(0, 0, -3)).Y);
    }

    [Fact]
    public void A_ball_at_the_tunnel_entry_settles_on_the_board()
    {
        using var b = new BoardHost();
        b.LoadStage(Maps.Text(0, Maps.Rec("BALL")));
        var ball = b.Tools.objs![0];
        // Puts the ball straight onto the line where tunnel balls enter, with its centre one
        // radius, 0.25, above the floor.
        ball.Transform.Position = new Vector3(1.0f, 0.25f, BoardTemplates.FarEdge(0));
        var rb = ball.GetComponent<Rigidbody>()!;
        b.Host.RunSeconds(0.5);
        // A height near 0.25 means the ball rests on a floor: it has neither dropped through a gap
        // nor been pushed up by an overlapping collider.
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        // Rolls the ball towards the near side, across any seam between tunnel and board. At a
        // starting speed of 2 it needs to cover just 0.5 in a second, which leaves room for
        // friction but not for a ledge that stops it.
        rb.Velocity = new Vector3(0, 0, -2f);
        b.Host.RunSeconds(1.0);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(ball.Transform.Position.Z < BoardTemplates.FarEdge(0) - 0.5f, $"the ball stayed at {ball.Transform.Position}");
    }
}
