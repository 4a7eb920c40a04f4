using Outpost.Host.Physics2D;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>
/// Implemented by components that take an object's contact notifications (state machines, contact proxies,
/// game components). The physics world calls these on every live, enabled component of both objects of a
/// contact that implements it; each method does nothing unless implemented.
/// </summary>
public interface IContactReceiver
{
    /// <summary>
    /// True for receivers that pass a notification on to others (contact proxies): they hear it after every
    /// other receiver of the object, so the object's own machines always come first.
    /// </summary>
    bool HearsLast => false;

    /// <summary>A collision began.</summary>
    void CollisionEntered(CollisionRecord collision) { }

    /// <summary>A collision goes on (once per physics step).</summary>
    void CollisionStayed(CollisionRecord collision) { }

    /// <summary>A collision ended.</summary>
    void CollisionExited(CollisionRecord collision) { }

    /// <summary>The object's character controller hit a collider while moving.</summary>
    void ControllerCollided(ControllerHitRecord hit) { }

    /// <summary>A particle hit the object.</summary>
    void ParticleCollided(SceneObject other) { }

    /// <summary>Another collider began to overlap a trigger of this pair.</summary>
    void TriggerEntered(Collider other) { }

    /// <summary>The overlap goes on (once per physics step).</summary>
    void TriggerStayed(Collider other) { }

    /// <summary>The overlap ended.</summary>
    void TriggerExited(Collider other) { }

    /// <summary>A 2D collision began.</summary>
    void Collision2DEntered(Collision2DRecord collision) { }

    /// <summary>A 2D collision goes on (once per physics step).</summary>
    void Collision2DStayed(Collision2DRecord collision) { }

    /// <summary>A 2D collision ended.</summary>
    void Collision2DExited(Collision2DRecord collision) { }

    /// <summary>Another 2D collider began to overlap a 2D trigger of this pair.</summary>
    void Trigger2DEntered(Collider2D other) { }

    /// <summary>The 2D overlap goes on (once per physics step).</summary>
    void Trigger2DStayed(Collider2D other) { }

    /// <summary>The 2D overlap ended.</summary>
    void Trigger2DExited(Collider2D other) { }
}
