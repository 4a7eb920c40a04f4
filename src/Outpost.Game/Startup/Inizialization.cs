using Outpost.Host.Ads;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Startup;

/// <summary>
/// Starts the ad service: asks for tracking permission when created, then before the first frame resets the
/// start-up preferences, optionally excludes two networks and initialises the service with the platform's app key.
/// </summary>
public sealed class Inizialization : Component, ITrackingAuthorisationListener
{
    /// <summary>App key passed to the ad service on every platform but iPhone.</summary>
    public string Android_KEY = "";

    /// <summary>App key passed to the ad service on iPhone.</summary>
    public string IOS_KEY = "";

    /// <summary>When set, the networks "inmobi" and "yandex" are excluded before initialisation.</summary>
    public bool DisableInmobiAndYandex;

    /// <inheritdoc/>
    protected override void OnCreated() => SceneAds.Of(this).RequestTrackingAuthorisation(this);

    /// <inheritdoc/>
    protected override void OnStart()
    {
        var prefs = Scene.Services.Prefs;
        prefs.SetInt(StartupPrefs.AutoFindStart, 0);
        prefs.SetInt(StartupPrefs.ReloadGameDiscon, 0);

        var ads = SceneAds.Of(this);
        if (DisableInmobiAndYandex)
        {
            ads.DisableNetwork("inmobi");
            ads.DisableNetwork("yandex");
        }
        var key = Scene.Services.Platform.Platform == RuntimePlatform.IPhonePlayer ? IOS_KEY : Android_KEY;
        ads.Initialise(key, AdKinds.All);
    }

    void ITrackingAuthorisationListener.OnTrackingNotDetermined() => Scene.Log.Information("KestrovaAppTrackingTransparencyListenerNotDetermined");

    void ITrackingAuthorisationListener.OnTrackingRestricted() => Scene.Log.Information("KestrovaAppTrackingTransparencyListenerRestricted");

    void ITrackingAuthorisationListener.OnTrackingDenied() => Scene.Log.Information("KestrovaAppTrackingTransparencyListenerDenied");

    void ITrackingAuthorisationListener.OnTrackingAuthorised() => Scene.Log.Information("KestrovaAppTrackingTransparencyListenerAuthorized");
}
