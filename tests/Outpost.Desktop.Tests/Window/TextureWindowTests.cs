/*
 * Checks how PNG textures end up on drawn boards, by sampling pixels from a captured frame. A test
 * writes PNG files and a scene into its own temporary content root, opens it through WindowRun,
 * runs three frames and reads the last one. The first test covers a picture that decodes beside
 * one that does not; the second covers the averaging of a texture much finer than the screen, with
 * Brightness reducing a patch to a mean and a spread. Sample ranges are fixed pixel positions, so
 * they depend on the camera and board placement in the scene text and on a 1280 × 720 window.
 */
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

    /// <summary>
    /// With the eye 3.95 in front of the boards' faces and a 60° view, one unit is about 158
    /// pixels. The left board then covers x from about 308 to 624, the right one 656 to 972, and
    /// both y from 202 to 518, which is what the sampled area below is built on.
    /// </summary>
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
            // Pixels run row by row from the top, so indices 0 to 31 are rows 0 to 3 and the rest
            // rows 4 to 7.
            for (var i = 0; i < 64; i++) (i < 32 ? top : bottom).CopyTo(pixels, i * 4);
            File.WriteAllBytes(Path.Combine(root, "textures", "halves.png"), PngFile.Rgba(8, 8, pixels));
            // PNG defines row filters 0 to 4 only, so 9 makes an otherwise well-formed file that
            // fails in decoding, not in being found or opened.
            File.WriteAllBytes(Path.Combine(root, "textures", "broken.png"), PngFile.Rgba(8, 8, pixels, filter: 9));
            var scene = Path.Combine(root, "scenes", "boards.scene.json");
            File.WriteAllText(scene, Scene);

            using var run = new WindowRun(scene, contentRoot: root);
            var picture = run.Frames(3);

            // The grid has 200 × 80 = 16000 samples. A board takes about 79 × 79 of them, so
            // roughly 3100 red, 3100 blue and 6200 green are expected; the limits below ask for
            // about half.
            int red = 0, blue = 0, green = 0, other = 0;
            for (var y = 200; y < 520; y += 4)
                for (var x = 240; x < 1040; x += 4)
                {
                    var (r, g, b) = picture.At(x, y);
                    // A colour counts only when its channel is more than twice both others, so
                    // light that dims all channels alike does not change the verdict. Background
                    // and gaps between the boards land in other, which is only reported.
                    if (r > 2 * g && r > 2 * b) red++;
                    else if (b > 2 * r && b > 2 * g) blue++;
                    else if (g > 2 * r && g > 2 * b) green++;
                    else other++;
                    if (x < 640 && g > 2 * r && g > 2 * b) Assert.Fail($"green at ({x}, {y}) on the textured board");
                    // This is looser than the counting above: red or blue beating green twofold is
                    // enough, so a mixture of texture and material colour fails as well.
                    if (x >= 640 && (r > 2 * g || b > 2 * g)) Assert.Fail($"texture colour at ({x}, {y}) on the board whose file is broken");
                }
            Assert.True(red > 1500 && blue > 1500 && green > 3000, $"red {red}, blue {blue}, green {green}, other {other}");
            // Single fails on no error and on more than one, so the broken file must be reported
            // once, not once per frame.
            var error = Assert.Single(run.Sink.Entries, e => e.Level == LogLevel.Error);
            Assert.StartsWith("scenes/boards.scene.json: $.textures.Broken.file: a PNG image that can be decoded", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            // The run was disposed on leaving the try block, so the window is closed before its
            // content goes. The check matters because deleting a missing folder throws and would
            // hide the test's own failure.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_finely_checked_texture_far_smaller_than_its_texels_looks_as_grey_as_a_plain_grey_one()
    {
        // The left board wears plain grey; the right one black-and-white checks of one texel, tiled so that every pixel
        // covers dozens of them. Drawn through a full chain of mipmaps, the checks average to the same grey.
        const string boards = """
            {
              "textures": { "Grey": { "file": "textures/grey.png" }, "Checks": { "file": "textures/checks.png" } },
              "materials": { "Plain": { "texture": "Grey" }, "Fine": { "texture": "Checks", "tiling": [40, 40] } },
              "objects": [
                { "name": "Sun", "rotation": [30, 0, 0], "components": [{ "type": "Light", "Type": 1, "Intensity": 1.0 }] },
                { "name": "Left", "position": [-1.1, 0, 0], "scale": [2, 2, 0.1], "components": [{ "type": "MeshRenderer", "Mesh": "cube", "SharedMaterials": ["Plain"] }] },
                { "name": "Right", "position": [1.1, 0, 0], "scale": [2, 2, 0.1], "components": [{ "type": "MeshRenderer", "Mesh": "cube", "SharedMaterials": ["Fine"] }] },
                { "name": "Eye", "tag": "MainCamera", "position": [0, 0, -4], "components": [{ "type": "Camera", "FieldOfView": 60 }] }
              ]
            }
            """;
        var root = Path.Combine(Path.GetTempPath(), $"outpost-mip-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            Directory.CreateDirectory(Path.Combine(root, "textures"));
            // Forty tiles of 64 texels put 2560 texels across a board about 316 pixels wide, some
            // 8 in each direction per pixel.
            const int size = 64;
            var grey = new byte[size * size * 4];
            var checks = new byte[size * size * 4];
            for (var i = 0; i < size * size; i++)
            {
                // Column plus row decides the colour: index 0 is white, 1 is black, and 64, the
                // start of the second row, is black again. Half the texels are white, so the mean
                // is 127.5, next to the 128 of the plain texture.
                var white = ((i % size) + (i / size)) % 2 == 0;
                for (var c = 0; c < 3; c++)
                {
                    grey[i * 4 + c] = 128;
                    checks[i * 4 + c] = white ? (byte)255 : (byte)0;
                }
                grey[i * 4 + 3] = checks[i * 4 + 3] = 255;
            }
            File.WriteAllBytes(Path.Combine(root, "textures", "grey.png"), PngFile.Rgba(size, size, grey));
            File.WriteAllBytes(Path.Combine(root, "textures", "checks.png"), PngFile.Rgba(size, size, checks));
            var scene = Path.Combine(root, "scenes", "mips.scene.json");
            File.WriteAllText(scene, boards);

            using var run = new WindowRun(scene, contentRoot: root);
            var picture = run.Frames(3);

            // Both patches keep at least 20 pixels inside their board's edges, so neither
            // background nor side faces enter the figures.
            var (plain, plainSpread) = Brightness(picture, 330, 600);
            var (fine, fineSpread) = Brightness(picture, 680, 950);
            // Without this floor, two boards that are both nearly black could pass as equally
            // grey.
            Assert.True(plain > 40, $"the plain board is dark ({plain:0})");
            Assert.True(Math.Abs(fine - plain) < plain * 0.12, $"checks {fine:0} against plain {plain:0}");
            // The mean alone is not enough: unfiltered checks could average to grey while single
            // pixels jump between dark and light. A small spread shows that the pixels themselves
            // are grey.
            Assert.True(fineSpread < 6 && plainSpread < 6, $"spread: checks {fineSpread:0.0}, plain {plainSpread:0.0}");
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    // The mean and the standard deviation of the green channel over a patch of a board.
    private static (double Mean, double Spread) Brightness(Outpost.Desktop.Window.FrameCapture picture, int left, int right)
    {
        // Both textures are grey, so one channel can stand for brightness. One pass gathers what
        // mean and spread need; a patch must hold at least one sample, and the two used here hold
        // 90 × 87.
        double sum = 0, squares = 0;
        var n = 0;
        for (var y = 230; y < 490; y += 3)
            for (var x = left; x < right; x += 3)
            {
                var g = picture.At(x, y).G;
                sum += g;
                squares += (double)g * g;
                n++;
            }
        var mean = sum / n;
        // The variance is the mean of the squares less the square of the mean: for 100 and 110
        // that is 11050 − 11025 = 25, a spread of 5. On an even patch rounding can push it just
        // below zero, and the clamp keeps the root from becoming NaN.
        return (mean, Math.Sqrt(Math.Max(0, squares / n - mean * mean)));
    }
}
