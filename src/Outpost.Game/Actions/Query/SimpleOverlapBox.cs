using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// Reports the first object, other than the scan origin, whose collider overlaps a box centred on the scan origin
/// and turned like it: writes it into <see cref="hitObject"/> and sends <see cref="hitEvent"/>, or sends
/// <see cref="noHitEvent"/>. Queries on entry and then on every n-th frame (<see cref="repeatInterval"/>; 0
/// queries once and finishes).
/// </summary>
public sealed class SimpleOverlapBox : RepeatingAction
{
    /// <summary>The object the box is centred on and turned by; none of its own colliders is reported.</summary>
    public ObjectParam scanOrigin = new();

    /// <summary>Half the box's size along the scan origin's axes.</summary>
    public Vector3Param halfExtents = new();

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
    private Quaternion _orientation = Quaternion.Identity;
    private bool _warned;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        ErrorEvent = new EventRef();
        layerMask = [];
        invertMask = new BoolParam(false);
        ignoreTriggerColliders = new BoolParam(false);
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        _warned = false;
        base.EnterState();
    }

    private ParamCopy<Vector3> _halfExtents;

    private OverlapCopies _copies;

    /// <inheritdoc/>
    public override void PrefetchRun() => _copies.Prefetch(hitEvent, noHitEvent);

    /// <inheritdoc/>
    protected override int RepeatInterval => _copies.RepeatInterval.Read(repeatInterval);

    /// <inheritdoc/>
    protected override void Run()
    {
        var origin = scanOrigin.Value;
        if (origin == null)
        {
            if (!_warned) ReportWarning(OverlapWarnings.NoScanOrigin);
            _warned = true;
            return;
        }
        _orientation = origin.Transform.Rotation;
        var centre = origin.Transform.Position;
        var mask = _copies.LayerMask.Read(layerMask, invertMask);
        Physics.OverlapBox(centre, _halfExtents.Read(halfExtents), _orientation, _found, mask, CastMath.Triggers(_copies.IgnoreTriggerColliders.Read(ignoreTriggerColliders)));
        var hit = OverlapResults.FirstNotOn(_found, origin);
        if (hit == null)
        {
            RaiseEvent(noHitEvent);
            return;
        }
        _copies.HitObject.Write(hitObject, hit.Object);
        RaiseEvent(hitEvent);
    }
}
