using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.View;

/// <summary>
/// Turns an object from two axis values that other actions fill each frame (for example from a look pad):
/// <see cref="AxisX"/> turns it about its vertical axis (yaw), <see cref="AxisY"/> tilts it (pitch), each scaled by a
/// sensitivity and held between optional limits. <see cref="sideRecoil"/> and <see cref="upRecoil"/> kick the view
/// once and read 0 again afterwards. The pitch starts at 0; a rigid body on the object has its rotation frozen.
/// A heading that something else gives the object while the action runs (a player placed or respawned facing a new
/// way) is taken up, not turned back; a parent's turn is not, as the yaw-only mode holds the world heading.
/// </summary>
public sealed class MouseLookMobile : StateAction
{
    /// <summary>Which rotations the action drives. Stored by number.</summary>
    public enum RotationAxes
    {
        /// <summary>Yaw and pitch.</summary>
        MouseXAndY = 0,
        /// <summary>Yaw only, written as world angles.</summary>
        MouseX = 1,
        /// <summary>Pitch only, written negated.</summary>
        MouseY = 2,
    }

    /// <summary>The object to turn.</summary>
    public TargetParam gameObject = null!;

    /// <summary>Which rotations the action drives: yaw and pitch, yaw only, or pitch only.</summary>
    public RotationAxes axes;

    /// <summary>Degrees of yaw per unit of <see cref="AxisX"/>.</summary>
    public FloatParam sensitivityX = null!;

    /// <summary>Degrees of pitch per unit of <see cref="AxisY"/>.</summary>
    public FloatParam sensitivityY = null!;

    /// <summary>Lower limit of the yaw in degrees; none: no lower limit.</summary>
    public FloatParam minimumX = null!;

    /// <summary>Upper limit of the yaw in degrees; none: no upper limit.</summary>
    public FloatParam maximumX = null!;

    /// <summary>Lower limit of the pitch in degrees; none: no lower limit.</summary>
    public FloatParam minimumY = null!;

    /// <summary>Upper limit of the pitch in degrees; none: no upper limit.</summary>
    public FloatParam maximumY = null!;

    /// <summary>Horizontal input for this frame.</summary>
    public FloatParam AxisX = new();

    /// <summary>Vertical input for this frame.</summary>
    public FloatParam AxisY = new();

    /// <summary>Yaw offset in degrees added once, at the next yaw update, then set to 0.</summary>
    public FloatParam sideRecoil = new();

    /// <summary>Pitch offset in degrees added once, at the next pitch update, then set to 0.</summary>
    public FloatParam upRecoil = new();

    /// <summary>While true the action turns nothing and the recoil offsets wait.</summary>
    public BoolParam pause = new(false);

    /// <summary>Turn on every frame while the state is active; false: turn once on entry and finish.</summary>
    public bool everyFrame;

    // A head bob tilts the object on top of the turn; the float noise that leaves in the yaw is not a new heading.
    private const float HeadingTolerance = 0.01f;

    private float _rotationX;
    private float _rotationY;
    private float _localYawShown;
    private float _yawShown;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = new TargetParam();
        axes = RotationAxes.MouseXAndY;
        sensitivityX = new FloatParam(15f);
        sensitivityY = new FloatParam(15f);
        minimumX = FloatParam.None();
        maximumX = FloatParam.None();
        minimumY = new FloatParam(-60f);
        maximumY = new FloatParam(60f);
        everyFrame = true;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        var go = Resolve(gameObject);
        if (!SceneObject.IsAlive(go))
        {
            Finish();
            return;
        }
        if (go!.GetComponent<RigidBody>() is { } body) body.FreezeRotation = true;
        _rotationX = go.Transform.LocalEulerAngles.Y;
        _rotationY = 0;
        _localYawShown = _rotationX;
        _yawShown = axes == RotationAxes.MouseX ? go.Transform.EulerAngles.Y : _rotationX;
        DoMouseLook();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => DoMouseLook();

    private void DoMouseLook()
    {
        if (pause.Value) return;
        var go = Resolve(gameObject);
        if (!SceneObject.IsAlive(go)) return;
        var t = go!.Transform;
        switch (axes)
        {
            case RotationAxes.MouseXAndY:
            {
                TakeUpHeading(t, world: false);
                var pitch = GetYRotation();
                t.LocalEulerAngles = new(pitch, GetXRotation(), 0);
                ShowHeading(t, world: false);
                break;
            }
            case RotationAxes.MouseX:
                TakeUpHeading(t, world: true);
                t.EulerAngles = new(t.EulerAngles.X, GetXRotation(), 0);
                ShowHeading(t, world: true);
                break;
            default:
                t.LocalEulerAngles = new(-GetYRotation(), t.LocalEulerAngles.Y, 0);
                break;
        }
    }

    // Something else turned the object when its own (local) yaw moved since the last frame; a parent's turn leaves it
    // alone. That turn, measured in the axes the yaw is written in, is added to the yaw, so that the limits still
    // count from where the action's own turning left it.
    private void TakeUpHeading(Transform t, bool world)
    {
        if (MathF.Abs(Euler.Difference(_localYawShown, t.LocalEulerAngles.Y)) <= HeadingTolerance) return;
        _rotationX += Euler.Difference(_yawShown, world ? t.EulerAngles.Y : t.LocalEulerAngles.Y);
    }

    private void ShowHeading(Transform t, bool world)
    {
        _localYawShown = t.LocalEulerAngles.Y;
        _yawShown = world ? t.EulerAngles.Y : _localYawShown;
    }

    private float GetXRotation()
    {
        _rotationX = Clamp(_rotationX + Turn(sideRecoil.Value, AxisX.Value, sensitivityX.Value), minimumX, maximumX);
        sideRecoil.Value = 0;
        return _rotationX;
    }

    private float GetYRotation()
    {
        _rotationY = Clamp(_rotationY + Turn(upRecoil.Value, AxisY.Value, sensitivityY.Value), minimumY, maximumY);
        upRecoil.Value = 0;
        return _rotationY;
    }

    // A part of the turn that comes out non-finite is left out, so that one bad value cannot spoil the angle for good.
    private static float Turn(float recoil, float axis, float sensitivity)
    {
        var input = axis * sensitivity;
        return (float.IsFinite(recoil) ? recoil : 0f) + (float.IsFinite(input) ? input : 0f);
    }

    /// <summary>The plain clamp: held above <paramref name="min"/> and then below <paramref name="max"/> where each is set; no wrapping.</summary>
    internal static float Clamp(float angle, FloatParam min, FloatParam max)
    {
        if (!min.IsNone && angle < min.Value) angle = min.Value;
        if (!max.IsNone && angle > max.Value) angle = max.Value;
        return angle;
    }
}
