using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// Works out where to aim a projectile so that it meets a moving target: the target's position after the flight
/// time, estimated in three fixed steps from the target's rigid-body velocity (scaled by <see cref="magicNumber"/>).
/// Runs on entry and then on the repeat schedule of <see cref="repeatInterval"/>.
/// </summary>
public sealed class LeadTarget : RepeatingAction
{
    /// <summary>The object firing the projectile.</summary>
    public TargetParam theOrigin = null!;

    /// <summary>The target to lead; its rigid body gives its velocity.</summary>
    public ObjectParam theTarget = null!;

    /// <summary>The aim point in world coordinates.</summary>
    public Vector3Param interceptPosition = null!;

    /// <summary>Projectile speed in world units per second; it must be above 0.</summary>
    public FloatParam weaponSpeed = null!;

    /// <summary>Multiplier of the target's velocity in every prediction step.</summary>
    public FloatParam magicNumber = null!;

    /// <summary>0: compute once and finish. 1: every frame. n: every n-th frame. Negative: once, and stay active.</summary>
    public IntParam repeatInterval = null!;

    private bool _warned;

    /// <inheritdoc/>
    protected override int RepeatInterval => repeatInterval.Value;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        theOrigin = null!;
        theTarget = null!;
        interceptPosition = null!;
        weaponSpeed = new FloatParam(500f);
        magicNumber = new FloatParam(1.15f);
        repeatInterval = new IntParam(1);
    }

    /// <inheritdoc/>
    public override string Validate()
    {
        var obj = theTarget.Value;
        return obj != null && obj.GetComponent<RigidBody>() == null ? $"theTarget: \"{obj.Name}\" carries no rigid body." : "";
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        _warned = false;
        base.EnterState();
    }

    /// <inheritdoc/>
    protected override void Run()
    {
        var target = theTarget.Value;
        if (target == null) return;
        var origin = Resolve(theOrigin);
        var body = target.GetComponent<RigidBody>();
        if (origin == null || body == null) return;

        var o = origin.Transform.Position;
        var p = target.Transform.Position;
        var lead = body.Velocity * magicNumber.Value;
        var s = weaponSpeed.Value;
        var t = Vector3.Distance(p, o) / s;
        t = Vector3.Distance(p + lead * t, o) / s;
        t = Vector3.Distance(p + lead * t, o) / s;
        var aim = p + lead * t;

        if (!(s > 0) || !float.IsFinite(aim.X) || !float.IsFinite(aim.Y) || !float.IsFinite(aim.Z))
        {
            if (!_warned) ReportWarning($"weaponSpeed {s} gives no aim point at \"{target.Name}\"; interceptPosition keeps its value.");
            _warned = true;
            return;
        }
        interceptPosition.Value = aim;
    }
}
