using Outpost.Host.Ads;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Ads;

/// <summary>A scene whose clock drives a simulated ad service, with a presenter that keeps ads on screen until told.</summary>
internal sealed class AdServiceFixture
{
    public const string Key = "app-key-0123456789-WXYZ";

    public AdServiceFixture(RuntimePlatform platform = RuntimePlatform.Android, float loadDelay = 0.5f)
    {
        Services = new SceneServices { Platform = new PlatformInfo { Platform = platform } };
        Scene = new Scene.Scene(Services);
        Presenter = new HoldingPresenter();
        Ads = new SimulatedAdService(Services.Log, Services.Platform, Presenter) { LoadDelay = loadDelay };
        Ads.UseClock(Scene.Clock);
    }

    public SceneServices Services { get; }
    public Scene.Scene Scene { get; }
    public SimulatedAdService Ads { get; }
    public HoldingPresenter Presenter { get; }
    public MemoryLogSink Log => Services.MemoryLog!;

    /// <summary>Runs frames of 0.125 s (exact in binary) until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.125f) Scene.Frame(0.125f);
    }
}

/// <summary>Keeps every ad it is given on screen until the test finishes it; can also ask about tracking.</summary>
internal sealed class HoldingPresenter : IAdPresenter
{
    public List<AdPresentation> Shown { get; } = new();
    public List<TrackingPrompt> Prompts { get; } = new();
    public bool CanAsk { get; set; }

    public void Present(AdPresentation ad) => Shown.Add(ad);

    public bool AskTracking(TrackingPrompt prompt)
    {
        if (!CanAsk) return false;
        Prompts.Add(prompt);
        return true;
    }
}

/// <summary>Records which callback an answer reached.</summary>
internal sealed class RecordingListener : ITrackingAuthorisationListener
{
    public List<TrackingAnswer> Answers { get; } = new();
    public void OnTrackingNotDetermined() => Answers.Add(TrackingAnswer.NotDetermined);
    public void OnTrackingRestricted() => Answers.Add(TrackingAnswer.Restricted);
    public void OnTrackingDenied() => Answers.Add(TrackingAnswer.Denied);
    public void OnTrackingAuthorised() => Answers.Add(TrackingAnswer.Authorised);
}
