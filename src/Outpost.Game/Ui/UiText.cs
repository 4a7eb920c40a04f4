using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Game.Ui;

/// <summary>How a line of text sits on its anchor point.</summary>
public enum TextAlignment
{
    /// <summary>The text starts at the point.</summary>
    Left = 0,
    /// <summary>The text is centred on the point.</summary>
    Center = 1,
    /// <summary>The text ends at the point.</summary>
    Right = 2,
}

/// <summary>
/// A line of text on the screen (a score, a hint, a counter) that graphs and components set through
/// <see cref="Text"/>. Placed like a control: an anchor as a fraction of the screen from the bottom-left
/// corner and an offset in pixels; drawn while the component is enabled on an active object.
/// </summary>
public sealed class UiText : Component
{
    /// <summary>The text shown; several lines are split at '\n'.</summary>
    public string Text { get; set; } = "";

    /// <summary>Where the top of the text is, as a fraction of the screen from the bottom-left corner.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.9f);

    /// <summary>Pixels from the anchor.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Height of the letters in pixels of a 1280 × 720 screen (they grow with the screen, as the offset does).</summary>
    public int FontSize { get; set; } = 24;

    /// <summary>Colour of the letters (four floats in [0, 1]).</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>How the text sits on its point.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>
    /// The text's point in pixels (bottom-left origin) on the scene's screen: the top of its first line. The offset
    /// is in pixels of a 1280 × 720 screen and grows with the screen (<see cref="Outpost.Host.Platform.Screen.UiScale"/>).
    /// </summary>
    public Vector2 Position
    {
        get
        {
            var s = Scene.Services.Screen;
            return new Vector2(Anchor.X * s.Width, Anchor.Y * s.Height) + Offset * s.UiScale;
        }
    }
}
