using System.Runtime;
using Outpost.Host.Platform;

namespace Outpost.Desktop;

/// <summary>
/// The runtime's start-up profile (multicore JIT): a run records which methods it had to compile, and the next start
/// of the same kind compiles them ahead on other cores, so the load and the first frames find them ready. The profile
/// is kept in the data folder beside the preferences, one per kind of run (window, headless); a run without a data
/// folder, or one that cannot write there, starts without it.
/// </summary>
internal static class StartupProfile
{
    /// <summary>The profile's file name for a run of <paramref name="options"/>.</summary>
    public static string FileName(ShellOptions options) => options.Headless ? "headless.jitprofile" : "window.jitprofile";

    /// <summary>Starts the profile of <paramref name="options"/>' kind of run; returns its path, or null when there is no data folder to keep it in.</summary>
    public static string? Start(ShellOptions options)
    {
        var folder = string.IsNullOrWhiteSpace(options.DataDir) ? Prefs.DefaultFolder : Path.GetFullPath(options.DataDir);
        if (folder == null) return null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName(options));
        return Path.Combine(folder, FileName(options));
    }
}
