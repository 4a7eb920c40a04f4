using System.Globalization;
using System.Numerics;

namespace Outpost.Host.Physics;

/// <summary>
/// The closest-point-on-surface geometry that levels are tuned to: one simple formula per collider kind (box,
/// sphere, capsule, character controller), worked in the collider's local space. The formulas are kept as they
/// are even where they differ from the exact answer of <see cref="Collider.ClosestPoint"/>: a point inside a box
/// goes to its nearest face, the sphere ignores rotation and takes only the x of its own local scale, and the
/// capsule always lies along local Y. Every form gives a finite point for a finite point, also on a zero scale.
/// </summary>
public static class SurfacePoint
{
    private const float Tiny = 0.00001f;

    /// <summary>
    /// The closest point on <paramref name="collider"/>'s surface to the world point <paramref name="point"/>, by
    /// the form of its kind, tested in the order box, sphere, capsule, character controller. Other kinds (mesh,
    /// terrain, wheel) have no form: an information line "{class} does not have an implementation for
    /// ClosestPointOnSurface; GameObject.Name='{name}'" is logged, the host's exact closest point
    /// (<see cref="Collider.ClosestPoint"/>) is given instead, and the result is false.
    /// </summary>
    /// <returns>True when a form of the collider's kind gave the point.</returns>
    public static bool ClosestPointOnSurface(Collider collider, Vector3 point, out Vector3 closest)
    {
        ArgumentNullException.ThrowIfNull(collider);
        switch (collider)
        {
            case BoxCollider box:
                closest = ClosestPointOnSurface(box, point);
                return true;
            case SphereCollider sphere:
                closest = ClosestPointOnSurface(sphere, point);
                return true;
            case CapsuleCollider capsule:
                closest = ClosestPointOnSurface(capsule, point);
                return true;
            case CharacterController controller:
                closest = ClosestPointOnSurface(controller, point);
                return true;
        }
        collider.Object.Scene.Log.Information(string.Format(CultureInfo.InvariantCulture,
            "{0} does not have an implementation for ClosestPointOnSurface; GameObject.Name='{1}'",
            collider.GetType().FullName, collider.Object.Name), collider.Object);
        closest = collider.ClosestPoint(point);
        return false;
    }

    /// <summary>
    /// Box form: the point is taken into the object's local space (position, rotation and the whole world scale)
    /// relative to the box's centre and clamped into the box; then the one axis whose face is strictly nearest, in
    /// local units, is snapped onto that face. When two or three axes share the smallest face distance (the centre
    /// of a cube, for example) nothing is snapped and the clamped point stays.
    /// </summary>
    public static Vector3 ClosestPointOnSurface(BoxCollider box, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(box);
        var t = box.Transform;
        var c = box.Center;
        var h = box.Size * 0.5f;
        var q = t.InverseTransformPoint(point) - c;
        q = Vector3.Clamp(q, -Vector3.Abs(h), Vector3.Abs(h));
        var dx = FaceDistance(h.X, q.X);
        var dy = FaceDistance(h.Y, q.Y);
        var dz = FaceDistance(h.Z, q.Z);
        if (dx < dy && dx < dz) q.X = h.X * Sign(q.X);
        else if (dy < dx && dy < dz) q.Y = h.Y * Sign(q.Y);
        else if (dz < dx && dz < dy) q.Z = h.Z * Sign(q.Z);
        return t.TransformPoint(q + c);
    }

    /// <summary>
    /// Sphere form: the centre is the object's world position plus the collider's centre taken as a world offset
    /// (neither turned nor scaled), and the radius is scaled by the x component of the object's own local scale
    /// only (not the parents' scale, nor y or z). A point within 0.00001 of the centre gives the centre.
    /// </summary>
    public static Vector3 ClosestPointOnSurface(SphereCollider sphere, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(sphere);
        var t = sphere.Transform;
        var centre = t.Position + sphere.Center;
        var r = sphere.Radius * t.LocalScale.X;
        return centre + Direction(point - centre) * r;
    }

    /// <summary>
    /// Capsule form: the point is taken into the object's local space and measured from the capsule's axis, which is
    /// always local Y whatever <see cref="CapsuleCollider.Direction"/> says; the result is turned back by the whole
    /// transform, so the radius and the axis scale with it.
    /// </summary>
    public static Vector3 ClosestPointOnSurface(CapsuleCollider capsule, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(capsule);
        return AboutUpAxis(capsule.Transform, capsule.Center, capsule.Height, capsule.Radius, point);
    }

    /// <summary>Character-controller form: the capsule form with the controller's centre, height and radius.</summary>
    public static Vector3 ClosestPointOnSurface(CharacterController controller, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(controller);
        return AboutUpAxis(controller.Transform, controller.Center, controller.Height, controller.Radius, point);
    }

    private static Vector3 AboutUpAxis(Scene.Transform t, Vector3 c, float height, float radius, Vector3 point)
    {
        var half = (height - 2 * radius) * 0.5f;
        var q = t.InverseTransformPoint(point);
        // The local height itself is compared, not its offset from the centre; the centre is added afterwards.
        var y = q.Y;
        Vector3 p;
        if (-half < y && y < half) p = c + new Vector3(0, y, 0);
        else if (y >= half) p = c + new Vector3(0, half, 0);
        else p = c - new Vector3(0, half, 0);
        return t.TransformPoint(p + Direction(q - p) * radius);
    }

    private static float FaceDistance(float h, float q) => MathF.Min(MathF.Abs(h - q), MathF.Abs(-h - q));

    private static float Sign(float v) => v >= 0 ? 1f : -1f;

    private static Vector3 Direction(Vector3 v)
    {
        var len = v.Length();
        return len > Tiny ? v / len : Vector3.Zero;
    }
}
