using System.Runtime.InteropServices;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// Walks every hit along a camera's ray through a screen point, one per entry, nearest first, like
/// <see cref="GetNextRayCastAllHit"/>; writes "DoRaycastAll" on every cast attempt and "getting index" with the index
/// of each hit it delivers to the engine log. The camera is chosen by each fresh cast.
/// </summary>
public sealed class GetNextRayCastAllHitFromScreen : HitStepAction<HitRecord>
{
    /// <summary>The object whose camera casts; resolving to nothing means the main camera.</summary>
    public TargetParam camera = null!;

    /// <summary>Screen point in pixels, (0, 0) at the bottom-left; the third component plays no part.</summary>
    public Vector3Param fromScreenPosition = null!;

    /// <summary>Length of the ray; exactly 0 makes no cast (the stored hits are walked again), a negative value is unbounded.</summary>
    public FloatParam distance = null!;

    /// <summary>Layers to query (none listed: every layer but layer 2).</summary>
    public IntParam[] layerMask = null!;

    /// <summary>Query every layer but the listed ones.</summary>
    public BoolParam invertMask = null!;

    /// <summary>When true at entry the walk starts over with a fresh cast; the action then sets it back to false.</summary>
    public BoolParam resetAction = null!;

    /// <summary>Sent when a hit has been delivered.</summary>
    public EventRef loopEvent = null!;

    /// <summary>Sent when the cast found nothing.</summary>
    public EventRef noHitEvent = null!;

    /// <summary>Sent when there are no more hits to deliver (and after an empty cast).</summary>
    public EventRef finishedEvent = null!;

    private Camera? _cam;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        camera = TargetParam.Object(null);
        fromScreenPosition = Vector3Param.None();
        distance = new FloatParam(100f);
        layerMask = [];
        invertMask = new BoolParam(false);
        resetAction = new BoolParam(false);
        loopEvent = new EventRef();
        noHitEvent = new EventRef();
        finishedEvent = new EventRef();
    }

    /// <inheritdoc/>
    public override void EnterState() => Step(resetAction, loopEvent, noHitEvent, finishedEvent);

    /// <inheritdoc/>
    protected override Collider? ColliderOf(in HitRecord result) => result.Collider;

    /// <inheritdoc/>
    protected override void Deliver(int index)
    {
        EngineLog.Information(StepLines.GettingIndex(index));
        Machine.lastRaycastHit = Results[index];
    }

    /// <summary>
    /// The fresh cast; false after "Missing Camera Component!", when the action has finished and this visit sends
    /// nothing more.
    /// </summary>
    protected override bool Query()
    {
        EngineLog.Information(StepLines.DoRaycastAll);
        var dist = distance.Value;
        if (dist == 0) return true;

        var obj = Resolve(camera);
        if (obj == null)
        {
            _cam = Camera.Main(Scene);
            if (_cam == null)
            {
                // No camera means no ray: the walk goes on over the hits stored so far, as after distance 0.
                ReportWarning("No main camera in the scene; no ray cast");
                return true;
            }
        }
        else
        {
            _cam = obj.GetComponent<Camera>();
            if (_cam == null)
            {
                ReportError("Missing Camera Component!");
                Finish();
                return false;
            }
        }

        var length = CastMath.Length(dist);
        var ray = _cam.ScreenPointToRay(fromScreenPosition.Value);
        var mask = LayerMask(layerMask, invertMask.Value);
        var hits = Results;
        Physics.RaycastAll(ray, hits, length, mask, TriggerInteraction.useGlobal);
        HitOrder.SortByDistance(CollectionsMarshal.AsSpan(hits));
        if (hits.Count == 0) RaiseEvent(noHitEvent);
        return true;
    }
}
