using System.Numerics;

namespace Outpost.Host.Platform;

/// <summary>Phase of a touch.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched down this frame.</summary>
    Began,
    /// <summary>The finger moved.</summary>
    Moved,
    /// <summary>The finger rests.</summary>
    Stationary,
    /// <summary>The finger lifted this frame.</summary>
    Ended,
    /// <summary>The system cancelled the touch.</summary>
    Canceled,
}

/// <summary>One touch: id, position in pixels (bottom-left origin), motion since last frame, phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// The player's input as the game sees it: named axes ("Mouse X", "Mouse Y", "Horizontal", "Vertical"),
/// named buttons and touches.
/// </summary>
public interface IInput
{
    /// <summary>Called by the scene at the start of each frame, before anything reads input.</summary>
    void BeginFrame();

    /// <summary>The value of a named axis this frame; unknown names read 0.</summary>
    float GetAxis(string name);

    /// <summary>True while the named button is held.</summary>
    bool GetButton(string name);

    /// <summary>True in the frame the named button went down.</summary>
    bool GetButtonDown(string name);

    /// <summary>True in the frame the named button went up.</summary>
    bool GetButtonUp(string name);

    /// <summary>The touches of this frame.</summary>
    IReadOnlyList<Touch> Touches { get; }

    /// <summary>The pointer (mouse) position in pixels, bottom-left origin.</summary>
    Vector2 PointerPosition { get; }
}
