namespace Outpost.Game.Controller;

/// <summary>The named axes and buttons the window feeds and the game reads.</summary>
public static class InputNames
{
    /// <summary>Sideways movement: −1 left (A, ←) to 1 right (D, →).</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>Forward movement: −1 back (S, ↓) to 1 forward (W, ↑).</summary>
    public const string Vertical = "Vertical";

    /// <summary>Mouse motion to the right this frame, scaled by the mouse sensitivity.</summary>
    public const string MouseX = "Mouse X";

    /// <summary>Mouse motion upwards this frame, scaled by the mouse sensitivity.</summary>
    public const string MouseY = "Mouse Y";

    /// <summary>Shoot: the left mouse button.</summary>
    public const string Fire = "Fire";

    /// <summary>Jump: Space.</summary>
    public const string Jump = "Jump";

    /// <summary>Run while held: Left Shift.</summary>
    public const string Run = "Run";

    /// <summary>Crouch while held: Left Ctrl or C.</summary>
    public const string Crouch = "Crouch";

    /// <summary>Reload: R.</summary>
    public const string Reload = "Reload";

    /// <summary>Use what is at hand (get in and out of a vehicle): E.</summary>
    public const string Use = "Use";

    /// <summary>Pause: Escape (the window opens its pause menu too).</summary>
    public const string Pause = "Pause";
}
