using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// Reports the first collider, other than the scan origin's own, that overlaps a sphere around the scan origin
/// (or around <see cref="scanOriginV3"/>), with the point of its surface closest to the centre
/// (<see cref="SurfacePoint.ClosestPointOnSurface(Collider, System.Numerics.Vector3, out System.Numerics.Vector3)"/>):
/// writes <see cref="hitPoint"/> and <see cref="hitObject"/> and sends <see cref="hitEvent"/>, or sends
/// <see cref="noHitEvent"/>. Queries on entry and then on every n-th frame (<see cref="repeatInterval"/>; 0 queries
/// once and finishes).
/// </summary>
public sealed class SimpleOverlapSpherePlus : RepeatingAction
{
    /// <summary>The scan origin; may be left none, then <see cref="scanOriginV3"/> is the centre. Its colliders are never reported.</summary>
    public ObjectParam scanOrigin = new();

    /// <summary>The centre and the point the surface point is sought for; receives the scan origin's position before each query.</summary>
    public Vector3Param scanOriginV3 = new();

    /// <summary>Radius of the sphere.</summary>
    public FloatParam scanRange = null!;

    /// <summary>Layers to query (none listed: every layer but layer 2).</summary>
    public IntParam[] layerMask = [];

    /// <summary>Query every layer but the listed ones.</summary>
    public BoolParam invertMask = new();

    /// <summary>True: trigger colliders are never reported. False: they are reported like solid ones.</summary>
    public BoolParam ignoreTriggerColliders = new();

    /// <summary>Kept for saved graphs; the action sends nothing here.</summary>
    public EventRef ErrorEvent = new();

    /// <summary>Sent after a hit was reported.</summary>
    public EventRef hitEvent = new();

    /// <summary>Sent when nothing, or only the scan origin, overlaps.</summary>
    public EventRef noHitEvent = new();

    /// <summary>0: query once and finish. n ≥ 1: query on entry and on every n-th frame. Negative: query once, stay active.</summary>
    public IntParam repeatInterval = new();

    /// <summary>Result: the object of the reported collider (kept after a miss).</summary>
    public ObjectParam hitObject = new();

    /// <summary>Result: the closest point of the reported collider's surface to <see cref="scanOriginV3"/>, in world space (kept after a miss).</summary>
    public Vector3Param hitPoint = new();

    /// <summary>Kept for saved graphs; repetition follows <see cref="repeatInterval"/> alone.</summary>
    public bool everyFrame;

    private readonly List<Collider> _found = new();

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        ErrorEvent = new EventRef();
        scanRange = null!;
        layerMask = [];
        invertMask = new BoolParam(false);
        ignoreTriggerColliders = new BoolParam(false);
    }

    private ParamCopy<float> _scanRange;
    private StoreCopy<Vector3> _hitPoint;
    private OverlapCopies _copies;

    /// <inheritdoc/>
    public override void PrefetchRun()
    {
        _copies.Prefetch(hitEvent, noHitEvent);
        _hitPoint.Prefetch();
    }

    /// <inheritdoc/>
    protected override int RepeatInterval => _copies.RepeatInterval.Read(repeatInterval);

    /// <inheritdoc/>
    protected override void Run()
    {
        var origin = scanOrigin.Value;
        var centre = CastMath.Follow(origin, scanOriginV3);
        var mask = _copies.LayerMask.Read(layerMask, invertMask);
        Physics.OverlapSphere(centre, _scanRange.Read(scanRange), _found, mask, CastMath.Triggers(_copies.IgnoreTriggerColliders.Read(ignoreTriggerColliders)));
        var hit = OverlapResults.FirstNotOn(_found, origin);
        if (hit == null)
        {
            RaiseEvent(noHitEvent);
            return;
        }
        SurfacePoint.ClosestPointOnSurface(hit, centre, out var point);
        _hitPoint.Write(hitPoint, point);
        _copies.HitObject.Write(hitObject, hit.Object);
        RaiseEvent(hitEvent);
    }
}
