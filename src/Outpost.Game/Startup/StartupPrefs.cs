namespace Outpost.Game.Startup;

/// <summary>The preference keys of the start-up and ad placements.</summary>
internal static class StartupPrefs
{
    /// <summary>The ads-off switch: 0 or absent means ads on; the remove-ads offer writes 1.</summary>
    public const string Ads = "ADS";

    /// <summary>Reset to 0 at every start-up; read by scene data.</summary>
    public const string AutoFindStart = "AutoFindStart";

    /// <summary>Reset to 0 at every start-up; read by scene data.</summary>
    public const string ReloadGameDiscon = "ReloadGameDiscon";
}
