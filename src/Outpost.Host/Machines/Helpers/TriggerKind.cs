namespace Outpost.Host.Machines;

/// <summary>Which trigger notification an action watches. Stored by number in designers' settings.</summary>
public enum TriggerKind
{
    /// <summary>An overlap began.</summary>
    enter = 0,
    /// <summary>An overlap goes on (once per physics step).</summary>
    stay = 1,
    /// <summary>An overlap ended.</summary>
    exit = 2,
}
