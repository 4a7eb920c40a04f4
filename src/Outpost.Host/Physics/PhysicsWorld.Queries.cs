using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

// What rays, sweeps and overlaps share (PhysicsWorld.Rays.cs, .Sweeps.cs, .Overlaps.cs). Every distance
// is a world distance along the normalised direction; a zero-length direction finds nothing; non-finite input is refused with a warning and finds nothing. Nearest queries fill one
// HitRecord; all-hits queries and overlaps write into the caller's span (returning how many were written)
// or refill the caller's list, and allocate nothing once their buffers have grown. Results of all-hits
// queries and overlaps come in the order the world's tree yields them, unsorted.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private HitRecord[] _hitBuffer = new HitRecord[16];
    private Collider[] _colliderBuffer = new Collider[16];
    private DynamicTreeFilters _filters = null!;
    private QueryFilter _filter;
    private ulong _filterLayers;
    private ulong _filterRefuses;
    private bool _filterLeavesOut;
    private int _queryStamp;

    private sealed class DynamicTreeFilters(PhysicsWorld world)
    {
        public readonly DynamicTree.RayCastFilterPre Ray = world.Accept;
        public readonly DynamicTree.RayCastFilterPost RayOut = world.StartsOutside;
        public readonly DynamicTree.SweepCastFilterPre Sweep = world.Accept;
    }

    // Jitter2 reports a ray that starts inside a solid shape as a hit at 0 with no normal; such a ray leaves
    // that collider unreported (an object casting from its own position must not find itself), unless its
    // filter keeps it (a wheel sunk into the ground is fully compressed, not in the air).
    private bool StartsOutside(DynamicTree.RayCastResult result) => _filter.KeepsStartInside || !IsZero(result.Normal);

    private static bool IsZero(in JVector v) => v.X == 0 && v.Y == 0 && v.Z == 0;

    private void InitQueries() => _filters = new DynamicTreeFilters(this);

    /// <summary>Whether a query with <paramref name="interaction"/> reports trigger colliders.</summary>
    public bool HitsTriggers(TriggerInteraction interaction) => interaction switch
    {
        TriggerInteraction.ignore => false,
        TriggerInteraction.collide => true,
        _ => QueriesHitTriggers,
    };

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

    private bool Begin(string what, Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, out Vector3 dir)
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
        Use(filter);
        return true;
    }

    // The tree's filter callbacks are cached delegates that cannot take arguments: they read the filter of the
    // query under way, which every query sets as its first step.
    private void Use(in QueryFilter filter)
    {
        _filter = filter;
        _filterLayers = (uint)filter.LayerMask;
        _filterRefuses = HitsTriggers(filter.Triggers) ? Collider.QueryUndetectedBit : Collider.QueryUndetectedBit | Collider.QueryTriggerBit;
        _filterLeavesOut = filter.Ignore != null || filter.IgnoreBody != null;
    }

    private bool Accept(IDynamicTreeProxy proxy) => ColliderShapes.Of(proxy) is { } c && Accept(c);

    private bool Accept(Collider c)
    {
        var bits = c.QueryBits;
        if ((bits & _filterLayers) == 0 || (bits & _filterRefuses) != 0) return false;
        return !_filterLeavesOut || (c != _filter.Ignore && (_filter.IgnoreBody == null || c.Link != _filter.IgnoreBody));
    }

    private void Fill(ref HitRecord hit, IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        var c = ColliderShapes.Of(proxy)!;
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
