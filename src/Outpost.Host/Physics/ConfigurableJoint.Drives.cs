/*
 * Turns the joint's drives and limit springs into forces and torques on its two bodies, called
 * from Simulate once the frames are measured. ApplyDrives and ApplyLimitSprings work in joint
 * axes: errors come from the frames, velocities are turned in by the inverse reference rotation,
 * and DriveForce gets the effective mass or inertia along the axis. The result goes back to world
 * space, where Push and Turn give it to the own body and its opposite to the connected one. A
 * missing, kinematic or unlinked body contributes no inverse mass or inertia, so it acts as
 * immovable.
 */
using System.Numerics;

namespace Outpost.Host.Physics;

// Drives and limit springs: spring-damper forces towards a target, added to the bodies before each step.
public sealed partial class ConfigurableJoint
{
    private void ApplyDrives(RigidBody own, RigidBody? connected, in Frames f, float dt)
    {
        var toJoint = Quaternion.Inverse(f.Reference);
        var invMass = InverseMass(own) + InverseMass(connected);
        if (invMass > 0 && (XDrive.Acts || YDrive.Acts || ZDrive.Acts))
        {
            var v = Vector3.Transform(RelativeVelocity(own, connected, in f), toJoint);
            // The effective mass of the pair: two bodies of 2 give 1 / (0.5 + 0.5) = 1, while one
            // of 2 held to the static world gives 2.
            var m = 1f / invMass;
            var target = TargetPosition;
            var targetVelocity = TargetVelocity;
            // Locked axes are skipped because a constraint already holds them, and a drive would
            // only fight it.
            var force = new Vector3(
                _xMotion == ConfigurableJointMotion.Locked ? 0 : DriveForce(XDrive, target.X - f.Offset.X, targetVelocity.X, v.X, m, dt),
                _yMotion == ConfigurableJointMotion.Locked ? 0 : DriveForce(YDrive, target.Y - f.Offset.Y, targetVelocity.Y, v.Y, m, dt),
                _zMotion == ConfigurableJointMotion.Locked ? 0 : DriveForce(ZDrive, target.Z - f.Offset.Z, targetVelocity.Z, v.Z, m, dt));
            Push(own, connected, Vector3.Transform(force, f.Reference), in f);
        }

        var slerp = RotationDriveMode == RotationDriveMode.Slerp;
        if (slerp ? !SlerpDrive.Acts : !AngularXDrive.Acts && !AngularYZDrive.Acts) return;
        // A zero or non-finite target cannot be normalised and would spread NaN into the torque,
        // so it counts as the rest pose.
        var targetRotation = JitterMath.IsFinite(TargetRotation) && TargetRotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(TargetRotation) : Quaternion.Identity;
        // The turn that, applied after Relative, gives the target. It is expressed in the
        // reference axes, the same ones w is measured in.
        var error = RotationVector(Quaternion.Normalize(targetRotation * Quaternion.Inverse(f.Relative)));
        var w = Vector3.Transform(AngularVelocity(own) - AngularVelocity(connected), toJoint);
        var wt = JitterMath.IsFinite(TargetAngularVelocity) ? TargetAngularVelocity : Vector3.Zero;
        Vector3 torque;
        if (slerp)
        {
            // The axes are computed without a limit and clamped together as one vector, so the
            // maximum bounds the whole torque and its direction is kept.
            torque = new Vector3(
                DriveForce(SlerpDrive, error.X, wt.X, w.X, Inertia(own, connected, in f, 0), dt, unlimited: true),
                DriveForce(SlerpDrive, error.Y, wt.Y, w.Y, Inertia(own, connected, in f, 1), dt, unlimited: true),
                DriveForce(SlerpDrive, error.Z, wt.Z, w.Z, Inertia(own, connected, in f, 2), dt, unlimited: true));
            torque = Clamp(torque, SlerpDrive.MaximumForce);
        }
        else
        {
            // X has a drive and a maximum of its own, while Y and Z share one: their pair is
            // clamped by length before X is added, so a strong twist does not use up the swing's
            // allowance.
            var tx = _angularXMotion == ConfigurableJointMotion.Locked ? 0 : DriveForce(AngularXDrive, error.X, wt.X, w.X, Inertia(own, connected, in f, 0), dt);
            var yz = new Vector3(0,
                _angularYMotion == ConfigurableJointMotion.Locked ? 0 : DriveForce(AngularYZDrive, error.Y, wt.Y, w.Y, Inertia(own, connected, in f, 1), dt, unlimited: true),
                _angularZMotion == ConfigurableJointMotion.Locked ? 0 : DriveForce(AngularYZDrive, error.Z, wt.Z, w.Z, Inertia(own, connected, in f, 2), dt, unlimited: true));
            torque = Clamp(yz, AngularYZDrive.MaximumForce) + new Vector3(tx, 0, 0);
        }
        Turn(own, connected, Vector3.Transform(torque, f.Reference));
    }

    private void ApplyLimitSprings(RigidBody own, RigidBody? connected, in Frames f, float dt)
    {
        const ConfigurableJointMotion Limited = ConfigurableJointMotion.Limited;
        var toJoint = Quaternion.Inverse(f.Reference);
        if (_linearLimitSpring.Spring > 0 && (_xMotion == Limited || _yMotion == Limited || _zMotion == Limited))
        {
            // Axes that are not limited are zeroed, so the distance runs over the limited ones
            // together. With X and Y limited to 4 and an offset of (3, 4, 7), d is (3, 4, 0), its
            // length 5, and the spring pulls back by 1 along (0.6, 0.8, 0).
            var d = new Vector3(_xMotion == Limited ? f.Offset.X : 0, _yMotion == Limited ? f.Offset.Y : 0, _zMotion == Limited ? f.Offset.Z : 0);
            var length = d.Length();
            var limit = Sane(_linearLimit.Limit);
            var invMass = InverseMass(own) + InverseMass(connected);
            // The 1e-6 floor keeps the division below valid when the limit is 0 and the anchors
            // coincide.
            if (length > limit && length > 1e-6f && invMass > 0)
            {
                var n = d / length;
                var vn = Vector3.Dot(Vector3.Transform(RelativeVelocity(own, connected, in f), toJoint), n);
                var push = LimitForce(_linearLimitSpring, limit - length, vn, 1f / invMass, dt);
                Push(own, connected, Vector3.Transform(n * push, f.Reference), in f);
            }
        }
        if (!(_angularXLimitSpring.Spring > 0 || _angularYZLimitSpring.Spring > 0)) return;
        var angles = f.AnglesDegrees * (MathF.PI / 180f);
        var w = Vector3.Transform(AngularVelocity(own) - AngularVelocity(connected), toJoint);
        var torque = Vector3.Zero;
        if (_angularXMotion == Limited && _angularXLimitSpring.Spring > 0)
        {
            var low = Finite(_lowAngularXLimit.Limit) * (MathF.PI / 180f);
            var high = Finite(_highAngularXLimit.Limit) * (MathF.PI / 180f);
            // Signed way back into the range: at 50 degrees with a high limit of 45 it is -5
            // degrees (in radians), and inside the range it is 0.
            var beyond = angles.X > high ? high - angles.X : angles.X < low ? low - angles.X : 0f;
            if (beyond != 0) torque.X = LimitForce(_angularXLimitSpring, beyond, w.X, Inertia(own, connected, in f, 0), dt);
        }
        if (_angularYZLimitSpring.Spring > 0)
        {
            if (_angularYMotion == Limited) torque.Y = SwingSpring(_angularYLimit, angles.Y, w.Y, Inertia(own, connected, in f, 1), dt);
            if (_angularZMotion == Limited) torque.Z = SwingSpring(_angularZLimit, angles.Z, w.Z, Inertia(own, connected, in f, 2), dt);
        }
        if (torque != Vector3.Zero) Turn(own, connected, Vector3.Transform(torque, f.Reference));
    }

    private float SwingSpring(SoftJointLimit limit, float angle, float w, float inertia, float dt)
    {
        // Swing limits are symmetric, so the sign of the setting is dropped. At -50 degrees with a
        // limit of 40 the way back is -40 + 50 = +10 degrees.
        var l = MathF.Abs(Finite(limit.Limit)) * (MathF.PI / 180f);
        if (MathF.Abs(angle) <= l) return 0f;
        return LimitForce(_angularYZLimitSpring, MathF.CopySign(l, angle) - angle, w, inertia, dt);
    }

    /// <summary>
    /// The force of a spring <c>k</c> and damper <c>c</c> on a mass <paramref name="m"/> that is <paramref name="e"/> from its
    /// target and moves at <paramref name="v"/> (target speed <paramref name="vt"/>), limited to the drive's maximum force.
    /// The force reaches the bodies one step at a time, so a spring stiffer than m/dt² or a damper stronger than m/dt
    /// would overshoot and ring: each is held to that bound, which keeps the drive stable and leaves it exact below it.
    /// </summary>
    private static float DriveForce(in JointDrive drive, float e, float vt, float v, float m, float dt, bool unlimited = false)
    {
        // Written as !(m > 0) so that NaN is refused as well as zero, which is what Inertia
        // returns when neither body can turn.
        if (!drive.Acts || !(m > 0) || !float.IsFinite(m)) return 0f;
        // At m = 2 and dt = 0.02 the bound is 5000. An error of 0.1 then gives a force of 500, a
        // speed of 5 after the step and a travel of 0.1, which just reaches the target.
        var k = float.IsFinite(drive.PositionSpring) ? Math.Clamp(drive.PositionSpring, 0f, m / (dt * dt)) : 0f;
        var c = float.IsFinite(drive.PositionDamper) ? Math.Clamp(drive.PositionDamper, 0f, m / dt) : 0f;
        var force = k * e + c * (vt - v);
        if (!float.IsFinite(force)) return 0f;
        // A maximum of float.MaxValue, infinity or NaN means no limit. A negative one becomes 0
        // below, since Math.Clamp throws when its lower bound exceeds its upper.
        if (unlimited || !(drive.MaximumForce < float.MaxValue)) return force;
        var max = MathF.Max(drive.MaximumForce, 0f);
        return Math.Clamp(force, -max, max);
    }

    /// <summary>A limit spring's push back inside the limit (never a pull further out).</summary>
    private static float LimitForce(in SoftJointLimitSpring spring, float beyond, float v, float m, float dt)
    {
        var force = DriveForce(new JointDrive(spring.Spring, spring.Damper, float.MaxValue), beyond, 0f, v, m, dt);
        // While the body returns quickly, the damper can outweigh the spring: a spring part of -10
        // and a damper part of +15 sum to +5, against the sign of beyond, and the result is
        // dropped to 0.
        return force * beyond > 0 ? force : 0f;
    }

    /// <summary>
    /// Shortens the vector to the maximum length without turning it; a maximum that is not below
    /// float.MaxValue leaves it as it is.
    /// </summary>
    private static Vector3 Clamp(Vector3 v, float max)
    {
        if (!(max < float.MaxValue)) return v;
        max = MathF.Max(max, 0f);
        var len = v.Length();
        return len > max && len > 0 ? v * (max / len) : v;
    }

    /// <summary>
    /// Own minus connected, the same order as Frames.Offset, so a positive component means that the
    /// offset is growing.
    /// </summary>
    private static Vector3 RelativeVelocity(RigidBody own, RigidBody? connected, in Frames f) =>
        own.GetPointVelocity(f.OwnAnchor) - (connected?.GetPointVelocity(f.ConnectedAnchor) ?? Vector3.Zero);

    private static Vector3 AngularVelocity(RigidBody? rb) => rb?.AngularVelocity ?? Vector3.Zero;

    private static bool Moves(RigidBody? rb) => rb is { IsKinematic: false, Link: not null };

    private static float InverseMass(RigidBody? rb) => Moves(rb) ? 1f / rb!.SimulatedMass : 0f;

    /// <summary>
    /// Effective inertia of the pair about one reference axis, or 0 when neither body can turn
    /// about it.
    /// </summary>
    private static float Inertia(RigidBody own, RigidBody? connected, in Frames f, int axis)
    {
        var a = AxisOf(f.Reference, axis);
        var inv = InverseInertia(own, a) + InverseInertia(connected, a);
        return inv > 0 ? 1f / inv : 0f;
    }

    /// <summary>
    /// The inverse inertia seen about a unit world axis is axis · I⁻¹ · axis; the floor of 0
    /// catches small negative results of rounding.
    /// </summary>
    private static float InverseInertia(RigidBody? rb, Vector3 axis) =>
        Moves(rb) && !rb!.FreezeRotation ? MathF.Max(Vector3.Dot(axis, rb.Link!.InverseInertiaWorld(axis)), 0f) : 0f;

    /// <summary>
    /// Each body is pushed at its own anchor, so an anchor away from the centre of mass also brings
    /// a turning effect. Forces shorter than 1e-6 are dropped, as are non-finite ones.
    /// </summary>
    private static void Push(RigidBody own, RigidBody? connected, Vector3 force, in Frames f)
    {
        if (!JitterMath.IsFinite(force) || force.LengthSquared() < 1e-12f) return;
        if (Moves(own)) own.AddForceAtPosition(force, f.OwnAnchor);
        if (Moves(connected)) connected!.AddForceAtPosition(-force, f.ConnectedAnchor);
    }

    private static void Turn(RigidBody own, RigidBody? connected, Vector3 torque)
    {
        if (!JitterMath.IsFinite(torque) || torque.LengthSquared() < 1e-12f) return;
        if (Moves(own)) own.AddTorque(torque);
        if (Moves(connected)) connected!.AddTorque(-torque);
    }
}
