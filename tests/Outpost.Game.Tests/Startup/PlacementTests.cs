/*
 * Covers the components that ask for an ad: Button_ads on a press, InterADS at scene start, and
 * ShowReward and removeads for rewarded videos. The tables run on the recording service, where the
 * exact call list shows whether the "ADS" pref or the load check stopped a placement. Tests about
 * loading over time use the simulated service, whose state changes as frames run. Interstitials
 * stop for a non-zero "ADS", while rewarded videos ignore it.
 */
using System.Reflection;
using Outpost.Game.Startup;
using Outpost.Host.Ads;

namespace Outpost.Game.Tests.Startup;

public class PlacementTests
{
    /// <summary>"ADS" as found at the call: null is a key never written.</summary>
    public static TheoryData<int?, bool, string[], int> ButtonPresses => new()
    {
        { null, false, ["IsLoaded(3)"], 1 },
        { null, true, ["IsLoaded(3)", "Show(3)"], 0 },
        { 0, false, ["IsLoaded(3)"], 1 },
        { 0, true, ["IsLoaded(3)", "Show(3)"], 0 },
        { 1, true, [], 0 },
        { 7, true, [], 0 },
        { -1, true, [], 0 },
    };

    [Theory]
    [MemberData(nameof(ButtonPresses))]
    public void A_press_counts_and_shows_only_while_ads_are_on(int? adsPref, bool loaded, string[] calls, int counter)
    {
        var s = new StartupScene();
        // Null skips the write, which keeps "key absent" apart from a stored 0.
        if (adsPref is { } v) s.Prefs.SetInt("ADS", v);
        if (loaded) s.Recorder.Loaded.Add(AdKinds.Interstitial);
        var button = s.Add(new Button_ads());
        s.Scene.Frame(0.125f);

        button.ShowInterstitial();

        // An empty list for a non-zero pref means the pref is read before the service is asked
        // anything.
        Assert.Equal(calls, s.Calls);
        Assert.Equal(counter, Presses(button));
    }

    [Fact]
    public void Presses_without_an_interstitial_add_up_and_the_press_that_finds_one_shows_it()
    {
        var s = new StartupScene(simulated: true);
        var button = s.Add(new Button_ads());
        // The clock must be attached before Run, since loading advances with the scene's game
        // time.
        s.Simulated.UseClock(s.Scene.Clock);
        s.Simulated.Initialise("test-app-key-1234", AdKinds.All);

        button.ShowInterstitial();
        button.ShowInterstitial();
        Assert.Equal(2, Presses(button));

        s.Run(s.Simulated.LoadDelay);
        button.ShowInterstitial();
        // The successful show takes the counter from 2 back to 0, so the next failed press below
        // counts as 1.
        Assert.Equal(0, Presses(button));
        Assert.Equal(AdState.Loading, s.Simulated.GetState(AdKinds.Interstitial)); // shown, and the next one is on its way

        button.ShowInterstitial();
        Assert.Equal(1, Presses(button));
    }

    [Fact]
    public void The_press_counter_is_a_private_32_bit_field()
    {
        var field = typeof(Button_ads).GetField("timesTriedToShowInterstitial", BindingFlags.Instance | BindingFlags.NonPublic);
        Assert.NotNull(field);
        // The NonPublic flag also matches protected and internal fields, so privacy needs its own
        // check.
        Assert.True(field.IsPrivate);
        Assert.Equal(typeof(int), field.FieldType);
    }

    [Theory]
    [InlineData(null, true, new[] { "IsLoaded(3)", "Show(3)" })]
    [InlineData(0, true, new[] { "IsLoaded(3)", "Show(3)" })]
    [InlineData(0, false, new[] { "IsLoaded(3)" })]
    [InlineData(1, true, new string[0])]
    [InlineData(2, true, new string[0])]
    public void InterADS_shows_at_scene_start_only_while_ads_are_on(int? adsPref, bool loaded, string[] calls)
    {
        var s = new StartupScene();
        if (adsPref is { } v) s.Prefs.SetInt("ADS", v);
        if (loaded) s.Recorder.Loaded.Add(AdKinds.Interstitial);
        var inter = s.Add(new InterADS());

        s.Run(1f);
        // The recorder keeps a shown kind loaded, so a second attempt would add another pair of
        // calls. Scene start and this direct call together must make one attempt.
        inter.ShowInterstitial();

        Assert.Equal(calls, s.Calls);
    }

    [Fact]
    public void InterADS_does_not_retry_when_nothing_was_loaded_at_start()
    {
        var s = new StartupScene(simulated: true);
        s.Simulated.Initialise("test-app-key-1234", AdKinds.All);
        // With the default 0.5 s load delay no interstitial is ready on the first frame. It
        // finishes loading later in the run and must then stay unshown.
        s.Add(new InterADS());

        s.Run(2f);

        Assert.Equal(AdState.Loaded, s.Simulated.GetState(AdKinds.Interstitial));
    }

    [Theory]
    [InlineData(false, null, true)]
    [InlineData(false, 1, true)]
    [InlineData(false, 5, true)]
    [InlineData(false, 0, false)]
    [InlineData(true, null, true)]
    [InlineData(true, 1, true)]
    [InlineData(true, 0, false)]
    public void Rewarded_videos_ignore_the_ads_switch_and_show_whenever_loaded(bool viaRemoveAds, int? adsPref, bool loaded)
    {
        var s = new StartupScene();
        if (adsPref is { } v) s.Prefs.SetInt("ADS", v);
        if (loaded) s.Recorder.Loaded.Add(AdKinds.RewardedVideo);
        Action show = viaRemoveAds
            ? s.Add(new removeads { ButADS = s.Scene.CreateObject("Remove ads") }).ShowReward
            : s.Add(new ShowReward()).ShowRewardVideo;
        s.Scene.Frame(0.125f);
        // Clears whatever start-up recorded, so that the list holds just the calls made by show.
        s.Calls.Clear();

        show();

        Assert.Equal(loaded ? ["IsLoaded(128)", "Show(128)"] : ["IsLoaded(128)"], s.Calls);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_reaches_the_services_reward_event()
    {
        var s = new StartupScene(simulated: true);
        var rewards = 0;
        s.Simulated.RewardedVideoCompleted += () => rewards++;
        var reward = s.Add(new ShowReward());
        s.LoadAds();

        // The video completes inside this call, which raises the event and starts the next load;
        // the second call therefore finds nothing and the count stays at 1.
        reward.ShowRewardVideo();
        reward.ShowRewardVideo(); // the next one is still loading

        Assert.Equal(1, rewards);
        Assert.Equal(1, s.Simulated.RewardedVideosCompleted);
    }

    /// <summary>
    /// Reads the counter by its field name, so renaming that field breaks this helper at run time,
    /// not at compile time. The cast needs the boxed value to be exactly an int.
    /// </summary>
    private static int Presses(Button_ads button) =>
        (int)typeof(Button_ads).GetField("timesTriedToShowInterstitial", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(button)!;
}
