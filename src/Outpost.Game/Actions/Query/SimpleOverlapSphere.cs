using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// Reports the first object whose collider overlaps a sphere around the scan origin (or around
/// <see cref="scanOriginV3"/>): writes it into <see cref="hitObject"/> and sends <see cref="hitEvent"/>, or sends
/// <see cref="noHitEvent"/>. Of the scan origin's colliders only its first one is left out of the result.
/// Queries on entry and then on every n-th frame (<see cref="repeatInterval"/>; 0 queries once and finishes).
/// </summary>
public sealed class SimpleOverlapSphere : RepeatingAction
{
    /// <summary>The centre object; may be left none, then <see cref="scanOriginV3"/> is the centre.</summary>
    public ObjectParam scanOrigin = new();

    /// <summary>The centre; receives the scan origin's position before each query when there is one.</summary>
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

    /// <summary>Sent when an object other than the scan origin overlaps.</summary>
    public EventRef hitEvent = new();

    /// <summary>Sent when nothing, or only the scan origin, overlaps.</summary>
    public EventRef noHitEvent = new();

    /// <summary>0: query once and finish. n ≥ 1: query on entry and on every n-th frame. Negative: query once, stay active.</summary>
    public IntParam repeatInterval = new();

    /// <summary>Result: the object of the last hit (kept after a miss).</summary>
    public ObjectParam hitObject = new();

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

    private OverlapCopies _copies;

    /// <inheritdoc/>
    public override void PrefetchRun() => _copies.Prefetch(hitEvent, noHitEvent);

    /// <inheritdoc/>
    protected override int RepeatInterval => _copies.RepeatInterval.Read(repeatInterval);

    /// <inheritdoc/>
    protected override void Run()
    {
        var origin = scanOrigin.Value;
        var centre = CastMath.Follow(origin, scanOriginV3);
        var mask = _copies.LayerMask.Read(layerMask, invertMask);
        Physics.OverlapSphere(centre, _scanRange.Read(scanRange), _found, mask, CastMath.Triggers(_copies.IgnoreTriggerColliders.Read(ignoreTriggerColliders)));
        // Only the origin's first collider is left out, as levels built on this action expect; its further colliders stay.
        var hit = OverlapResults.FirstOtherThan(_found, origin?.GetComponent<Collider>());
        if (hit == null)
        {
            RaiseEvent(noHitEvent);
            return;
        }
        _copies.HitObject.Write(hitObject, hit.Object);
        RaiseEvent(hitEvent);
    }
}
