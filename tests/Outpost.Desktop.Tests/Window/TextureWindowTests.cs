using Outpost.Host.Platform;
using Outpost.Tests.Shared;

namespace Outpost.Desktop.Tests.Window;

/// <summary>Textures read from PNG files, drawn in the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextureWindowTests
{
    // Two boards side by side ahead of the camera: the left one wears a red-and-blue PNG, the right one a PNG whose
    // rows name a filter no decoder knows, over a green material.
    private const string Scene = """
        {
          "textures": { "Halves": { "file": "textures/halves.png" }, "Broken": { "file": "textures/broken.png" } },
          "materials": { "Picture": { "texture": "Halves" }, "Green": { "color": [0.1, 0.8, 0.1, 1], "texture": "Broken" } },
          "objects": [
            { "name": "Sun", "rotation": [30, 180, 0], "components": [{ "type": "Light", "Type": 1, "Intensity": 1.0 }] },
            { "name": "Left", "position": [-1.1, 0, 0], "scale": [2, 2, 0.1], "components": [{ "type": "MeshRenderer", "Mesh": "cube", "SharedMaterials": ["Picture"] }] },
            { "name": "Right", "position": [1.1, 0, 0], "scale": [2, 2, 0.1], "components": [{ "type": "MeshRenderer", "Mesh": "cube", "SharedMaterials": ["Green"] }] },
            { "name": "Eye", "tag": "MainCamera", "position": [0, 0, -4], "components": [{ "type": "Camera", "FieldOfView": 60 }] }
          ]
        }
        """;

    [Fact]
    public void A_png_texture_shows_its_pixels_and_one_that_cannot_be_decoded_leaves_the_surface_its_colour_and_says_so()
    {
        var root = Path.Combine(Path.GetTempPath(), $"outpost-png-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            Directory.CreateDirectory(Path.Combine(root, "textures"));
            // 8 × 8 pixels: the top half red, the bottom half blue.
            var pixels = new byte[8 * 8 * 4];
            byte[] top = [230, 20, 20, 255], bottom = [20, 20, 230, 255];
            for (var i = 0; i < 64; i++) (i < 32 ? top : bottom).CopyTo(pixels, i * 4);
            File.WriteAllBytes(Path.Combine(root, "textures", "halves.png"), PngFile.Rgba(8, 8, pixels));
            File.WriteAllBytes(Path.Combine(root, "textures", "broken.png"), PngFile.Rgba(8, 8, pixels, filter: 9));
            var scene = Path.Combine(root, "scenes", "boards.scene.json");
            File.WriteAllText(scene, Scene);

            using var run = new WindowRun(scene, contentRoot: root);
            var picture = run.Frames(3);

            int red = 0, blue = 0, green = 0, other = 0;
            for (var y = 200; y < 520; y += 4)
                for (var x = 240; x < 1040; x += 4)
                {
                    var (r, g, b) = picture.At(x, y);
                    if (r > 2 * g && r > 2 * b) red++;
                    else if (b > 2 * r && b > 2 * g) blue++;
                    else if (g > 2 * r && g > 2 * b) green++;
                    else other++;
                    if (x < 640 && g > 2 * r && g > 2 * b) Assert.Fail($"green at ({x}, {y}) on the textured board");
                    if (x >= 640 && (r > 2 * g || b > 2 * g)) Assert.Fail($"texture colour at ({x}, {y}) on the board whose file is broken");
                }
            Assert.True(red > 1500 && blue > 1500 && green > 3000, $"red {red}, blue {blue}, green {green}, other {other}");
            var error = Assert.Single(run.Sink.Entries, e => e.Level == LogLevel.Error);
            Assert.StartsWith("scenes/boards.scene.json: $.textures.Broken.file: a PNG image that can be decoded", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
