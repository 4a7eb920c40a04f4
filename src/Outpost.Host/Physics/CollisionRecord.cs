using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>One contact point of a collision: world point and the normal, pointing out of the other collider towards the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// The engine's record of one 3D contact, as handed to the receiving object: the other collider, its rigid
/// body (may be none), the other object, the relative linear velocity and the contact points. The physics
/// world keeps one record per receiver and contact, updated in place on each stay notification; copy the
/// values that must outlive the contact.
/// </summary>
public sealed class CollisionRecord
{
    /// <summary>The other collider (with its physics material).</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The other rigid body, or null when the other collider is static.</summary>
    public RigidBody? RigidBody { get; internal set; }

    /// <summary>The other object: the rigid body's object when there is one, else the collider's.</summary>
    public SceneObject Object => RigidBody?.Object ?? Collider.Object;

    /// <summary>
    /// Relative linear velocity of the two bodies: the other's velocity minus the receiver's, taken before the
    /// solve of the step the contact began in (the impact velocity), and at the end of each later step.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The contact points, in no particular order; there may be none (always none on exit).</summary>
    public IReadOnlyList<ContactPoint> Contacts => ContactList;

    internal List<ContactPoint> ContactList { get; } = new();

    /// <summary>Creates a record; used by the physics world and by tests that feed notifications by hand.</summary>
    public CollisionRecord(Collider collider, RigidBody? rigidBody, Vector3 relativeVelocity, params ContactPoint[] contacts)
    {
        Collider = collider;
        RigidBody = rigidBody;
        RelativeVelocity = relativeVelocity;
        ContactList.AddRange(contacts);
    }

    /// <summary>Makes a pooled record stand for a new contact.</summary>
    internal void Reset(Collider collider, RigidBody? rigidBody)
    {
        Collider = collider;
        RigidBody = rigidBody;
        RelativeVelocity = Vector3.Zero;
        ContactList.Clear();
    }
}

/// <summary>The collider that the owner's character controller hit while moving, with its object.</summary>
public sealed class ControllerHitRecord
{
    /// <summary>Creates a record.</summary>
    public ControllerHitRecord(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Controller = controller;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    /// <summary>The controller that moved.</summary>
    public CharacterController Controller { get; }

    /// <summary>The collider it hit.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The object of the collider hit.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The rigid body of the collider hit, or null.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>World point of the contact.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>World normal of the surface hit, pointing out of it.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Direction of the move that hit (unit length).</summary>
    public Vector3 MoveDirection { get; internal set; }

    /// <summary>Length of the move that hit.</summary>
    public float MoveLength { get; internal set; }
}
