using Outpost.Host.Scene;

namespace Outpost.Desktop.Tests.Window;

/// <summary>A component the click test's button calls.</summary>
public sealed class ClickCounter : Component
{
    public int Calls { get; private set; }

    public void Count() => Calls++;
}
