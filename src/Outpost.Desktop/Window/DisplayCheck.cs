using System.Runtime.InteropServices;

namespace Outpost.Desktop.Window;

/// <summary>
/// Finds out whether a window can be opened before raylib tries: its window creation without a display
/// ends the process in a way that cannot be caught.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>The one line printed when there is no display.</summary>
    public static string Message(string problem) => $"no display: {problem}; run with --headless or under a display";

    /// <summary>Null when a display can be opened, else what is wrong.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        try
        {
            var handle = XOpenDisplay(0);
            if (handle == 0) return $"the X display \"{display}\" cannot be opened";
            _ = XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X client library (libX11) is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "the X client library (libX11) cannot be used";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
