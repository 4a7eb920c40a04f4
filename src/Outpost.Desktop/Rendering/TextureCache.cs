using Raylib_cs;
using HostTexture = Outpost.Host.Platform.Texture;

namespace Outpost.Desktop.Rendering;

/// <summary>The GPU copies of the scene's textures, uploaded on first use (with mipmaps, repeating) and kept until disposed.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<HostTexture, Texture2D> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<HostTexture, System.Numerics.Vector4> _means = new(ReferenceEqualityComparer.Instance);

    /// <summary>The average colour of <paramref name="texture"/> (0 to 1 a channel), worked out once.</summary>
    public System.Numerics.Vector4 MeanOf(HostTexture texture)
    {
        if (_means.TryGetValue(texture, out var mean)) return mean;
        var pixels = texture.Pixels;
        double r = 0, g = 0, b = 0, a = 0;
        for (var i = 0; i + 3 < pixels.Length; i += 4)
        {
            r += pixels[i];
            g += pixels[i + 1];
            b += pixels[i + 2];
            a += pixels[i + 3];
        }
        var n = Math.Max(1, pixels.Length / 4) * 255.0;
        mean = new System.Numerics.Vector4((float)(r / n), (float)(g / n), (float)(b / n), (float)(a / n));
        _means.Add(texture, mean);
        return mean;
    }

    /// <summary>The GPU texture of <paramref name="texture"/>.</summary>
    public Texture2D Get(HostTexture texture)
    {
        if (_uploaded.TryGetValue(texture, out var found)) return found;
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        _uploaded.Add(texture, gpu);
        return gpu;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var gpu in _uploaded.Values) Raylib.UnloadTexture(gpu);
        _uploaded.Clear();
        _means.Clear();
    }
}
