/*
 * Keeps a configurable joint's Jitter2 constraints in step with its settings and bodies, and
 * measures the pose its forces work from. Simulate runs before each step: it takes the rest pose
 * once, rebuilds the constraints when a body, a shape version or a setting has changed, then
 * measures the frames and adds drive and limit spring forces. The rest pose must come first,
 * because TryGetFrames fails without it and Build needs the frames. Locked axes and limits without
 * a spring become constraints; sprung limits are left to the forces, so the two do not act on the
 * same limit.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Outpost.Host.Physics;

// The simulation of a configurable joint: locks and hard limits as Jitter2 constraints, rebuilt when the settings
// or the bodies change; drives and limit springs as forces added before each step.
public sealed partial class ConfigurableJoint
{
    /// <summary>
    /// Half-angles of the swing cone in radians. A locked swing gets 0.5 degrees instead of zero,
    /// and 179 degrees stands for no limit: BuildAngular leaves the cone out when both directions
    /// reach it.
    /// </summary>
    private const float MinCone = 0.5f * MathF.PI / 180f;
    private const float MaxCone = 179f * MathF.PI / 180f;

    // Stiffer than Jitter2's defaults for limits, which let a heavy door sag several degrees past its stop.
    private const float LimitSoftness = 0.00002f;
    private const float LimitBias = 0.3f;

    private readonly List<Constraint> _constraints = new();
    /// <summary>
    /// Starts true so that the first Simulate builds; Build clears it.
    /// </summary>
    private bool _dirty = true;
    private bool _hasRest;
    /// <summary>
    /// The own body's rotation in the connected body's axes, or in world axes without one, at the
    /// moment the rest pose was taken.
    /// </summary>
    private Quaternion _restRelative = Quaternion.Identity;
    /// <summary>
    /// What the present constraints were built for. Simulate compares these with the live bodies
    /// and shape versions to decide on a rebuild.
    /// </summary>
    private JBody? _builtOwn, _builtConnected;
    private int _builtOwnVersion, _builtConnectedVersion;
    internal PhysicsWorld? World;

    /// <summary>The joint's frames now: the reference frame (carried by the connected body), offsets and angles.</summary>
    private struct Frames
    {
        public Quaternion Reference;      // joint axes of the rest pose, carried by the connected body, in world space
        public Quaternion Own;            // joint axes on this body, in world space
        public Quaternion Relative;       // Own in Reference's axes
        /// <summary>
        /// Both in world space.
        /// </summary>
        public Vector3 OwnAnchor, ConnectedAnchor;
        public Vector3 Offset;            // OwnAnchor - ConnectedAnchor in joint axes
        /// <summary>
        /// X is the twist about the joint's x axis; Y and Z are the components of the swing that
        /// remains.
        /// </summary>
        public Vector3 AnglesDegrees;
    }

    private RigidBody? OwnBody => GetComponent<RigidBody>() is { IsActiveAndEnabled: true } rb ? rb : null;

    /// <summary>
    /// Builds an orthonormal frame in the body's own space: x is the axis, y the secondary axis
    /// with its part along x removed, z their cross product. Axis (1, 0, 0) with secondary (1, 1,
    /// 0) gives y = (0, 1, 0) and z = (0, 0, 1). An unusable axis falls back to x.
    /// </summary>
    private Quaternion JointFrame()
    {
        var x = _axis.LengthSquared() > 1e-12f && JitterMath.IsFinite(_axis) ? Vector3.Normalize(_axis) : Vector3.UnitX;
        var s = JitterMath.IsFinite(_secondaryAxis) ? _secondaryAxis : new Vector3(0, 1, 0);
        var y = s - x * Vector3.Dot(s, x);
        // The secondary axis is zero or parallel to x, so a perpendicular is made from world up,
        // or from z when x is itself nearly vertical and that cross product would vanish.
        if (y.LengthSquared() < 1e-10f)
        {
            y = Vector3.Cross(MathF.Abs(x.Y) < 0.9f ? new Vector3(0, 1, 0) : Vector3.UnitZ, x);
            y = Vector3.Cross(x, y);
        }
        y = Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);
        // System.Numerics multiplies row vectors, so the rows are the images of the unit axes and
        // the quaternion turns UnitX into x.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static Quaternion RotationOf(RigidBody? rb) => rb?.Transform.Rotation ?? Quaternion.Identity;

    /// <summary>
    /// The connected anchor is local to the connected body, but a world point when there is none.
    /// </summary>
    private Vector3 WorldConnectedAnchor(RigidBody? connected) =>
        connected != null ? connected.Transform.TransformPoint(_connectedAnchor) : _connectedAnchor;

    /// <summary>
    /// Records the relative rotation that later counts as zero twist and swing. With automatic
    /// anchors the connected anchor is put where the own anchor is now, so the offset starts at
    /// zero.
    /// </summary>
    private void TakeRestPose(RigidBody own, RigidBody? connected)
    {
        _restRelative = Quaternion.Normalize(Quaternion.Inverse(RotationOf(connected)) * own.Transform.Rotation);
        if (AutoConfigureConnectedAnchor)
        {
            var world = own.Transform.TransformPoint(_anchor);
            _connectedAnchor = connected != null ? connected.Transform.InverseTransformPoint(world) : world;
        }
        _hasRest = true;
    }

    private bool TryGetFrames(out Frames f)
    {
        f = default;
        var own = OwnBody;
        if (own == null || !_hasRest) return false;
        var connected = ConnectedBody;
        var frame = JointFrame();
        // At rest, the connected rotation times _restRelative equals the own rotation, so
        // Reference and Own coincide and Relative is the identity.
        f.Reference = Quaternion.Normalize(RotationOf(connected) * _restRelative * frame);
        f.Own = Quaternion.Normalize(own.Transform.Rotation * frame);
        f.Relative = Quaternion.Normalize(Quaternion.Inverse(f.Reference) * f.Own);
        f.OwnAnchor = own.Transform.TransformPoint(_anchor);
        f.ConnectedAnchor = WorldConnectedAnchor(connected);
        f.Offset = Vector3.Transform(f.OwnAnchor - f.ConnectedAnchor, Quaternion.Inverse(f.Reference));
        var twist = Twist(f.Relative);
        // Removing the twist from the right leaves the swing: Relative is a twist about x followed
        // by a swing.
        var swing = RotationVector(Quaternion.Normalize(f.Relative * Quaternion.Inverse(TwistRotation(twist))));
        f.AnglesDegrees = new Vector3(twist, swing.Y, swing.Z) * (180f / MathF.PI);
        return true;
    }

    /// <summary>The signed angle (radians, −π to π) of <paramref name="q"/>'s twist about +x.</summary>
    private static float Twist(Quaternion q)
    {
        // This spans -2π to 2π because q and -q are the same rotation. A 20 degree twist stored
        // with negative W comes out as -340 degrees, and the wrap below brings it back to 20.
        var a = 2f * MathF.Atan2(q.X, q.W);
        if (a > MathF.PI) a -= 2 * MathF.PI;
        else if (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }

    private static Quaternion TwistRotation(float angle) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);

    /// <summary>The rotation vector (axis times angle, the short way round) of <paramref name="q"/>.</summary>
    private static Vector3 RotationVector(Quaternion q)
    {
        // Negating q keeps the rotation but makes W positive, which selects the angle of at most
        // 180 degrees.
        if (q.W < 0) q = -q;
        var v = new Vector3(q.X, q.Y, q.Z);
        var s = v.Length();
        // For tiny angles the vector part is about half the rotation vector, so doubling it avoids
        // dividing by a length near zero.
        if (s < 1e-8f) return v * 2f;
        return v / s * (2f * MathF.Atan2(s, q.W));
    }

    /// <summary>Called by the world before each step: keeps the constraints current and adds the drives' forces.</summary>
    internal void Simulate(float dt)
    {
        var own = OwnBody;
        var link = own?.Link;
        if (own == null || link == null)
        {
            RemoveConstraints();
            return;
        }
        var connected = ConnectedBody;
        // A disabled connected body is treated as absent, which ties the joint to the static
        // world.
        if (connected != null && !connected.IsActiveAndEnabled) connected = null;
        if (connected == own)
        {
            RemoveConstraints();
            return;
        }
        var connectedLink = connected?.Link;
        if (connected != null && connectedLink == null) return; // the connected body joins the world at this step's sync
        // Waits until here so that both bodies have their links before their relative pose is
        // recorded.
        if (!_hasRest) TakeRestPose(own, connected);
        // Replaced bodies, changed shapes and changed settings all call for a rebuild. The last
        // test catches constraints that are no longer valid in the physics world, as happens when
        // one of their bodies is removed from it.
        if (_dirty || _builtOwn != link.Body || _builtOwnVersion != link.ShapeVersion
            || _builtConnected != (connectedLink?.Body ?? World!.Jitter.NullBody) || (connectedLink != null && _builtConnectedVersion != connectedLink.ShapeVersion)
            || (_constraints.Count > 0 && !_constraints[0].IsValid))
            Build(own, link, connectedLink);
        if (!TryGetFrames(out var f)) return;
        ApplyDrives(own, connected, in f, dt);
        ApplyLimitSprings(own, connected, in f, dt);
    }

    /// <summary>
    /// Constraints that are already invalid are skipped, since their handles must not be used
    /// again. Clearing the built bodies makes the next Simulate with a live body build anew.
    /// </summary>
    internal void RemoveConstraints()
    {
        for (var i = 0; i < _constraints.Count; i++)
            if (_constraints[i].IsValid) World?.Jitter.Remove(_constraints[i]);
        _constraints.Clear();
        _builtOwn = _builtConnected = null;
    }

    private void Build(RigidBody own, BodyLink link, BodyLink? connectedLink)
    {
        RemoveConstraints();
        // Cleared, and the built bodies recorded, before the early returns below, so that a bad
        // anchor is reported once per change and not at every step.
        _dirty = false;
        var world = World!.Jitter;
        // The connected side is the first body and the own side the second; the anchors and axes
        // passed to the constraints follow that order.
        var b1 = connectedLink?.Body ?? world.NullBody;
        var b2 = link.Body;
        _builtOwn = b2;
        _builtConnected = b1;
        _builtOwnVersion = link.ShapeVersion;
        _builtConnectedVersion = connectedLink?.ShapeVersion ?? 0;
        if (!TryGetFrames(out var f)) return;
        if (!JitterMath.IsFinite(f.OwnAnchor) || !JitterMath.IsFinite(f.ConnectedAnchor) || !JitterMath.IsFinite(f.Reference))
        {
            Scene.Log.Warning($"\"{Object.Name}\": ConfigurableJoint has a non-finite anchor or axis; it holds nothing until that is mended.", Object);
            return;
        }
        BuildLinear(b1, b2, in f);
        BuildAngular(b1, b2, in f);
        // Sleeping bodies would not respond to the new constraints until something else woke them.
        link.Wake();
        connectedLink?.Wake();
    }

    /// <summary>
    /// True for a limit that a constraint must hold; one with a positive spring is handled by
    /// ApplyLimitSprings.
    /// </summary>
    private bool HardLimited(ConfigurableJointMotion m, SoftJointLimitSpring spring) =>
        m == ConfigurableJointMotion.Limited && !(spring.Spring > 0);

    private void BuildLinear(JBody b1, JBody b2, in Frames f)
    {
        var world = World!.Jitter;
        Span<ConfigurableJointMotion> motions = [_xMotion, _yMotion, _zMotion];
        var locked = 0;
        // Ends as the last axis that is not locked, which is the sole one where it is used, with
        // exactly two locked.
        var free = -1;
        for (var i = 0; i < 3; i++)
        {
            if (motions[i] == ConfigurableJointMotion.Locked) locked++;
            else free = i;
        }
        var limit = Sane(_linearLimit.Limit);
        var a1 = f.ConnectedAnchor.ToJ();
        var a2 = f.OwnAnchor.ToJ();
        if (locked == 3)
        {
            var c = world.CreateConstraint<BallSocket>(b1, b2);
            // Initialize places both anchors at one point, so they are then set separately. A gap
            // between them remains as an error for the solver to close.
            c.Initialize(a2);
            c.Anchor1 = a1;
            c.Anchor2 = a2;
            _constraints.Add(c);
            return;
        }
        if (locked == 2)
        {
            var c = world.CreateConstraint<PointOnLine>(b1, b2);
            // The point may slide along the one open axis; a free or sprung axis gets the full
            // range, as the spring does its work outside the constraint.
            var range = HardLimited(motions[free], _linearLimitSpring) ? new Jitter2.Dynamics.Constraints.LinearLimit(-limit, limit) : Jitter2.Dynamics.Constraints.LinearLimit.Full;
            c.Initialize(AxisOf(f.Reference, free).ToJ(), a1, a2, range);
            _constraints.Add(c);
            return;
        }
        // One plane pair per held axis. X locked, Y hard limited to 0.5 and Z free give a fixed
        // plane across X and a range of -0.5 to 0.5 across Y.
        for (var i = 0; i < 3; i++)
        {
            if (motions[i] == ConfigurableJointMotion.Free) continue;
            if (motions[i] == ConfigurableJointMotion.Limited && !HardLimited(motions[i], _linearLimitSpring)) continue;
            var c = world.CreateConstraint<PointOnPlane>(b1, b2);
            var range = motions[i] == ConfigurableJointMotion.Locked ? Jitter2.Dynamics.Constraints.LinearLimit.Fixed : new Jitter2.Dynamics.Constraints.LinearLimit(-limit, limit);
            c.Initialize(AxisOf(f.Reference, i).ToJ(), a1, a2, range);
            _constraints.Add(c);
        }
    }

    private void BuildAngular(JBody b1, JBody b2, in Frames f)
    {
        var world = World!.Jitter;
        const ConfigurableJointMotion L = ConfigurableJointMotion.Locked;
        var xRef = AxisOf(f.Reference, 0).ToJ();
        var xOwn = AxisOf(f.Own, 0).ToJ();
        var twistNow = f.AnglesDegrees.X * (MathF.PI / 180f);
        if (_angularXMotion == L && _angularYMotion == L && _angularZMotion == L)
        {
            var c = world.CreateConstraint<FixedAngle>(b1, b2);
            c.Initialize();
            _constraints.Add(c);
            return;
        }
        var xLimit = HardLimited(_angularXMotion, _angularXLimitSpring) ? TwistRange(twistNow) : AngularLimit.Full;
        // With both swings locked, the single turn left is about x, which a hinge holds together
        // with the twist limit. A free or sprung twist leaves the hinge its full range.
        if (_angularYMotion == L && _angularZMotion == L)
        {
            var c = world.CreateConstraint<HingeAngle>(b1, b2);
            c.Initialize(xOwn, xLimit);
            c.LimitSoftness = LimitSoftness;
            c.LimitBias = LimitBias;
            _constraints.Add(c);
            return;
        }
        if (_angularXMotion != ConfigurableJointMotion.Free && (_angularXMotion == L || HardLimited(_angularXMotion, _angularXLimitSpring)))
        {
            var c = world.CreateConstraint<TwistAngle>(b1, b2);
            c.Initialize(xRef, xOwn, _angularXMotion == L ? AngularLimit.Fixed : xLimit);
            c.Softness = LimitSoftness;
            c.Bias = LimitBias;
            _constraints.Add(c);
        }
        var alongY = SwingHalfAngle(_angularZMotion, _angularZLimit);  // tilting x towards y turns about z
        // Tilting x towards z turns about y; the sense does not matter because the cone is
        // symmetric.
        var alongZ = SwingHalfAngle(_angularYMotion, _angularYLimit);
        if (alongY < MaxCone || alongZ < MaxCone)
        {
            var c = world.CreateConstraint<EllipticalConeLimit>(b1, b2);
            c.Initialize(xRef, xOwn, AxisOf(f.Reference, 1).ToJ(),
                new AngularLimit(JAngle.FromRadian(0), JAngle.FromRadian(alongY)),
                new AngularLimit(JAngle.FromRadian(0), JAngle.FromRadian(alongZ)));
            c.Softness = LimitSoftness;
            c.Bias = LimitBias;
            _constraints.Add(c);
        }
    }

    /// <summary>
    /// With limits of -30 and 45 degrees and a present twist of 10, the range passed on is -40 to
    /// 35.
    /// </summary>
    private AngularLimit TwistRange(float twistNow)
    {
        // The constraint counts from the pose it is built in; the limits count from the rest pose.
        var low = Finite(_lowAngularXLimit.Limit) * (MathF.PI / 180f) - twistNow;
        var high = Finite(_highAngularXLimit.Limit) * (MathF.PI / 180f) - twistNow;
        return new AngularLimit(JAngle.FromRadian(low), JAngle.FromRadian(high));
    }

    /// <summary>
    /// Half-angle the cone allows for one swing. A limit of -40 degrees gives 40, a limit of 0
    /// gives the 0.5 degree minimum, and a free or sprung swing gives the maximum.
    /// </summary>
    private float SwingHalfAngle(ConfigurableJointMotion motion, SoftJointLimit limit) => motion switch
    {
        ConfigurableJointMotion.Locked => MinCone,
        ConfigurableJointMotion.Limited when !(_angularYZLimitSpring.Spring > 0) => Math.Clamp(MathF.Abs(Finite(limit.Limit)) * (MathF.PI / 180f), MinCone, MaxCone),
        _ => MaxCone,
    };

    private static Vector3 AxisOf(Quaternion frame, int axis) => Vector3.Transform(axis switch { 0 => Vector3.UnitX, 1 => new Vector3(0, 1, 0), _ => Vector3.UnitZ }, frame);

    /// <summary>
    /// Keeps negative values, which the low twist limit needs; Sane below turns them into 0 because
    /// a linear limit is a distance.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static float Sane(float v) => float.IsFinite(v) && v > 0 ? v : 0f;
}
