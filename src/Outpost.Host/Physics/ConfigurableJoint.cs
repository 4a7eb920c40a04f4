using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>
/// A joint between the rigid body on this object and <see cref="ConnectedBody"/> (or the world when there is none)
/// whose six axes are each locked, limited or free, with drives that pull it towards a target position and rotation.
/// The joint's x axis is <see cref="Axis"/>, its y axis <see cref="SecondaryAxis"/> made square to it, and z the
/// cross product of the two, all in this object's local space. Positions and rotations are measured from the rest
/// pose: the pose in which the joint first simulates (again after <see cref="ConnectedBody"/> changes).
/// </summary>
/// <remarks>
/// <para>Honoured exactly, by Jitter2 constraints: locked axes; hard limits (limit spring 0) on one free linear
/// axis, on the angular x axis (low and high limit), and on the y and z swing (an elliptical cone with the two
/// limits as its half-angles, each kept between 0.5° and 179°).</para>
/// <para>Honoured approximately: several limited linear axes are each held within ±limit of the connected anchor
/// (a box, not a sphere); a locked y or z axis next to a free or limited one is a cone of 0.5°; limit springs
/// (spring above 0) and the six drives are forces added before each step, exact as long as a spring stays below
/// m/dt² and a damper below m/dt (m the mass or the moment of inertia that the joint moves), held at those bounds
/// above them so that the joint stays stable; the linear
/// drives take the two bodies' masses without the turning of their anchors; a maximum force of
/// <see cref="float.MaxValue"/> or more is unlimited.</para>
/// <para>Not honoured by the solver: <see cref="SoftJointLimit.Bounciness"/> and
/// <see cref="SoftJointLimit.ContactDistance"/>. They are kept and read back, but the limits are inelastic and engage
/// at the limit itself.</para>
/// </remarks>
public sealed partial class ConfigurableJoint : Component
{
    private RigidBody? _connected;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _secondaryAxis = new Vector3(0, 1, 0);
    private ConfigurableJointMotion _xMotion = ConfigurableJointMotion.Free, _yMotion = ConfigurableJointMotion.Free, _zMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _angularXMotion = ConfigurableJointMotion.Free, _angularYMotion = ConfigurableJointMotion.Free, _angularZMotion = ConfigurableJointMotion.Free;
    private SoftJointLimit _linearLimit, _lowAngularXLimit, _highAngularXLimit, _angularYLimit, _angularZLimit;
    private SoftJointLimitSpring _linearLimitSpring, _angularXLimitSpring, _angularYZLimitSpring;

    /// <summary>The other end; null ties the joint to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connected is { Exists: true } ? _connected : null;
        set
        {
            if (ReferenceEquals(_connected, value)) return;
            _connected = value;
            _hasRest = false;
            _dirty = true;
        }
    }

    /// <summary>The joint's position in this object's local space.</summary>
    public Vector3 Anchor { get => _anchor; set => Set(ref _anchor, value); }

    /// <summary>
    /// The joint's position on the connected body, in its local space (in world space without a connected body).
    /// Placed where <see cref="Anchor"/> stands when the rest pose is taken while
    /// <see cref="AutoConfigureConnectedAnchor"/> is on.
    /// </summary>
    public Vector3 ConnectedAnchor { get => _connectedAnchor; set => Set(ref _connectedAnchor, value); }

    /// <summary>When on (the default), the rest pose places the connected anchor where <see cref="Anchor"/> stands then.</summary>
    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    /// <summary>The joint's x axis in this object's local space; (1, 0, 0) by default.</summary>
    public Vector3 Axis { get => _axis; set => Set(ref _axis, value); }

    /// <summary>The joint's y axis in this object's local space (made square to <see cref="Axis"/>); (0, 1, 0) by default.</summary>
    public Vector3 SecondaryAxis { get => _secondaryAxis; set => Set(ref _secondaryAxis, value); }

    /// <summary>Motion along the joint's x axis (free by default, as are the other five).</summary>
    public ConfigurableJointMotion XMotion { get => _xMotion; set => Set(ref _xMotion, value); }

    /// <summary>Motion along the joint's y axis.</summary>
    public ConfigurableJointMotion YMotion { get => _yMotion; set => Set(ref _yMotion, value); }

    /// <summary>Motion along the joint's z axis.</summary>
    public ConfigurableJointMotion ZMotion { get => _zMotion; set => Set(ref _zMotion, value); }

    /// <summary>Rotation about the joint's x axis.</summary>
    public ConfigurableJointMotion AngularXMotion { get => _angularXMotion; set => Set(ref _angularXMotion, value); }

    /// <summary>Rotation about the joint's y axis.</summary>
    public ConfigurableJointMotion AngularYMotion { get => _angularYMotion; set => Set(ref _angularYMotion, value); }

    /// <summary>Rotation about the joint's z axis.</summary>
    public ConfigurableJointMotion AngularZMotion { get => _angularZMotion; set => Set(ref _angularZMotion, value); }

    /// <summary>How far the anchor may move from the connected anchor along the limited linear axes.</summary>
    public SoftJointLimit LinearLimit { get => _linearLimit; set => Set(ref _linearLimit, value); }

    /// <summary>The lowest angle about the x axis, in degrees.</summary>
    public SoftJointLimit LowAngularXLimit { get => _lowAngularXLimit; set => Set(ref _lowAngularXLimit, value); }

    /// <summary>The highest angle about the x axis, in degrees.</summary>
    public SoftJointLimit HighAngularXLimit { get => _highAngularXLimit; set => Set(ref _highAngularXLimit, value); }

    /// <summary>The largest angle either way about the y axis, in degrees.</summary>
    public SoftJointLimit AngularYLimit { get => _angularYLimit; set => Set(ref _angularYLimit, value); }

    /// <summary>The largest angle either way about the z axis, in degrees.</summary>
    public SoftJointLimit AngularZLimit { get => _angularZLimit; set => Set(ref _angularZLimit, value); }

    /// <summary>The spring of the linear limit.</summary>
    public SoftJointLimitSpring LinearLimitSpring { get => _linearLimitSpring; set => Set(ref _linearLimitSpring, value); }

    /// <summary>The spring shared by the low and high angular x limits.</summary>
    public SoftJointLimitSpring AngularXLimitSpring { get => _angularXLimitSpring; set => Set(ref _angularXLimitSpring, value); }

    /// <summary>The spring shared by the angular y and z limits.</summary>
    public SoftJointLimitSpring AngularYZLimitSpring { get => _angularYZLimitSpring; set => Set(ref _angularYZLimitSpring, value); }

    /// <summary>The drive along the x axis towards <see cref="TargetPosition"/>.X.</summary>
    public JointDrive XDrive { get; set; } = JointDrive.Idle;

    /// <summary>The drive along the y axis.</summary>
    public JointDrive YDrive { get; set; } = JointDrive.Idle;

    /// <summary>The drive along the z axis.</summary>
    public JointDrive ZDrive { get; set; } = JointDrive.Idle;

    /// <summary>The drive about the x axis towards <see cref="TargetRotation"/> (with <see cref="RotationDriveMode.XYAndZ"/>).</summary>
    public JointDrive AngularXDrive { get; set; } = JointDrive.Idle;

    /// <summary>The drive about the y and z axes (with <see cref="RotationDriveMode.XYAndZ"/>).</summary>
    public JointDrive AngularYZDrive { get; set; } = JointDrive.Idle;

    /// <summary>The drive about all three axes together (with <see cref="RotationDriveMode.Slerp"/>).</summary>
    public JointDrive SlerpDrive { get; set; } = JointDrive.Idle;

    /// <summary>Which drives pull towards the target rotation.</summary>
    public RotationDriveMode RotationDriveMode { get; set; }

    /// <summary>The position the linear drives pull the anchor to, from the connected anchor, in the joint's axes.</summary>
    public Vector3 TargetPosition { get; set; }

    /// <summary>The velocity the linear drives' dampers pull to, in the joint's axes.</summary>
    public Vector3 TargetVelocity { get; set; }

    /// <summary>The rotation from the rest pose the angular drives pull to, in the joint's axes.</summary>
    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;

    /// <summary>The angular velocity (radians per second, joint axes) the angular drives' dampers pull to.</summary>
    public Vector3 TargetAngularVelocity { get; set; }

    /// <summary>The anchor's offset from the connected anchor now, in the joint's axes (at rest: the offset the rest pose had, usually 0).</summary>
    public Vector3 CurrentPosition => TryGetFrames(out var f) ? f.Offset : Vector3.Zero;

    /// <summary>
    /// The joint's rotation from its rest pose now, in degrees: the twist about x, then the swing about y and z.
    /// Zero before the joint has simulated.
    /// </summary>
    public Vector3 CurrentAngles => TryGetFrames(out var f) ? f.AnglesDegrees : Vector3.Zero;

    /// <inheritdoc/>
    protected internal override void OnEnabled() => PhysicsWorld.Of(Scene).Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => PhysicsWorld.Of(Scene).Remove(this);

    // Only a change rebuilds the constraints: actions may write the same limit every frame.
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }
}
