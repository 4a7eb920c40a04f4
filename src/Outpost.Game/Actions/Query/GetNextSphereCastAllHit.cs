using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// Walks every collider that a swept sphere meets, one per entry, in the order the physics world returns them:
/// an entry writes "getting index" with the index to the engine log, publishes the hit to the machine's
/// <c>lastRaycastHit</c> and sends <see cref="loopEvent"/>; the entry after the last hit sends
/// <see cref="finishedEvent"/>, and the entry after that sweeps afresh. Finishes on every entry.
/// </summary>
public sealed class GetNextSphereCastAllHit : HitStepAction<HitRecord>
{
    /// <summary>Origin object: the sweep starts at its position and <see cref="space"/> applies.</summary>
    public TargetParam fromGameObject = null!;

    /// <summary>World position of the start when <see cref="fromGameObject"/> resolves to nothing.</summary>
    public Vector3Param fromPosition = null!;

    /// <summary>Radius of the swept sphere.</summary>
    public FloatParam radius = null!;

    /// <summary>Direction of the sweep (its length scales the debug line only).</summary>
    public Vector3Param direction = null!;

    /// <summary>With <see cref="Space.self"/> and an origin object, <see cref="direction"/> is in that object's axes.</summary>
    public Space space;

    /// <summary>Length of the sweep; exactly 0 makes no sweep (the stored hits are walked again), a negative value is unbounded.</summary>
    public FloatParam distance = null!;

    /// <summary>Layers to query (none listed: every layer but layer 2).</summary>
    public IntParam[] layerMask = null!;

    /// <summary>Query every layer but the listed ones.</summary>
    public BoolParam invertMask = null!;

    /// <summary>Colour of the debug line.</summary>
    public ColorParam debugColor = null!;

    /// <summary>Draw the path of the sphere's centre after each sweep.</summary>
    public BoolParam debug = null!;

    /// <summary>Sent when a hit has been delivered.</summary>
    public EventRef loopEvent = null!;

    /// <summary>Sent when the sweep found nothing.</summary>
    public EventRef noHitEvent = null!;

    /// <summary>Sent when there are no more hits to deliver (and after an empty sweep).</summary>
    public EventRef finishedEvent = null!;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        fromGameObject = new TargetParam();
        fromPosition = Vector3Param.None();
        radius = new FloatParam(1f);
        direction = new Vector3Param(Vector3.UnitZ);
        space = Space.self;
        distance = new FloatParam(100f);
        layerMask = [];
        invertMask = new BoolParam(false);
        debugColor = new ColorParam(DebugDraw.Yellow);
        debug = new BoolParam(false);
        loopEvent = new EventRef();
        noHitEvent = new EventRef();
        finishedEvent = new EventRef();
    }

    /// <inheritdoc/>
    public override void EnterState() => Step(null, loopEvent, noHitEvent, finishedEvent);

    /// <inheritdoc/>
    protected override Collider? ColliderOf(in HitRecord result) => result.Collider;

    /// <inheritdoc/>
    protected override void Deliver(int index)
    {
        EngineLog.Information(StepLines.GettingIndex(index));
        Machine.lastRaycastHit = Results[index];
    }

    /// <inheritdoc/>
    protected override bool Query()
    {
        var dist = distance.Value;
        if (dist == 0) return true;

        var go = Resolve(fromGameObject);
        var origin = CastMath.Origin(go, fromPosition);
        var length = CastMath.Length(dist);
        var dir = DirectionSpace.ToWorld(direction.Value, space, go);
        var mask = LayerMask(layerMask, invertMask.Value);

        var hits = Results;
        Physics.SphereCastAll(origin, radius.Value, dir, hits, length, mask, TriggerInteraction.useGlobal);

        if (debug.Value) CastMath.DrawRay(Debug, origin, dir, length, debugColor.Value);
        if (hits.Count == 0) RaiseEvent(noHitEvent);
        return true;
    }
}
