namespace Outpost.Host.Ads;

/// <summary>
/// An open request for tracking permission handed to an <see cref="IAdPresenter"/>. The presenter asks the
/// player and calls <see cref="Answer"/> once, on the main thread: allow is <see cref="TrackingAnswer.Authorised"/>,
/// ask not to track is <see cref="TrackingAnswer.Denied"/>. Further calls are ignored.
/// </summary>
public sealed class TrackingPrompt
{
    private readonly Action<TrackingAnswer> _answered;

    internal TrackingPrompt(Action<TrackingAnswer> answered) => _answered = answered;

    /// <summary>True once <see cref="Answer"/> has been called.</summary>
    public bool IsAnswered { get; private set; }

    /// <summary>Gives the player's answer.</summary>
    public void Answer(TrackingAnswer answer)
    {
        if (IsAnswered) return;
        IsAnswered = true;
        _answered(answer);
    }
}
