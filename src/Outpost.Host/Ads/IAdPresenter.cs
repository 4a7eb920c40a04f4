namespace Outpost.Host.Ads;

/// <summary>
/// Puts the simulated service's ads and consent prompt in front of the player. The window draws a full-screen
/// interstitial or rewarded video and the tracking question; <see cref="HeadlessAdPresenter"/> stands in without one.
/// </summary>
public interface IAdPresenter
{
    /// <summary>
    /// Shows <paramref name="ad"/>. Call <see cref="AdPresentation.Finish"/> when it closes; calling it before
    /// returning is allowed.
    /// </summary>
    void Present(AdPresentation ad);

    /// <summary>
    /// Asks the player whether the game may track them and answers <paramref name="prompt"/> when they choose.
    /// Returns false when this presenter cannot ask; the request then stays unanswered.
    /// </summary>
    bool AskTracking(TrackingPrompt prompt);
}
