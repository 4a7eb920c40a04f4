using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// Sets one of the six drives of a configurable joint as a whole: spring, damper and maximum force. Once on entry,
/// or every frame with <see cref="everyFrame"/>.
/// </summary>
public sealed class SetConfigurableJointDrives : ConfigurableJointAction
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

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        base.ResetParameters();
        driveType = Drives.DriveX;
        positionSpring = new FloatParam(0f);
        positionDamper = new FloatParam(0f);
        maximumForce = new FloatParam(3.402823e38f);
        everyFrame = false;
    }

    /// <inheritdoc/>
    protected override bool EveryFrame => everyFrame;

    /// <inheritdoc/>
    protected override void Apply(ConfigurableJoint cj)
    {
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
