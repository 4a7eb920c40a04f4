using System.Numerics;
using Raylib_cs;
using HostTexture = Outpost.Host.Platform.Texture;

namespace Outpost.Desktop.Tools;

/// <summary>
/// The level's textures, drawn by our own generators and written as the PNG files under content/textures/
/// (<c>--write-textures</c>); scenes name the files, so a designer may repaint one in any image editor.
/// </summary>
internal static class TextureFiles
{
    /// <summary>The folder under the content folder that holds them.</summary>
    public const string Folder = "textures";

    /// <summary>Each file's name and the generator that draws it.</summary>
    public static readonly (string File, Func<HostTexture> Draw)[] All =
    [
        ("gravel.png", () => HostTexture.Noise("gravel", 256, 16, new Vector4(0.72f, 0.72f, 0.68f, 1), new Vector4(1, 0.98f, 0.94f, 1), seed: 11)),
        ("concrete.png", () => HostTexture.Noise("concrete", 128, 8, new Vector4(0.82f, 0.82f, 0.81f, 1), new Vector4(1, 1, 0.99f, 1), seed: 5)),
        ("wood.png", () => HostTexture.Noise("wood", 128, 4, new Vector4(0.74f, 0.74f, 0.74f, 1), Vector4.One, seed: 2)),
        ("mist.png", () => HostTexture.Noise("mist", 128, 4, new Vector4(1, 1, 1, 0.25f), Vector4.One, seed: 9)),
        ("cloth.png", () => HostTexture.Checker("cloth", 64, 2, Vector4.One, new Vector4(0.92f, 0.92f, 0.92f, 1))),
        ("tiles.png", () => HostTexture.Checker("tiles", 128, 8, Vector4.One, new Vector4(0.78f, 0.8f, 0.84f, 1), new Vector4(0.2f, 0.22f, 0.26f, 1))),
    ];

    /// <summary>Draws every texture and writes it into <paramref name="folder"/> as PNG; false (with a line on <paramref name="error"/>) when one cannot be written.</summary>
    public static unsafe bool Write(string folder, TextWriter output, TextWriter error)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Directory.CreateDirectory(folder);
        foreach (var (file, draw) in All)
        {
            var texture = draw();
            var path = Path.Combine(folder, file);
            bool written;
            fixed (byte* pixels = texture.Pixels)
            {
                var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                written = Raylib.ExportImage(image, path);
            }
            if (!written)
            {
                error.WriteLine($"could not write {path}");
                return false;
            }
            output.WriteLine($"wrote {path}");
        }
        return true;
    }

    /// <summary>Writes the textures into the source tree's content folder (<c>--write-textures</c>).</summary>
    public static int Run(TextWriter output, TextWriter error)
    {
        var content = ContentLocator.FindSource();
        if (content == null)
        {
            error.WriteLine("no content folder found (looked beside the program and above the working folder)");
            return 1;
        }
        return Write(Path.Combine(content, Folder), output, error) ? 0 : 1;
    }
}
