using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

// Sweeps: a sphere, box or capsule moved along a direction, to its first contact (or every collider it meets).
public sealed partial class PhysicsWorld
{
    /// <summary>The first collider that a sphere of <paramref name="radius"/> meets when swept from <paramref name="origin"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out HitRecord hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => SphereCast(origin, radius, direction, out hit, maxDistance, new QueryFilter(layerMask, triggers));

    /// <summary>The first collider that <paramref name="filter"/> lets through that a swept sphere meets.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out HitRecord hit, float maxDistance, in QueryFilter filter)
    {
        hit = default;
        if (!ValidSize("SphereCast", radius) || !Begin("SphereCast", origin, direction, maxDistance, filter, out var dir)) return false;
        var pos = origin.ToJ();
        var d = dir.ToJ();
        if (!Jitter.DynamicTree.SweepCastSphere(radius, pos, d, maxDistance, SweepPreFilter, null, out var proxy, out _, out var pb, out var n, out var lambda))
            return false;
        FillSweep(ref hit, proxy!, pb, n, lambda, dir);
        return true;
    }

    /// <summary>Every collider that a swept sphere meets (the first contact with each), into <paramref name="results"/>.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<HitRecord> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyHits(SphereCastAllCore(origin, radius, direction, maxDistance, new QueryFilter(layerMask, triggers)), results);

    /// <summary>Every collider that <paramref name="filter"/> lets through that a swept sphere meets, into <paramref name="results"/>.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<HitRecord> results, float maxDistance, in QueryFilter filter)
        => CopyHits(SphereCastAllCore(origin, radius, direction, maxDistance, filter), results);

    /// <summary>Every collider that a swept sphere meets, replacing the content of <paramref name="results"/>.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<HitRecord> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyHits(SphereCastAllCore(origin, radius, direction, maxDistance, new QueryFilter(layerMask, triggers)), results);

    /// <summary>
    /// The first collider that a box (centre, half extents, rotation) meets when swept along <paramref name="direction"/>.
    /// A box that starts inside a collider reports it at distance 0.
    /// </summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out HitRecord hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => BoxCast(center, halfExtents, direction, out hit, orientation, maxDistance, new QueryFilter(layerMask, triggers));

    /// <summary>The first collider that <paramref name="filter"/> lets through that a swept box meets.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out HitRecord hit, Quaternion orientation,
        float maxDistance, in QueryFilter filter)
    {
        hit = default;
        if (!ValidSize("BoxCast", halfExtents) || !ValidRotation("BoxCast", ref orientation)) return false;
        if (!Begin("BoxCast", center, direction, maxDistance, filter, out var dir)) return false;
        var he = halfExtents.ToJ();
        var q = orientation.ToJ();
        var pos = center.ToJ();
        var d = dir.ToJ();
        if (!Jitter.DynamicTree.SweepCastBox(he, q, pos, d, maxDistance, SweepPreFilter, null, out var proxy, out _, out var pb, out var n, out var lambda))
            return false;
        FillSweep(ref hit, proxy!, pb, n, lambda, dir);
        return true;
    }

    /// <summary>The first collider that a capsule (the centres of its two end spheres and a radius) meets when swept.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out HitRecord hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, new QueryFilter(layerMask, triggers));

    /// <summary>The first collider that <paramref name="filter"/> lets through that a swept capsule meets.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out HitRecord hit,
        float maxDistance, in QueryFilter filter)
    {
        hit = default;
        if (!JitterMath.IsFinite(point2)) return Refuse("CapsuleCast");
        if (!ValidSize("CapsuleCast", radius)) return false;
        if (!Begin("CapsuleCast", point1, direction, maxDistance, filter, out var dir)) return false;
        CapsulePose(point1, point2, out var center, out var q, out var half);
        var pos = center.ToJ();
        var d = dir.ToJ();
        var jq = q.ToJ();
        if (!Jitter.DynamicTree.SweepCastCapsule(radius, half, jq, pos, d, maxDistance, SweepPreFilter, null, out var proxy, out _, out var pb, out var n, out var lambda))
            return false;
        FillSweep(ref hit, proxy!, pb, n, lambda, dir);
        return true;
    }

    private int SphereCastAllCore(Vector3 origin, float radius, Vector3 direction, float maxDistance, in QueryFilter filter)
    {
        if (!ValidSize("SphereCastAll", radius) || !Begin("SphereCastAll", origin, direction, maxDistance, filter, out var dir)) return 0;
        var reach = MathF.Min(maxDistance, WorldReach(origin, radius));
        var end = origin + dir * reach;
        var box = new JBoundingBox(Vector3.Min(origin, end).ToJ() - new JVector(radius), Vector3.Max(origin, end).ToJ() + new JVector(radius));
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, box);
        var sphere = new SupportPrimitives.Sphere(radius);
        var identity = JQuaternion.Identity;
        var pos = origin.ToJ();
        var d = dir.ToJ();
        var n = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.Sweep(sphere, identity, pos, d, out _, out var pb, out var normal, out var lambda) || !(lambda <= maxDistance)) continue;
            var hit = default(HitRecord);
            FillSweep(ref hit, proxy, pb, normal, lambda, dir);
            n = AddNearestPerCollider(n, hit);
        }
        return n;
    }

    private void FillSweep(ref HitRecord hit, IDynamicTreeProxy proxy, JVector pointOnHit, JVector normalTowardsHit, float lambda, Vector3 dir)
    {
        // Jitter2 gives the normal from the swept shape towards the one hit; a hit record's normal faces back out of the surface.
        var n = -normalTowardsHit.ToN();
        if (!(n.LengthSquared() > 1e-12f)) n = -dir;
        Fill(ref hit, proxy, pointOnHit.ToN(), n, MathF.Max(lambda, 0f));
    }

    private float WorldReach(Vector3 origin, float radius)
    {
        var root = Jitter.DynamicTree.Root;
        if (root == DynamicTree.NullNode) return 0f;
        var box = Jitter.DynamicTree.Nodes[root].ExpandedBox;
        var c = box.Center.ToN();
        return Vector3.Distance(origin, c) + (box.Max - box.Min).ToN().Length() + radius;
    }
}
