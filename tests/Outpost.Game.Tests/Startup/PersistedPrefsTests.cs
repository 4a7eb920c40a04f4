/*
 * Plays two launches of the game by building two start-up scenes over prefs in the same folder.
 * The first takes the remove-ads offer, the file is then read directly, and the second must start
 * with the button hidden and interstitials off.
 */
using System.Text.Json;
using Outpost.Game.Startup;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Startup;

public sealed class PersistedPrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so the Guid gives each test its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "outpost-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Ads_turned_off_in_one_launch_stay_off_in_the_next()
    {
        var first = Launch(out var offer, out _, out _);
        first.Prefs.SetInt("AutoFindStart", 4);
        // Lets start-up reset the 4 written above before the offer is taken.
        first.Run(0.5f);
        offer.OnBuyedADS();
        first.Run(1f);

        var onDisk = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(_folder, Prefs.FileName)))!;
        Assert.Equal(1, onDisk["ADS"]);
        Assert.Equal(0, onDisk["AutoFindStart"]);
        Assert.Equal(0, onDisk["ReloadGameDiscon"]);

        var second = Launch(out _, out var button, out var press);
        second.Run(0.5f);
        press.ShowInterstitial();

        Assert.False(button.ActiveSelf);
        // Other calls, such as Initialise, are expected in this list, so the check covers just the
        // IsLoaded queries.
        Assert.Empty(second.Calls.FindAll(c => c.StartsWith("IsLoaded", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Builds new Prefs on each call, so state passes between launches through the folder alone.
    /// </summary>
    private StartupScene Launch(out removeads offer, out Outpost.Host.Scene.SceneObject button, out Button_ads press)
    {
        var s = new StartupScene(prefs: new Prefs(_folder));
        s.Add(new Inizialization { Android_KEY = "android-key", IOS_KEY = "ios-key" });
        button = s.Scene.CreateObject("Remove ads");
        offer = s.Add(new removeads { ButADS = button }, "Offer");
        press = s.Add(new Button_ads(), "Interstitial button");
        return s;
    }
}
