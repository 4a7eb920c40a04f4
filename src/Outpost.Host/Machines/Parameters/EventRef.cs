namespace Outpost.Host.Machines;

/// <summary>Names an event of the owning machine; an empty reference raises nothing.</summary>
public sealed class EventRef
{
    /// <summary>An empty reference.</summary>
    public EventRef() => Name = "";

    /// <summary>A reference to the event <paramref name="name"/>.</summary>
    public EventRef(string name) => Name = name ?? "";

    /// <summary>The event's name; the empty string for an empty reference.</summary>
    public string Name { get; set; }

    /// <summary>True when the reference names no event.</summary>
    public bool IsEmpty => Name.Length == 0;

    /// <inheritdoc/>
    public override string ToString() => IsEmpty ? "(empty)" : Name;
}
