namespace Outpost.Host.Physics;

/// <summary>How a physics query treats trigger colliders. Stored by number in designers' settings.</summary>
public enum TriggerInteraction
{
    /// <summary>Follow the world's <see cref="PhysicsWorld.QueriesHitTriggers"/> setting.</summary>
    useGlobal = 0,

    /// <summary>Triggers are never reported.</summary>
    ignore = 1,

    /// <summary>Triggers are reported like solid colliders.</summary>
    collide = 2,
}
