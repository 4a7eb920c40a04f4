namespace Outpost.Host.Ads;

/// <summary>Shows an app key in logs without giving it away.</summary>
internal static class AppKeyMask
{
    /// <summary>Below this length even the last four characters would give away too much of the key.</summary>
    private const int ShortestWithVisibleEnd = 9;

    /// <summary>"****" followed by the key's last four characters; a short key is hidden whole.</summary>
    public static string Mask(string key) => key.Length >= ShortestWithVisibleEnd ? string.Concat("****", key.AsSpan(key.Length - 4)) : "****";
}
