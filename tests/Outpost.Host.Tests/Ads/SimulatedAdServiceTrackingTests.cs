/*
 * Follows a tracking authorisation request from the ad service to the listener that receives the
 * answer. The answer comes either from the TrackingAnswer setting or, when that is unset and the
 * presenter can ask, from a prompt the test answers by hand. RecordingListener collects the
 * callbacks, so its Answers list shows both which answer arrived and how often. ThrowingListener
 * covers a callback that fails.
 */
using Outpost.Host.Ads;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.Ads;

public class SimulatedAdServiceTrackingTests
{
    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, TrackingAnswer.NotDetermined, TrackingAnswer.NotDetermined)]
    [InlineData(RuntimePlatform.IPhonePlayer, TrackingAnswer.Restricted, TrackingAnswer.Restricted)]
    [InlineData(RuntimePlatform.IPhonePlayer, TrackingAnswer.Denied, TrackingAnswer.Denied)]
    [InlineData(RuntimePlatform.IPhonePlayer, TrackingAnswer.Authorised, TrackingAnswer.Authorised)]
    [InlineData(RuntimePlatform.IPhonePlayer, null, null)]
    [InlineData(RuntimePlatform.Android, TrackingAnswer.Authorised, null)]
    [InlineData(RuntimePlatform.Desktop, TrackingAnswer.Denied, null)]
    public void The_set_answer_reaches_its_callback_on_the_iPhone_player_only(RuntimePlatform platform, TrackingAnswer? setting, TrackingAnswer? expected)
    {
        var f = new AdServiceFixture(platform);
        f.Ads.TrackingAnswer = setting;
        var listener = new RecordingListener();

        f.Ads.RequestTrackingAuthorisation(listener);
        f.Run(1f);

        // A null expectation becomes an empty list, so those rows demand that no callback came.
        // The other rows demand exactly one, which also catches an answer delivered twice.
        Assert.Equal(expected is { } e ? [e] : [], listener.Answers);
    }

    [Fact]
    public void The_presenter_asks_the_player_and_the_choice_is_remembered()
    {
        var f = new AdServiceFixture(RuntimePlatform.IPhonePlayer);
        f.Presenter.CanAsk = true;
        var first = new RecordingListener();
        var second = new RecordingListener();
        f.Ads.RequestTrackingAuthorisation(first);
        f.Ads.RequestTrackingAuthorisation(second); // joins the open prompt
        var prompt = Assert.Single(f.Presenter.Prompts);
        Assert.Empty(first.Answers);

        // The first answer closes the prompt for both waiting listeners. The second call must
        // change nothing, so neither list gains Authorised.
        prompt.Answer(TrackingAnswer.Denied);
        prompt.Answer(TrackingAnswer.Authorised);

        Assert.Equal([TrackingAnswer.Denied], first.Answers);
        Assert.Equal([TrackingAnswer.Denied], second.Answers);
        var later = new RecordingListener();
        // This request comes after the choice: it is answered from the remembered Denied at once,
        // without f.Run and without a second prompt.
        f.Ads.RequestTrackingAuthorisation(later);
        Assert.Single(f.Presenter.Prompts);
        Assert.Equal([TrackingAnswer.Denied], later.Answers);
    }

    [Fact]
    public void A_listener_that_throws_is_logged()
    {
        // The request has to return normally although its listener throws. An exception that
        // escaped the service would fail the test before the log is read.
        var f = new AdServiceFixture(RuntimePlatform.IPhonePlayer);
        f.Ads.TrackingAnswer = TrackingAnswer.Restricted;
        f.Ads.RequestTrackingAuthorisation(new ThrowingListener());
        Assert.Contains("Ad service: the tracking listener ThrowingListener threw: gone", f.Log.Messages(LogLevel.Error));
    }

    private sealed class ThrowingListener : ITrackingAuthorisationListener
    {
        public void OnTrackingNotDetermined() => throw new InvalidOperationException("gone");
        public void OnTrackingRestricted() => throw new InvalidOperationException("gone");
        public void OnTrackingDenied() => throw new InvalidOperationException("gone");
        public void OnTrackingAuthorised() => throw new InvalidOperationException("gone");
    }
}
