using System.Diagnostics;
using Outpost.Desktop.Trace;
using Outpost.Desktop.Window;
using Outpost.Host.Platform;
using Raylib_cs;

namespace Outpost.Desktop;

/// <summary>Runs the game in a window.</summary>
internal static class WindowRunner
{
    // A frame that took longer than this (a stall, a debugger) is simulated as this long.
    private const float LongestFrame = 0.1f;

    /// <summary>
    /// Opens the window and plays until the player quits, or for <see cref="ShellOptions.Frames"/> frames of a
    /// fixed length (then saving the last one when a screenshot is asked for). Returns the exit code: 0, or 1
    /// when the window or the scene cannot be opened or the screenshot cannot be written.
    /// </summary>
    public static int Run(ShellOptions options) => Run(options, Console.Out, Console.Error);

    public static int Run(ShellOptions options, TextWriter output, TextWriter error)
    {
        var log = new Log(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        // Only a run the player plays freely opens on the start screen; a counted run goes straight into play.
        if (options.Frames == null) options = options with { StartScreen = true };
        using var session = WindowSession.Open(options, log, out var problem, notices: output);
        if (session == null)
        {
            error.WriteLine(problem);
            return 1;
        }
        var trace = options.Trace ? GraphTrace.Attach(session.Scene, output, options.TraceVariables) : null;
        // The scene starts and its shaders compile here, after the trace is listening and before the first frame.
        session.Begin();
        if (options.Frames is not { } frames)
        {
            // Playing freely, the picture is taken when the player presses F12.
            if (options.Screenshot != null) session.ScreenshotPath = Path.GetFullPath(options.Screenshot);
            while (session.Frame(MathF.Min(Raylib.GetFrameTime(), LongestFrame), screenshot: null)) trace?.EndFrame();
            return 0;
        }
        var screenshot = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot);
        var watch = Stopwatch.StartNew();
        var ran = 0;
        var frameMs = new double[frames];
        while (ran < frames)
        {
            var frameStart = Stopwatch.GetTimestamp();
            ran++;
            if (!session.Frame(CommandLine.FixedFrameTime, screenshot: ran == frames ? screenshot : null)) break;
            frameMs[ran - 1] = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            trace?.EndFrame();
        }
        var seconds = watch.Elapsed.TotalSeconds;
        output.WriteLine($"rendered {ran} frames of \"{session.Scene.Name}\" at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} in {seconds:0.00} s ({ran / seconds:0} FPS)"
            + FrameTimes(frameMs.AsSpan(0, ran), session.LoadMilliseconds) + $", 3D view at {session.Renderer.ViewScale * 100:0} %");
        if (screenshot == null) return 0;
        if (ran == frames && File.Exists(screenshot))
        {
            output.WriteLine($"screenshot: {screenshot}");
            return 0;
        }
        error.WriteLine($"the screenshot was not written to {screenshot}");
        return 1;
    }

    /// <summary>"; load 80 ms, first frame 30 ms, median frame 15 ms": the start-up figures of a fixed-frame run.</summary>
    private static string FrameTimes(Span<double> frameMs, double loadMs)
    {
        if (frameMs.Length == 0) return "";
        var first = frameMs[0];
        var rest = frameMs.Length > 1 ? frameMs[1..].ToArray() : [first];
        Array.Sort(rest);
        return FormattableString.Invariant($"; load {loadMs:0} ms, first frame {first:0} ms, median frame {rest[rest.Length / 2]:0.0} ms");
    }
}
