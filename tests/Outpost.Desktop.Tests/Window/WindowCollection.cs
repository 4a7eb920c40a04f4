using System.Runtime.InteropServices;

namespace Outpost.Desktop.Tests.Window;

/// <summary>Raylib has one window per process: the window tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayConnection>
{
    public const string Name = "Window";
}

/// <summary>
/// Holds a connection to the X display while the window tests run. An X server resets itself when its last
/// client leaves and refuses connections for a moment while it does; with this one staying, closing one
/// test's window never makes the next test's window fail to open.
/// </summary>
public sealed class DisplayConnection : IDisposable
{
    private readonly nint _display;

    public DisplayConnection()
    {
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            try
            {
                _display = XOpenDisplay(0);
            }
            catch (DllNotFoundException)
            {
            }
        }
    }

    public void Dispose()
    {
        if (_display != 0) _ = XCloseDisplay(_display);
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
