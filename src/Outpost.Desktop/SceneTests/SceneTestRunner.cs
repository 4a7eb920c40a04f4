using System.Globalization;
using Outpost.Host.Content;
using Outpost.Host.Platform;

namespace Outpost.Desktop.SceneTests;

/// <summary>One failed check (or a fault that stopped the test): where in the test file, and what was expected and seen.</summary>
internal readonly record struct SceneTestFailure(string File, string Path, string Text)
{
    public override string ToString() => $"{File}: {Path}: {Text}";
}

/// <summary>What one test file gave: its failures and how many checks ran.</summary>
internal sealed record SceneTestResult(string File, IReadOnlyList<SceneTestFailure> Failures, int Checks)
{
    public bool Passed => Failures.Count == 0;
}

/// <summary>
/// Runs scene tests headless with the real frame loop at the fixed frame time: a fresh preferences folder with the
/// test's prefs written first, the test's player and seed, then each step when its frame or game time comes.
/// </summary>
internal static class SceneTestRunner
{
    /// <summary>
    /// Reads and runs the test file at <paramref name="path"/>. A faulty test file or scene is a failure, not an
    /// exception. <paramref name="attach"/> sees the loaded scene before its first frame (the trace hooks on there).
    /// </summary>
    public static SceneTestResult Run(string path, string contentRoot, Action<SceneTestRun>? attach = null)
    {
        var full = Path.GetFullPath(path);
        contentRoot = SceneTestReader.ContentRootOf(full, contentRoot);
        SceneTest test;
        try
        {
            test = SceneTestReader.Read(full, contentRoot);
        }
        catch (ContentError e)
        {
            return new SceneTestResult(e.File, [new SceneTestFailure(e.File, e.JsonPath, $"expected {e.Expected}")], 0);
        }
        var folder = Path.Combine(Path.GetTempPath(), "outpost-scene-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Run(test, contentRoot, folder, attach);
        }
        finally
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static SceneTestResult Run(SceneTest test, string contentRoot, string dataDir, Action<SceneTestRun>? attach)
    {
        var failures = new List<SceneTestFailure>();
        void Fail(string path, string text) => failures.Add(new SceneTestFailure(test.File, path, text));

        var memory = new MemoryLogSink();
        var log = new Log(memory);
        var written = new Prefs(dataDir, log);
        foreach (var (key, value) in test.Prefs) written.SetInt(key, value);

        var options = new ShellOptions { Scene = test.ScenePath, Platform = test.Platform, Seed = test.Seed, DataDir = dataDir, Headless = true };
        var services = SceneStartup.CreateServices(options, log);
        Host.Scene.Scene scene;
        try
        {
            scene = SceneStartup.LoadScene(options, contentRoot, services);
        }
        catch (ContentError e)
        {
            Fail("$.scene", $"expected the scene to load; {e.Message}");
            return new SceneTestResult(test.File, failures, 0);
        }

        var run = new SceneTestRun(scene, services, memory);
        attach?.Invoke(run);
        var checks = 0;
        foreach (var step in test.Steps)
        {
            if (!RunUntil(run, step, Fail)) continue;
            foreach (var action in step.Actions)
                if (action.Apply(run) is { } problem) Fail(action.Path, $"could not be done: expected {problem}");
            foreach (var expectation in step.Expectations)
            {
                checks++;
                if (expectation.Check(run) is { } failure) Fail(expectation.Path, failure + At(run));
            }
        }
        while (run.FramesRun < test.Frames) run.Frame();
        return new SceneTestResult(test.File, failures, checks);
    }

    /// <summary>Runs frames up to the step's moment; false (with a failure) when that moment has already gone by.</summary>
    private static bool RunUntil(SceneTestRun run, TestStep step, Action<string, string> fail)
    {
        if (step.Frame is { } frame)
        {
            if (frame < run.FramesRun)
            {
                fail(step.Path + ".frame", $"expected steps in the order they happen; frame {frame} comes before the step above it ({run.FramesRun} frames had run)");
                return false;
            }
            while (run.FramesRun < frame) run.Frame();
            return true;
        }
        // Game time adds up frame lengths in floating point: a time reached but for rounding counts as reached.
        var time = step.Time!.Value - 1e-6;
        if (run.FramesRun > 0 && run.Scene.Clock.TimeAsDouble >= time + CommandLine.FixedFrameTime)
        {
            fail(step.Path + ".time", $"expected steps in the order they happen; {Seconds(step.Time.Value)} comes before the step above it ({Seconds(run.Scene.Clock.TimeAsDouble)} had passed)");
            return false;
        }
        while (run.Scene.Clock.TimeAsDouble < time) run.Frame();
        return true;
    }

    private static string At(SceneTestRun run) =>
        $" (after frame {run.FramesRun}, {Seconds(run.Scene.Clock.TimeAsDouble)})";

    private static string Seconds(double s) => s.ToString("0.000", CultureInfo.InvariantCulture) + " s";
}
