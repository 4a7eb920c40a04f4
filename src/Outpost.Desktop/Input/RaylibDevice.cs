/*
 * Polls raylib for the current keyboard and mouse and packs the held keys into the bit mask that
 * DeviceState.Held tests, keeping no state between calls.
 */
using Raylib_cs;

namespace Outpost.Desktop.Input;

/// <summary>The real keyboard and mouse, read through raylib.</summary>
internal sealed class RaylibDevice : IInputDevice
{
    /// <summary>
    /// Entry i must be the raylib key for the DeviceKey whose value is i, so both lists change
    /// together: W is bit 0, Space bit 8.
    /// </summary>
    private static readonly KeyboardKey[] Map =
    [
        KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left,
        KeyboardKey.Right, KeyboardKey.Space, KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftControl,
        KeyboardKey.C, KeyboardKey.R, KeyboardKey.Escape, KeyboardKey.Tab, KeyboardKey.Enter, KeyboardKey.F1,
        KeyboardKey.F2, KeyboardKey.F3, KeyboardKey.F4, KeyboardKey.F5, KeyboardKey.F12, KeyboardKey.E,
        KeyboardKey.F6, KeyboardKey.F7, KeyboardKey.F9, KeyboardKey.P, KeyboardKey.F11,
    ];

    /// <inheritdoc/>
    public void Read(ref DeviceState state)
    {
        // WindowInput.Poll passes in last frame's state and the loop only sets bits, so without
        // this a released key would stay held.
        state.Keys = 0;
        for (var i = 0; i < Map.Length; i++)
            if (Raylib.IsKeyDown(Map[i])) state.Keys |= 1UL << i;
        state.Pointer = Raylib.GetMousePosition();
        state.PointerDelta = Raylib.GetMouseDelta();
        state.LeftButton = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.RightButton = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.Wheel = Raylib.GetMouseWheelMove();
    }

    /// <inheritdoc/>
    public void LockPointer(bool locked)
    {
        if (locked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }
}
