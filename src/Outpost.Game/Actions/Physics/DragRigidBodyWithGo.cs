using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// Makes one object drag the rigid body of another as if the body hung on a spring: a spring joint on a kinematic
/// dragger object of this action's own ("__Rigidbody dragger__") follows the dragging object every frame and pulls
/// the body after it. While dragging, the body's drag and angular drag are this action's values; its own come back
/// when dragging stops. <see cref="isDragging"/> switches dragging on and off; the action never finishes.
/// </summary>
public sealed class DragRigidBodyWithGo : StateAction
{
    /// <summary>The name of the dragger object each action creates at the scene root.</summary>
    public const string DraggerName = "__Rigidbody dragger__";

    /// <summary>The dragging object: the body is pulled towards its position.</summary>
    public TargetParam draggingGO = null!;

    /// <summary>The object whose rigid body is dragged.</summary>
    public ObjectParam draggedRB = null!;

    /// <summary>Spring strength of the joint.</summary>
    public FloatParam spring = null!;

    /// <summary>Damper strength of the joint.</summary>
    public FloatParam damper = null!;

    /// <summary>Linear drag of the body while it is dragged.</summary>
    public FloatParam drag = null!;

    /// <summary>Angular drag of the body while it is dragged.</summary>
    public FloatParam angularDrag = null!;

    /// <summary>Wanted distance between the dragging object and the body (its absolute value is the joint's slack); measured at each start when <see cref="UseStartDistance"/> is set.</summary>
    public FloatParam distance = null!;

    /// <summary>Measure the distance at each start and write it into <see cref="distance"/>.</summary>
    public BoolParam UseStartDistance = null!;

    /// <summary>The joint's anchor as an offset from the dragger's origin: the body's point at its position plus this offset is pulled towards the dragging position plus it.</summary>
    public Vector3Param dragAnchor = null!;

    /// <summary>The switch, read every frame: true drags, false releases.</summary>
    public BoolParam isDragging = null!;

    /// <summary>Every dragged frame: the distance between the dragging object and the body, less <see cref="distance"/>.</summary>
    [VariableOnly] public FloatParam tension = null!;

    private SpringJoint? springJoint;
    private bool _isDragging;
    private float oldDrag;
    private float oldAngularDrag;
    private SceneObject? _draggingGO;
    private RigidBody? _draggedRB;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        spring = new FloatParam(50f);
        damper = new FloatParam(5f);
        drag = new FloatParam(10f);
        angularDrag = new FloatParam(5f);
        distance = new FloatParam(0.2f);
        UseStartDistance = new BoolParam(true);
        dragAnchor = new Vector3Param(Vector3.Zero);
        isDragging = new BoolParam(true);
        tension = null!;
    }

    /// <inheritdoc/>
    public override string Validate()
    {
        var obj = draggedRB.Value;
        return obj != null && obj.GetComponent<RigidBody>() == null ? $"draggedRB: \"{obj.Name}\" carries no rigid body." : "";
    }

    /// <inheritdoc/>
    public override void Tick()
    {
        var want = isDragging.Value;
        if (want != _isDragging)
        {
            _isDragging = want;
            if (want) StartDragging();
            else StopDragging();
        }
        else if (want && !Attached)
        {
            // A start that found no body (or no dragging object) is tried again, so a body set later is picked up.
            StartDragging();
        }
        if (_isDragging) Drag();
    }

    /// <inheritdoc/>
    public override void ExitState() => StopDragging();

    /// <summary>True while the joint holds the body of the last successful start.</summary>
    private bool Attached => springJoint is { Exists: true } joint && _draggedRB is { Exists: true } && ReferenceEquals(joint.ConnectedBody, _draggedRB);

    private void StartDragging()
    {
        _draggingGO = Resolve(draggingGO);
        if (_draggingGO == null) return;
        var body = draggedRB.Value?.GetComponent<RigidBody>();
        if (body is not { Exists: true }) return;
        _draggedRB = body;

        var joint = DraggerJoint();
        joint.Anchor = dragAnchor.Value;
        var bodyPosition = body.Transform.Position;
        joint.Transform.Position = bodyPosition;
        if (UseStartDistance.Value) distance.Value = Vector3.Distance(_draggingGO.Transform.Position, bodyPosition);
        joint.Spring = spring.Value;
        joint.Damper = damper.Value;
        joint.MaxDistance = MathF.Abs(distance.Value);
        joint.ConnectedBody = body;

        oldDrag = body.Drag;
        oldAngularDrag = body.AngularDrag;
        body.Drag = drag.Value;
        body.AngularDrag = angularDrag.Value;
    }

    private void Drag()
    {
        if (!SceneObject.IsAlive(_draggingGO) || !Attached) return;
        var joint = springJoint!;
        var body = _draggedRB!;
        var draggingPosition = _draggingGO!.Transform.Position;
        joint.Transform.Position = draggingPosition;
        var d = distance.Value;
        if (d != joint.MaxDistance) joint.MaxDistance = MathF.Abs(d);
        tension.Value = Vector3.Distance(draggingPosition, body.Transform.Position) - d;
        var v = damper.Value;
        if (joint.Damper != v) joint.Damper = v;
        v = spring.Value;
        if (joint.Spring != v) joint.Spring = v;
        v = drag.Value;
        if (body.Drag != v) body.Drag = v;
        v = angularDrag.Value;
        if (body.AngularDrag != v) body.AngularDrag = v;
    }

    private void StopDragging()
    {
        _isDragging = false;
        if (springJoint is not { Exists: true } joint || joint.ConnectedBody is not { } body) return;
        body.Drag = oldDrag;
        body.AngularDrag = oldAngularDrag;
        joint.ConnectedBody = null;
    }

    /// <summary>This action's dragger joint, with its object created anew when it has ceased to exist.</summary>
    private SpringJoint DraggerJoint()
    {
        if (springJoint is { Exists: true } && SceneObject.IsAlive(springJoint.Object)) return springJoint;
        var dragger = Scene.CreateObject(DraggerName);
        var body = dragger.AddComponent<RigidBody>();
        springJoint = dragger.AddComponent<SpringJoint>();
        body.IsKinematic = true;
        return springJoint;
    }
}
