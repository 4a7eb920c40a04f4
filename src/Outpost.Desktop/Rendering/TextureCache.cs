using Raylib_cs;
using HostTexture = Outpost.Host.Platform.Texture;

namespace Outpost.Desktop.Rendering;

/// <summary>The GPU copies of the scene's textures, uploaded on first use (with mipmaps, repeating) and kept until disposed.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<HostTexture, Texture2D> _uploaded = new(ReferenceEqualityComparer.Instance);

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
    }
}
