namespace Outpost.Host.Platform;

/// <summary>The size of the game's view in pixels; the window keeps it current.</summary>
public sealed class Screen
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 720;
}
