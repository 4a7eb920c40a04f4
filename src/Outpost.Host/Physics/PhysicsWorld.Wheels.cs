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
        // Every wheel finds its ground first: the tyre forces of one step are shared among the grounded wheels of
        // their body, which must be counted before any of them pushes.
        for (var i = 0; i < _wheels.Count; i++)
            if (Simulated(_wheels[i]) is { } link) link.GroundedWheels = 0;
        for (var i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            if (Simulated(wheel) is not { } link)
            {
                wheel.IsGrounded = false;
                continue;
            }
            if (FindGround(wheel, link)) link.GroundedWheels++;
        }
        for (var i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            if (Simulated(wheel) is { } link) PushWheel(wheel, link.Component!, link, dt);
        }
    }

    private static BodyLink? Simulated(WheelCollider wheel) =>
        wheel.Registered && wheel.Link is { Component: { IsKinematic: false } } link ? link : null;

    private bool FindGround(WheelCollider wheel, BodyLink link)
    {
        var travel = Collider.Sane(wheel.SuspensionDistance);
        var radius = Collider.Sane(wheel.Radius);
        var filter = new QueryFilter(GetLayerCollisionMask(wheel.Object.Layer), TriggerInteraction.ignore) { IgnoreBody = link, KeepsStartInside = true };
        wheel.WasGrounded = wheel.IsGrounded;
        var grounded = Raycast(wheel.WorldCenter, -wheel.Transform.Up, out var hit, travel + radius, filter);
        wheel.IsGrounded = grounded;
        wheel.GroundHit = hit;
        var compressed = grounded ? Math.Clamp(travel + radius - hit.Distance, 0f, travel) : 0f;
        wheel.Compression = !grounded ? 0f : travel > 0 ? compressed / travel : 1f;
        return grounded;
    }

    private void PushWheel(WheelCollider wheel, RigidBody rb, BodyLink link, float dt)
    {
        var load = wheel.IsGrounded ? SuspensionLoad(wheel, rb, link, dt) : 0f;
        if (!link.Body.IsActive)
        {
            // A body at rest on its wheels sleeps like one at rest on the ground; it wakes when something would move
            // it: a motor, ground that came or went or moved, or settings that bear differently on it.
            if (wheel.MotorTorque != 0 || wheel.IsGrounded != wheel.WasGrounded
                || MathF.Abs(load - wheel.RestLoad) > MathF.Max(0.02f * wheel.RestLoad, 0.5f)) link.Wake();
            return;
        }
        wheel.RestLoad = load;
        if (rb.UseGravity && wheel.Mass > 0) AddWheelForce(rb, _gravity * wheel.Mass, wheel.WorldCenter);
        if (load == 0) return;
        var hit = wheel.GroundHit;
        var up = wheel.Transform.Up;
        var n = hit.Normal;
        var force = up * load;

        var steer = Quaternion.CreateFromAxisAngle(up, wheel.SteerAngle * (MathF.PI / 180f));
        var forward = Vector3.Transform(wheel.Transform.Forward, steer);
        forward -= n * Vector3.Dot(forward, n);
        if (forward.LengthSquared() > 1e-8f)
        {
            forward = Vector3.Normalize(forward);
            var side = Vector3.Cross(n, forward);
            var velocity = rb.GetPointVelocity(hit.Point);
            var vf = Vector3.Dot(velocity, forward);
            var vs = Vector3.Dot(velocity, side);
            // This step's gravity pulls the body along the ground, and so does the suspension's own push where the body
            // leans on its springs: a tyre that only fought the slip it had would let those pulls in anew every step,
            // and a braked or sideways-parked body on a slope would creep down.
            var pull = force;
            if (rb.UseGravity) pull += _gravity * (rb.SimulatedMass / MathF.Max(link.GroundedWheels, 1) + wheel.Mass);
            var radius = MathF.Max(Collider.Sane(wheel.Radius), 1e-3f);
            var drive = wheel.MotorTorque / radius;
            var brake = MathF.Max(wheel.BrakeTorque, 0) / radius;
            var holdForward = Stopping(rb, link, hit.Point, forward, vf, pull, dt);
            drive += MathF.CopySign(MathF.Min(brake, MathF.Abs(holdForward)), holdForward);
            var grip = MathF.Abs(wheel.ForwardFriction.ExtremumValue * wheel.ForwardFriction.Stiffness) * load;
            drive = Math.Clamp(drive, -grip, grip);
            var speed = MathF.Abs(vf) + MathF.Abs(vs);
            var slip = vs / MathF.Max(speed, 0.5f);
            // Near standstill the tyre holds like static friction, up to the curve's peak (fading out by 0.5 m/s, where
            // the curve takes over): the curve alone gives next to nothing at next to no slip, so a parked body would
            // have to creep to find the grip that holds it.
            var sideways = wheel.SidewaysFriction;
            var peak = MathF.Abs(MathF.Max(sideways.ExtremumValue, sideways.AsymptoteValue) * sideways.Stiffness);
            var sideGrip = MathF.Max(MathF.Abs(sideways.Evaluate(slip)), peak * MathF.Max(0f, 1f - speed / 0.5f)) * load;
            var lateral = Math.Clamp(Stopping(rb, link, hit.Point, side, vs, pull, dt), -sideGrip, sideGrip);
            if (float.IsFinite(drive)) force += forward * drive;
            if (float.IsFinite(lateral)) force += side * lateral;
        }
        AddWheelForce(rb, force, hit.Point);
    }

    private static float SuspensionLoad(WheelCollider wheel, RigidBody rb, BodyLink link, float dt)
    {
        var hit = wheel.GroundHit;
        var up = wheel.Transform.Up;
        var travel = Collider.Sane(wheel.SuspensionDistance);
        var compressed = wheel.Compression * travel;
        var spring = wheel.SuspensionSpring;
        var velocity = rb.GetPointVelocity(hit.Point);
        // The suspension pushes one step at a time on the mass the body shows at the wheel (its turning included): a
        // spring or damper too strong for that mass overshoots and shakes the body ever harder, so each is held to what
        // the mass takes within a step.
        var pointMass = PointMass(rb, link, hit.Point, up);
        var stiffness = MathF.Min(spring.Spring, 0.5f * pointMass / (dt * dt));
        var damper = MathF.Min(spring.Damper, 0.5f * pointMass / dt);
        var load = stiffness * (compressed - travel * Math.Clamp(spring.TargetPosition, 0f, 1f)) - damper * Vector3.Dot(velocity, up);
        return float.IsFinite(load) && load > 0 ? load : 0f;
    }

    /// <summary>
    /// The force one wheel spends to stop the slip at <paramref name="point"/> along <paramref name="direction"/>
    /// within a step: against the slip speed it has, and against the steady <paramref name="pull"/> on it (its share
    /// of the weight, the suspension's push).
    /// The contact lies below the centre of mass, so a tyre force there also rolls or pitches the body: the part
    /// against the slip is bounded by the mass the body shows at that point in that direction (its turning
    /// included), shared among the body's grounded wheels. Bounded by the bare mass, the tyres of a parked body
    /// overshot, rocked it from side to side every step and walked it sideways. The pull is steady and the springs
    /// take up the turn that holding it gives, so it is held whole.
    /// </summary>
    private static float Stopping(RigidBody rb, BodyLink link, Vector3 point, Vector3 direction, float slipSpeed, Vector3 pull, float dt) =>
        -slipSpeed * PointMass(rb, link, point, direction) / (MathF.Max(link.GroundedWheels, 1) * dt) - Vector3.Dot(pull, direction);

    private static float PointMass(RigidBody rb, BodyLink link, Vector3 point, Vector3 direction)
    {
        var lever = Vector3.Cross(point - rb.WorldCenterOfMass, direction);
        return 1f / (1f / rb.SimulatedMass + MathF.Max(Vector3.Dot(lever, link.InverseInertiaWorld(lever)), 0f));
    }

    /// <summary>
    /// Wheel forces go beside the forces that scripts add: they do not wake the body or restart its count towards
    /// sleep, or a body resting on its wheels would never fall asleep.
    /// </summary>
    private static void AddWheelForce(RigidBody rb, Vector3 force, Vector3 point)
    {
        if (!JitterMath.IsFinite(force)) return;
        rb.WheelForce += force;
        rb.Link?.HasPending = true;
        rb.WheelTorque += Vector3.Cross(point - rb.WorldCenterOfMass, force);
    }
}
