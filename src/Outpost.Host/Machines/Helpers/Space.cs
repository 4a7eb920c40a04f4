namespace Outpost.Host.Machines;

/// <summary>In which axes a direction is given. Stored by number in designers' settings.</summary>
public enum Space
{
    /// <summary>World axes.</summary>
    world = 0,
    /// <summary>The origin object's local axes, turned into world axes by its world rotation (scale and position play no part).</summary>
    self = 1,
}
