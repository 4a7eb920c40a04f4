using Outpost.Host.Ads;
using Outpost.Host.Scene;

namespace Outpost.Game.Startup;

/// <summary>Shows an interstitial when its scene starts, if ads are on and one is loaded; nothing is retried.</summary>
public sealed class InterADS : Component
{
    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (Scene.Services.Prefs.GetInt(StartupPrefs.Ads) != 0) return;
        var ads = SceneAds.Of(this);
        if (ads.IsLoaded(AdKinds.Interstitial)) ads.Show(AdKinds.Interstitial);
    }

    /// <summary>Does nothing; kept so that scene controls bound to it still resolve.</summary>
    public void ShowInterstitial() { }
}
