using System.Diagnostics;
using Outpost.Desktop.Input;
using Outpost.Desktop.Window;
using Outpost.Host.Content;
using Outpost.Host.Platform;

namespace Outpost.Desktop.Tests.Window;

/// <summary>Opens the real window on a scene with a scripted keyboard and mouse, and runs fixed frames.</summary>
internal sealed class WindowRun : IDisposable
{
    public const float Dt = 1f / 60f;

    // The test scenes may name the tests' own components.
    static WindowRun() => ComponentRegistry.Shared.Register<ClickCounter>();

    private readonly string _dataDir;
    private readonly bool _ownDataDir;

    /// <summary>
    /// Opens <paramref name="scene"/> (the default one when null). Runs are fixed-time runs with the pointer free,
    /// as with --frames, unless <paramref name="interactive"/> asks for play as the player gets it. The preferences
    /// live in a fresh folder that goes with the run, or in <paramref name="dataDir"/>, which the caller keeps.
    /// </summary>
    public WindowRun(string? scene, RuntimePlatform platform = RuntimePlatform.Desktop, bool interactive = false, string? contentRoot = null,
        string? dataDir = null, bool startScreen = false)
    {
        Assert.True(DisplayCheck.Problem() == null, $"the window tests need a display ({DisplayCheck.Problem()}); run them through ./test.sh");
        _ownDataDir = dataDir == null;
        _dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), $"outpost-window-{Guid.NewGuid():N}");
        var options = new ShellOptions
        {
            Scene = scene, Frames = interactive ? null : 1, DataDir = _dataDir, Seed = 1, Platform = platform, ContentRoot = contentRoot, StartScreen = startScreen,
        };
        Session = WindowSession.Open(options, new Log(Sink), out var error, Device) ?? throw new InvalidOperationException(error);
    }

    public ScriptedDevice Device { get; } = new();

    public MemoryLogSink Sink { get; } = new();

    public WindowSession Session { get; }

    public static string ScenePath(string name) => Path.Combine(AppContext.BaseDirectory, "Window", "Scenes", name);

    public FrameCapture Frames(int count)
    {
        for (var i = 0; i < count - 1; i++) Session.Frame(Dt);
        Session.Frame(Dt, capture: true);
        return Session.LastCapture!;
    }

    public void Dispose()
    {
        Session.Dispose();
        if (_ownDataDir && Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>Runs the built program as its own process with <paramref name="environment"/> changes (null removes).</summary>
    public static (int Code, string Output, string Error) Program(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Outpost.Desktop.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
        {
            if (v == null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish in two minutes");
        }
        return (p.ExitCode, output.Result, error.Result);
    }
}
