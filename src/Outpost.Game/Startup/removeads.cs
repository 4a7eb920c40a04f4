using Outpost.Host.Scene;

namespace Outpost.Game.Startup;

// The class name is what designers place in scenes.
#pragma warning disable CS8981

/// <summary>
/// The remove-ads offer: shows a rewarded video on request, turns ads off for good when the offer is taken,
/// and hides its button one second later.
/// </summary>
public sealed class removeads : Component
{
    private const float DisableDelay = 1f;

    /// <summary>The remove-ads button; deactivated once ads are off.</summary>
    public SceneObject ButADS = null!;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (Scene.Services.Prefs.GetInt(StartupPrefs.Ads) == 1) HideButton();
    }

    /// <summary>Shows a rewarded video when one is loaded.</summary>
    public void ShowReward() => RewardedVideo.ShowIfLoaded(SceneAds.Of(this));

    /// <summary>Turns ads off for good and hides the button one second of game time later.</summary>
    public void OnBuyedADS()
    {
        Scene.Services.Prefs.SetInt(StartupPrefs.Ads, 1);
        Invoke(nameof(InvokeDisable), DisableDelay);
    }

    private void InvokeDisable() => HideButton();

    private void HideButton()
    {
        if (ButADS == null)
        {
            Scene.Log.Warning("removeads: ButADS is not set; the remove-ads button cannot be hidden", Object);
            return;
        }
        ButADS.SetActive(false);
    }
}
