using Raylib_cs;

namespace Pellgrove.Desktop.Rendering;

/// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
internal static unsafe class Screenshot
{
    /// <summary>Call after the frame is drawn and before it is shown. Returns false (and says why) on failure.</summary>
    public static bool Save(string path, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                // encode in memory and write the bytes ourselves: the file is a PNG whatever its
                // name, and a failed write is reported with the system's reason
                int size = 0;
                byte* png;
                fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
                if (png is null || size <= 0)
                {
                    error = "could not encode the frame as PNG";
                    return false;
                }
                try
                {
                    var tmp = full + ".tmp";
                    using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
                        fs.Write(new ReadOnlySpan<byte>(png, size));
                    File.Move(tmp, full, overwrite: true);
                }
                finally
                {
                    Raylib.MemFree(png);
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not write {path}: {e.Message}";
            return false;
        }
    }
}
