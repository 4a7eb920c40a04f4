/*
 * Checks the life cycle of an ad in SimulatedAdService: Loading, Loaded, Showing, and Loading
 * again once it closes. AdServiceFixture ties the service to a scene clock, so tests move time by
 * running frames. Its presenter holds ads on screen until the test calls Finish, which separates
 * showing from closing. Further tests cover kind masks, rewards, presenters that finish at once or
 * throw, changes of clock, and refused settings.
 */
using Outpost.Host.Ads;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.Ads;

public class SimulatedAdServiceLoadingTests
{
    [Theory]
    [InlineData(AdKinds.Interstitial)]
    [InlineData(AdKinds.Banner)]
    [InlineData(AdKinds.RewardedVideo)]
    public void Each_kind_loads_after_the_delay_shows_and_loads_again_after_it_closes(int kind)
    {
        var f = new AdServiceFixture(loadDelay: 0.5f);
        Assert.False(f.Ads.IsLoaded(kind));
        f.Ads.Initialise(AdServiceFixture.Key, AdKinds.All);

        // Three frames of 0.125 s stop just short of the 0.5 s delay, and the fourth reaches it
        // exactly.
        f.Run(0.375f);
        Assert.False(f.Ads.IsLoaded(kind));
        f.Run(0.125f);
        Assert.True(f.Ads.IsLoaded(kind));

        Assert.True(f.Ads.Show(kind));
        var ad = Assert.Single(f.Presenter.Shown);
        Assert.Equal(kind, ad.Kind);
        Assert.Equal(AdState.Showing, f.Ads.GetState(kind));
        // An ad on screen no longer counts as loaded, so a kind cannot be shown twice from one
        // load.
        Assert.False(f.Ads.IsLoaded(kind));

        // The next ad is requested when this one closes, not when it was shown.
        f.Run(2f);
        Assert.Equal(AdState.Showing, f.Ads.GetState(kind));
        ad.Finish(completed: true);
        Assert.Equal(AdState.Loading, f.Ads.GetState(kind));
        // The full delay counts again from the close; the two seconds on screen contribute
        // nothing.
        f.Run(0.375f);
        Assert.False(f.Ads.IsLoaded(kind));
        f.Run(0.125f);
        Assert.True(f.Ads.IsLoaded(kind));
    }

    /// <summary>
    /// A kind loads when it is a known kind and the mask holds its whole bit pattern. The
    /// interstitial is 3, so mask 1 is not enough. Kind 7 lies within the full mask but is not a
    /// single kind, and kind 0 would pass a plain bit test, so both must be refused by the check
    /// for known kinds.
    /// </summary>
    [Theory]
    [InlineData(AdKinds.All, AdKinds.Interstitial, true)]
    [InlineData(AdKinds.All, AdKinds.Banner, true)]
    [InlineData(AdKinds.All, AdKinds.RewardedVideo, true)]
    [InlineData(AdKinds.Interstitial, AdKinds.RewardedVideo, false)]
    [InlineData(AdKinds.RewardedVideo, AdKinds.Interstitial, false)]
    [InlineData(1, AdKinds.Interstitial, false)] // half of the interstitial's bits
    [InlineData(AdKinds.All, 1, false)]
    [InlineData(AdKinds.All, 7, false)]
    [InlineData(AdKinds.All, 0, false)]
    [InlineData(0, AdKinds.Interstitial, false)]
    public void Only_known_kinds_wholly_in_the_mask_load(int mask, int kind, bool loads)
    {
        var f = new AdServiceFixture();
        f.Ads.Initialise(AdServiceFixture.Key, mask);
        f.Run(1f);
        Assert.Equal(loads, f.Ads.IsLoaded(kind));
        // Show must agree with IsLoaded, and the presenter gets an ad just when both are true.
        Assert.Equal(loads, f.Ads.Show(kind));
        Assert.Equal(loads ? 1 : 0, f.Presenter.Shown.Count);
    }

    [Fact]
    public void Nothing_loads_before_initialise_and_show_of_an_unloaded_kind_does_nothing()
    {
        var f = new AdServiceFixture();
        // Time passes without Initialise, so an ad that loaded by the clock alone would show up
        // here.
        f.Run(1f);
        Assert.False(f.Ads.Show(AdKinds.RewardedVideo));
        Assert.Empty(f.Presenter.Shown);
        Assert.Equal(0, f.Ads.RewardedVideosCompleted);
        Assert.Contains("Ad service: show rewarded video (128): none loaded, nothing shown", f.Log.Messages(LogLevel.Information));
    }

    [Theory]
    [InlineData(AdKinds.RewardedVideo, true, 1)]
    [InlineData(AdKinds.RewardedVideo, false, 0)]
    [InlineData(AdKinds.Interstitial, true, 0)]
    public void Only_a_rewarded_video_watched_to_the_end_grants_a_reward(int kind, bool completed, int rewards)
    {
        var f = new AdServiceFixture();
        var finished = new List<AdResult>();
        var rewardEvents = 0;
        f.Ads.AdFinished += finished.Add;
        f.Ads.RewardedVideoCompleted += () => rewardEvents++;
        f.Ads.Initialise(AdServiceFixture.Key, AdKinds.All);
        f.Run(0.5f);
        f.Ads.Show(kind);

        var ad = f.Presenter.Shown[0];
        ad.Finish(completed);
        // Passes the opposite result, so a second close that got through would add a different
        // entry to finished, or a reward in the false case.
        ad.Finish(!completed); // a second close is ignored

        // The network is copied from the ad itself, so the test does not depend on which one was
        // picked.
        Assert.Equal([new AdResult(kind, ad.Network, completed)], finished);
        Assert.Equal(rewards, rewardEvents);
        Assert.Equal(rewards, f.Ads.RewardedVideosCompleted);
    }

    [Fact]
    public void Headless_presenter_completes_at_once_and_a_second_ad_waits_for_the_screen()
    {
        var f = new AdServiceFixture();
        f.Ads.Initialise(AdServiceFixture.Key, AdKinds.All);
        f.Run(0.5f);

        f.Ads.Presenter = f.Presenter;
        Assert.True(f.Ads.Show(AdKinds.Interstitial));
        Assert.False(f.Ads.Show(AdKinds.RewardedVideo)); // the interstitial is still on screen
        // The refused call must not use up the loaded video, which is shown further down.
        Assert.True(f.Ads.IsLoaded(AdKinds.RewardedVideo));

        f.Presenter.Shown[0].Finish(true);
        f.Ads.Presenter = HeadlessAdPresenter.Instance;
        // The headless presenter finishes the ad inside Show, so on return the screen is free, the
        // reward is counted and the next load has begun.
        Assert.True(f.Ads.Show(AdKinds.RewardedVideo));
        Assert.Null(f.Ads.Showing);
        Assert.Equal(1, f.Ads.RewardedVideosCompleted);
        Assert.Equal(AdState.Loading, f.Ads.GetState(AdKinds.RewardedVideo));
    }

    [Fact]
    public void A_presenter_that_throws_is_logged_and_the_kind_loads_again()
    {
        var f = new AdServiceFixture();
        f.Ads.Presenter = new ThrowingPresenter();
        f.Ads.Initialise(AdServiceFixture.Key, AdKinds.All);
        f.Run(0.5f);

        f.Ads.Show(AdKinds.Interstitial);

        Assert.Contains("Ad service: the presenter failed to show the interstitial: no screen", f.Log.Messages(LogLevel.Error));
        // Showing must be cleared after the failure, or the screen would count as taken and later
        // ads would be refused.
        Assert.Null(f.Ads.Showing);
        f.Run(0.5f);
        Assert.True(f.Ads.IsLoaded(AdKinds.Interstitial));
    }

    [Fact]
    public void Loading_runs_on_game_time_and_carries_across_a_change_of_clock()
    {
        var f = new AdServiceFixture(loadDelay: 1f);
        f.Ads.Initialise(AdServiceFixture.Key, AdKinds.All);
        // At scale 0 the 40 frames that follow add no game time, so the whole 1 s delay is still
        // to wait.
        f.Scene.Clock.TimeScale = 0;
        f.Run(5f);
        Assert.False(f.Ads.IsLoaded(AdKinds.Interstitial));
        f.Scene.Clock.TimeScale = 1;
        f.Run(0.5f);

        // A new scene's clock starts at 0; the half second still to wait is neither lost nor restarted.
        var next = new Scene.Scene(f.Services);
        f.Ads.UseClock(next.Clock);
        // The service keeps its own running time: 0.5 s from the first clock, though the new one
        // starts at 0. The frames below take it to 0.875 s and then to 1 s, where the load is due.
        Assert.Equal(0.5, f.Ads.Time);
        next.Frame(0.375f);
        Assert.False(f.Ads.IsLoaded(AdKinds.Interstitial));
        next.Frame(0.125f);
        Assert.True(f.Ads.IsLoaded(AdKinds.Interstitial));
    }

    /// <summary>
    /// NaN needs its own check because a comparison such as delay &lt; 0 is false for it. An
    /// infinite delay would never end.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_load_delay_that_is_not_a_finite_non_negative_number_is_refused(float delay)
    {
        var f = new AdServiceFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Ads.LoadDelay = delay);
    }

    [Fact]
    public void Initialise_twice_or_with_an_empty_key_starts_nothing_new()
    {
        var f = new AdServiceFixture();
        // A key of blanks counts as empty. The refusal leaves the service uninitialised, so the
        // next call can still succeed.
        f.Ads.Initialise("  ", AdKinds.All);
        Assert.False(f.Ads.IsInitialised);
        Assert.Contains("Ad service: initialise refused: the app key is empty; no ads will load", f.Log.Messages(LogLevel.Warning));

        // The interstitial's 3 with the extra bit 8 gives 11. The unknown bit draws a warning but
        // stays in Kinds.
        f.Ads.Initialise(AdServiceFixture.Key, AdKinds.Interstitial | 8);
        Assert.Contains("Ad service: initialise: the bits 8 of kinds 11 name no ad kind and are ignored", f.Log.Messages(LogLevel.Warning));
        f.Ads.Initialise(AdServiceFixture.Key, AdKinds.All);
        // Still 11, not 135: the second Initialise changed nothing, so rewarded videos do not load
        // either.
        Assert.Equal(11, f.Ads.Kinds);
        f.Run(1f);
        Assert.False(f.Ads.IsLoaded(AdKinds.RewardedVideo));
    }

    [Fact]
    public void Default_scene_services_carry_a_simulated_service_on_their_own_platform()
    {
        // The iPhone player is used because its tracking requests get an answer.
        var services = new SceneServices { Platform = new PlatformInfo { Platform = RuntimePlatform.IPhonePlayer } };
        var ads = Assert.IsType<SimulatedAdService>(services.Ads);
        // Reading the property twice must give one instance, or the answer set below would be lost
        // on the next read.
        Assert.Same(ads, services.Ads);
        ads.TrackingAnswer = TrackingAnswer.Denied;
        var listener = new RecordingListener();
        ads.RequestTrackingAuthorisation(listener);
        // The answer arrives during the request, with no frame run.
        Assert.Equal([TrackingAnswer.Denied], listener.Answers);
    }

    private sealed class ThrowingPresenter : IAdPresenter
    {
        public void Present(AdPresentation ad) => throw new InvalidOperationException("no screen");
        public bool AskTracking(TrackingPrompt prompt) => false;
    }
}
