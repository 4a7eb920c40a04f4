using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

// Ray-cast wheels and springs: suspension, drive, brake, tyre friction and spring joints become forces on
// rigid bodies before each step.
public sealed partial class PhysicsWorld
{
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<SpringJoint> _springs = new();

    internal void Add(SpringJoint joint)
    {
        if (!_springs.Contains(joint)) _springs.Add(joint);
    }

    internal void Remove(SpringJoint joint) => _springs.Remove(joint);

    private void ApplySprings()
    {
        for (var i = 0; i < _springs.Count; i++) _springs[i].Apply();
    }

    private void SimulateWheels(float dt)
    {
        for (var i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            var rb = wheel.Link?.Component;
            if (rb == null || rb.IsKinematic || !wheel.Registered)
            {
                wheel.IsGrounded = false;
                continue;
            }
            SimulateWheel(wheel, rb, wheel.Link!, dt);
        }
    }

    private void SimulateWheel(WheelCollider wheel, RigidBody rb, BodyLink link, float dt)
    {
        var up = wheel.Transform.Up;
        var center = wheel.WorldCenter;
        if (rb.UseGravity && wheel.Mass > 0) rb.AddForceAtPosition(_gravity * wheel.Mass, center);
        var travel = Collider.Sane(wheel.SuspensionDistance);
        var radius = Collider.Sane(wheel.Radius);
        var filter = new QueryFilter(GetLayerCollisionMask(wheel.Object.Layer), TriggerInteraction.ignore) { IgnoreBody = link, KeepsStartInside = true };
        var grounded = Raycast(center, -up, out var hit, travel + radius, filter);
        wheel.IsGrounded = grounded;
        wheel.GroundHit = hit;
        if (!grounded)
        {
            wheel.Compression = 0;
            return;
        }
        var compressed = Math.Clamp(travel + radius - hit.Distance, 0f, travel);
        wheel.Compression = travel > 0 ? compressed / travel : 1f;
        var spring = wheel.SuspensionSpring;
        var velocity = rb.GetPointVelocity(hit.Point);
        // The suspension pushes one step at a time on the mass the body shows at the wheel (its turning included): a
        // spring or damper too strong for that mass overshoots and shakes the body ever harder, so each is held to what
        // the mass takes within a step.
        var lever = Vector3.Cross(hit.Point - rb.WorldCenterOfMass, up);
        var pointMass = 1f / (1f / rb.SimulatedMass + MathF.Max(Vector3.Dot(lever, link.InverseInertiaWorld(lever)), 0f));
        var stiffness = MathF.Min(spring.Spring, 0.5f * pointMass / (dt * dt));
        var damper = MathF.Min(spring.Damper, 0.5f * pointMass / dt);
        var load = stiffness * (compressed - travel * Math.Clamp(spring.TargetPosition, 0f, 1f)) - damper * Vector3.Dot(velocity, up);
        if (!float.IsFinite(load) || load < 0) load = 0;
        if (load == 0) return;
        var n = hit.Normal;
        var force = up * load;

        var steer = Quaternion.CreateFromAxisAngle(up, wheel.SteerAngle * (MathF.PI / 180f));
        var forward = Vector3.Transform(wheel.Transform.Forward, steer);
        forward -= n * Vector3.Dot(forward, n);
        if (forward.LengthSquared() > 1e-8f)
        {
            forward = Vector3.Normalize(forward);
            var side = Vector3.Cross(n, forward);
            var vf = Vector3.Dot(velocity, forward);
            var vs = Vector3.Dot(velocity, side);
            // The share of the body's mass that one wheel can stop within a step bounds every tyre force.
            var stopShare = rb.Mass * 0.25f / dt;
            var drive = wheel.MotorTorque / MathF.Max(radius, 1e-3f);
            var brake = MathF.Max(wheel.BrakeTorque, 0) / MathF.Max(radius, 1e-3f);
            drive -= MathF.Sign(vf) * MathF.Min(brake, MathF.Abs(vf) * stopShare);
            var grip = MathF.Abs(wheel.ForwardFriction.ExtremumValue * wheel.ForwardFriction.Stiffness) * load;
            drive = Math.Clamp(drive, -grip, grip);
            var slip = vs / MathF.Max(MathF.Abs(vf) + MathF.Abs(vs), 0.5f);
            var lateral = -wheel.SidewaysFriction.Evaluate(slip) * load;
            var lateralCap = MathF.Abs(vs) * stopShare;
            lateral = Math.Clamp(lateral, -lateralCap, lateralCap);
            if (float.IsFinite(drive)) force += forward * drive;
            if (float.IsFinite(lateral)) force += side * lateral;
        }
        rb.AddForceAtPosition(force, hit.Point);
    }
}
