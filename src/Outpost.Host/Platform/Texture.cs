using System.Numerics;

namespace Outpost.Host.Platform;

/// <summary>
/// An image that a material lays over its mesh along the mesh's texture coordinates: RGBA, 8 bits a channel, row 0
/// at texture coordinate v = 0 and column 0 at u = 0. Coordinates outside [0, 1) wrap round, so a texture repeats.
/// A generated texture holds its pixels; one read from a PNG file (<see cref="File"/>) leaves decoding them to the
/// window, which draws it.
/// </summary>
public sealed partial class Texture
{
    /// <summary>The largest width or height of a texture, in pixels.</summary>
    public const int MaxSize = 2048;

    private readonly byte[] _pixels;

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> pixels from RGBA bytes, rows from v = 0 up.</summary>
    public Texture(string name, int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width is < 1 or > MaxSize || height is < 1 or > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture is 1 to {MaxSize} pixels wide and high, not {width} × {height}");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"{width} × {height} RGBA pixels take {width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    private Texture(string name, string file, int width, int height, string origin)
    {
        Name = name;
        Width = width;
        Height = height;
        File = file;
        Origin = origin;
        _pixels = [];
    }

    /// <summary>
    /// A texture of the PNG image at <paramref name="file"/> (a full path), <paramref name="width"/> ×
    /// <paramref name="height"/> pixels; <paramref name="origin"/> names the declaration ("scene file: JSON path") for
    /// the messages of the window that reads it.
    /// </summary>
    public static Texture FromFile(string name, string file, int width, int height, string origin)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        if (width is < 1 or > MaxSize || height is < 1 or > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture is 1 to {MaxSize} pixels wide and high, not {width} × {height}");
        return new Texture(name, file, width, height, origin);
    }

    /// <summary>The full path of the PNG file the pixels are read from; null for a generated texture.</summary>
    public string? File { get; }

    /// <summary>Where the texture is declared, as "scene file: JSON path"; empty for one made in code.</summary>
    public string Origin { get; } = "";

    /// <summary>The texture's name.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels: RGBA bytes, row by row from v = 0; empty for a texture read from a file.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>
    /// The colour of the pixel at texture coordinate <paramref name="uv"/> (nearest pixel, wrapping), as four floats in
    /// [0, 1]; white for a texture read from a file, whose pixels only the window holds.
    /// </summary>
    public Vector4 Sample(Vector2 uv)
    {
        if (File != null) return Vector4.One;
        var x = Wrap(uv.X, Width);
        var y = Wrap(uv.Y, Height);
        var i = (y * Width + x) * 4;
        return new Vector4(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]) / 255f;
    }

    /// <summary>
    /// A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares over <paramref name="size"/> ×
    /// <paramref name="size"/> pixels, starting with <paramref name="first"/> at (u, v) = (0, 0) and alternating with
    /// <paramref name="second"/>; a thin line of <paramref name="line"/> (when given) edges every square.
    /// </summary>
    public static Texture Checker(string name, int size, int cells, Vector4 first, Vector4 second, Vector4? line = null)
    {
        if (size is < 1 or > MaxSize) throw new ArgumentOutOfRangeException(nameof(size), $"a texture is 1 to {MaxSize} pixels wide, not {size}");
        if (cells < 1 || cells > size) throw new ArgumentOutOfRangeException(nameof(cells), $"1 to {size} squares a side, not {cells}");
        var pixels = new byte[size * size * 4];
        Span<byte> a = stackalloc byte[4], b = stackalloc byte[4], l = stackalloc byte[4];
        Bytes(first, a);
        Bytes(second, b);
        if (line is { } edge) Bytes(edge, l);
        for (var y = 0; y < size; y++)
        {
            var cy = (long)y * cells / size;
            var edgeY = line != null && (long)y * cells % size < cells;
            for (var x = 0; x < size; x++)
            {
                var cx = (long)x * cells / size;
                var edgeX = line != null && (long)x * cells % size < cells;
                var colour = edgeX || edgeY ? l : ((cx + cy) & 1) == 0 ? a : b;
                colour.CopyTo(pixels.AsSpan((y * size + x) * 4, 4));
            }
        }
        return new Texture(name, size, size, pixels);
    }

    private static int Wrap(float t, int n)
    {
        if (!float.IsFinite(t)) return 0;
        var f = t - MathF.Floor(t);
        return Math.Min((int)(f * n), n - 1);
    }

    private static void Bytes(Vector4 c, Span<byte> into)
    {
        into[0] = Channel(c.X);
        into[1] = Channel(c.Y);
        into[2] = Channel(c.Z);
        into[3] = Channel(c.W);
    }

    private static byte Channel(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0 : v, 0f, 1f) * 255f);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
