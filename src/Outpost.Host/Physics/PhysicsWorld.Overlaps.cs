using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

// Overlaps: every collider whose shape overlaps a sphere, box or capsule, tested exactly (not by bounds).
public sealed partial class PhysicsWorld
{
    /// <summary>Every collider whose shape overlaps a sphere (exactly, not by bounds), into <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = LayerSet.DefaultQueryMask,
        TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyColliders(OverlapSphereCore(center, radius, new QueryFilter(layerMask, triggers)), results);

    /// <summary>Every collider that <paramref name="filter"/> lets through whose shape overlaps a sphere, into <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, in QueryFilter filter)
        => CopyColliders(OverlapSphereCore(center, radius, filter), results);

    /// <summary>Every collider overlapping a sphere, replacing the content of <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerSet.DefaultQueryMask,
        TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyColliders(OverlapSphereCore(center, radius, new QueryFilter(layerMask, triggers)), results);

    /// <summary>Every collider overlapping an oriented box (centre, half extents, rotation), into <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Span<Collider> results,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyColliders(OverlapBoxCore(center, halfExtents, orientation, new QueryFilter(layerMask, triggers)), results);

    /// <summary>Every collider that <paramref name="filter"/> lets through overlapping an oriented box, into <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Span<Collider> results, in QueryFilter filter)
        => CopyColliders(OverlapBoxCore(center, halfExtents, orientation, filter), results);

    /// <summary>Every collider overlapping an oriented box, replacing the content of <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyColliders(OverlapBoxCore(center, halfExtents, orientation, new QueryFilter(layerMask, triggers)), results);

    /// <summary>Every collider overlapping a capsule (the centres of its end spheres and a radius), into <paramref name="results"/>.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Span<Collider> results,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyColliders(OverlapCapsuleCore(point0, point1, radius, new QueryFilter(layerMask, triggers)), results);

    /// <summary>Every collider that <paramref name="filter"/> lets through overlapping a capsule, into <paramref name="results"/>.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Span<Collider> results, in QueryFilter filter)
        => CopyColliders(OverlapCapsuleCore(point0, point1, radius, filter), results);

    /// <summary>Every collider overlapping a capsule, replacing the content of <paramref name="results"/>.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyColliders(OverlapCapsuleCore(point0, point1, radius, new QueryFilter(layerMask, triggers)), results);

    /// <summary>The world's own overlap buffer, valid until the next query: for host code that only reads the result.</summary>
    internal ReadOnlySpan<Collider> OverlapCapsule(Vector3 point0, Vector3 point1, float radius, in QueryFilter filter)
        => _colliderBuffer.AsSpan(0, OverlapCapsuleCore(point0, point1, radius, filter));

    private int OverlapSphereCore(Vector3 center, float radius, in QueryFilter filter)
    {
        if (!JitterMath.IsFinite(center)) { Refuse("OverlapSphere"); return 0; }
        if (!ValidSize("OverlapSphere", radius)) return 0;
        var support = new SupportPrimitives.Sphere(radius);
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        return OverlapCore(support, JQuaternion.Identity, center.ToJ(), box, filter);
    }

    private int OverlapBoxCore(Vector3 center, Vector3 halfExtents, Quaternion orientation, in QueryFilter filter)
    {
        if (!JitterMath.IsFinite(center)) { Refuse("OverlapBox"); return 0; }
        if (!ValidSize("OverlapBox", halfExtents) || !ValidRotation("OverlapBox", ref orientation)) return 0;
        var e = new Platform.Bounds(Vector3.Zero, halfExtents).Transform(Matrix4x4.CreateFromQuaternion(orientation)).Extents;
        var box = new JBoundingBox((center - e).ToJ(), (center + e).ToJ());
        return OverlapCore(new SupportPrimitives.Box(halfExtents.ToJ()), orientation.ToJ(), center.ToJ(), box, filter);
    }

    private int OverlapCapsuleCore(Vector3 point0, Vector3 point1, float radius, in QueryFilter filter)
    {
        if (!JitterMath.IsFinite(point0) || !JitterMath.IsFinite(point1)) { Refuse("OverlapCapsule"); return 0; }
        if (!ValidSize("OverlapCapsule", radius)) return 0;
        CapsulePose(point0, point1, out var center, out var q, out var half);
        var box = new JBoundingBox((Vector3.Min(point0, point1) - new Vector3(radius)).ToJ(), (Vector3.Max(point0, point1) + new Vector3(radius)).ToJ());
        return OverlapCore(new SupportPrimitives.Capsule(radius, half), q.ToJ(), center.ToJ(), box, filter);
    }

    private int OverlapCore<T>(T support, JQuaternion orientation, JVector position, JBoundingBox box, in QueryFilter filter)
        where T : struct, ISupportMappable
    {
        SyncStructure();
        Use(filter);
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, box);
        var stamp = ++_queryStamp;
        var n = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            // Every collider shape is a RigidBodyShape; one type test serves both questions.
            if (ColliderShapes.Of(_candidates[i]) is not { } c || c.QueryStamp == stamp || !Accept(c)) continue;
            var shape = Unsafe.As<RigidBodyShape>(_candidates[i]);
            var body = shape.RigidBody;
            var bodyRot = body.Orientation;
            var bodyPos = body.Position;
            if (!NarrowPhase.Overlap(support, shape, orientation, bodyRot, position, bodyPos)) continue;
            c.QueryStamp = stamp;
            if (n == _colliderBuffer.Length) Array.Resize(ref _colliderBuffer, n * 2);
            _colliderBuffer[n++] = c;
        }
        return n;
    }
}
