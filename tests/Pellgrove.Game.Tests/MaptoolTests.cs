/*
 * Tests the map tool: its PNG encoder, its software preview, the exit codes of Validate and the
 * board used by the benchmark. Each case works in its own temp folder with a Stage subfolder,
 * which Write fills with encoded maps and Dispose deletes. The PNG is taken apart here by hand, so
 * the encoder is checked against the format and not against itself.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Maptool;
using Xunit;
using static Pellgrove.Game.Tests.Maps;

namespace Pellgrove.Game.Tests;

public sealed class MaptoolTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pellgrove-tool-" + Guid.NewGuid().ToString("N"));

    public MaptoolTests() => Directory.CreateDirectory(Path.Combine(_dir, "Stage"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, "Stage", name);
        File.WriteAllBytes(path, MapText.Encode(text));
        return path;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, one bit at a time: start with all ones, shift right, apply the
    /// polynomial whenever a one drops out, and invert at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void Png_chunks_check_out_and_the_pixels_come_back()
    {
        var img = new Image(3, 2);
        // Gives all 24 bytes different values, wrapping past 255 (i = 7 gives 270, stored as 14),
        // so shifted or swapped channels are noticed.
        for (int i = 0; i < img.Pixels.Length; i++) img.Pixels[i] = (byte)(i * 37 + 11);
        var png = img.EncodePng();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int at = 8;
        var idat = new MemoryStream();
        var types = new List<string>();
        while (at < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            types.Add(type);
            var body = png.AsSpan(at + 8, len);
            // The checksum covers the type and the body but not the length field, hence the start
            // at at + 4 and the size len + 4.
            Assert.Equal(Crc(png.AsSpan(at + 4, len + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len)));
            if (type == "IHDR")
            {
                Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(body));
                Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(body[4..]));
                // 8 bits per channel and colour type 6, which is RGB with alpha and makes the 4
                // bytes per pixel used below.
                Assert.Equal((8, 6), (body[8], body[9]));
            }
            if (type == "IDAT") idat.Write(body);
            // Length, type and checksum take 4 bytes each around the body, so the 13-byte IHDR
            // moves on by 25.
            at += 12 + len;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = 3 * 4;
        var back = new byte[img.Pixels.Length];
        for (int y = 0; y < 2; y++)
        {
            // Each row is preceded by its filter byte, so rows lie stride + 1 = 13 bytes apart. Up
            // stores the difference from the byte above; adding that byte back modulo 256 restores
            // the pixel, with 0 standing in above the first row.
            Assert.Equal(2, rows[y * (stride + 1)]); // "Up"
            for (int i = 0; i < stride; i++)
                back[y * stride + i] = (byte)(rows[y * (stride + 1) + 1 + i] + (y > 0 ? back[(y - 1) * stride + i] : 0));
        }
        Assert.Equal(img.Pixels, back);
    }

    [Fact]
    public void The_preview_draws_pieces_where_the_camera_sees_them()
    {
        var path = Write("1-1.bytes", Text(0, Rec("BALL", 1.5f, -2f), Rec("GOLE_HOLE", -1.5f, 2f), Rec("WALL_BOX", 0, 0)));
        using var session = new BoardSession();
        Assert.Equal(MapLoadStatus.Complete, session.Load(MapFiles.Describe(path)));
        var img = new SoftwareRenderer(720, 1280).Render(session.Host.World, session.Camera);
        (int r, int g, int b) At(Vector3 world)
        {
            var p = session.Camera.WorldToScreenPoint(world);
            // Screen y counts from the bottom and image rows from the top, so a y of 0 maps to row
            // 1279.
            int x = (int)p.X, y = 1280 - 1 - (int)p.Y;
            int i = (y * 720 + x) * 4;
            return (img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2]);
        }
        var ball = At(new Vector3(1.5f, 0.25f, -2f));
        var floor = At(new Vector3(0, 0, -1f));
        // the white ball is lighter and greyer than the sand floor
        Assert.True(ball.b > floor.b + 30 && Math.Abs(ball.r - ball.b) < 20, $"ball pixel {ball}, floor {floor}");
        var pit = At(new Vector3(-1.5f, 0, 2f));
        Assert.True(pit.r < 40 && pit.g < 40 && pit.b < 40, $"hole pixel {pit}");
        // 0.42 to the side of the hole's centre meets the rim instead of the dark pit.
        var rim = At(new Vector3(-1.5f + 0.42f, 0, 2f));
        Assert.True(rim.g > rim.b + 60, $"goal rim pixel {rim}");
        var wall = At(new Vector3(0, 0.5f, 0));
        Assert.NotEqual(wall, floor);
        var outside = At(new Vector3(0, 0, 5.2f));   // above the board, where the HUD goes
        Assert.Equal(session.Camera.Background.R, outside.r / 255f, 1);
    }

    [Fact]
    public void Validate_names_the_record_and_fails_the_run()
    {
        Write("1-1.bytes", Text(0, Rec("BALL")));
        // The HOLE has two vectors instead of three and follows the ball, so the report must name
        // record 1.
        Write("2-1.bytes", Text(0, Rec("BALL"), "HOLE|(0,0,0)|(0,0,0)"));
        var output = new StringWriter();
        Assert.Equal(1, Program.Validate([_dir], output));
        var lines = output.ToString().Split('\n');
        Assert.Contains(lines, l => l.StartsWith("ok") && l.Contains("1-1.bytes"));
        Assert.Contains(lines, l => l.StartsWith("FAIL") && l.Contains("2-1.bytes") && l.Contains("record 1"));

        File.Delete(Path.Combine(_dir, "Stage", "2-1.bytes"));
        // With the broken file gone the same folder passes. Exit code 0 means all maps are good, 1
        // that a map failed or a named file is missing, and 2 that there was nothing to check.
        Assert.Equal(0, Program.Validate([_dir], new StringWriter()));
        Assert.Equal(1, Program.Validate([Path.Combine(_dir, "Stage", "9-9.bytes")], new StringWriter())); // no such file
        var empty = Directory.CreateDirectory(Path.Combine(_dir, "Empty")).FullName;
        Assert.Equal(2, Program.Validate([empty], new StringWriter()));                                // nothing to check
    }

    [Fact]
    public void The_largest_bench_board_builds_whole()
    {
        var doc = MapText.Parse(MapBench.LargestBoard());
        Assert.True(doc.Ok);
        Assert.Equal(150, doc.Records.Count);
        Assert.Equal(2, doc.Size);
        using var session = new BoardSession();
        // The same board goes through the stored form straight from memory, so this covers
        // decoding and building without a file.
        Assert.Equal(MapLoadStatus.Complete, session.Load(new MapFile("bench", MapTools.STAGE, 1, 1), MapText.Encode(MapBench.LargestBoard())));
    }
}
