/*
 * Runs whole scenes without a window and checks exit codes, printed summaries and files left
 * behind. Some cases start the built program as a separate process through RunProgram, others call
 * Program.Run directly, which is quicker and lets a test register its own component. They are
 * given a private data folder, so the preferences of whoever runs the tests stay out of it, and
 * Dispose removes that folder.
 */
using System.Diagnostics;
using Outpost.Host.Content;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Desktop.Tests.Shell;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), $"outpost-data-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // The constructor does not create the folder, so it may not exist if a case ended before
        // anything was written there.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void Headless_run_of_the_default_scene_exits_0_after_its_frames()
    {
        var (code, output, error) = RunProgram("--headless", "--frames", "100", "--seed", "1", "--data-dir", _dataDir);

        Assert.True(code == 0, $"exit code {code}: {error}");
        // 100 frames at 60 per second make 1.67 s, and 83 physics steps in that time fit a step of
        // 0.02 s (1.667 / 0.02 = 83.3, rounded down).
        Assert.Contains("ran 100 frames of \"Outpost\" (1.67 s of game time, 83 physics steps)", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_play_run_keeps_the_runtime_start_up_profile_in_the_data_folder_for_the_next_start()
    {
        var (code, _, error) = RunProgram("--headless", "--frames", "2", "--data-dir", _dataDir);

        Assert.True(code == 0, $"exit code {code}: {error}");
        // Looked up after the process has exited, so the file is complete by now.
        var profile = new FileInfo(Path.Combine(_dataDir, "headless.jitprofile"));
        Assert.True(profile.Exists && profile.Length > 0, "no start-up profile was written");
    }

    [Fact]
    public void A_faulty_scene_prints_the_content_error_without_a_stack_trace_and_fails()
    {
        var file = Path.Combine(Path.GetTempPath(), $"outpost-bad-{Guid.NewGuid():N}.scene.json");
        // The JSON is well formed but its component type is unknown, so the fault appears when the
        // scene is built from it.
        File.WriteAllText(file, """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""");
        try
        {
            var (code, output, error) = RunProgram("--headless", "--frames", "5", "--scene", file, "--data-dir", _dataDir);

            Assert.Equal(1, code);
            // A stack trace would add lines, so a single line on standard error proves there is
            // none.
            var line = Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"{file}: $.objects[0].components[0].type: a registered component type, not \"NoSuchThing\"", line, StringComparison.Ordinal);
            // The summary line begins with "ran", so its absence shows that no frames were
            // reported.
            Assert.DoesNotContain("ran ", output, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void In_process_run_uses_the_same_entry_point()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The scene is given relative to the content folder, not to the current directory.
        Assert.Equal(0, Program.Run(["--headless", "--frames", "3", "--scene", "scenes/outpost.scene.json", "--data-dir", _dataDir], output, error));
        Assert.Contains("ran 3 frames", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_inside_another_content_folder_reads_its_includes_from_that_folder()
    {
        // As when the repository's content/scenes/... is given while the program runs with a copy beside it.
        var content = Path.Combine(_dataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes", "stations"));
        File.WriteAllText(Path.Combine(content, "scenes", "stations", "post.scene.json"), """{ "objects": [ { "name": "Post" } ] }""");
        var level = Path.Combine(content, "scenes", "level.scene.json");
        // The include is written relative to the scenes folder: stations/post.scene.json stands
        // for content/scenes/stations/post.scene.json.
        File.WriteAllText(level, """{ "objects": [ { "name": "Plot", "include": "stations/post.scene.json" } ] }""");

        var error = new StringWriter();
        var code = Program.Run(["--headless", "--frames", "1", "--scene", level, "--data-dir", _dataDir], new StringWriter(), error);

        Assert.True(code == 0, error.ToString());
    }

    [Fact]
    public void Errors_logged_during_the_run_are_counted_in_its_last_line()
    {
        // Registers the type in the registry shared across this process, which works because the
        // program runs in process here; a separate process would not know it.
        ComponentRegistry.Shared.Register<FailsEveryFrame>();
        var file = Path.Combine(Path.GetTempPath(), $"outpost-faulty-{Guid.NewGuid():N}.scene.json");
        File.WriteAllText(file, """{ "objects": [ { "name": "A", "components": [ { "type": "FailsEveryFrame" } ] } ] }""");
        try
        {
            var output = new StringWriter();
            // Errors thrown by components do not change the exit code; they show up in the count
            // alone.
            Assert.Equal(0, Program.Run(["--headless", "--frames", "3", "--scene", file, "--data-dir", _dataDir], output, new StringWriter()));
            // One error per frame over three frames gives 3.
            Assert.EndsWith("physics steps); 3 errors logged" + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Services_follow_the_flags()
    {
        var options = CommandLine.Parse(["--platform", "android", "--seed", "5", "--data-dir", _dataDir]);
        var services = SceneStartup.CreateServices(options, new Log());

        Assert.Equal(RuntimePlatform.Android, services.Platform.Platform);
        // Prefs reports a full path, so the expected folder is expanded the same way.
        Assert.Equal(Path.GetFullPath(_dataDir), services.Prefs.Folder);
        services.Prefs.SetInt("ADS", 1);
        // Reads the value back through a separate ForInstallation call on the same folder, which
        // shows that the flag decides where preferences live.
        Assert.Equal(1, Prefs.ForInstallation(null, _dataDir).GetInt("ADS"));
        // Equal seeds give equal sequences, so the first values match as long as CreateServices
        // draws none itself.
        Assert.Equal(new GameRandom(5).Value(), services.Random.Value());
    }

    /// <summary>Runs the built program as its own process, as a player would start it.</summary>
    private static (int Code, string Output, string Error) RunProgram(params string[] args)
    {
        // The program's assembly lies beside the test assembly in the build output.
        var dll = Path.Combine(AppContext.BaseDirectory, "Outpost.Desktop.dll");
        // Uses the dotnet host named in the environment when there is one, so the child runs on
        // the same host as the test run; otherwise it relies on the search path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; waiting for the exit first could hang once
        // a pipe's buffer fills up and the child blocks on writing.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            // Ends child processes too, so a hung run cannot outlive the test or hold on to its
            // files.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish within a minute");
        }
        // The process has exited, so these reads end as soon as the remaining text is drained.
        return (process.ExitCode, output.Result, error.Result);
    }
}

/// <summary>A component whose per-frame call always throws; the frame loop logs it and goes on.</summary>
public sealed class FailsEveryFrame : Component
{
    protected override void OnFrame() => throw new InvalidOperationException("broken on purpose");
}
