/*
 * Compares each texture generator's pixels with two PNG files: the committed one in the content
 * source and one freshly written by the command's code. Files are decoded by raylib and compared
 * as RGBA bytes, so a different PNG compression does not matter but a single changed channel does.
 */
using Outpost.Desktop.Tools;
using Outpost.Host.Content;
using Raylib_cs;

namespace Outpost.Desktop.Tests.Tools;

/// <summary>The level's PNG textures: what the generators draw, as committed, and as the command writes them.</summary>
public sealed class TextureFilesTests
{
    private static unsafe byte[] Decoded(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(Raylib.IsImageValid(image), $"raylib cannot read {path}");
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            // The span points into memory that raylib owns, so the bytes are copied before the
            // image is unloaded. At four bytes a pixel, an 8 by 4 image gives 128 bytes.
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void The_committed_pngs_hold_exactly_what_the_generators_draw_and_the_command_writes_them_again()
    {
        var committed = Path.Combine(ContentLocator.FindSource()!, TextureFiles.Folder);
        var written = Path.Combine(Path.GetTempPath(), $"outpost-textures-{Guid.NewGuid():N}");
        try
        {
            var output = new StringWriter();
            Assert.True(TextureFiles.Write(written, output, new StringWriter()));
            foreach (var (file, draw) in TextureFiles.All)
            {
                var pixels = draw().Pixels.ToArray();
                foreach (var folder in (string[])[committed, written])
                {
                    var path = Path.Combine(folder, file);
                    Assert.True(pixels.AsSpan().SequenceEqual(Decoded(path)), $"{path} differs from what its generator draws: run --write-textures");
                    PngCheck.Read(File.ReadAllBytes(path), Host.Platform.Texture.MaxSize);
                }
                Assert.Contains($"wrote {Path.Combine(written, file)}", output.ToString(), StringComparison.Ordinal);
            }
            // Comparing both sets of names also catches a committed PNG that no generator draws,
            // which the loop above would not visit.
            Assert.Equal(TextureFiles.All.Select(t => t.File).Order(), Directory.GetFiles(committed, "*.png").Select(Path.GetFileName).Order());
        }
        finally
        {
            if (Directory.Exists(written)) Directory.Delete(written, recursive: true);
        }
    }
}
