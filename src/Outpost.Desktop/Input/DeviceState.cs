using System.Numerics;

namespace Outpost.Desktop.Input;

/// <summary>The keys the window reads.</summary>
internal enum DeviceKey
{
    W, A, S, D, Up, Down, Left, Right, Space, LeftShift, RightShift, LeftControl, C, R,
    Escape, Tab, Enter, F1, F2, F3, F4, F5, F12, E, F6, F7, F9, P, F11,
}

/// <summary>
/// The raw keyboard and mouse of one frame: held keys, the pointer in pixels from the window's top-left
/// corner, its motion and the mouse buttons.
/// </summary>
internal struct DeviceState
{
    public ulong Keys;
    public Vector2 Pointer;
    public Vector2 PointerDelta;
    public bool LeftButton;
    public bool RightButton;
    public float Wheel;

    public readonly bool Held(DeviceKey key) => (Keys & (1UL << (int)key)) != 0;

    public void Set(DeviceKey key, bool held)
    {
        if (held) Keys |= 1UL << (int)key;
        else Keys &= ~(1UL << (int)key);
    }
}

/// <summary>Where the window's keyboard and mouse come from: raylib, or a script in tests.</summary>
internal interface IInputDevice
{
    /// <summary>Fills <paramref name="state"/> with this frame's keyboard and mouse.</summary>
    void Read(ref DeviceState state);

    /// <summary>Locks the pointer to the window and hides it (mouse look), or frees it.</summary>
    void LockPointer(bool locked);
}
