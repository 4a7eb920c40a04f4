using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

// Queries. Every distance is a world distance along the normalised direction; a zero-length direction
// finds nothing; non-finite input is refused with a warning and finds nothing. Nearest queries fill one
// HitRecord; all-hits queries and overlaps write into the caller's span (returning how many were written)
// or refill the caller's list, and allocate nothing once their buffers have grown. Results of all-hits
// queries and overlaps come in the order the world's tree yields them, unsorted.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private HitRecord[] _hitBuffer = new HitRecord[16];
    private Collider[] _colliderBuffer = new Collider[16];
    private DynamicTreeFilters _filters = null!;
    private int _queryMask;
    private bool _queryTriggers;
    private Collider? _queryIgnore;
    private BodyLink? _queryIgnoreLink;
    private int _queryStamp;

    private sealed class DynamicTreeFilters(PhysicsWorld world)
    {
        public readonly DynamicTree.RayCastFilterPre Ray = world.Accept;
        public readonly DynamicTree.RayCastFilterPost RayOut = world.StartsOutside;
        public readonly DynamicTree.SweepCastFilterPre Sweep = world.Accept;
    }

    // Jitter2 reports a ray that starts inside a solid shape as a hit at 0 with no normal; such a ray leaves
    // that collider unreported (an object casting from its own position must not find itself). A wheel's
    // ray keeps it: a wheel sunk into the ground is fully compressed, not in the air.
    private bool _queryKeepsInside;

    private bool StartsOutside(DynamicTree.RayCastResult result) => _queryKeepsInside || !IsZero(result.Normal);

    private static bool IsZero(in JVector v) => v.X == 0 && v.Y == 0 && v.Z == 0;

    private void InitQueries() => _filters = new DynamicTreeFilters(this);

    /// <summary>Whether a query with <paramref name="interaction"/> reports trigger colliders.</summary>
    public bool HitsTriggers(TriggerInteraction interaction) => interaction switch
    {
        TriggerInteraction.ignore => false,
        TriggerInteraction.collide => true,
        _ => QueriesHitTriggers,
    };

    /// <summary>The nearest hit along a ray, up to <paramref name="maxDistance"/> (exclusive). A collider the ray starts inside is not reported.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out HitRecord hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
    {
        hit = default;
        if (!Begin("Raycast", origin, direction, maxDistance, layerMask, triggers, null, out var dir)) return false;
        if (!Jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _filters.Ray, _filters.RayOut, out var proxy, out var normal, out var lambda))
            return false;
        Fill(ref hit, proxy!, origin + dir * lambda, normal.ToN(), lambda);
        return true;
    }

    /// <summary>The nearest hit along <paramref name="ray"/> (a camera's screen-point ray, for example).</summary>
    public bool Raycast(Platform.Ray ray, out HitRecord hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along <paramref name="ray"/>, replacing the content of <paramref name="results"/>; returns the count.</summary>
    public int RaycastAll(Platform.Ray ray, List<HitRecord> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray (the nearest hit on each), into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<HitRecord> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyHits(RaycastAllCore(origin, direction, maxDistance, layerMask, triggers), results);

    /// <summary>Every collider along a ray, replacing the content of <paramref name="results"/>; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<HitRecord> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyHits(RaycastAllCore(origin, direction, maxDistance, layerMask, triggers), results);

    /// <summary>The first collider that a sphere of <paramref name="radius"/> meets when swept from <paramref name="origin"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out HitRecord hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
    {
        hit = default;
        if (!ValidSize("SphereCast", radius) || !Begin("SphereCast", origin, direction, maxDistance, layerMask, triggers, null, out var dir)) return false;
        var pos = origin.ToJ();
        var d = dir.ToJ();
        if (!Jitter.DynamicTree.SweepCastSphere(radius, pos, d, maxDistance, _filters.Sweep, null, out var proxy, out _, out var pb, out var n, out var lambda))
            return false;
        FillSweep(ref hit, proxy!, pb, n, lambda, dir);
        return true;
    }

    /// <summary>Every collider that a swept sphere meets (the first contact with each), into <paramref name="results"/>.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<HitRecord> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyHits(SphereCastAllCore(origin, radius, direction, maxDistance, layerMask, triggers), results);

    /// <summary>Every collider that a swept sphere meets, replacing the content of <paramref name="results"/>.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<HitRecord> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyHits(SphereCastAllCore(origin, radius, direction, maxDistance, layerMask, triggers), results);

    /// <summary>
    /// The first collider that a box (centre, half extents, rotation) meets when swept along <paramref name="direction"/>.
    /// A box that starts inside a collider reports it at distance 0.
    /// </summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out HitRecord hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
    {
        hit = default;
        if (!ValidSize("BoxCast", halfExtents) || !ValidRotation("BoxCast", ref orientation)) return false;
        if (!Begin("BoxCast", center, direction, maxDistance, layerMask, triggers, null, out var dir)) return false;
        var he = halfExtents.ToJ();
        var q = orientation.ToJ();
        var pos = center.ToJ();
        var d = dir.ToJ();
        if (!Jitter.DynamicTree.SweepCastBox(he, q, pos, d, maxDistance, _filters.Sweep, null, out var proxy, out _, out var pb, out var n, out var lambda))
            return false;
        FillSweep(ref hit, proxy!, pb, n, lambda, dir);
        return true;
    }

    /// <summary>The first collider that a capsule (the centres of its two end spheres and a radius) meets when swept.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out HitRecord hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, triggers, null);

    internal bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out HitRecord hit,
        float maxDistance, int layerMask, TriggerInteraction triggers, Collider? ignore)
    {
        hit = default;
        if (!JitterMath.IsFinite(point2)) return Refuse("CapsuleCast");
        if (!ValidSize("CapsuleCast", radius)) return false;
        if (!Begin("CapsuleCast", point1, direction, maxDistance, layerMask, triggers, ignore, out var dir)) return false;
        CapsulePose(point1, point2, out var center, out var q, out var half);
        var pos = center.ToJ();
        var d = dir.ToJ();
        var jq = q.ToJ();
        if (!Jitter.DynamicTree.SweepCastCapsule(radius, half, jq, pos, d, maxDistance, _filters.Sweep, null, out var proxy, out _, out var pb, out var n, out var lambda))
            return false;
        FillSweep(ref hit, proxy!, pb, n, lambda, dir);
        return true;
    }

    /// <summary>Every collider whose shape overlaps a sphere (exactly, not by bounds), into <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = LayerSet.DefaultQueryMask,
        TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyColliders(OverlapSphereCore(center, radius, layerMask, triggers), results);

    /// <summary>Every collider overlapping a sphere, replacing the content of <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerSet.DefaultQueryMask,
        TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyColliders(OverlapSphereCore(center, radius, layerMask, triggers), results);

    /// <summary>Every collider overlapping an oriented box (centre, half extents, rotation), into <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Span<Collider> results,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyColliders(OverlapBoxCore(center, halfExtents, orientation, layerMask, triggers), results);

    /// <summary>Every collider overlapping an oriented box, replacing the content of <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyColliders(OverlapBoxCore(center, halfExtents, orientation, layerMask, triggers), results);

    /// <summary>Every collider overlapping a capsule (the centres of its end spheres and a radius), into <paramref name="results"/>.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Span<Collider> results,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyColliders(OverlapCapsuleCore(point0, point1, radius, layerMask, triggers, null), results);

    /// <summary>Every collider overlapping a capsule, replacing the content of <paramref name="results"/>.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results,
        int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal)
        => CopyColliders(OverlapCapsuleCore(point0, point1, radius, layerMask, triggers, null), results);

    internal ReadOnlySpan<Collider> OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask, Collider? ignore)
        => _colliderBuffer.AsSpan(0, OverlapCapsuleCore(point0, point1, radius, layerMask, TriggerInteraction.ignore, ignore));

    private int RaycastAllCore(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerInteraction triggers)
    {
        if (!Begin("RaycastAll", origin, direction, maxDistance, layerMask, triggers, null, out var dir)) return 0;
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

    private int SphereCastAllCore(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, TriggerInteraction triggers)
    {
        if (!ValidSize("SphereCastAll", radius) || !Begin("SphereCastAll", origin, direction, maxDistance, layerMask, triggers, null, out var dir)) return 0;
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

    private int OverlapSphereCore(Vector3 center, float radius, int layerMask, TriggerInteraction triggers)
    {
        if (!JitterMath.IsFinite(center)) { Refuse("OverlapSphere"); return 0; }
        if (!ValidSize("OverlapSphere", radius)) return 0;
        var support = new SupportPrimitives.Sphere(radius);
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        return OverlapCore(support, JQuaternion.Identity, center.ToJ(), box, layerMask, triggers, null);
    }

    private int OverlapBoxCore(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, TriggerInteraction triggers)
    {
        if (!JitterMath.IsFinite(center)) { Refuse("OverlapBox"); return 0; }
        if (!ValidSize("OverlapBox", halfExtents) || !ValidRotation("OverlapBox", ref orientation)) return 0;
        var e = new Platform.Bounds(Vector3.Zero, halfExtents).Transform(Matrix4x4.CreateFromQuaternion(orientation)).Extents;
        var box = new JBoundingBox((center - e).ToJ(), (center + e).ToJ());
        return OverlapCore(new SupportPrimitives.Box(halfExtents.ToJ()), orientation.ToJ(), center.ToJ(), box, layerMask, triggers, null);
    }

    private int OverlapCapsuleCore(Vector3 point0, Vector3 point1, float radius, int layerMask, TriggerInteraction triggers, Collider? ignore)
    {
        if (!JitterMath.IsFinite(point0) || !JitterMath.IsFinite(point1)) { Refuse("OverlapCapsule"); return 0; }
        if (!ValidSize("OverlapCapsule", radius)) return 0;
        CapsulePose(point0, point1, out var center, out var q, out var half);
        var box = new JBoundingBox((Vector3.Min(point0, point1) - new Vector3(radius)).ToJ(), (Vector3.Max(point0, point1) + new Vector3(radius)).ToJ());
        return OverlapCore(new SupportPrimitives.Capsule(radius, half), q.ToJ(), center.ToJ(), box, layerMask, triggers, ignore);
    }

    private int OverlapCore<T>(T support, JQuaternion orientation, JVector position, JBoundingBox box, int layerMask, TriggerInteraction triggers, Collider? ignore)
        where T : struct, ISupportMappable
    {
        SyncStructure();
        SetFilter(layerMask, triggers, ignore);
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, box);
        var stamp = ++_queryStamp;
        var n = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            // Every collider shape is a RigidBodyShape; one type test serves both questions.
            if (_candidates[i] is not IColliderShape s) continue;
            var c = s.Collider;
            if (c.QueryStamp == stamp || !Accept(c)) continue;
            var shape = Unsafe.As<RigidBodyShape>(s);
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

    private int CopyHits(int n, Span<HitRecord> results)
    {
        n = Math.Min(n, results.Length);
        _hitBuffer.AsSpan(0, n).CopyTo(results);
        return n;
    }

    private int CopyHits(int n, List<HitRecord> results)
    {
        results.Clear();
        results.AddRange(_hitBuffer.AsSpan(0, n));
        return n;
    }

    private int CopyColliders(int n, Span<Collider> results)
    {
        n = Math.Min(n, results.Length);
        _colliderBuffer.AsSpan(0, n).CopyTo(results);
        return n;
    }

    private int CopyColliders(int n, List<Collider> results)
    {
        results.Clear();
        results.AddRange(_colliderBuffer.AsSpan(0, n));
        return n;
    }

    private int AddNearestPerCollider(int n, in HitRecord hit)
    {
        // A mesh is many shapes; it reports once, at its nearest hit.
        if (hit.Collider!.IsTriangleKind)
        {
            for (var k = 0; k < n; k++)
            {
                if (_hitBuffer[k].Collider != hit.Collider) continue;
                if (hit.Distance < _hitBuffer[k].Distance) _hitBuffer[k] = hit;
                return n;
            }
        }
        if (n == _hitBuffer.Length) Array.Resize(ref _hitBuffer, n * 2);
        _hitBuffer[n] = hit;
        return n + 1;
    }

    private bool Begin(string what, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerInteraction triggers,
        Collider? ignore, out Vector3 dir)
    {
        dir = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance)) return Refuse(what);
        var len2 = direction.LengthSquared();
        if (!(len2 > 1e-30f && len2 < 1e30f))
        {
            // Scaled by its largest component first, so that no finite non-zero direction squares to 0 or infinity.
            var largest = MathF.Max(MathF.Abs(direction.X), MathF.Max(MathF.Abs(direction.Y), MathF.Abs(direction.Z)));
            if (!(largest > 0)) return false;
            direction /= largest;
            len2 = direction.LengthSquared();
        }
        if (!(maxDistance >= 0)) return false;
        dir = direction / MathF.Sqrt(len2);
        SyncStructure();
        SetFilter(layerMask, triggers, ignore);
        return true;
    }

    private void SetFilter(int layerMask, TriggerInteraction triggers, Collider? ignore)
    {
        _queryMask = layerMask;
        _queryTriggers = HitsTriggers(triggers);
        _queryIgnore = ignore;
    }

    private bool Accept(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accept(s.Collider);

    private bool Accept(Collider c)
    {
        if (((_queryMask >> c.Object.Layer) & 1) == 0) return false;
        if (c.IsTrigger && !_queryTriggers) return false;
        if (c == _queryIgnore || (_queryIgnoreLink != null && c.Link == _queryIgnoreLink)) return false;
        return c.Link?.Component is not { DetectCollisions: false };
    }

    private void Fill(ref HitRecord hit, IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        var c = ((IColliderShape)proxy).Collider;
        hit.Collider = c;
        hit.Point = point;
        var len2 = normal.LengthSquared();
        hit.Normal = len2 > 0 ? normal / MathF.Sqrt(len2) : Vector3.Zero;
        hit.Distance = distance;
        hit.TriangleIndex = -1;
        if (proxy is TriangleColliderShape tri)
        {
            var body = tri.RigidBody;
            if (c is MeshCollider mesh) mesh.Soup.FillHit(ref hit, tri, body.Position.ToN(), body.Orientation.ToN(), mesh.EffectiveLightmapScaleOffset);
            else if (c is TerrainCollider terrain) terrain.Soup.FillHit(ref hit, tri, body.Position.ToN(), body.Orientation.ToN(), new Vector4(1, 1, 0, 0));
        }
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

    private static void CapsulePose(Vector3 p0, Vector3 p1, out Vector3 center, out Quaternion rotation, out float halfLength)
    {
        center = (p0 + p1) * 0.5f;
        var axis = p1 - p0;
        var len = axis.Length();
        halfLength = len * 0.5f;
        rotation = len > 1e-6f ? FromTo(new Vector3(0, 1, 0), axis / len) : Quaternion.Identity;
    }

    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var ortho = MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, ortho)), MathF.PI);
        }
        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1 + d));
    }

    private bool ValidSize(string what, float size)
    {
        if (float.IsFinite(size) && size >= 0) return true;
        return Refuse(what);
    }

    private bool ValidSize(string what, Vector3 size)
    {
        if (JitterMath.IsFinite(size) && size.X >= 0 && size.Y >= 0 && size.Z >= 0) return true;
        return Refuse(what);
    }

    private bool ValidRotation(string what, ref Quaternion q)
    {
        if (!JitterMath.IsFinite(q)) return Refuse(what);
        var len2 = q.LengthSquared();
        q = len2 > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
        return true;
    }

    private bool Refuse(string what)
    {
        Scene.Log.Warning($"Physics.{what}: an origin, direction, size or rotation is not a finite (or non-negative) number; the query finds nothing.");
        return false;
    }
}
