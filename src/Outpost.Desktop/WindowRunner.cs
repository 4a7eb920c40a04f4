namespace Outpost.Desktop;

/// <summary>Runs the game in a window.</summary>
internal static class WindowRunner
{
    /// <summary>Opens the window and plays until the player quits; returns the exit code.</summary>
    public static int Run(ShellOptions options)
    {
        _ = options;
        Console.Error.WriteLine("the window is not available in this build");
        return 1;
    }
}
