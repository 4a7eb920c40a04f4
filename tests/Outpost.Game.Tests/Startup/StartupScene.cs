using Outpost.Host.Ads;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Startup;

/// <summary>
/// A tiny scene for the start-up components on a given player, with either a recording ad service (the calls
/// in order) or the default simulated one.
/// </summary>
internal sealed class StartupScene
{
    public StartupScene(RuntimePlatform platform = RuntimePlatform.Android, bool simulated = false, float loadDelay = 0.5f, Prefs? prefs = null)
    {
        var info = new PlatformInfo { Platform = platform };
        prefs ??= new Prefs();
        Services = simulated
            ? new SceneServices { Platform = info, Prefs = prefs }
            : new SceneServices { Platform = info, Prefs = prefs, Ads = new RecordingAdService() };
        if (Services.Ads is SimulatedAdService ads) ads.LoadDelay = loadDelay;
        Scene = new Scene(Services);
    }

    public SceneServices Services { get; }
    public Scene Scene { get; }
    public RecordingAdService Recorder => (RecordingAdService)Services.Ads;
    public SimulatedAdService Simulated => (SimulatedAdService)Services.Ads;
    public Prefs Prefs => Services.Prefs;
    public MemoryLogSink Log => Services.MemoryLog!;
    public List<string> Calls => Recorder.Calls;

    public T Add<T>(T component, string name = "Startup") where T : Component
    {
        Scene.CreateObject(name).AddComponent(component);
        return component;
    }

    /// <summary>Runs frames of 0.125 s (exact in binary) until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.125f) Scene.Frame(0.125f);
    }

    /// <summary>Initialises the simulated service and waits until every kind is loaded.</summary>
    public void LoadAds()
    {
        Simulated.UseClock(Scene.Clock);
        Simulated.Initialise("test-app-key-1234", AdKinds.All);
        Run(Simulated.LoadDelay);
    }
}
