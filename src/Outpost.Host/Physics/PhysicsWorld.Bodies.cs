using System.Numerics;
using System.Runtime.CompilerServices;

using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

// Rigid bodies around the Jitter2 step: gravity and the forces, torques and impulses added since the last step go in before it,
// poses come back out to the transforms after it.
public sealed partial class PhysicsWorld
{
    private void ApplyPendingForces(float dt)
    {
        var gravityStep = (_gravity * dt).ToJ();
        var gravity = _gravity != Vector3.Zero;
        for (var i = 0; i < _bodyLinks.Count; i++)
        {
            var link = _bodyLinks[i];
            if (link.Kinematic)
            {
                link.PreStepVelocity = link.Handle.Data.Velocity.ToN();
                continue;
            }
            if (!link.HasPending && link.Allowed == Jitter2.Dynamics.MotionAxes.All)
            {
                // Nothing added since the last step and no locked axis: only gravity and the limits (most bodies, most steps).
                ref var data = ref link.Handle.Data;
                link.PreStepVelocity = data.Velocity.ToN();
                if (link.UseGravity && gravity && data.IsActive) data.Velocity += gravityStep;
                ClampAngular(link, ref data);
                continue;
            }
            link.HasPending = false;
            var body = link.Body;
            var rb = link.Component!;
            // Instant changes land first, so that an impact in this step is measured with them, as it would be
            // had they changed the velocity when they were added.
            if (rb.PendingImpulse != Vector3.Zero || rb.PendingVelocityChange != Vector3.Zero)
            {
                var dv = rb.PendingImpulse / rb.SimulatedMass + rb.PendingVelocityChange;
                body.Velocity = (body.Velocity.ToN() + dv).ToJ();
                rb.PendingImpulse = rb.PendingVelocityChange = Vector3.Zero;
                link.Wake();
            }
            if (rb.PendingAngularImpulse != Vector3.Zero || rb.PendingAngularVelocityChange != Vector3.Zero)
            {
                var dw = link.InverseInertiaWorld(rb.PendingAngularImpulse) + rb.PendingAngularVelocityChange;
                body.AngularVelocity = (body.AngularVelocity.ToN() + dw).ToJ();
                rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
                link.Wake();
            }
            link.MaskVelocity();
            link.PreStepVelocity = body.Velocity.ToN();
            // Through the raw data: the Velocity setter would restart the body's count towards sleep.
            if (link.UseGravity && gravity && body.IsActive)
                body.Data.Velocity += gravityStep;
            if (rb.PendingForce != Vector3.Zero || rb.PendingAcceleration != Vector3.Zero)
            {
                var dv = (rb.PendingForce / rb.SimulatedMass + rb.PendingAcceleration) * dt;
                body.Velocity = (body.Velocity.ToN() + dv).ToJ();
                rb.PendingForce = rb.PendingAcceleration = Vector3.Zero;
                link.Wake();
            }
            if (rb.PendingTorque != Vector3.Zero || rb.PendingAngularAcceleration != Vector3.Zero)
            {
                var dw = (link.InverseInertiaWorld(rb.PendingTorque) + rb.PendingAngularAcceleration) * dt;
                body.AngularVelocity = (body.AngularVelocity.ToN() + dw).ToJ();
                rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
                link.Wake();
            }
            if (rb.WheelForce != Vector3.Zero || rb.WheelTorque != Vector3.Zero)
            {
                // Through the raw data, as gravity: wheels bear on a body at rest every step and must let it sleep.
                ref var data = ref body.Data;
                if (body.IsActive)
                {
                    data.Velocity += (rb.WheelForce * (dt / rb.SimulatedMass)).ToJ();
                    data.AngularVelocity += (link.InverseInertiaWorld(rb.WheelTorque) * dt).ToJ();
                }
                rb.WheelForce = rb.WheelTorque = Vector3.Zero;
            }
            link.MaskVelocity();
            ClampAngular(link, ref body.Data);
        }
    }

    // Inlined by hand: without a runtime profile the JIT leaves this and the transform write as calls in the passes over every body.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ClampAngular(BodyLink link, ref Jitter2.Dynamics.RigidBodyData data)
    {
        var w = data.AngularVelocity.ToN();
        var max = link.MaxAngularVelocity;
        var len2 = w.LengthSquared();
        if (len2 > max * max) link.Body.AngularVelocity = (w * (max / MathF.Sqrt(len2))).ToJ();
        // Forces are checked for being finite only, so a huge one can still drive a body past what can be simulated.
        var v = data.Velocity.ToN();
        if (!ValueLimits.Within(v, ValueLimits.MaxSpeed))
            link.Body.Velocity = (JitterMath.IsFinite(v) ? v * (ValueLimits.MaxSpeed / MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)))) : Vector3.Zero).ToJ();
    }

    private void WriteBack()
    {
        for (var i = 0; i < _bodyLinks.Count; i++)
        {
            var link = _bodyLinks[i];
            if (link.HasKinematicTarget)
            {
                link.HasKinematicTarget = false;
                link.SetPose(link.TargetPosition, link.TargetRotation);
                link.Body.Velocity = default;
                link.Body.AngularVelocity = default;
                continue;
            }
            ref var data = ref link.Handle.Data;
            if (!data.IsActive)
            {
                // A body may fall asleep with the gravity of its last step still in its velocity; at rest it has none.
                data.Velocity = default;
                data.AngularVelocity = default;
                continue;
            }
            ClampAngular(link, ref data);
            var q = data.Orientation.ToN();
            var p = data.Position.ToN();
            if (link.Offset != Vector3.Zero) p -= Vector3.Transform(link.Offset, q);
            if (!ValueLimits.Within(p, ValueLimits.MaxCoordinate))
            {
                LeaveWorld(link, link.Component!);
                continue;
            }
            var t = link.Transform;
            t.SetWorldPose(p, q);
            link.SeenVersion = t.Version;
            // Colliders on the body's object share its transform; the version is all that SyncBodyPose looks at then.
            if (link.CollidersOnBodyObject) continue;
            for (var k = 0; k < link.Colliders.Count; k++)
            {
                var c = link.Colliders[k];
                c.SeenVersion = c.Transform.Version;
            }
        }
    }

    /// <summary>
    /// A body that flew or fell past the edge of what can be simulated stops where it was last written (it turns
    /// kinematic), with one warning, instead of carrying its object towards infinity.
    /// </summary>
    private static void LeaveWorld(BodyLink link, RigidBody rb)
    {
        rb.Object.Scene.Log.Warning($"\"{rb.Object.Name}\" left the simulated world (more than {ValueLimits.MaxCoordinate} m from the origin); its body stops there and turns kinematic.", rb.Object);
        link.Body.Velocity = default;
        link.Body.AngularVelocity = default;
        rb.IsKinematic = true;
        // Back to where its object was last written, so the body no longer stands outside.
        var t = rb.Transform;
        link.SetPose(t.Position + Vector3.Transform(link.Offset, t.Rotation), t.Rotation);
    }
}
