using Outpost.Host.Ads;
using Outpost.Host.Scene;

namespace Outpost.Game.Startup;

internal static class SceneAds
{
    /// <summary>The ad service of the component's scene, measuring its delays on that scene's game clock.</summary>
    public static AdService Of(Component component)
    {
        var scene = component.Scene;
        var ads = scene.Services.Ads;
        ads.UseClock(scene.Clock);
        return ads;
    }
}
