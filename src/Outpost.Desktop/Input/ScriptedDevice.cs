namespace Outpost.Desktop.Input;

/// <summary>A keyboard and mouse played by code: tests set <see cref="State"/> before each frame.</summary>
internal sealed class ScriptedDevice : IInputDevice
{
    /// <summary>What the next frame reads.</summary>
    public DeviceState State;

    /// <summary>Whether the window last asked for the pointer to be locked.</summary>
    public bool PointerLocked { get; private set; }

    /// <inheritdoc/>
    public void Read(ref DeviceState state)
    {
        state = State;
        // Motion is what happened since the last frame: it is read once.
        State.PointerDelta = default;
        State.Wheel = 0;
    }

    /// <inheritdoc/>
    public void LockPointer(bool locked) => PointerLocked = locked;
}
