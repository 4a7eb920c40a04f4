namespace Outpost.Host.Ads;

/// <summary>
/// The ad service's own integer codes for ad kinds. A mask of kinds is the codes ORed together; a kind is
/// in a mask when every bit of its code is.
/// </summary>
public static class AdKinds
{
    /// <summary>A full-screen interstitial.</summary>
    public const int Interstitial = 3;

    /// <summary>A banner.</summary>
    public const int Banner = 4;

    /// <summary>A rewarded video: the player earns a reward by watching it to the end.</summary>
    public const int RewardedVideo = 128;

    /// <summary>Interstitial, banner and rewarded video together (135).</summary>
    public const int All = Interstitial | Banner | RewardedVideo;

    /// <summary>True for the three codes the service serves.</summary>
    public static bool IsKnown(int kind) => kind is Interstitial or Banner or RewardedVideo;

    /// <summary>True when <paramref name="kind"/> is a known kind whose bits are all set in <paramref name="mask"/>.</summary>
    public static bool InMask(int kind, int mask) => IsKnown(kind) && (mask & kind) == kind;

    /// <summary>A readable name of a kind, for log lines and overlays.</summary>
    public static string Describe(int kind) => kind switch
    {
        Interstitial => "interstitial",
        Banner => "banner",
        RewardedVideo => "rewarded video",
        _ => $"unknown kind {kind}",
    };

    /// <summary>The names of the known kinds in <paramref name="mask"/>, comma separated, or "no known kind".</summary>
    public static string DescribeMask(int mask)
    {
        var names = new List<string>(3);
        if (InMask(Interstitial, mask)) names.Add(Describe(Interstitial));
        if (InMask(Banner, mask)) names.Add(Describe(Banner));
        if (InMask(RewardedVideo, mask)) names.Add(Describe(RewardedVideo));
        return names.Count == 0 ? "no known kind" : string.Join(", ", names);
    }
}
