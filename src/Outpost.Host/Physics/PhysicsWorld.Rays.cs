using System.Numerics;
using Jitter2.Collision.Shapes;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

// Ray queries: the nearest hit, or every collider along the ray.
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest hit along a ray, up to <paramref name="maxDistance"/> (exclusive). A collider the ray starts inside is not reported.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out HitRecord hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => Raycast(origin, direction, out hit, maxDistance, new QueryFilter(layerMask, triggers));

    /// <summary>The nearest hit along a ray that <paramref name="filter"/> lets through, up to <paramref name="maxDistance"/> (exclusive).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out HitRecord hit, float maxDistance, in QueryFilter filter)
    {
        hit = default;
        if (!Begin("Raycast", origin, direction, maxDistance, filter, out var dir)) return false;
        if (!Jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, RayPreFilter, _filters.RayOut, out var proxy, out var normal, out var lambda))
            return false;
        Fill(ref hit, proxy!, origin + dir * lambda, normal.ToN(), lambda);
        return true;
    }

    /// <summary>The nearest hit along <paramref name="ray"/> (a camera's screen-point ray, for example).</summary>
    public bool Raycast(Platform.Ray ray, out HitRecord hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, new QueryFilter(layerMask, triggers));

    /// <summary>Every collider along <paramref name="ray"/>, replacing the content of <paramref name="results"/>; returns the count.</summary>
    public int RaycastAll(Platform.Ray ray, List<HitRecord> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyHits(RaycastAllCore(ray.Origin, ray.Direction, maxDistance, new QueryFilter(layerMask, triggers)), results);

    /// <summary>Every collider along a ray (the nearest hit on each), into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<HitRecord> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyHits(RaycastAllCore(origin, direction, maxDistance, new QueryFilter(layerMask, triggers)), results);

    /// <summary>Every collider along a ray that <paramref name="filter"/> lets through, into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<HitRecord> results, float maxDistance, in QueryFilter filter)
        => CopyHits(RaycastAllCore(origin, direction, maxDistance, filter), results);

    /// <summary>Every collider along a ray, replacing the content of <paramref name="results"/>; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<HitRecord> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyHits(RaycastAllCore(origin, direction, maxDistance, new QueryFilter(layerMask, triggers)), results);

    private int RaycastAllCore(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter)
    {
        if (!Begin("RaycastAll", origin, direction, maxDistance, filter, out var dir)) return 0;
        var o = origin.ToJ();
        var d = dir.ToJ();
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, o, d);
        var n = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda) || !(lambda < maxDistance) || IsZero(normal)) continue;
            var hit = default(HitRecord);
            Fill(ref hit, proxy, origin + dir * lambda, normal.ToN(), lambda);
            n = AddNearestPerCollider(n, hit);
        }
        return n;
    }
}
