using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// Pushes the rigid body of an object (its own, or the one its collider belongs to) with a force, an impulse or a
/// change of velocity, at its centre of mass or at a world point (which turns it too). On entry, or every frame with
/// <see cref="everyFrame"/>. An object without a body is left alone; a kinematic body ignores the push.
/// </summary>
public sealed class AddForce : StateAction
{
    /// <summary>The object pushed: a collider of a body will do, as a cast's hit object is.</summary>
    public TargetParam gameObject = null!;

    /// <summary>The push: its direction, and its size unless <see cref="amount"/> is set.</summary>
    public Vector3Param vector = null!;

    /// <summary>World: <see cref="vector"/> is in world axes. Self: in the axes of <see cref="relativeTo"/>.</summary>
    public Space space;

    /// <summary>The object whose axes <see cref="vector"/> is in with <see cref="Space.self"/>; the owner when left as is.</summary>
    public TargetParam relativeTo = null!;

    /// <summary>The size of the push along <see cref="vector"/>'s direction; none: the vector's own length.</summary>
    public FloatParam amount = null!;

    /// <summary>World point the push acts at (a hit point); none: the centre of mass, so the body does not turn.</summary>
    public Vector3Param atPosition = null!;

    /// <summary>Force (over the step), impulse, change of velocity or acceleration. Stored by number.</summary>
    public ForceMode forceMode;

    /// <summary>Push again every frame while the state is active.</summary>
    public bool everyFrame;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = new TargetParam();
        vector = new Vector3Param(new Vector3(0, 0, 1));
        space = Space.world;
        relativeTo = new TargetParam();
        amount = FloatParam.None();
        atPosition = Vector3Param.None();
        forceMode = ForceMode.impulse;
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        Push();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => Push();

    private void Push()
    {
        var body = BodyOf(Resolve(gameObject));
        if (body == null) return;
        var push = DirectionSpace.ToWorld(vector.Value, space, Resolve(relativeTo));
        if (!amount.IsNone)
        {
            var length = push.Length();
            // A zero direction has no way to point the amount along.
            if (!(length > 1e-6f)) return;
            push *= amount.Value / length;
        }
        if (atPosition.IsNone) body.AddForce(push, forceMode);
        else body.AddForceAtPosition(push, atPosition.Value, forceMode);
    }

    private static RigidBody? BodyOf(SceneObject? obj)
    {
        if (!SceneObject.IsAlive(obj)) return null;
        return obj!.GetComponent<RigidBody>() ?? obj.GetComponent<Collider>()?.AttachedRigidBody;
    }
}
