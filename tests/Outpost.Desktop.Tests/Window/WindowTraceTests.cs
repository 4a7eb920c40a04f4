/*
 * Plays one scene file through the window and the headless entry point with the same frame count,
 * seed and variable tracing, then requires equal trace lines. The constructor writes the scene
 * into a folder with a random name, both runs read it from there, and Dispose deletes the folder
 * with the data directory inside it.
 */
using Outpost.Desktop.Tests.Trace;

namespace Outpost.Desktop.Tests.Window;

/// <summary>The window starts its scene before the first frame, and traces it as a headless run does.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTraceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"outpost-window-trace-{Guid.NewGuid():N}");

    public WindowTraceTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "counter.scene.json"), GraphTraceTests.Counter);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_window_run_traces_the_same_lines_as_a_headless_run_from_the_start_transitions_on()
    {
        var window = Trace(headless: false);
        var headless = Trace(headless: true);

        // Pins the start transition as the first traced line; the comparison below would also pass
        // if both runs left it out.
        Assert.Equal("[trace] 1 0.000 Counter \"Tally\" - -> Wait (start)", window[0]);
        Assert.Equal(headless, window);
    }

    private List<string> Trace(bool headless)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] args = ["--frames", "30", "--seed", "3", "--trace-vars", "--scene", Path.Combine(_folder, "counter.scene.json"),
            "--data-dir", Path.Combine(_folder, "data")];
        var code = headless ? Program.Run([.. args, "--headless"], output, error) : WindowRunner.Run(CommandLine.Parse(args), output, error);
        // The error output becomes the failure message, so a non-zero exit code shows its reason.
        Assert.True(code == 0, error.ToString());
        return output.ToString().Split(Environment.NewLine).Where(l => l.StartsWith("[trace]", StringComparison.Ordinal)).ToList();
    }
}
