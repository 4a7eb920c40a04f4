using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>Where an event goes: the owning machine (unset), or the machines on a scene object.</summary>
public sealed class EventTarget
{
    /// <summary>An unset target: the owning machine.</summary>
    public EventTarget() { }

    /// <summary>The target of the machines on <paramref name="obj"/>, or only the one called <paramref name="machineName"/>.</summary>
    public static EventTarget Object(TargetParam obj, string machineName = "") =>
        new() { IsUnset = false, GameObject = obj, MachineName = machineName ?? "" };

    /// <summary>True when the event goes to the owning machine.</summary>
    public bool IsUnset { get; private set; } = true;

    /// <summary>The object whose machines receive the event (when set).</summary>
    public TargetParam GameObject { get; private set; } = new();

    /// <summary>When not empty, only the machine of that name on the object receives the event; else every machine does.</summary>
    public string MachineName { get; private set; } = "";

    /// <summary>Makes the target unset again.</summary>
    public void Unset()
    {
        IsUnset = true;
        GameObject = new TargetParam();
        MachineName = "";
    }

    /// <inheritdoc/>
    public override string ToString() => IsUnset ? "(owning machine)" : MachineName.Length == 0 ? $"machines of {GameObject}" : $"machine \"{MachineName}\" of {GameObject}";
}
