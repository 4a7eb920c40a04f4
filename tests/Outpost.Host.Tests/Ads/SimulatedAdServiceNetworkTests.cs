/*
 * Checks how the simulated ad service leaves out excluded networks and what it writes to its log.
 * Each test builds its own AdServiceFixture, which holds the service, a presenter that lists the
 * shown ads, and the log. Exclusions are made before Initialise, and f.Run then moves time on so
 * that an ad can load. The log assertions compare whole messages, so a change of wording in the
 * service breaks them.
 */
using Outpost.Host.Ads;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.Ads;

public class SimulatedAdServiceNetworkTests
{
    [Fact]
    public void Excluded_networks_are_recorded_once_in_order_and_never_fill()
    {
        var f = new AdServiceFixture();
        f.Ads.Networks.Clear();
        f.Ads.Networks.Add("inmobi");
        f.Ads.Networks.Add("house");
        f.Ads.DisableNetwork("inmobi");
        f.Ads.DisableNetwork("yandex");
        f.Ads.DisableNetwork("INMOBI");
        f.Ads.DisableNetwork("");

        // "INMOBI" adds no second entry because names match whatever their case. "yandex" is kept
        // although it is not in Networks, and the empty name leaves just a warning.
        Assert.Equal(["inmobi", "yandex"], f.Ads.ExcludedNetworks);
        Assert.Contains("Ad service: disable network refused: the network name is empty", f.Log.Messages(LogLevel.Warning));

        f.Ads.Initialise(AdServiceFixture.Key, AdKinds.All);
        f.Run(0.5f);
        f.Ads.Show(AdKinds.Interstitial);
        // The first ad must finish before the next is asked for, so a refilled interstitial goes
        // through the network check below as well.
        f.Presenter.Shown[0].Finish(true);
        f.Run(0.5f);
        f.Ads.Show(AdKinds.Interstitial);
        Assert.All(f.Presenter.Shown, ad => Assert.Equal("house", ad.Network));
    }

    [Fact]
    public void With_every_network_excluded_nothing_loads_and_a_warning_says_why()
    {
        var f = new AdServiceFixture();
        foreach (var name in SimulatedAdService.DefaultNetworks) f.Ads.DisableNetwork(name);
        f.Ads.Initialise(AdServiceFixture.Key, AdKinds.Interstitial);
        f.Run(1f);
        Assert.False(f.Ads.IsLoaded(AdKinds.Interstitial));
        Assert.Contains("Ad service: no network is left to fill the interstitial: every mediated network is excluded", f.Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The length decides what is shown: the nine characters of "123456789" give ****6789, while
    /// the eight of "12345678" give bare asterisks.
    /// </summary>
    [Theory]
    [InlineData("app-key-0123456789-WXYZ", "****WXYZ")]
    [InlineData("123456789", "****6789")]
    [InlineData("12345678", "****")]
    [InlineData("abcd", "****")]
    public void The_app_key_is_logged_only_by_its_last_four_characters(string key, string shown)
    {
        var f = new AdServiceFixture();
        f.Ads.Initialise(key, AdKinds.All);
        Assert.Contains($"Ad service: initialise with app key {shown}, kinds 135 (interstitial, banner, rewarded video)", f.Log.Messages(LogLevel.Information));
        Assert.DoesNotContain(f.Log.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_call_is_logged_at_information_level()
    {
        // With no load delay the interstitial is ready without a call to f.Run, and the iPhone
        // player is needed for the tracking answer to be logged.
        var f = new AdServiceFixture(RuntimePlatform.IPhonePlayer, loadDelay: 0);
        f.Ads.TrackingAnswer = TrackingAnswer.Authorised;
        f.Ads.RequestTrackingAuthorisation(new RecordingListener());
        f.Ads.DisableNetwork("yandex");
        f.Ads.Initialise(AdServiceFixture.Key, AdKinds.All);
        f.Ads.IsLoaded(AdKinds.Interstitial);
        f.Ads.Show(AdKinds.Interstitial);

        Assert.Equal(
        [
            "Ad service: tracking authorisation requested",
            "Ad service: tracking answer: authorised",
            "Ad service: network \"yandex\" excluded",
            "Ad service: initialise with app key ****WXYZ, kinds 135 (interstitial, banner, rewarded video)",
            "Ad service: is interstitial (3) loaded: yes",
            "Ad service: show interstitial (3) from \"house\"",
        ], f.Log.Messages(LogLevel.Information));
    }
}
