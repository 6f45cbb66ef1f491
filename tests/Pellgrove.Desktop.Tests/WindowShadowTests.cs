using System.Numerics;
using Pellgrove.Desktop.Demo;
using Pellgrove.Desktop.Rendering;
using Pellgrove.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Pellgrove.Desktop.Tests;

/// <summary>
/// The walls' shadows baked into the floor: which pieces take them, the area the picture covers,
/// the rim laid past the floor's edge, and in a real window that they fall where they used to.
/// </summary>
public sealed class WindowShadowTests : IDisposable
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
    private readonly HeadlessHost _host = new();
    private readonly Material _wood = new("wood", Color.White);
    private readonly GameObject _wall = new("Wall") { IsStatic = true };
    private readonly StaticBatcher _batcher = new();
    private readonly ITestOutputHelper _out;

    public WindowShadowTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _host.Dispose();

    private GameObject Piece(string name, Vector3 at, Vector3 size, string tag = "BLOCK")
    {
        var go = new GameObject(name, _wall.Transform) { Tag = tag };
        go.Transform.Position = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = MeshFactory.Box(size);
        mr.Material = _wood;
        return go;
    }

    private StaticBatcher.Batch Get()
    {
        _batcher.BeginFrame();
        return _batcher.Get(_wall, new List<Component>(), Light, 0f);
    }

    [Fact]
    public void The_floor_is_merged_apart_from_walls_of_its_material_and_names_the_area_it_covers()
    {
        Piece("floor", new Vector3(0, -0.25f, 0), new Vector3(6, 0.5f, 8), "GROUND");
        Piece("wall", new Vector3(1, 0.25f, 0), new Vector3(2, 0.5f, 0.2f));

        var batch = Get();
        Assert.Equal(2, batch.Parts.Length);
        var floor = Assert.Single(batch.Parts, p => p.Ground);
        Assert.Equal(-4f, floor.Mesh.BoundsMin.Z, 4);
        Assert.Equal(new Vector4(-3, -4, 3, 4), batch.GroundBounds);
        // the picture's area holds every shadow corner, and reaches past the wall on the light's side
        Assert.All(batch.Shadow, v =>
        {
            Assert.InRange(v.Position.X, batch.ShadowBounds.X, batch.ShadowBounds.Z);
            Assert.InRange(v.Position.Z, batch.ShadowBounds.Y, batch.ShadowBounds.W);
        });
        Assert.True(batch.ShadowBounds.Z > 2f + 0.5f * 0.3f, $"the shadow area ends at x = {batch.ShadowBounds.Z}");
    }

    [Fact]
    public void A_floor_sunk_below_floor_height_takes_no_baked_shadows()
    {
        Piece("pit floor", new Vector3(0, -1.25f, 0), new Vector3(2, 0.5f, 2), "GROUND");
        Piece("wall", new Vector3(1, 0.25f, 0), new Vector3(2, 0.5f, 0.2f));
        var batch = Get();
        Assert.True(batch.GroundBounds.Z < batch.GroundBounds.X, $"ground bounds {batch.GroundBounds}");
    }

    public static TheoryData<Vector4, Vector4, int> OutsideCases => new()
    {
        // floor well inside the shadow area: a frame of four strips around it
        { new(-5, -6, 5, 6), new(-4, -5, 4, 5), 4 },
        // no floor at all: the whole area is laid over the scene, as all shadows were before
        { new(-5, -6, 5, 6), StaticBatcher.Empty, 1 },
        // the floor covers the whole area: nothing is left outside
        { new(-5, -6, 5, 6), new(-9, -9, 9, 9), 0 },
        // the floor sticks out on one side only: the three other sides remain
        { new(-5, -6, 5, 6), new(-4, -5, 7, 5), 3 },
        // a floor wholly beside the area covers none of it
        { new(-5, -6, 5, 6), new(8, 8, 9, 9), 1 },
    };

    [Theory]
    [MemberData(nameof(OutsideCases))]
    public void The_rim_past_the_floor_covers_exactly_the_shadow_area_the_floor_does_not(Vector4 bounds, Vector4 ground, int strips)
    {
        var area = new Vector4(bounds.X, bounds.Y, 1f / (bounds.Z - bounds.X), 1f / (bounds.W - bounds.Y));
        Span<Vector4> outside = stackalloc Vector4[4];
        int n = ShadowBaker.OutsideGround(area, ground, outside);
        Assert.Equal(strips, n);

        float Overlap(Vector4 a, Vector4 b) =>
            MathF.Max(0, MathF.Min(a.Z, b.Z) - MathF.Max(a.X, b.X)) * MathF.Max(0, MathF.Min(a.W, b.W) - MathF.Max(a.Y, b.Y));
        float Size(Vector4 a) => Overlap(a, a);
        float covered = 0;
        for (int i = 0; i < n; i++)
        {
            var r = outside[i];
            // inside the area, never over the floor (it would darken twice), never overlapping another strip
            Assert.Equal(Size(r), Overlap(r, bounds), 3);
            Assert.Equal(0f, Overlap(r, ground), 3);
            for (int j = 0; j < i; j++) Assert.Equal(0f, Overlap(r, outside[j]), 3);
            covered += Size(r);
        }
        float floorInside = ground.Z > ground.X ? Overlap(bounds, ground) : 0;
        Assert.Equal(Size(bounds) - floorInside, covered, 2);
    }

    [Theory]
    [InlineData(10f, 12f)]
    [InlineData(0.01f, 0.01f)] // a single post's shadow still gets a picture of some texels
    [InlineData(80f, 90f)] // a vast board is capped, not given a picture the driver refuses
    public void The_shadow_picture_covers_its_area_with_a_clear_rim_and_bounded_size(float sx, float sz)
    {
        var bounds = new Vector4(-1, -2, -1 + sx, -2 + sz);
        var (w, h, area) = ShadowBaker.Layout(bounds);
        Assert.InRange(w, 4, ShadowBaker.MaxSize);
        Assert.InRange(h, 4, ShadowBaker.MaxSize);
        // the area starts before the shadows and ends after them, so clamped reads at its edge are clear
        Assert.True(area.X < bounds.X && area.Y < bounds.Y);
        Assert.True(area.X + 1f / area.Z > bounds.Z && area.Y + 1f / area.W > bounds.W);
        if (sx * ShadowBaker.TexelsPerUnit < ShadowBaker.MaxSize)
            Assert.InRange(w / (1f / area.Z), ShadowBaker.TexelsPerUnit, ShadowBaker.TexelsPerUnit + 4f / (1f / area.Z));
    }

    [Theory]
    [InlineData("box", true)]
    [InlineData("beveled box", true)]
    [InlineData("sphere", false)]
    [InlineData("cylinder", false)]
    public void Flat_faced_meshes_are_told_from_smooth_ones(string kind, bool faceted)
    {
        var mesh = kind switch
        {
            "box" => MeshFactory.Box(new Vector3(1, 0.5f, 2)),
            "beveled box" => MeshFactory.BeveledBox(new Vector3(1, 0.5f, 2), 0.05f),
            "sphere" => MeshFactory.Sphere(0.25f, 24, 12),
            _ => MeshFactory.Cylinder(0.1f, 0.4f, 20),
        };
        Assert.Equal(faceted, GpuCache.IsFaceted(mesh));
    }

    [Fact]
    public void Each_surface_gets_the_program_for_what_it_uses()
    {
        var wood = new Material("wood", Color.White) { Texture = ProceduralTextures.WoodFloor, TextureTiling = 0.4f, Gloss = 0.1f };
        var ball = new Material("ball", Color.White) { Gloss = 0.85f };
        var well = new Material("well", Color.White) { Texture = ProceduralTextures.Well, Unlit = true };
        var plain = new Material("plain", Color.White) { TextureTiling = 1f };

        Assert.Equal(ShaderFeatures.Tiled | ShaderFeatures.Faceted | ShaderFeatures.ShadowReceiver,
            LitShader.FeaturesOf(wood, instanced: false, receivesShadow: true, faceted: true));
        // a curved tiled surface keeps choosing its axis per pixel
        Assert.Equal(ShaderFeatures.Tiled, LitShader.FeaturesOf(wood, false, false, faceted: false));
        Assert.Equal(ShaderFeatures.PerPixel | ShaderFeatures.Untextured | ShaderFeatures.Instanced, LitShader.FeaturesOf(ball, true, false, false));
        // unlit surfaces take no light, so no shadows either
        Assert.Equal(ShaderFeatures.Unlit, LitShader.FeaturesOf(well, false, receivesShadow: true, faceted: false));
        // tiling without a picture has nothing to tile
        Assert.Equal(ShaderFeatures.Untextured, LitShader.FeaturesOf(plain, false, false, true));
    }

    [WindowFact]
    public void In_the_window_the_floor_is_darker_on_a_walls_shadow_side_and_the_shadow_reaches_past_the_board()
    {
        const int W = 720, H = 1280;
        var dir = Path.Combine(Path.GetTempPath(), "pellgrove-shadow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "out.png");
            var (code, output) = WindowRun.Run(
                ["--scene", DemoBoard.SceneName, "--frames", "10", "--screenshot", shot, "--size", $"{W}x{H}"],
                dir, TimeSpan.FromSeconds(90));
            Assert.True(code == 0, $"the host exited with {code}:\n{output}");
            var png = WindowPng.Read(shot);

            using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = W, ScreenHeight = H });
            DemoBoard.Register(host.World);
            host.LoadScene(DemoBoard.SceneName);
            host.Frames(1);
            var cam = Camera.Main!;
            var light = GameObject.Find("Directional Light")!.GetComponent<Light>()!.Direction;
            // "Wall A" runs along x at z 1.6, 0.26 thick: its shadow falls on the side the light travels to
            float side = MathF.Sign(light.Z);
            Assert.True(side < 0, "the demo's light falls towards the near side of the board");
            double Brightness(Vector3 world)
            {
                var s = cam.WorldToScreenPoint(world);
                int x = (int)s.X, y = H - 1 - (int)s.Y;
                double sum = 0;
                for (int dy = -2; dy <= 2; dy++)
                for (int dx = -2; dx <= 2; dx++)
                {
                    var (r, g, b) = png[x + dx, y + dy];
                    sum += r + g + b;
                }
                return sum / 25;
            }
            double shaded = 0, open = 0;
            for (float x = -3f; x <= 0.5f; x += 0.25f)
            {
                shaded += Brightness(new Vector3(x, 0, 1.6f - 0.13f - 0.12f));
                // far enough on the lit side that the wall itself does not hide the floor
                open += Brightness(new Vector3(x, 0, 1.6f + 0.45f));
            }
            _out.WriteLine($"floor in the shadow {shaded:F0}, in the open {open:F0}");
            Assert.InRange(shaded / open, 0.5, 0.85);

            // the near frame's shadow lies on the dark background just past the board's edge
            const float frameOuter = -5f - 0.36f;
            double past = Brightness(new Vector3(0, 0.003f, frameOuter - 0.08f));
            double bare = Brightness(new Vector3(0, 0.003f, frameOuter - 1.2f));
            _out.WriteLine($"background under the frame's shadow {past:F0}, bare {bare:F0}");
            Assert.InRange(past / bare, 0.5, 0.9);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
