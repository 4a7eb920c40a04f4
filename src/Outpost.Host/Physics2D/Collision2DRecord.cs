using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics2D;

/// <summary>One contact point of a 2D collision: world point and the normal, pointing out of the other collider towards the receiver.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>
/// One 2D contact as handed to the receiving object: the other collider, its rigid body (may be none), the other
/// object, the relative linear velocity and the contact points. The 2D world keeps one record per receiver and
/// contact, updated in place on each stay notification; copy the values that must outlive the contact.
/// </summary>
public sealed class Collision2DRecord
{
    internal readonly List<ContactPoint2D> ContactList = new();

    /// <summary>Creates a record; used by the 2D world and by tests that feed notifications by hand.</summary>
    public Collision2DRecord(Collider2D collider, Rigidbody2D? rigidbody, Vector2 relativeVelocity, params ContactPoint2D[] contacts)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        RelativeVelocity = relativeVelocity;
        ContactList.AddRange(contacts);
    }

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The other 2D rigid body, or null when the other collider is static.</summary>
    public Rigidbody2D? Rigidbody { get; }

    /// <summary>The other object: the rigid body's object when there is one, else the collider's.</summary>
    public SceneObject Object => Rigidbody?.Object ?? Collider.Object;

    /// <summary>
    /// The other body's velocity minus the receiver's: taken before the step the contact began in (the impact
    /// velocity), and at the end of each later step.
    /// </summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>The contact points (one or two while touching; none on exit).</summary>
    public IReadOnlyList<ContactPoint2D> Contacts => ContactList;
}
