using Outpost.Host.Ads;

namespace Outpost.Game.Startup;

internal static class RewardedVideo
{
    /// <summary>Rewarded videos do not read the ads-off switch: they stay available after ads are turned off.</summary>
    public static void ShowIfLoaded(AdService ads)
    {
        if (ads.IsLoaded(AdKinds.RewardedVideo)) ads.Show(AdKinds.RewardedVideo);
    }
}
