namespace Outpost.Host.Ads;

/// <summary>
/// One ad handed to an <see cref="IAdPresenter"/>. The presenter shows it and calls <see cref="Finish"/> once
/// when it closes, on the main thread; further calls are ignored.
/// </summary>
public sealed class AdPresentation
{
    private readonly Action<AdPresentation, bool> _closed;

    internal AdPresentation(int kind, string network, Action<AdPresentation, bool> closed)
    {
        Kind = kind;
        Network = network;
        _closed = closed;
    }

    /// <summary>The ad kind code (<see cref="AdKinds"/>).</summary>
    public int Kind { get; }

    /// <summary>The mediated network that served the ad, for the overlay's caption.</summary>
    public string Network { get; }

    /// <summary>True for a rewarded video: it grants its reward only when watched to the end.</summary>
    public bool IsRewarded => Kind == AdKinds.RewardedVideo;

    /// <summary>True once <see cref="Finish"/> has been called.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Closes the ad. <paramref name="completed"/> is true when the player watched it to the end.</summary>
    public void Finish(bool completed)
    {
        if (IsFinished) return;
        IsFinished = true;
        _closed(this, completed);
    }
}
