using Outpost.Host.Physics2D;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>
/// The one place where contact notifications reach an object: every live, enabled component of the object
/// that implements <see cref="IContactReceiver"/> gets the call, in component order, receivers that
/// hear last (<see cref="IContactReceiver.HearsLast"/>) after the others. A receiver that throws
/// is logged and the others still get theirs. The physics world delivers through here; tests and other
/// systems may call it directly to feed an object notifications by hand.
/// </summary>
public static class ContactDelivery
{
    /// <summary>Delivers a collision-begun notification to <paramref name="target"/>.</summary>
    public static void CollisionEntered(SceneObject target, CollisionRecord collision) => Deliver(target, Kind.CollisionEnter, collision);

    /// <summary>Delivers a collision-continuing notification to <paramref name="target"/>.</summary>
    public static void CollisionStayed(SceneObject target, CollisionRecord collision) => Deliver(target, Kind.CollisionStay, collision);

    /// <summary>Delivers a collision-ended notification to <paramref name="target"/>.</summary>
    public static void CollisionExited(SceneObject target, CollisionRecord collision) => Deliver(target, Kind.CollisionExit, collision);

    /// <summary>Delivers a controller-hit notification to <paramref name="target"/> (the controller's object).</summary>
    public static void ControllerCollided(SceneObject target, ControllerHitRecord hit) => Deliver(target, Kind.ControllerHit, hit);

    /// <summary>Delivers a particle-collision notification to <paramref name="target"/>.</summary>
    public static void ParticleCollided(SceneObject target, SceneObject other) => Deliver(target, Kind.Particle, other);

    /// <summary>Delivers a trigger-begun notification to <paramref name="target"/>, naming the other collider.</summary>
    public static void TriggerEntered(SceneObject target, Collider other) => Deliver(target, Kind.TriggerEnter, other);

    /// <summary>Delivers a trigger-continuing notification to <paramref name="target"/>.</summary>
    public static void TriggerStayed(SceneObject target, Collider other) => Deliver(target, Kind.TriggerStay, other);

    /// <summary>Delivers a trigger-ended notification to <paramref name="target"/>.</summary>
    public static void TriggerExited(SceneObject target, Collider other) => Deliver(target, Kind.TriggerExit, other);

    /// <summary>Delivers a 2D collision-begun notification to <paramref name="target"/>.</summary>
    public static void Collision2DEntered(SceneObject target, Collision2DRecord collision) => Deliver(target, Kind.Collision2DEnter, collision);

    /// <summary>Delivers a 2D collision-continuing notification to <paramref name="target"/>.</summary>
    public static void Collision2DStayed(SceneObject target, Collision2DRecord collision) => Deliver(target, Kind.Collision2DStay, collision);

    /// <summary>Delivers a 2D collision-ended notification to <paramref name="target"/>.</summary>
    public static void Collision2DExited(SceneObject target, Collision2DRecord collision) => Deliver(target, Kind.Collision2DExit, collision);

    /// <summary>Delivers a 2D trigger-begun notification to <paramref name="target"/>, naming the other collider.</summary>
    public static void Trigger2DEntered(SceneObject target, Collider2D other) => Deliver(target, Kind.Trigger2DEnter, other);

    /// <summary>Delivers a 2D trigger-continuing notification to <paramref name="target"/>.</summary>
    public static void Trigger2DStayed(SceneObject target, Collider2D other) => Deliver(target, Kind.Trigger2DStay, other);

    /// <summary>Delivers a 2D trigger-ended notification to <paramref name="target"/>.</summary>
    public static void Trigger2DExited(SceneObject target, Collider2D other) => Deliver(target, Kind.Trigger2DExit, other);

    internal enum Kind
    {
        CollisionEnter,
        CollisionStay,
        CollisionExit,
        ControllerHit,
        Particle,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        Collision2DEnter,
        Collision2DStay,
        Collision2DExit,
        Trigger2DEnter,
        Trigger2DStay,
        Trigger2DExit,
    }

    internal static void Deliver(SceneObject target, Kind kind, object payload)
    {
        if (!SceneObject.IsAlive(target) || target.ContactReceiverCount == 0) return;
        DeliverPass(target, kind, payload, hearsLast: false);
        DeliverPass(target, kind, payload, hearsLast: true);
    }

    private static void DeliverPass(SceneObject target, Kind kind, object payload, bool hearsLast)
    {
        var comps = target.Components;
        // Indexing (not a snapshot) keeps delivery allocation-free; a receiver that removes components may make
        // a later one miss this notification, never get it twice.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not IContactReceiver receiver || receiver.HearsLast != hearsLast || !c.IsActiveAndEnabled) continue;
            try
            {
                Call(receiver, kind, payload);
            }
            catch (Exception e)
            {
                target.Scene.Log.Error($"{c.GetType().Name} threw in its {kind} notification: {e.Message}", target);
            }
        }
    }

    private static void Call(IContactReceiver r, Kind kind, object payload)
    {
        switch (kind)
        {
            case Kind.CollisionEnter: r.CollisionEntered((CollisionRecord)payload); break;
            case Kind.CollisionStay: r.CollisionStayed((CollisionRecord)payload); break;
            case Kind.CollisionExit: r.CollisionExited((CollisionRecord)payload); break;
            case Kind.ControllerHit: r.ControllerCollided((ControllerHitRecord)payload); break;
            case Kind.Particle: r.ParticleCollided((SceneObject)payload); break;
            case Kind.TriggerEnter: r.TriggerEntered((Collider)payload); break;
            case Kind.TriggerStay: r.TriggerStayed((Collider)payload); break;
            case Kind.TriggerExit: r.TriggerExited((Collider)payload); break;
            case Kind.Collision2DEnter: r.Collision2DEntered((Collision2DRecord)payload); break;
            case Kind.Collision2DStay: r.Collision2DStayed((Collision2DRecord)payload); break;
            case Kind.Collision2DExit: r.Collision2DExited((Collision2DRecord)payload); break;
            case Kind.Trigger2DEnter: r.Trigger2DEntered((Collider2D)payload); break;
            case Kind.Trigger2DStay: r.Trigger2DStayed((Collider2D)payload); break;
            case Kind.Trigger2DExit: r.Trigger2DExited((Collider2D)payload); break;
        }
    }

    /// <summary>Whether a notification for <paramref name="side"/> would reach any receiver now.</summary>
    internal static bool SideListens(Collider side, RigidBody? body) =>
        HasReceiver(side.Object) || (body != null && body.Object != side.Object && HasReceiver(body.Object));

    /// <summary>Whether a notification for the 2D collider <paramref name="side"/> would reach any receiver now.</summary>
    internal static bool SideListens(Collider2D side, Rigidbody2D? body) =>
        HasReceiver(side.Object) || (body != null && body.Object != side.Object && HasReceiver(body.Object));

    private static bool HasReceiver(SceneObject target)
    {
        if (!SceneObject.IsAlive(target) || target.ContactReceiverCount == 0) return false;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IContactReceiver && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Delivers to a collider's object and, when it differs, to its rigid body's object.</summary>
    internal static void DeliverToSide(Collider side, RigidBody? body, Kind kind, object payload)
    {
        Deliver(side.Object, kind, payload);
        if (body != null && body.Object != side.Object) Deliver(body.Object, kind, payload);
    }

    /// <summary>Delivers to a 2D collider's object and, when it differs, to its rigid body's object.</summary>
    internal static void DeliverToSide(Collider2D side, Rigidbody2D? body, Kind kind, object payload)
    {
        Deliver(side.Object, kind, payload);
        if (body != null && body.Object != side.Object) Deliver(body.Object, kind, payload);
    }
}
