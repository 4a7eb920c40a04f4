using System.Runtime.InteropServices;

namespace Outpost.Desktop.Window;

/// <summary>
/// Settings for Mesa's software renderer (llvmpipe), made before the first OpenGL context exists because the driver
/// reads them once when it starts.
/// </summary>
internal static partial class SoftwareRendering
{
    /// <summary>
    /// Turns off llvmpipe's "linear" shortcut for simple textured rectangles unless the player chose <c>LP_PERF</c>
    /// themselves. The shortcut is meant for copies at the same size; for the 3D view stretched over the window it took
    /// twice as long as the driver's general path (about 7 against 3.5 ms a frame at 1280×720 on one thread), and it
    /// never made the world or the HUD faster. Other drivers never read the variable.
    /// </summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_PERF") != null) return;
        try
        {
            // The runtime keeps its own copy of the environment; the driver reads the C library's.
            _ = setenv("LP_PERF", "no_linear", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
