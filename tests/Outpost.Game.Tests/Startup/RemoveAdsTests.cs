/*
 * Checks removeads, which hides the remove-ads button at start when ads are already off, and turns
 * them off when the offer is taken. The pref changes at once but the button goes one game second
 * later, so the tests run frames up to and across that moment.
 */
using Outpost.Game.Startup;
using Outpost.Host.Ads;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Startup;

public class RemoveAdsTests
{
    /// <summary>
    /// Just the value 1 hides the button, so 2 and -1 leave it visible although they already stop
    /// interstitials.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void The_button_is_hidden_at_start_only_when_ads_are_exactly_1(int? adsPref, bool visible)
    {
        var s = new StartupScene();
        if (adsPref is { } v) s.Prefs.SetInt("ADS", v);
        var button = s.Scene.CreateObject("Remove ads");
        s.Add(new removeads { ButADS = button });

        s.Scene.Frame(0.125f);

        Assert.Equal(visible, button.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 2f)] // game time, not real time
    [InlineData(2f, 0.5f)]
    public void Taking_the_offer_turns_ads_off_at_once_and_hides_the_button_one_game_second_later(float timeScale, float realSeconds)
    {
        var s = new StartupScene(simulated: true);
        var button = s.Scene.CreateObject("Remove ads");
        var offer = s.Add(new removeads { ButADS = button });
        var press = s.Add(new Button_ads(), "Interstitial button");
        // Loads before the time scale changes, because Run counts unscaled frames while loading
        // follows game time.
        s.LoadAds();
        s.Scene.Clock.TimeScale = timeScale;

        offer.OnBuyedADS();

        Assert.Equal(1, s.Prefs.GetInt("ADS"));
        // Stops one frame short. At scale 2 that is three frames, or 0.75 game seconds, and the
        // last frame adds 0.25 to reach 1.
        s.Run(realSeconds - 0.125f);
        Assert.True(button.ActiveSelf);

        // Within that second both interstitial placements already stay quiet.
        press.ShowInterstitial();
        s.Add(new InterADS(), "Late start");
        s.Run(0.125f);

        Assert.False(button.ActiveSelf);
        // Still Loaded means that neither placement used up the ad.
        Assert.Equal(AdState.Loaded, s.Simulated.GetState(AdKinds.Interstitial));
    }

    [Fact]
    public void A_rewarded_video_is_still_shown_after_ads_were_turned_off()
    {
        var s = new StartupScene(simulated: true);
        var offer = s.Add(new removeads { ButADS = s.Scene.CreateObject("Remove ads") });
        s.LoadAds();
        offer.OnBuyedADS();
        s.Run(1f);

        offer.ShowReward();

        Assert.Equal(1, s.Simulated.RewardedVideosCompleted);
    }

    [Fact]
    public void A_missing_button_is_reported_instead_of_failing()
    {
        var s = new StartupScene();
        s.Prefs.SetInt("ADS", 1);
        var offer = s.Add(new removeads());
        s.Scene.Frame(0.125f);
        offer.OnBuyedADS();
        s.Run(1f);

        // One warning comes from start, as "ADS" is already 1, and the other from the delayed hide
        // after the offer.
        Assert.Equal(2, s.Log.Messages(LogLevel.Warning).Count(m => m == "removeads: ButADS is not set; the remove-ads button cannot be hidden"));
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }
}
