using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// Reads the machine's <c>lastCollision</c>: the other object, relative velocity and speed, first contact point and
/// normal and the other collider's physics material; then casts a ray through the first contact at the other
/// collider and reads the surface it hits there (point, normal, distance, triangle, texture and light-map
/// coordinates). Results left none are not written. Does not touch <c>lastRaycastHit</c>. Finishes on entry.
/// </summary>
public sealed class GetCollisionRayCastInfo : StateAction
{
    /// <summary>The other object of the collision.</summary>
    public ObjectParam gameObjectHit = null!;

    /// <summary>The collision's relative velocity.</summary>
    public Vector3Param relativeVelocity = null!;

    /// <summary>The length of the relative velocity.</summary>
    public FloatParam relativeSpeed = null!;

    /// <summary>World position of the first contact point.</summary>
    public Vector3Param contactPoint = null!;

    /// <summary>Normal of the first contact point (out of the other collider).</summary>
    public Vector3Param contactNormal = null!;

    /// <summary>Name of the other collider's physics material.</summary>
    public StringParam physicsMaterialName = null!;

    /// <summary>Whether the ray through the contact hit a surface.</summary>
    public BoolParam hit = new();

    /// <summary>Object of the collider the ray hit.</summary>
    public ObjectParam gameObjectRaycastHit = new();

    /// <summary>World position of the ray's hit.</summary>
    public Vector3Param point = new();

    /// <summary>Surface normal at the ray's hit.</summary>
    public Vector3Param normal = new();

    /// <summary>Distance along the ray to its hit.</summary>
    public FloatParam distance = new();

    /// <summary>Barycentric coordinate of the ray's hit within its triangle (mesh colliders).</summary>
    public Vector3Param barycentricCoordinate = new();

    /// <summary>Index of the triangle hit (mesh colliders).</summary>
    public IntParam triangleIndex = new();

    /// <summary>Texture coordinate at the ray's hit.</summary>
    public Vector2Param textureCoord = new();

    /// <summary>Secondary texture coordinate at the ray's hit.</summary>
    public Vector2Param textureCoord2 = new();

    /// <summary>Light-map coordinate at the ray's hit.</summary>
    public Vector2Param lightmapCoord = new();

    private HitRecord _hit;
    private Ray _ray;
    private readonly List<HitRecord> _hits = new();

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObjectHit = ObjectParam.None();
        relativeVelocity = Vector3Param.None();
        relativeSpeed = FloatParam.None();
        contactPoint = Vector3Param.None();
        contactNormal = Vector3Param.None();
        physicsMaterialName = StringParam.None();
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        StoreCollisionInfo();
        Finish();
    }

    private void StoreCollisionInfo()
    {
        var collision = Machine.lastCollision;
        if (collision == null) return;

        if (!gameObjectHit.IsNone) gameObjectHit.Value = collision.Object;
        var velocity = collision.RelativeVelocity;
        if (!relativeSpeed.IsNone) relativeSpeed.Value = velocity.Length();
        if (!relativeVelocity.IsNone) relativeVelocity.Value = velocity;
        if (!physicsMaterialName.IsNone) physicsMaterialName.Value = collision.Collider.SharedMaterial.Name;

        var contacts = collision.Contacts;
        if (contacts.Count == 0) return;
        var contact = contacts[0];
        if (!contactPoint.IsNone) contactPoint.Value = contact.Point;
        if (!contactNormal.IsNone) contactNormal.Value = contact.Normal;

        // The contact normal points out of the other collider towards the receiver: start one unit on the
        // receiver's side and look back along it, so the ray meets the other collider's surface from outside.
        _hit = default;
        var n = contact.Normal.LengthSquared() > 0 ? Vector3.Normalize(contact.Normal) : Vector3.Zero;
        _ray = new Ray(contact.Point + n, -n);
        _hit = NearestPastReceiver(_ray);

        if (!hit.IsNone) hit.Value = _hit.Hit;
        if (!_hit.Hit) return;
        if (!gameObjectRaycastHit.IsNone) gameObjectRaycastHit.Value = _hit.Object;
        if (!point.IsNone) point.Value = _hit.Point;
        if (!normal.IsNone) normal.Value = _hit.Normal;
        if (!distance.IsNone) distance.Value = _hit.Distance;
        if (!barycentricCoordinate.IsNone) barycentricCoordinate.Value = _hit.BarycentricCoordinate;
        if (!triangleIndex.IsNone) triangleIndex.Value = _hit.TriangleIndex;
        if (!textureCoord.IsNone) textureCoord.Value = _hit.TextureCoord;
        if (!textureCoord2.IsNone) textureCoord2.Value = _hit.TextureCoord2;
        if (!lightmapCoord.IsNone) lightmapCoord.Value = _hit.LightmapCoord;
    }

    /// <summary>
    /// The nearest hit along <paramref name="ray"/> that is not on the receiving object: a receiver smaller than the
    /// ray's one-unit lead (a small ball) would otherwise stand between the ray's start and the contact.
    /// </summary>
    private HitRecord NearestPastReceiver(Ray ray)
    {
        Physics.RaycastAll(ray, _hits);
        var nearest = default(HitRecord);
        for (var i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            if (IsReceiver(h.Collider!, Owner) || (nearest.Hit && h.Distance >= nearest.Distance)) continue;
            nearest = h;
        }
        return nearest;
    }

    private static bool IsReceiver(Collider c, SceneObject owner) => c.Object == owner || c.AttachedRigidBody?.Object == owner;
}
