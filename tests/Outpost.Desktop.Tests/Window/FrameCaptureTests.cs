/*
 * Saves a tiny generated image under names with a missing, different, upper-case or nested
 * extension path, and checks that the file exists under exactly that name and holds PNG data.
 */
using Outpost.Desktop.Window;
using Raylib_cs;

namespace Outpost.Desktop.Tests.Window;

public sealed class FrameCaptureTests
{
    [Theory]
    [InlineData("shot")]
    [InlineData("shot.jpg")]
    [InlineData("shot.PNG")]
    [InlineData("deeper/shot.png")]
    public void A_screenshot_is_written_as_png_whatever_its_name(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"outpost-capture-{Guid.NewGuid():N}");
        var image = Raylib.GenImageColor(8, 4, Color.Red);
        try
        {
            var path = Path.Combine(dir, name);
            Assert.True(FrameCapture.SavePng(image, path));
            // The first four bytes of the PNG signature identify the format by content, whatever
            // the extension says.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(path)[..4]);
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
