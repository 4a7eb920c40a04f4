using Outpost.Desktop.Trace;
using Outpost.Host.Content;
using Outpost.Host.Platform;

namespace Outpost.Desktop;

/// <summary>Runs the real frame loop without a window, for a fixed number of frames, with the log on the console.</summary>
internal static class HeadlessRunner
{
    /// <summary>
    /// Loads the scene and runs <see cref="ShellOptions.Frames"/> frames of <see cref="CommandLine.FixedFrameTime"/>.
    /// Returns 0 after the last frame, 1 when the content or the scene cannot be loaded.
    /// </summary>
    public static int Run(ShellOptions options, TextWriter output, TextWriter error, ILogSink? sink = null)
    {
        var contentRoot = ContentLocator.Find();
        if (contentRoot == null)
        {
            error.WriteLine("cannot find the content folder next to the program or in the repository");
            return 1;
        }
        var errors = new ErrorCounter();
        var services = SceneStartup.CreateServices(options, new Log(sink ?? new ConsoleLogSink(), errors));
        Host.Scene.Scene scene;
        try
        {
            scene = SceneStartup.LoadScene(options, contentRoot, services, out _);
        }
        catch (ContentError e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        var frames = options.Frames ?? 1;
        var trace = options.Trace ? GraphTrace.Attach(scene, output, options.TraceVariables) : null;
        for (var i = 0; i < frames; i++)
        {
            scene.Frame(CommandLine.FixedFrameTime);
            trace?.EndFrame();
        }
        var logged = errors.Count == 0 ? "" : $"; {errors.Count} error{(errors.Count == 1 ? "" : "s")} logged";
        output.WriteLine(FormattableString.Invariant($"ran {frames} frames of \"{scene.Name}\" ({scene.Clock.Time:0.00} s of game time, {scene.Clock.StepCount} physics steps){logged}"));
        return 0;
    }

    /// <summary>Counts the error entries of the run for its closing line.</summary>
    private sealed class ErrorCounter : ILogSink
    {
        public int Count { get; private set; }

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error) Count++;
        }
    }
}
