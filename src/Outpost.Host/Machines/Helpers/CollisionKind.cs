namespace Outpost.Host.Machines;

/// <summary>Which 3D contact notification an action watches. Stored by number in designers' settings.</summary>
public enum CollisionKind
{
    /// <summary>A collision began.</summary>
    enter = 0,
    /// <summary>A collision goes on (once per physics step).</summary>
    stay = 1,
    /// <summary>A collision ended.</summary>
    exit = 2,
    /// <summary>The owner's character controller hit a collider.</summary>
    controllerHit = 3,
    /// <summary>A particle hit the owner.</summary>
    particleCollision = 4,
}

/// <summary>The shorter contact-kind list of the 2D variants: no controller hit. Stored by number.</summary>
public enum Collision2DKind
{
    /// <summary>A collision began.</summary>
    enter = 0,
    /// <summary>A collision goes on (once per physics step).</summary>
    stay = 1,
    /// <summary>A collision ended.</summary>
    exit = 2,
    /// <summary>A particle hit the owner.</summary>
    particleCollision = 3,
}
