using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// Casts a ray from a camera through a screen point (a touch, the pointer) and reports whether it hit and what.
/// The camera is chosen on entry; repeated casts read the screen point afresh. Triggers follow the world's setting.
/// </summary>
public sealed class RaycastFromScreen : RepeatingAction
{
    /// <summary>The object whose camera casts; resolving to nothing means the main camera.</summary>
    public TargetParam camera = null!;

    /// <summary>Screen point in pixels, (0, 0) at the bottom-left; the third component plays no part.</summary>
    public Vector3Param fromScreenPosition = null!;

    /// <summary>Length of the ray; exactly 0 makes no cast, a negative value is unbounded.</summary>
    public FloatParam distance = null!;

    /// <summary>Sent after a cast that hit something.</summary>
    public EventRef hitEvent = null!;

    /// <summary>True after a cast that hit, false after one that missed.</summary>
    public BoolParam storeDidHit = null!;

    /// <summary>The scene object of the collider hit.</summary>
    public ObjectParam storeHitObject = null!;

    /// <summary>0: cast once and finish. n ≥ 1: cast on entry and on every n-th frame. Negative: cast once, stay active.</summary>
    public IntParam repeatInterval = null!;

    /// <summary>Layers to query (none listed: every layer but layer 2).</summary>
    public IntParam[] layerMask = null!;

    /// <summary>Query every layer but the listed ones.</summary>
    public BoolParam invertMask = null!;

    private Camera? _cam;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        camera = TargetParam.Object(null);
        fromScreenPosition = Vector3Param.None();
        distance = new FloatParam(100f);
        hitEvent = new EventRef();
        storeDidHit = BoolParam.None();
        storeHitObject = ObjectParam.None();
        repeatInterval = new IntParam(1);
        layerMask = [];
        invertMask = new BoolParam(false);
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        var obj = Resolve(camera);
        if (obj == null)
        {
            _cam = Camera.Main(Scene);
            if (_cam == null)
            {
                // Without a camera there is no ray to cast; finishing keeps the warning to one per entry.
                ReportWarning("No main camera in the scene; no ray cast");
                Finish();
                return;
            }
        }
        else
        {
            _cam = obj.GetComponent<Camera>();
            if (_cam == null)
            {
                ReportError("Missing Camera Component!");
                Finish();
                return;
            }
        }
        base.EnterState();
    }

    private ParamCopy<int> _repeatInterval;
    private ParamCopy<float> _distance;
    private ParamCopy<Vector3> _fromScreenPosition;
    private LayerMaskCopy _layerMask;
    private HitStores _stores;

    /// <inheritdoc/>
    protected override ref HitStores PublishedStores => ref _stores;

    /// <inheritdoc/>
    public override void PrefetchRun()
    {
        _stores.Prefetch();
        CachePrefetch.Object(hitEvent, 8);
    }

    /// <inheritdoc/>
    protected override int RepeatInterval => _repeatInterval.Read(repeatInterval);

    /// <inheritdoc/>
    protected override void Run()
    {
        var dist = _distance.Read(distance);
        if (dist == 0) return;
        // A camera destroyed since entry casts no more rays.
        if (_cam == null || !_cam.Exists) return;

        var length = CastMath.Length(dist);
        var ray = _cam.ScreenPointToRay(_fromScreenPosition.Read(fromScreenPosition));
        var mask = _layerMask.Read(layerMask, invertMask);

        Physics.Raycast(ray.Origin, ray.Direction, out _stores.Hit, length, mask, TriggerInteraction.useGlobal);
        if (PublishOwnHit(storeDidHit, storeHitObject, null, null, null)) RaiseEvent(hitEvent);
    }
}
