/*
 * Holds a picture as one flat byte array and turns it into a PNG without an imaging library.
 * Drawing writes straight into that array, and single pixels and copied pictures are clipped at
 * the edges, so callers may draw partly outside. Encoding builds the file in memory: signature,
 * header, compressed rows and end mark, the last three framed with a length and checksum. The
 * small font draws its text through the same clipped pixel writes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pellgrove.Maptool;

/// <summary>An RGBA picture with rows from the top, and the PNG writer the tool needs.</summary>
public sealed class Image
{
    /// <summary>
    /// The array starts zeroed, so a new picture is transparent black until something is drawn.
    /// </summary>
    public Image(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Pixel (x, y) starts at byte (y * Width + x) * 4, in the order red, green, blue, alpha. This
    /// is the live buffer: writing to it changes the picture.
    /// </summary>
    public byte[] Pixels { get; }

    public void Fill(byte r, byte g, byte b, byte a = 255)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
        }
    }

    public void Set(int x, int y, byte r, byte g, byte b)
    {
        // As uint a negative number becomes huge, so one comparison checks both ends. Without the
        // x check, x = -1 on row 1 would colour the last pixel of row 0.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = 255;
    }

    /// <summary>Copies another picture in with its top left corner at (x, y).</summary>
    public void Blit(Image src, int x, int y)
    {
        for (int row = 0; row < src.Height; row++)
        {
            int ty = y + row;
            if ((uint)ty >= (uint)Height) continue;
            for (int col = 0; col < src.Width; col++)
            {
                int tx = x + col;
                if ((uint)tx >= (uint)Width) continue;
                // All four bytes replace the target's, alpha included; nothing is blended.
                Buffer.BlockCopy(src.Pixels, (row * src.Width + col) * 4, Pixels, (ty * Width + tx) * 4, 4);
            }
        }
    }

    /// <summary>Averages blocks of factor × factor pixels (the supersampled render to its final size).</summary>
    public Image Downsample(int factor)
    {
        // Returns this same picture, not a copy, so later drawing on the result changes both.
        if (factor <= 1) return this;
        // Leftover columns and rows are dropped: 10 pixels at factor 4 give 2, and the last 2 are
        // not read.
        var dst = new Image(Width / factor, Height / factor);
        int n = factor * factor;
        for (int y = 0; y < dst.Height; y++)
        for (int x = 0; x < dst.Width; x++)
        {
            int r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < factor; sy++)
            {
                int row = (y * factor + sy) * Width;
                for (int sx = 0; sx < factor; sx++)
                {
                    int i = (row + x * factor + sx) * 4;
                    r += Pixels[i]; g += Pixels[i + 1]; b += Pixels[i + 2]; a += Pixels[i + 3];
                }
            }
            int o = (y * dst.Width + x) * 4;
            // Division rounds down: 255, 255, 255 and 0 in a 2 × 2 block give 765 / 4 = 191.
            dst.Pixels[o] = (byte)(r / n); dst.Pixels[o + 1] = (byte)(g / n); dst.Pixels[o + 2] = (byte)(b / n); dst.Pixels[o + 3] = (byte)(a / n);
        }
        return dst;
    }

    /// <summary>Writes the picture as an 8-bit RGBA PNG.</summary>
    public void SavePng(string path)
    {
        // The full path gives a bare file name a folder too, the current one.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, EncodePng());
    }

    public byte[] EncodePng()
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: deflate compression, the standard filter set, no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), Height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(ms, "IHDR", ihdr);

        using var raw = new MemoryStream();
        // Closing the compressor writes its final data and checksum, so this block must end before
        // raw is read.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = Width * 4;
            var line = new byte[stride + 1];
            for (int y = 0; y < Height; y++)
            {
                // filter "Up": flat boards compress far better than unfiltered rows
                line[0] = 2;
                int row = y * stride;
                // The difference wraps at 256: 10 below 250 is stored as 16, and a reader gets 250
                // + 16 - 256 = 10 back. The first row has nothing above it and subtracts 0.
                for (int i = 0; i < stride; i++)
                    line[i + 1] = (byte)(Pixels[row + i] - (y > 0 ? Pixels[row - stride + i] : 0));
                z.Write(line);
            }
        }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers type and data. The type must be
    /// four ASCII letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The running value passes from type to data and is inverted once, at the end.
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    private static readonly uint[] s_crcTable = MakeCrcTable();

    /// <summary>
    /// Entry n is the byte n after eight shift steps. For 128, seven shifts leave 1 and the eighth
    /// gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(byte[] data, uint crc)
    {
        foreach (var b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}

/// <summary>A 3 × 5 pixel font for the labels of a contact sheet (digits, a few letters and signs).</summary>
public static class TinyFont
{
    /// <summary>
    /// Each glyph is five rows of three cells from the top, '1' being inked. Keys are capitals
    /// because Draw raises its text to upper case.
    /// </summary>
    private static readonly Dictionary<char, string> s_glyphs = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001111001111",
        ['4'] = "101101111001001", ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001010010010",
        ['8'] = "111101111101111", ['9'] = "111101111001111", ['-'] = "000000111000000", ['/'] = "001001010100100",
        ['.'] = "000000000000010", [' '] = "000000000000000", [':'] = "000010000010000", ['!'] = "010010010000010",
        ['A'] = "010101111101101", ['C'] = "111100100100111", ['E'] = "111100110100111", ['F'] = "111100110100100",
        ['G'] = "111100101101111", ['H'] = "101101111101101", ['I'] = "111010010010111", ['L'] = "100100100100111",
        ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "111101101101111", ['P'] = "111101111100100",
        ['R'] = "110101110101101", ['S'] = "111100111001111", ['T'] = "111010010010010", ['U'] = "101101101101111",
        ['K'] = "101110100110101", ['D'] = "110101101101110", ['B'] = "110101110101110", ['W'] = "101101111111101",
    };

    public static void Draw(Image img, string text, int x, int y, int scale, (byte r, byte g, byte b) color)
    {
        foreach (var ch in text.ToUpperInvariant())
        {
            if (s_glyphs.TryGetValue(ch, out var g))
                for (int i = 0; i < 15; i++)
                    if (g[i] == '1')
                        for (int dy = 0; dy < scale; dy++)
                        for (int dx = 0; dx < scale; dx++)
                            img.Set(x + (i % 3) * scale + dx, y + (i / 3) * scale + dy, color.r, color.g, color.b);
            // Three columns and a blank one, so scale 2 moves on 8 pixels. A character without a
            // glyph leaves a gap.
            x += 4 * scale;
        }
    }
}
