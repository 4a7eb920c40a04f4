using Outpost.Host.Scene;

namespace Outpost.Host.Ads;

/// <summary>
/// The ad-mediation service the game's start-up and ad placements talk to. Every call runs on the main
/// thread; a scene reaches its service through <c>Scene.Services.Ads</c>.
/// </summary>
public abstract class AdService
{
    /// <summary>Starts the service for the ad kinds in <paramref name="kinds"/> (a mask of <see cref="AdKinds"/> codes).</summary>
    public abstract void Initialise(string appKey, int kinds);

    /// <summary>Excludes one mediated ad network by its identifier; meant to be called before <see cref="Initialise"/>.</summary>
    public abstract void DisableNetwork(string name);

    /// <summary>True when an ad of <paramref name="kind"/> is ready to be shown now.</summary>
    public abstract bool IsLoaded(int kind);

    /// <summary>Shows a loaded ad of <paramref name="kind"/>. Returns false, doing nothing, when none is loaded.</summary>
    public abstract bool Show(int kind);

    /// <summary>
    /// Asks the player, through the device's tracking consent, for permission to track. The answer reaches one
    /// of <paramref name="listener"/>'s callbacks when it is known; on some players it never comes.
    /// </summary>
    public abstract void RequestTrackingAuthorisation(ITrackingAuthorisationListener listener);

    /// <summary>
    /// Measures the service's delays on <paramref name="clock"/> from now on. Switching to another scene's clock
    /// carries on the service's time where it stood, so pending loads neither jump nor restart.
    /// </summary>
    public virtual void UseClock(GameClock clock) { }

    /// <summary>Raised when a shown ad closes, completed or not.</summary>
    public event Action<AdResult>? AdFinished;

    /// <summary>Raised when a rewarded video was watched to the end: the moment to grant its reward.</summary>
    public event Action? RewardedVideoCompleted;

    /// <summary>Rewarded videos watched to the end since the service was made.</summary>
    public int RewardedVideosCompleted { get; private set; }

    /// <summary>Raises <see cref="AdFinished"/> and, for a completed rewarded video, <see cref="RewardedVideoCompleted"/>.</summary>
    protected void RaiseAdFinished(in AdResult result)
    {
        var rewarded = result.Completed && result.Kind == AdKinds.RewardedVideo;
        if (rewarded) RewardedVideosCompleted++;
        AdFinished?.Invoke(result);
        if (rewarded) RewardedVideoCompleted?.Invoke();
    }
}
