using Outpost.Host.Scene;

namespace Outpost.Game.Startup;

/// <summary>Shows a rewarded video when a scene control calls <see cref="ShowRewardVideo"/>; ads off does not stop it.</summary>
public sealed class ShowReward : Component
{
    /// <summary>Shows a rewarded video when one is loaded.</summary>
    public void ShowRewardVideo() => RewardedVideo.ShowIfLoaded(SceneAds.Of(this));
}
