namespace Outpost.Game.Controller;

/// <summary>Which moment of a button press a query asks about.</summary>
public enum ButtonEdge
{
    /// <summary>The button is held.</summary>
    Held,
    /// <summary>The button went down this frame.</summary>
    Down,
    /// <summary>The button came up this frame.</summary>
    Up,
}
