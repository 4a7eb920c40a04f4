using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Outpost.Bench.Startup;

/// <summary>
/// The built program from process start to exit, as a player starts it: a headless run that loads the default level and
/// plays one frame, against the same program answering <c>--help</c> (the runtime's start and the command line, nothing
/// of the game). The ratio is what the load and the first frame add to a bare start. It runs the Release build in
/// src/Outpost.Desktop/bin/Release/net10.0 (build it first: <c>dotnet build -c Release</c>), with a data folder of its
/// own that keeps the start-up profile between runs as the player's does. OUTPOST_BENCH_COMPARE may name the output
/// folder of another build (an older commit's, say): both run in the same session, each against its own bare start.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class ProgramStartBenchmarks
{
    private string _program = null!;
    private string _data = null!;

    /// <summary>The output folder of the build that runs.</summary>
    [ParamsSource(nameof(Builds))]
    public string Build { get; set; } = "";

    /// <summary>This repository's Release build, and the one OUTPOST_BENCH_COMPARE names.</summary>
    public static IEnumerable<string> Builds()
    {
        yield return Path.Combine(RepositoryRoot(), "src", "Outpost.Desktop", "bin", "Release", "net10.0");
        if (Environment.GetEnvironmentVariable("OUTPOST_BENCH_COMPARE") is { Length: > 0 } other) yield return Path.GetFullPath(other);
    }

    [GlobalSetup]
    public void Setup()
    {
        _program = Path.Combine(Build, "Outpost.Desktop.dll");
        if (!File.Exists(_program)) throw new InvalidOperationException($"{_program} is missing: run dotnet build -c Release first");
        _data = Path.Combine(Path.GetTempPath(), $"outpost-bench-start-{Guid.NewGuid():N}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int Help() => Run("--help");

    [Benchmark]
    public int LoadAndFirstFrame() => Run("--headless", "--frames", "1", "--seed", "1", "--data-dir", _data);

    private int Run(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(_program);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        error.Wait();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the program exited with {p.ExitCode}");
        return p.ExitCode;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Outpost.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository was not found");
    }
}
