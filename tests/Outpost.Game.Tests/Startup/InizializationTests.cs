/*
 * Checks the Inizialization component through StartupScene. Adding the component asks for
 * tracking; after the first frame the ad service has been initialised, with two networks excluded
 * first if the switch is set, and two prefs stand at 0. Tests about exact calls and their order
 * use the recording service, while those about outcomes use the simulated one and read its state
 * or the scene's log.
 */
using Outpost.Game.Startup;
using Outpost.Host.Ads;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Startup;

public class InizializationTests
{
    /// <summary>
    /// The two keys differ so that a recorded Initialise call shows which one was picked.
    /// </summary>
    private static Inizialization Keys(bool disable = false) => new() { Android_KEY = "android-key", IOS_KEY = "ios-key", DisableInmobiAndYandex = disable };

    [Fact]
    public void Tracking_is_requested_with_the_component_as_listener_when_it_is_created()
    {
        var s = new StartupScene();
        var init = s.Add(Keys());

        // No frame has run yet, so the request has to come from adding the component, and an
        // Initialise call this early would fail the comparison.
        Assert.Equal(["RequestTrackingAuthorisation"], s.Calls);
        Assert.Same(init, s.Recorder!.Listener);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false, new[] { "Initialise(android-key,135)" })]
    [InlineData(RuntimePlatform.Desktop, false, new[] { "Initialise(android-key,135)" })]
    [InlineData(RuntimePlatform.IPhonePlayer, false, new[] { "Initialise(ios-key,135)" })]
    [InlineData(RuntimePlatform.Android, true, new[] { "DisableNetwork(inmobi)", "DisableNetwork(yandex)", "Initialise(android-key,135)" })]
    [InlineData(RuntimePlatform.IPhonePlayer, true, new[] { "DisableNetwork(inmobi)", "DisableNetwork(yandex)", "Initialise(ios-key,135)" })]
    public void Start_excludes_networks_only_when_set_then_initialises_with_the_platform_key(RuntimePlatform platform, bool disable, string[] startCalls)
    {
        var s = new StartupScene(platform: platform);
        // Non-zero starting values make the reset to 0 visible.
        s.Prefs.SetInt("AutoFindStart", 5);
        s.Prefs.SetInt("ReloadGameDiscon", -2);
        s.Add(Keys(disable));
        // Drops the tracking request made by Add, leaving just what the first frame calls.
        s.Calls.Clear();

        s.Scene.Frame(0.125f);

        Assert.Equal(startCalls, s.Calls);
        Assert.Equal(0, s.Prefs.GetInt("AutoFindStart"));
        Assert.Equal(0, s.Prefs.GetInt("ReloadGameDiscon"));
        // HasKey tells a stored 0 from a key that was deleted.
        Assert.True(s.Prefs.HasKey("AutoFindStart"));
        Assert.True(s.Prefs.HasKey("ReloadGameDiscon"));
    }

    [Theory]
    [InlineData(TrackingAnswer.NotDetermined, "KestrovaAppTrackingTransparencyListenerNotDetermined")]
    [InlineData(TrackingAnswer.Restricted, "KestrovaAppTrackingTransparencyListenerRestricted")]
    [InlineData(TrackingAnswer.Denied, "KestrovaAppTrackingTransparencyListenerDenied")]
    [InlineData(TrackingAnswer.Authorised, "KestrovaAppTrackingTransparencyListenerAuthorized")]
    public void Each_tracking_answer_writes_its_line_on_the_iPhone_player(TrackingAnswer answer, string line)
    {
        var s = new StartupScene(RuntimePlatform.IPhonePlayer, simulated: true);
        s.Simulated.TrackingAnswer = answer;

        s.Add(Keys());
        s.Run(0.25f);

        // The ad service writes to the same log, hence the filter; comparing with a one-item list
        // also catches a second answer.
        Assert.Equal([line], s.Log.Messages(LogLevel.Information).FindAll(m => m.StartsWith("Kestrova", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.Desktop)]
    public void Other_players_never_answer(RuntimePlatform platform)
    {
        var s = new StartupScene(platform, simulated: true);
        s.Simulated.TrackingAnswer = TrackingAnswer.Authorised;

        s.Add(Keys());
        s.Run(1f);

        Assert.DoesNotContain(s.Log.Entries, e => e.Message.StartsWith("Kestrova", StringComparison.Ordinal));
    }

    [Fact]
    public void The_real_service_is_initialised_for_every_kind_and_loads_on_the_scene_clock()
    {
        var s = new StartupScene(simulated: true);
        var ads = s.Simulated;
        s.Add(Keys(disable: true));

        // Nothing here calls UseClock, so reaching Loaded within these four frames shows that the
        // scene's frames already drive the service.
        s.Run(0.5f);

        Assert.True(ads.IsInitialised);
        Assert.Equal(AdKinds.All, ads.Kinds);
        Assert.Equal(["inmobi", "yandex"], ads.ExcludedNetworks);
        Assert.Equal(AdState.Loaded, ads.GetState(AdKinds.Interstitial));
        // The log masks the key down to its last four characters: "android-key" becomes
        // "****-key".
        Assert.Contains("Ad service: initialise with app key ****-key, kinds 135 (interstitial, banner, rewarded video)", s.Log.Messages(LogLevel.Information));
    }
}
