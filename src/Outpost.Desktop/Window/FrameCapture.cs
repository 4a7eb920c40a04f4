using Raylib_cs;

namespace Outpost.Desktop.Window;

/// <summary>A copy of the window's pixels: RGBA bytes, rows from the top.</summary>
internal sealed class FrameCapture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;

    /// <summary>The colour at column <paramref name="x"/>, row <paramref name="y"/> from the top.</summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Reads what has been drawn so far this frame (call it before the frame is shown).</summary>
    public static unsafe FrameCapture FromScreen(out Image image)
    {
        // 2D drawing waits in raylib's batch until the frame ends: put it on the screen first.
        Rlgl.DrawRenderBatchActive();
        image = Raylib.LoadImageFromScreen();
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        return new FrameCapture(image.Width, image.Height, bytes);
    }

    /// <summary>Writes the pixels to a PNG file, whatever the file's name ends in.</summary>
    public static unsafe bool SavePng(Image image, string path)
    {
        // Raylib picks the format from the name's extension; encoding in memory keeps it PNG for any name.
        var size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (png == null || size <= 0) return false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var file = File.Create(path);
            file.Write(new ReadOnlySpan<byte>(png, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }
}
