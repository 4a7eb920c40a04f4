namespace Outpost.Host.Ads;

/// <summary>Presents without a window: every ad completes at once, and the player is never asked about tracking.</summary>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    /// <summary>The shared instance; it holds no state.</summary>
    public static readonly HeadlessAdPresenter Instance = new();

    /// <inheritdoc/>
    public void Present(AdPresentation ad) => ad.Finish(completed: true);

    /// <inheritdoc/>
    public bool AskTracking(TrackingPrompt prompt) => false;
}
