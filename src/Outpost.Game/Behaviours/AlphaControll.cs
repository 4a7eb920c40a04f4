namespace Outpost.Game.Behaviours;

/// <summary>Opacity of the on-screen joystick: while nobody touches it, and while a finger holds it.</summary>
public sealed class AlphaControll
{
    /// <summary>Opacity while the joystick is not touched.</summary>
    public float idleAlpha = 0.5f;

    /// <summary>Opacity while a finger holds the joystick.</summary>
    public float pressedAlpha = 1f;
}
