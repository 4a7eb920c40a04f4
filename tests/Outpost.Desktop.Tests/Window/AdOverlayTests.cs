/*
 * Plays simulated ads and the tracking question in a real window run and checks them by state,
 * pixels and clicks. Ready prepares the ad service, Show opens an ad, and frames are then stepped
 * until it closes by itself or by a click. While something is shown the scene's clock has a time
 * scale of 0, and closing must set it back to 1.
 */
using System.Numerics;
using Outpost.Host.Ads;
using Outpost.Host.Platform;

namespace Outpost.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class AdOverlayTests
{
    /// <summary>
    /// Records each answer in order, so a test can see both that none came too early and that
    /// exactly one came.
    /// </summary>
    private sealed class Listener : ITrackingAuthorisationListener
    {
        public readonly List<string> Answers = new();
        public void OnTrackingNotDetermined() => Answers.Add("not determined");
        public void OnTrackingRestricted() => Answers.Add("restricted");
        public void OnTrackingDenied() => Answers.Add("denied");
        public void OnTrackingAuthorised() => Answers.Add("authorised");
    }

    private static SimulatedAdService Ready(WindowRun run)
    {
        var ads = (SimulatedAdService)run.Session.Scene.Services.Ads;
        ads.UseClock(run.Session.Scene.Clock);
        // Without a load delay, the two frames below are enough for an ad to be ready when a test
        // calls Show.
        ads.LoadDelay = 0;
        ads.Initialise("test-app-key-1234", AdKinds.All);
        run.Frames(2);
        return ads;
    }

    /// <summary>
    /// Press and release each get a frame of their own, because the window reads the pointer's
    /// state once a frame and would miss a button set and cleared between two frames.
    /// </summary>
    private static void Click(WindowRun run, Vector2 topLeft)
    {
        run.Device.State.Pointer = topLeft;
        run.Device.State.LeftButton = true;
        run.Frames(1);
        run.Device.State.LeftButton = false;
        run.Frames(1);
    }

    [Fact]
    public void An_interstitial_covers_the_game_with_its_clock_stopped_and_closes_after_its_countdown()
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"));
        var ads = Ready(run);
        var results = new List<AdResult>();
        var clock = run.Session.Scene.Clock;
        var closedAt = -1f;
        ads.AdFinished += r =>
        {
            results.Add(r);
            closedAt = clock.Time;
        };

        Assert.True(ads.Show(AdKinds.Interstitial));
        var picture = run.Frames(2);
        var frozen = clock.Time;
        Assert.True(run.Session.Ads.IsShowing);
        Assert.Equal(0, clock.TimeScale);
        // The whole screen is the ad: no sky left at the top.
        var top = picture.At(640, 4);
        Assert.True(top.B < 150 && top.R < 80, $"the ad's backdrop at the top, not {top}");

        // The countdown goes on although the scene's clock stands still, so it is counted in
        // window frames. Five more frames than the division gives cover rounding and the closing
        // itself.
        run.Frames((int)(Overlay.AdOverlay.InterstitialSeconds / WindowRun.Dt) + 5);

        // The finish event must come before scene time moves on, so the time noted in the handler
        // equals the frozen one exactly.
        Assert.Equal(frozen, closedAt);
        // The network is copied from the result itself and so is not tested; the kind, the
        // completion and the count of one are.
        Assert.Equal([new AdResult(AdKinds.Interstitial, results[0].Network, Completed: true)], results);
        Assert.False(run.Session.Ads.IsShowing);
        Assert.Equal(1, clock.TimeScale);
    }

    [Fact]
    public void A_rewarded_video_skipped_gives_no_reward_and_watched_to_the_end_gives_one()
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"));
        var ads = Ready(run);

        Assert.True(ads.Show(AdKinds.RewardedVideo));
        run.Frames(30);
        // The skip button is hit at x 1280 - 190 + 83 = 1173 and y 24 + 22 = 46, near the top
        // right corner. This must be changed along with the overlay's layout.
        Click(run, new Vector2(1280 - 190 + 83, 24 + 22));
        Assert.False(run.Session.Ads.IsShowing);
        Assert.Equal(0, ads.RewardedVideosCompleted);

        run.Frames(2);
        Assert.True(ads.Show(AdKinds.RewardedVideo));
        run.Frames((int)(Overlay.AdOverlay.RewardedSeconds / WindowRun.Dt) + 5);
        Assert.Equal(1, ads.RewardedVideosCompleted);
    }

    [Fact]
    public void The_tracking_question_on_the_iphone_player_is_answered_by_a_click()
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"), RuntimePlatform.IPhonePlayer);
        var ads = (SimulatedAdService)run.Session.Scene.Services.Ads;
        var listener = new Listener();

        ads.RequestTrackingAuthorisation(listener);
        run.Frames(2);
        Assert.True(run.Session.Ads.IsShowing);
        // The question is on screen but no callback may have run yet; the answer has to wait for
        // the click.
        Assert.Empty(listener.Answers);

        // "Allow" is the right-hand button of the centred question.
        Click(run, new Vector2(360 + 560 - 274 + 125, 235 + 250 - 76 + 26));

        Assert.Equal(["authorised"], listener.Answers);
        Assert.False(run.Session.Ads.IsShowing);
        Assert.Equal(1, run.Session.Scene.Clock.TimeScale);
    }
}
