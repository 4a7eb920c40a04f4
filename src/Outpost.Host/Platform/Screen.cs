namespace Outpost.Host.Platform;

/// <summary>The size of the game's view in pixels; the window keeps it current.</summary>
public sealed class Screen
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 720;

    /// <summary>The screen size that on-screen controls are laid out for: at it, their pixel sizes hold as given.</summary>
    public const int ReferenceWidth = 1280, ReferenceHeight = 720;

    /// <summary>
    /// How much on-screen controls grow with the screen: the smaller of its two ratios to the reference size,
    /// between 0.5 and 4, so that a control keeps its share of a larger or smaller window and stays on it.
    /// </summary>
    public float UiScale => UiScaleOf(Width, Height);

    /// <summary>The <see cref="UiScale"/> of a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static float UiScaleOf(int width, int height) => width <= 0 || height <= 0
        ? 1f
        : Math.Clamp(MathF.Min((float)width / ReferenceWidth, (float)height / ReferenceHeight), 0.5f, 4f);
}
