/*
 * Answers tracking consent requests on the iPhone player from the preset answer first, then from
 * the remembered one, and only then by asking the presenter. Requests made while a prompt is open
 * wait in one list and share its answer. Answering empties that list and stores the choice, so a
 * later request is served at once.
 */
using Outpost.Host.Platform;

namespace Outpost.Host.Ads;

public sealed partial class SimulatedAdService
{
    private readonly Action<TrackingAnswer> _onAnswered;
    private readonly List<ITrackingAuthorisationListener> _waiting = new();
    private TrackingPrompt? _prompt;
    private TrackingAnswer? _remembered;

    /// <summary>
    /// The device's answer to tracking requests on the iPhone player, given at once without asking the player
    /// (headless runs and tests). When null the presenter asks the player, if it can; otherwise no answer comes.
    /// Other players never answer.
    /// </summary>
    public TrackingAnswer? TrackingAnswer { get; set; }

    /// <inheritdoc/>
    public override void RequestTrackingAuthorisation(ITrackingAuthorisationListener listener)
    {
        if (listener == null)
        {
            _log.Warning("Ad service: tracking authorisation request refused: no listener given");
            return;
        }
        _log.Information("Ad service: tracking authorisation requested");
        if (_platform.Platform != RuntimePlatform.IPhonePlayer)
        {
            _log.Information($"Ad service: the {_platform.Platform} player has no tracking consent; the request stays unanswered");
            return;
        }
        // The preset wins while it is set: with Denied preset and Authorised remembered, the
        // listener hears Denied.
        if ((TrackingAnswer ?? _remembered) is { } known)
        {
            Deliver(listener, known);
            return;
        }
        // Queued before the presenter is asked, because it may answer inside AskTracking and the
        // listener must already be in the list by then.
        _waiting.Add(listener);
        if (_prompt != null) return;

        var prompt = new TrackingPrompt(_onAnswered);
        // Set before asking, so a request made during AskTracking joins the list instead of
        // opening a second prompt.
        _prompt = prompt;
        bool asked;
        try
        {
            asked = Presenter.AskTracking(prompt);
        }
        catch (Exception e)
        {
            _log.Error($"Ad service: the presenter failed to ask about tracking: {e.Message}");
            asked = false;
        }
        // An answer given before AskTracking returned false or threw still counts.
        if (asked || prompt.IsAnswered) return;
        // Forgetting the prompt lets a later request ask again; the listeners dropped here get no
        // callback.
        _prompt = null;
        _waiting.Clear();
        _log.Information("Ad service: no tracking prompt can be shown here; the request stays unanswered");
    }

    private void Answered(TrackingAnswer answer)
    {
        // The device keeps the player's choice: later requests get it without asking again.
        _remembered = answer;
        _prompt = null;
        // Copied and cleared before any callback, so a listener that requests again from its
        // callback finds settled state and gets the remembered answer.
        var listeners = _waiting.ToArray();
        _waiting.Clear();
        foreach (var listener in listeners) Deliver(listener, answer);
    }

    private void Deliver(ITrackingAuthorisationListener listener, TrackingAnswer answer)
    {
        _log.Information($"Ad service: tracking answer: {Describe(answer)}");
        // Caught per listener, so one that throws does not keep the answer from those after it.
        try
        {
            switch (answer)
            {
                case Ads.TrackingAnswer.NotDetermined: listener.OnTrackingNotDetermined(); break;
                case Ads.TrackingAnswer.Restricted: listener.OnTrackingRestricted(); break;
                case Ads.TrackingAnswer.Denied: listener.OnTrackingDenied(); break;
                case Ads.TrackingAnswer.Authorised: listener.OnTrackingAuthorised(); break;
                default: _log.Warning($"Ad service: tracking answer {(int)answer} is not an answer; nothing delivered"); break;
            }
        }
        catch (Exception e)
        {
            _log.Error($"Ad service: the tracking listener {listener.GetType().Name} threw: {e.Message}");
        }
    }

    private static string Describe(TrackingAnswer answer) => answer switch
    {
        Ads.TrackingAnswer.NotDetermined => "not determined",
        Ads.TrackingAnswer.Restricted => "restricted",
        Ads.TrackingAnswer.Denied => "denied",
        Ads.TrackingAnswer.Authorised => "authorised",
        _ => $"unknown ({(int)answer})",
    };
}
