using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// Sweeps a box from an object's position along a direction and reports the first collider it meets: publishes
/// the hit to the machine's <c>lastRaycastHit</c>, writes did-hit, object, point, normal and distance, and sends
/// <see cref="hitEvent"/> or <see cref="noHitEvent"/> after every cast. Casts on entry and then on every n-th frame
/// (<see cref="repeatInterval"/>; 0 casts once and finishes).
/// </summary>
public sealed class BoxCast : RepeatingAction
{
    /// <summary>The box starts at this object's world position.</summary>
    public TargetParam fromGameObject = null!;

    /// <summary>Half the size of the box along each of its axes.</summary>
    public Vector3Param halfExtents = null!;

    /// <summary>Direction of the sweep in world axes (its length scales the debug lines only).</summary>
    public Vector3Param direction = null!;

    /// <summary>Rotation of the box; left none, the box's faces stay aligned with the world axes.</summary>
    public QuaternionParam orientation = null!;

    /// <summary>Length of the sweep; none is unbounded, any value set is used as it is.</summary>
    public FloatParam maxDistance = null!;

    /// <summary>How trigger colliders are treated by the sweep.</summary>
    public EnumParam<TriggerInteraction> triggerInteraction = null!;

    /// <summary>Sent after a cast that hit something.</summary>
    public EventRef hitEvent = null!;

    /// <summary>Sent after a cast that hit nothing.</summary>
    public EventRef noHitEvent = null!;

    /// <summary>True after a cast that hit, false after one that missed.</summary>
    public BoolParam storeDidHit = null!;

    /// <summary>The scene object of the collider hit.</summary>
    public ObjectParam storeHitObject = null!;

    /// <summary>World position of the contact.</summary>
    public Vector3Param storeHitPoint = null!;

    /// <summary>Surface normal at the contact.</summary>
    public Vector3Param storeHitNormal = null!;

    /// <summary>Distance the box travelled to the contact.</summary>
    public FloatParam storeHitDistance = null!;

    /// <summary>0: cast once and finish. n ≥ 1: cast on entry and on every n-th frame. Negative: cast once, stay active.</summary>
    public IntParam repeatInterval = null!;

    /// <summary>Layers to query (none listed: every layer but layer 2).</summary>
    public IntParam[] layerMask = null!;

    /// <summary>Query every layer but the listed ones.</summary>
    public BoolParam invertMask = null!;

    /// <summary>Colour of the debug lines.</summary>
    public ColorParam debugColor = null!;

    /// <summary>Draw the paths of the box's centre and of two opposite corners after each cast.</summary>
    public BoolParam debug = null!;

    /// <summary>Longest debug line, in direction lengths; an unbounded sweep is drawn this long.</summary>
    private const float DebugReach = 10000f;

    private Vector3 center;
    private float _distance;
    private HitRecord hitInfo;
    private bool _warnedThisEntry;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        fromGameObject = new TargetParam();
        halfExtents = Vector3Param.None();
        direction = Vector3Param.None();
        orientation = QuaternionParam.None();
        maxDistance = FloatParam.None();
        triggerInteraction = new EnumParam<TriggerInteraction>(TriggerInteraction.useGlobal);
        hitEvent = new EventRef();
        noHitEvent = new EventRef();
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

    /// <inheritdoc/>
    public override void EnterState()
    {
        _warnedThisEntry = false;
        base.EnterState();
    }

    /// <inheritdoc/>
    protected override int RepeatInterval => repeatInterval.Value;

    /// <inheritdoc/>
    protected override void Run() => DoBoxCast();

    private void DoBoxCast()
    {
        var go = Resolve(fromGameObject);
        if (go == null)
        {
            // Without a start there is no sweep: nothing is published or written and no event is sent.
            if (!_warnedThisEntry) ReportWarning("fromGameObject resolves to nothing; no box is cast");
            _warnedThisEntry = true;
            return;
        }
        center = go.Transform.Position;
        _distance = maxDistance.IsNone ? float.PositiveInfinity : maxDistance.Value;
        var h = halfExtents.Value;
        var d = direction.Value;
        var rotation = orientation.IsNone ? Quaternion.Identity : orientation.Value;
        var mask = LayerMask(layerMask, invertMask.Value);

        Physics.BoxCast(center, h, d, out hitInfo, rotation, _distance, mask, triggerInteraction.Value);
        var hit = PublishHit(hitInfo, storeDidHit, storeHitObject, storeHitPoint, storeHitNormal, storeHitDistance);
        if (debug.Value) DrawPaths(h, d, rotation);
        RaiseEvent(hit ? hitEvent : noHitEvent);
    }

    private void DrawPaths(Vector3 h, Vector3 d, Quaternion rotation)
    {
        var path = MathF.Min(_distance, DebugReach) * d;
        if (!CastMath.IsFinite(path) || !CastMath.IsFinite(center)) return;
        // The corner lines run through the box's own corners, so they turn with it.
        var corner = rotation.IsIdentity ? h : Vector3.Transform(h, Quaternion.Normalize(rotation));
        if (!CastMath.IsFinite(corner)) corner = h;
        var color = debugColor.Value;
        Debug.Line(center, center + path, color);
        Debug.Line(center + corner, center + corner + path, color);
        Debug.Line(center - corner, center - corner + path, color);
    }
}
