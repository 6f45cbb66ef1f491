/*
 * Decodes a PNG file into plain RGBA bytes so that tests can look at single pixels. Decode walks
 * the chunks, gathers the compressed image data, inflates it, undoes the per-row filters and
 * widens the result to four channels. The steps depend on that order, since the row size comes
 * from the header and each row is rebuilt from the one above it. Formats outside the supported
 * ones end in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pellgrove.Desktop.Tests;

/// <summary>A small PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class WindowPng
{
    private WindowPng(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The pixel at x, y counted from the top left.</summary>
    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            // Four bytes per pixel, rows from the top. Only the whole array is bounds-checked, so
            // an x equal to Width reads the next row's first pixel; callers check x themselves.
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    public static WindowPng Read(string path) => Decode(File.ReadAllBytes(path));

    public static WindowPng Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8) throw new InvalidDataException("only 8-bit channels");
                    colorType = data[9];
                    if (colorType is not (2 or 6)) throw new InvalidDataException("only RGB and RGBA");
                    if (data[12] != 0) throw new InvalidDataException("interlaced");
                    break;
                case "IDAT":
                    // Image data may be split over several IDAT chunks that form one zlib stream,
                    // so they are joined before inflating.
                    idat.Write(data);
                    break;
            }
            // Length, type and checksum take four bytes each around the data, hence 12; the
            // checksum is stepped over.
            pos += 12 + len;
            if (type == "IEND") break;
        }
        int channels = colorType == 6 ? 4 : 3;
        int stride = width * channels;
        // Each row is preceded by one filter byte: a 2 × 3 RGB picture has a stride of 6 and
        // inflates to 7 · 3 = 21 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked for, so the loop goes on until the
                // buffer is full; zero means the stream has ended.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            // The first row has nothing above it, and the format counts the missing row as zeros.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes, one whole pixel apart. They come from rebuilt
                // rows, not from the filtered input, so rows and bytes must be handled in rising
                // order.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = up[i];
                int c = i >= channels ? up[i - channels] : 0;
                int pred = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown filter {filter}"),
                };
                // Sums wrap at 256, as the filters require: 200 + 100 is stored as 44.
                dst[i] = (byte)(src[i] + pred);
            }
        }
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * channels];
            rgba[p * 4 + 1] = pixels[p * channels + 1];
            rgba[p * 4 + 2] = pixels[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? pixels[p * channels + 3] : (byte)255;
        }
        return new WindowPng(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b − c, with ties going to a, then b. For a = 40,
    /// b = 10, c = 20 the estimate is 30, a and c are both 10 away, and a wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
