using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// Casts a ray from an object or a world position and takes the nearest hit: publishes it to the machine's
/// <c>lastRaycastHit</c>, writes did-hit, object, point, normal and distance, and sends <see cref="hitEvent"/> on a hit.
/// Casts on entry and then on every n-th frame (<see cref="repeatInterval"/>; 0 casts once and finishes).
/// </summary>
public sealed class RaycastIgnoreTriggers : RepeatingAction
{
    /// <summary>Origin object: the ray starts at its world position and <see cref="space"/> applies.</summary>
    public TargetParam fromGameObject = null!;

    /// <summary>World position of the origin when <see cref="fromGameObject"/> resolves to nothing.</summary>
    public Vector3Param fromPosition = null!;

    /// <summary>Direction of the ray (its length scales the debug line only).</summary>
    public Vector3Param direction = null!;

    /// <summary>With <see cref="Space.self"/> and an origin object, <see cref="direction"/> is in that object's axes.</summary>
    public Space space;

    /// <summary>Length of the ray; exactly 0 makes no cast, a negative value is unbounded.</summary>
    public FloatParam distance = null!;

    /// <summary>True: trigger colliders are never hit. False: they are hit like solid ones.</summary>
    public BoolParam ignoreTriggerColliders = null!;

    /// <summary>Sent after a cast that hit something.</summary>
    public EventRef hitEvent = null!;

    /// <summary>True after a cast that hit, false after one that missed.</summary>
    public BoolParam storeDidHit = null!;

    /// <summary>The scene object of the collider hit.</summary>
    public ObjectParam storeHitObject = null!;

    /// <summary>World position of the hit.</summary>
    public Vector3Param storeHitPoint = null!;

    /// <summary>Surface normal at the hit.</summary>
    public Vector3Param storeHitNormal = null!;

    /// <summary>Distance from the origin to the hit along the ray.</summary>
    public FloatParam storeHitDistance = null!;

    /// <summary>0: cast once and finish. n ≥ 1: cast on entry and on every n-th frame. Negative: cast once, stay active.</summary>
    public IntParam repeatInterval = null!;

    /// <summary>Layers to query (none listed: every layer but layer 2).</summary>
    public IntParam[] layerMask = null!;

    /// <summary>Query every layer but the listed ones.</summary>
    public BoolParam invertMask = null!;

    /// <summary>Colour of the debug line.</summary>
    public ColorParam debugColor = null!;

    /// <summary>Draw a debug line after each cast.</summary>
    public BoolParam debug = null!;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        fromGameObject = new TargetParam();
        fromPosition = Vector3Param.None();
        direction = Vector3Param.None();
        space = Space.self;
        distance = new FloatParam(100f);
        ignoreTriggerColliders = new BoolParam(false);
        hitEvent = new EventRef();
        storeDidHit = BoolParam.None();
        storeHitObject = ObjectParam.None();
        storeHitPoint = Vector3Param.None();
        storeHitNormal = Vector3Param.None();
        storeHitDistance = FloatParam.None();
        repeatInterval = new IntParam(1);
        layerMask = [];
        invertMask = new BoolParam(false);
        debugColor = new ColorParam(DebugDraw.Yellow);
        debug = new BoolParam(false);
    }

    private RayCopies _copies;

    /// <inheritdoc/>
    protected override ref HitStores PublishedStores => ref _copies.Stores;

    /// <inheritdoc/>
    public override void PrefetchRun() => _copies.Prefetch(hitEvent);

    /// <inheritdoc/>
    protected override int RepeatInterval => _copies.RepeatInterval.Read(repeatInterval);

    /// <inheritdoc/>
    protected override void Run()
    {
        var dist = _copies.Distance.Read(distance);
        if (dist == 0) return;

        var go = _copies.FromGameObject.Resolve(fromGameObject, Owner);
        var origin = CastMath.Origin(go, fromPosition);
        var length = CastMath.Length(dist);
        var dir = DirectionSpace.ToWorld(_copies.Direction.Read(direction), space, go);
        var mask = _copies.LayerMask.Read(layerMask, invertMask);

        Physics.Raycast(origin, dir, out _copies.Stores.Hit, length, mask, CastMath.Triggers(_copies.IgnoreTriggerColliders.Read(ignoreTriggerColliders)));
        if (PublishOwnHit(storeDidHit, storeHitObject, storeHitPoint, storeHitNormal, storeHitDistance)) RaiseEvent(hitEvent);

        if (_copies.Debug.Read(debug)) CastMath.DrawRay(Debug, origin, dir, length, debugColor.Value);
    }
}
