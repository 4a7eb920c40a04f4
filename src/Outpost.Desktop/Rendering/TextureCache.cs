using Raylib_cs;
using HostTexture = Outpost.Host.Platform.Texture;

namespace Outpost.Desktop.Rendering;

/// <summary>
/// The GPU copies of the scene's textures, made on first use (with mipmaps, trilinear, repeating) and kept until
/// disposed: generated ones from their pixels, PNG files read by raylib. A file raylib cannot read is logged once and
/// its surfaces show their colour.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<HostTexture, Texture2D> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<HostTexture, System.Numerics.Vector4> _means = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<HostTexture> _unreadable = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where a PNG file that cannot be read is reported.</summary>
    public Host.Platform.Log? Log { get; set; }

    /// <summary>The average colour of <paramref name="texture"/> (0 to 1 a channel), worked out once; white for an unreadable file.</summary>
    public System.Numerics.Vector4 MeanOf(HostTexture texture)
    {
        if (_means.TryGetValue(texture, out var mean)) return mean;
        if (texture.File != null)
        {
            Load(texture);
            return _means.TryGetValue(texture, out mean) ? mean : System.Numerics.Vector4.One;
        }
        mean = Mean(texture.Pixels);
        _means.Add(texture, mean);
        return mean;
    }

    /// <summary>The GPU texture of <paramref name="texture"/>; false when its file could not be read.</summary>
    public bool TryGet(HostTexture texture, out Texture2D gpu)
    {
        if (_uploaded.TryGetValue(texture, out gpu)) return true;
        if (_unreadable.Contains(texture)) return false;
        if (texture.File != null) return Load(texture) && _uploaded.TryGetValue(texture, out gpu);
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Upload(image);
        }
        _uploaded.Add(texture, gpu);
        return true;
    }

    private bool Load(HostTexture texture)
    {
        if (_uploaded.ContainsKey(texture)) return true;
        if (_unreadable.Contains(texture)) return false;
        // Raylib's own warning would name the file without the declaration; ours below says both.
        Window.RaylibLog.Muted = true;
        var image = Raylib.LoadImage(texture.File!);
        Window.RaylibLog.Muted = false;
        try
        {
            if (!Raylib.IsImageValid(image) || image.Width != texture.Width || image.Height != texture.Height)
            {
                _unreadable.Add(texture);
                Log?.Error($"{texture.Origin}: a PNG image that can be decoded; \"{texture.File}\" could not be. The materials that use texture \"{texture.Name}\" show their colour.");
                return false;
            }
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            _means[texture] = Mean(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
            _uploaded.Add(texture, Upload(image));
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Texture2D Upload(Image image)
    {
        // The mipmaps are made here, in a copy that raylib owns, and go up with the image: the software renderer's own
        // mipmap generation compiles a drawing program the first time, about a tenth of a second of the first frame.
        var levels = Raylib.ImageCopy(image);
        Raylib.ImageMipmaps(ref levels);
        var gpu = Raylib.LoadTextureFromImage(levels);
        Raylib.UnloadImage(levels);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }

    private static System.Numerics.Vector4 Mean(ReadOnlySpan<byte> pixels)
    {
        double r = 0, g = 0, b = 0, a = 0;
        for (var i = 0; i + 3 < pixels.Length; i += 4)
        {
            r += pixels[i];
            g += pixels[i + 1];
            b += pixels[i + 2];
            a += pixels[i + 3];
        }
        var n = Math.Max(1, pixels.Length / 4) * 255.0;
        return new System.Numerics.Vector4((float)(r / n), (float)(g / n), (float)(b / n), (float)(a / n));
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var gpu in _uploaded.Values) Raylib.UnloadTexture(gpu);
        _uploaded.Clear();
        _means.Clear();
        _unreadable.Clear();
    }
}
