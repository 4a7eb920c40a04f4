namespace Outpost.Host.Physics;

/// <summary>Where a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>Touched nothing.</summary>
    None = 0,

    /// <summary>Touched something at its sides.</summary>
    Sides = 1,

    /// <summary>Touched something above it.</summary>
    Above = 2,

    /// <summary>Touched something below it (it stands on ground).</summary>
    Below = 4,
}
