using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Effects;

/// <summary>
/// Emits a burst from an object's particle system, optionally moving the emitter to a point first and turning it to
/// face a direction (a hit point and its surface normal: dust out of the surface). Particles already in the air stay
/// where they are. Emits on entry and finishes.
/// </summary>
public sealed class EmitParticles : StateAction
{
    /// <summary>The object whose <see cref="ParticleSystem"/> emits.</summary>
    public TargetParam gameObject = null!;

    /// <summary>World point the emitter moves to; none: it stays where it is.</summary>
    public Vector3Param position = null!;

    /// <summary>World direction the emitter's forward turns to (the particles fly out along it); none or zero: its rotation stays.</summary>
    public Vector3Param direction = null!;

    /// <summary>Metres the emitter sits off <see cref="position"/> along <see cref="direction"/>, clear of the surface.</summary>
    public FloatParam offset = null!;

    /// <summary>How many particles the burst has; none or fewer than 1 emits nothing.</summary>
    public IntParam count = null!;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = new TargetParam();
        position = Vector3Param.None();
        direction = Vector3Param.None();
        offset = new FloatParam(0f);
        count = new IntParam(10);
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        Finish();
        var obj = Resolve(gameObject);
        if (obj == null) return;
        var system = obj.GetComponent<ParticleSystem>();
        if (system == null)
        {
            ReportWarning($"\"{obj.Name}\" has no ParticleSystem; nothing is emitted");
            return;
        }
        var t = obj.Transform;
        var facing = direction.IsNone ? Vector3.Zero : direction.Value;
        var length = facing.Length();
        var hasFacing = length > 1e-6f && float.IsFinite(length);
        if (hasFacing)
        {
            facing /= length;
            t.Rotation = Rotations.FromTo(Vector3.UnitZ, facing);
        }
        if (!position.IsNone) t.Position = position.Value + (hasFacing ? facing * offset.Value : Vector3.Zero);
        if (count.Value > 0) system.Emit(count.Value);
    }
}
