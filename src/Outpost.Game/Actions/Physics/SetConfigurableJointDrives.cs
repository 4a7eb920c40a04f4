using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// Sets one of the six drives of a configurable joint as a whole: spring, damper and maximum force. Once on entry,
/// or every frame with <see cref="everyFrame"/>.
/// </summary>
public sealed class SetConfigurableJointDrives : StateAction
{
    /// <summary>Which drive of the joint to set.</summary>
    public enum Drives
    {
        /// <summary>The linear drive along the joint's x axis.</summary>
        DriveX = 0,
        /// <summary>The linear drive along the y axis.</summary>
        DriveY = 1,
        /// <summary>The linear drive along the z axis.</summary>
        DriveZ = 2,
        /// <summary>The angular drive about the x axis.</summary>
        DriveAngularX = 3,
        /// <summary>The angular drive about the y and z axes.</summary>
        DriveAngularYZ = 4,
        /// <summary>The spherical-interpolation drive (all three rotation axes together).</summary>
        DriveSlerp = 5,
    }

    /// <summary>The object carrying the configurable joint; used only when <see cref="OrComponent"/> is none.</summary>
    public TargetParam gameObject = null!;

    /// <summary>A specific configurable joint, for objects that carry several.</summary>
    public AssetParam<ConfigurableJoint> OrComponent = null!;

    /// <summary>Which drive to set.</summary>
    public Drives driveType;

    /// <summary>Spring strength pulling towards the target position.</summary>
    public FloatParam positionSpring = null!;

    /// <summary>Resistance against the spring.</summary>
    public FloatParam positionDamper = null!;

    /// <summary>Force limit of the drive.</summary>
    public FloatParam maximumForce = null!;

    /// <summary>Set the drive again on every frame.</summary>
    public bool everyFrame;

    private JointLookup _cj;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = null!;
        OrComponent = AssetParam<ConfigurableJoint>.None();
        driveType = Drives.DriveX;
        positionSpring = new FloatParam(0f);
        positionDamper = new FloatParam(0f);
        maximumForce = new FloatParam(3.402823e38f);
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override string Validate() =>
        OrComponent.IsNone && Resolve(gameObject) is { } obj && obj.GetComponent<ConfigurableJoint>() == null
            ? $"{obj.Name} has no ConfigurableJoint"
            : "";

    /// <inheritdoc/>
    public override void EnterState()
    {
        Apply();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => Apply();

    private void Apply()
    {
        var cj = _cj.Find(gameObject, OrComponent, Owner);
        if (cj == null) return;
        var drive = new JointDrive(positionSpring.Value, positionDamper.Value, maximumForce.Value);
        switch (driveType)
        {
            case Drives.DriveX: cj.XDrive = drive; break;
            case Drives.DriveY: cj.YDrive = drive; break;
            case Drives.DriveZ: cj.ZDrive = drive; break;
            case Drives.DriveAngularX: cj.AngularXDrive = drive; break;
            case Drives.DriveAngularYZ: cj.AngularYZDrive = drive; break;
            case Drives.DriveSlerp: cj.SlerpDrive = drive; break;
        }
    }
}
