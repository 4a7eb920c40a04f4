using Outpost.Host.Ads;
using Outpost.Host.Scene;

namespace Outpost.Game.Startup;

/// <summary>Shows an interstitial when a scene control calls <see cref="ShowInterstitial"/>, unless ads are off.</summary>
public sealed class Button_ads : Component
{
    // Presses counted since this component last showed an interstitial; not kept between runs.
    private int timesTriedToShowInterstitial;

    /// <summary>Counts the press and shows an interstitial when one is loaded.</summary>
    public void ShowInterstitial()
    {
        if (Scene.Services.Prefs.GetInt(StartupPrefs.Ads) != 0) return;
        timesTriedToShowInterstitial++;
        var ads = SceneAds.Of(this);
        if (ads.IsLoaded(AdKinds.Interstitial) && timesTriedToShowInterstitial >= 1)
        {
            ads.Show(AdKinds.Interstitial);
            timesTriedToShowInterstitial = 0;
        }
    }
}
