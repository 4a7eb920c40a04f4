using Outpost.Game;
using Outpost.Host.Ads;
using Outpost.Host.Content;
using Outpost.Host.Navigation;
using Outpost.Host.Platform;

namespace Outpost.Desktop;

/// <summary>What both the window and the headless run do before the first frame: services, registry, scene.</summary>
internal static class SceneStartup
{
    /// <summary>
    /// The platform services for <paramref name="options"/>, writing to <paramref name="log"/>; the window
    /// passes its own <paramref name="input"/> and <paramref name="audio"/> (headless ones otherwise).
    /// </summary>
    public static SceneServices CreateServices(ShellOptions options, Log log, IInput? input = null, IAudioOutput? audio = null)
    {
        var services = new SceneServices
        {
            Log = log,
            Input = input ?? new ScriptedInput(),
            Audio = audio ?? new SilentAudioOutput(),
            Platform = new PlatformInfo { Platform = options.Platform, IsEditor = options.Editor },
            Random = new GameRandom(options.Seed),
            Prefs = Prefs.ForInstallation(log, options.DataDir),
        };
        if (options.Tracking is { } answer && services.Ads is SimulatedAdService ads) ads.TrackingAnswer = answer;
        return services;
    }

    /// <summary>
    /// Loads the scene that <paramref name="options"/> names (the default scene otherwise) with the game's
    /// components registered. A scene inside a content folder reads its includes, graphs and sounds from that
    /// folder (the repository's own, say, while the program runs with a copy beside it). A faulty file throws a
    /// <see cref="ContentError"/>.
    /// </summary>
    public static Host.Scene.Scene LoadScene(ShellOptions options, string contentRoot, SceneServices services) =>
        LoadScene(options, contentRoot, services, out _);

    /// <summary>
    /// <see cref="LoadScene(ShellOptions, string, SceneServices)"/>, logging how long the load took and how long after
    /// the process started it was ready, in <paramref name="milliseconds"/> too. Its navigation surfaces are built
    /// before it starts (see <see cref="NavigationWorld.BuildAhead"/>).
    /// </summary>
    public static Host.Scene.Scene LoadScene(ShellOptions options, string contentRoot, SceneServices services, out double milliseconds)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var scene = Load(options, contentRoot, services);
        milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var sinceStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        services.Log.Information(FormattableString.Invariant(
            $"loaded \"{scene.Name}\" in {milliseconds:0} ms ({sinceStart:0} ms after the program started)"));
        // The navigation surfaces are built here rather than in the first frame: the window loads on a core of its own.
        scene.GetSystem<NavigationWorld>()?.BuildAhead();
        return scene;
    }

    /// <summary>
    /// Starts registering the game's types on another core, for a play run that will load a scene: the registries are
    /// made by reflection over every type (about 10 ms of a cold start), while the run meanwhile finds its content and
    /// makes its services. A load waits for it, and meets its fault if it had one.
    /// </summary>
    public static void RegisterAhead() => s_registering ??= Task.Run(GameRegistry.Register);

    private static Task? s_registering;

    private static Host.Scene.Scene Load(ShellOptions options, string contentRoot, SceneServices services)
    {
        s_registering?.GetAwaiter().GetResult();
        GameRegistry.Register();
        var path = ContentLocator.ScenePath(options.Scene, contentRoot);
        return new SceneLoader().LoadFile(path, ContentLocator.RootOf(path, contentRoot), services);
    }
}
