using Outpost.Desktop.Input;
using Outpost.Desktop.Overlay;

namespace Outpost.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class FrameGraphTests
{
    [Fact]
    public void F3_shows_the_last_frames_cpu_time_as_a_graph_stacked_by_part()
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"));
        run.Device.State.Set(DeviceKey.F3, true);
        run.Frames(1);
        run.Device.State.Set(DeviceKey.F3, false);
        var picture = run.Frames(20);

        // The graph's newest column is on its right edge, below the panel's three lines of figures.
        const int left = 640 - 215 + 14, top = 108, height = 60;
        var colours = new HashSet<(byte, byte, byte)>();
        for (var x = left + FrameTimes.Length - 20; x < left + FrameTimes.Length; x++)
            for (var y = top; y < top + height; y++) colours.Add(picture.At(x, y));
        Assert.Contains((FrameTimes.Drawing.R, FrameTimes.Drawing.G, FrameTimes.Drawing.B), colours);
        // Columns older than the frames shown so far are empty.
        Assert.DoesNotContain(picture.At(left + 5, top + height - 1), new[] { (FrameTimes.Drawing.R, FrameTimes.Drawing.G, FrameTimes.Drawing.B) });
    }
}
