using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// Walks every collider overlapping a sphere, one per entry, in the order the physics world returns them: an entry
/// writes "getting index" with the index to the engine log, writes the collider's object into
/// <see cref="overlapingGameObject"/> and sends <see cref="loopEvent"/>; the entry after the last one sends
/// <see cref="finishedEvent"/>, and the entry after that queries afresh. Finishes on every entry.
/// </summary>
public sealed class GetNextPhysicsOverlapSphere : HitStepAction<Collider>
{
    /// <summary>Centre object: the sphere is centred on its position.</summary>
    public TargetParam fromGameObject = null!;

    /// <summary>Centre when <see cref="fromGameObject"/> resolves to nothing.</summary>
    public Vector3Param fromPosition = null!;

    /// <summary>Radius of the sphere.</summary>
    public FloatParam radius = null!;

    /// <summary>Layers to query (none listed: every layer but layer 2).</summary>
    public IntParam[] layerMask = null!;

    /// <summary>Query every layer but the listed ones.</summary>
    public BoolParam invertMask = null!;

    /// <summary>Result: the object of the collider delivered by this entry.</summary>
    public ObjectParam overlapingGameObject = null!;

    /// <summary>Sent when an object has been delivered.</summary>
    public EventRef loopEvent = null!;

    /// <summary>Sent when nothing overlaps the sphere.</summary>
    public EventRef noOverlapEvent = null!;

    /// <summary>Sent when there are no more objects to deliver (and after an empty query).</summary>
    public EventRef finishedEvent = null!;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        fromGameObject = new TargetParam();
        fromPosition = Vector3Param.None();
        radius = new FloatParam(1f);
        layerMask = [];
        invertMask = new BoolParam(false);
        overlapingGameObject = ObjectParam.None();
        loopEvent = new EventRef();
        noOverlapEvent = new EventRef();
        finishedEvent = new EventRef();
    }

    /// <inheritdoc/>
    public override void EnterState() => Step(null, loopEvent, noOverlapEvent, finishedEvent);

    /// <inheritdoc/>
    protected override Collider? ColliderOf(in Collider result) => result;

    /// <inheritdoc/>
    protected override void Deliver(int index)
    {
        EngineLog.Information(StepLines.GettingIndex(index));
        overlapingGameObject.Value = Results[index].Object;
    }

    /// <inheritdoc/>
    protected override bool Query()
    {
        EngineLog.Information(StepLines.DoOverlap);
        var centre = CastMath.Origin(Resolve(fromGameObject), fromPosition);
        var mask = LayerMask(layerMask, invertMask.Value);
        Physics.OverlapSphere(centre, radius.Value, Results, mask, TriggerInteraction.useGlobal);
        if (Results.Count == 0) RaiseEvent(noOverlapEvent);
        return true;
    }
}
