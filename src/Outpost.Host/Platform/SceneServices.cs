namespace Outpost.Host.Platform;

/// <summary>
/// The platform services a scene runs with. Every service has a headless default, so a scene made with
/// <c>new SceneServices()</c> runs anywhere; the window replaces input, audio and the ad presenter.
/// </summary>
public sealed class SceneServices
{
    /// <summary>The engine log; by default it keeps entries in <see cref="MemoryLog"/> only.</summary>
    public Log Log
    {
        get;
        init
        {
            field = value;
            // A sink the given log never writes to would read as "nothing was logged".
            MemoryLog = null;
        }
    }

    /// <summary>The in-memory sink of <see cref="Log"/> when the default log is used, else null.</summary>
    public MemoryLogSink? MemoryLog { get; private set; }

    /// <summary>Input; scripted (nothing pressed) by default.</summary>
    public IInput Input { get; init; } = new ScriptedInput();

    /// <summary>Where audio sources send their sound; silent by default, the window gives a sound device.</summary>
    public IAudioOutput Audio { get; init; } = new SilentAudioOutput();

    /// <summary>Debug lines and wire shapes of the frame.</summary>
    public DebugDraw Debug { get; init; } = new();

    /// <summary>Which player the game runs as.</summary>
    public PlatformInfo Platform { get; init; } = new();

    /// <summary>The size of the game's view.</summary>
    public Screen Screen { get; init; } = new();

    /// <summary>The persistent preferences; in memory only unless a file-backed store is given.</summary>
    public Prefs Prefs { get; init; } = new();

    /// <summary>The random source.</summary>
    public GameRandom Random { get; init; } = new(0);

    /// <summary>The ad service; by default a simulated mediation service with this log and platform and a headless presenter.</summary>
    public Ads.AdService Ads { get => field ??= new Ads.SimulatedAdService(Log, Platform); init; }

    /// <summary>Creates headless services with an in-memory log.</summary>
    public SceneServices()
    {
        var memory = new MemoryLogSink();
        Log = new Log(memory);
        MemoryLog = memory;
    }
}
