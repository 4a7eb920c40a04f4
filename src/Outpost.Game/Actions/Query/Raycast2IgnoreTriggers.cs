using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// Casts a ray like <see cref="RaycastIgnoreTriggers"/>, optionally aimed at an end object, and reports misses too:
/// on a miss it writes the point at the end of the ray, sends <see cref="noHitEvent"/> and then writes the ray length.
/// </summary>
public sealed class Raycast2IgnoreTriggers : RepeatingAction
{
    /// <summary>Origin object: the ray starts at its world position and <see cref="space"/> applies.</summary>
    public TargetParam fromGameObject = null!;

    /// <summary>World position of the origin when <see cref="fromGameObject"/> resolves to nothing.</summary>
    public Vector3Param fromPosition = null!;

    /// <summary>Direction of the ray; not used when <see cref="endObject"/> holds an object.</summary>
    public Vector3Param direction = null!;

    /// <summary>When set, the ray points from the origin towards this object (and may pass it).</summary>
    public ObjectParam endObject = null!;

    /// <summary>With <see cref="Space.self"/>, an origin object and no end object, <see cref="direction"/> is in the origin's axes.</summary>
    public Space space;

    /// <summary>Length of the ray; exactly 0 makes no cast, a negative value is unbounded.</summary>
    public FloatParam distance = null!;

    /// <summary>True: trigger colliders are never hit. False: they are hit like solid ones.</summary>
    public BoolParam ignoreTriggerColliders = null!;

    /// <summary>Sent after a cast that hit something.</summary>
    public EventRef hitEvent = null!;

    /// <summary>Sent after a cast that hit nothing.</summary>
    public EventRef noHitEvent = null!;

    /// <summary>True after a cast that hit, false after one that missed.</summary>
    public BoolParam storeDidHit = null!;

    /// <summary>The scene object of the collider hit.</summary>
    public ObjectParam storeHitObject = null!;

    /// <summary>World position of the hit; on a miss the end of the ray when <see cref="storeHitPointOnMiss"/> is set.</summary>
    public Vector3Param storeHitPoint = null!;

    /// <summary>Surface normal at the hit.</summary>
    public Vector3Param storeHitNormal = null!;

    /// <summary>Distance to the hit; on a miss the ray length when <see cref="storeDistanceOnMiss"/> is set.</summary>
    public FloatParam storeHitDistance = null!;

    /// <summary>On a miss, write the ray length (positive infinity when unbounded) into <see cref="storeHitDistance"/>.</summary>
    public BoolParam storeDistanceOnMiss = null!;

    /// <summary>On a miss, write the end of the ray into <see cref="storeHitPoint"/>.</summary>
    public BoolParam storeHitPointOnMiss = null!;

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

    // Below this distance the end object counts as sitting on the origin: there is no line direction.
    private const float SameSpot = 0.00001f;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        fromGameObject = new TargetParam();
        fromPosition = Vector3Param.None();
        direction = Vector3Param.None();
        endObject = ObjectParam.None();
        space = Space.self;
        distance = new FloatParam(100f);
        ignoreTriggerColliders = new BoolParam(false);
        hitEvent = new EventRef();
        noHitEvent = new EventRef();
        storeDidHit = BoolParam.None();
        storeHitObject = ObjectParam.None();
        storeHitPoint = Vector3Param.None();
        storeHitNormal = Vector3Param.None();
        storeHitDistance = FloatParam.None();
        storeDistanceOnMiss = new BoolParam(true);
        storeHitPointOnMiss = new BoolParam(true);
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
    public override void PrefetchRun() => _copies.Prefetch(hitEvent, noHitEvent);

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
        var end = endObject.Value;
        Vector3 dir, lineDir;
        if (end != null)
        {
            dir = end.Transform.Position - origin;
            var span = dir.Length();
            lineDir = span > SameSpot ? dir / span : Vector3.Zero;
        }
        else
        {
            dir = DirectionSpace.ToWorld(_copies.Direction.Read(direction), space, go);
            lineDir = dir;
        }
        var mask = _copies.LayerMask.Read(layerMask, invertMask);

        Physics.Raycast(origin, dir, out _copies.Stores.Hit, length, mask, CastMath.Triggers(_copies.IgnoreTriggerColliders.Read(ignoreTriggerColliders)));
        var reach = MathF.Min(length, CastMath.DebugReach);
        if (PublishOwnHit(storeDidHit, storeHitObject, storeHitPoint, storeHitNormal, storeHitDistance))
        {
            RaiseEvent(hitEvent);
        }
        else
        {
            // A graph reacting to the event at once finds the point written, but not yet the distance.
            if (storeHitPointOnMiss.Value && MissPoint(origin, length, reach, lineDir) is { } point) storeHitPoint.Value = point;
            RaiseEvent(noHitEvent);
            if (storeDistanceOnMiss.Value) storeHitDistance.Value = length;
        }

        if (_copies.Debug.Read(debug) && CastMath.IsFinite(origin + reach * lineDir)) Debug.Line(origin, origin + reach * lineDir, debugColor.Value);
    }

    /// <summary>
    /// The end of the ray: at its full length, or where its debug line ends when it is unbounded or so long that
    /// the point is out of range. Null for a ray that has no finite point at all (a non-finite origin or direction).
    /// </summary>
    private static Vector3? MissPoint(Vector3 origin, float length, float reach, Vector3 lineDir)
    {
        var full = origin + length * lineDir;
        if (CastMath.IsFinite(full)) return full;
        var drawn = origin + reach * lineDir;
        return CastMath.IsFinite(drawn) ? drawn : null;
    }
}
