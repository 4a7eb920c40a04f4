using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Game.Controller;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.View;

/// <summary>
/// Turns an object from the mouse: "Mouse X" turns it about its vertical axis (yaw), "Mouse Y" tilts it (pitch),
/// each scaled by a sensitivity and kept between optional limits that know about the 0/360 seam. The pitch starts
/// from the object's own; a rigid body on it has its rotation frozen. A heading that something else gives the object
/// while the action runs (a player placed or respawned facing a new way) is taken up, not turned back.
/// </summary>
public sealed class BetterMouseLook : CachedComponentAction<Transform>
{
    /// <summary>Which rotations the action drives. Stored by number.</summary>
    public enum RotationAxes
    {
        /// <summary>Yaw and pitch.</summary>
        MouseXAndY = 0,
        /// <summary>Yaw only.</summary>
        MouseX = 1,
        /// <summary>Pitch only; an upward mouse tilts the other way than in <see cref="MouseXAndY"/>.</summary>
        MouseY = 2,
    }

    /// <summary>The object to turn.</summary>
    public TargetParam gameObject = null!;

    /// <summary>Which rotations the action drives: yaw and pitch, yaw only, or pitch only.</summary>
    public RotationAxes axes;

    /// <summary>Degrees of yaw per unit of horizontal mouse input.</summary>
    public FloatParam sensitivityX = null!;

    /// <summary>Degrees of pitch per unit of vertical mouse input.</summary>
    public FloatParam sensitivityY = null!;

    /// <summary>Lower limit of the yaw in degrees; none: no lower limit.</summary>
    public FloatParam minimumX = null!;

    /// <summary>Upper limit of the yaw in degrees; none: no upper limit.</summary>
    public FloatParam maximumX = null!;

    /// <summary>Lower limit of the pitch in degrees; none: no lower limit.</summary>
    public FloatParam minimumY = null!;

    /// <summary>Upper limit of the pitch in degrees; none: no upper limit.</summary>
    public FloatParam maximumY = null!;

    /// <summary>While true the action turns nothing.</summary>
    public BoolParam pause = new(false);

    /// <summary>Turn on every frame while the state is active; false: turn once on entry and finish.</summary>
    public bool everyFrame;

    // A head bob tilts the object on top of the turn; the float noise that leaves in the yaw is not a new heading.
    private const float HeadingTolerance = 0.01f;

    private float _rotationX;
    private float _rotationY;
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
        if (!UpdateCache(gameObject))
        {
            Finish();
            return;
        }
        if (CachedObject!.GetComponent<RigidBody>() is { } body) body.FreezeRotation = true;
        var angles = CachedComponent!.LocalEulerAngles;
        _rotationX = angles.Y;
        _rotationY = angles.X;
        _yawShown = angles.Y;
        if (everyFrame) return;
        DoMouseLook();
        Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => DoMouseLook();

    private void DoMouseLook()
    {
        if (pause.Value) return;
        if (!UpdateCache(gameObject))
        {
            Finish();
            return;
        }
        var t = CachedComponent!;
        switch (axes)
        {
            case RotationAxes.MouseXAndY:
            {
                TakeUpHeading(t);
                var pitch = GetYRotation(1f);
                t.LocalEulerAngles = new(pitch, GetXRotation(), 0);
                _yawShown = t.LocalEulerAngles.Y;
                break;
            }
            case RotationAxes.MouseX:
                TakeUpHeading(t);
                t.LocalEulerAngles = new(t.LocalEulerAngles.X, GetXRotation(), 0);
                _yawShown = t.LocalEulerAngles.Y;
                break;
            default:
                t.LocalEulerAngles = new(GetYRotation(-1f), t.LocalEulerAngles.Y, 0);
                break;
        }
    }

    // The turn that something else gave the object since the last frame is added to the yaw, so that the limits
    // still count from where the action's own turning left it.
    private void TakeUpHeading(Transform t)
    {
        var turned = Euler.Difference(_yawShown, t.LocalEulerAngles.Y);
        if (MathF.Abs(turned) > HeadingTolerance) _rotationX += turned;
    }

    private float GetXRotation()
    {
        _rotationX += Turn(InputNames.MouseX, sensitivityX.Value, 1f);
        _rotationX = ClampAngle(_rotationX, minimumX, maximumX) % 360f;
        return _rotationX;
    }

    private float GetYRotation(float sign)
    {
        _rotationY += Turn(InputNames.MouseY, sensitivityY.Value, sign);
        _rotationY = ClampAngle(_rotationY, minimumY, maximumY) % 360f;
        return _rotationY;
    }

    // A frame whose input comes out non-finite turns nothing, so that one bad value cannot spoil the angle for good.
    private float Turn(string axis, float sensitivity, float sign)
    {
        var turn = Scene.Services.Input.GetAxis(axis) * sensitivity * sign;
        return float.IsFinite(turn) ? turn : 0f;
    }

    /// <summary>
    /// The wrap-aware clamp: an angle in (−360, 720) is first brought up by 360 when negative; above 180 it counts
    /// as a negative angle seen from 360 and is held above <paramref name="min"/> + 360, otherwise it is held below
    /// <paramref name="max"/>. A limit that is none (or not a finite number) does not limit.
    /// </summary>
    internal static float ClampAngle(float angle, FloatParam min, FloatParam max)
    {
        var a = angle < 0 ? angle + 360f : angle;
        var lo = min.IsNone || !float.IsFinite(min.Value) ? -360f : min.Value + 360f;
        var hi = max.IsNone || !float.IsFinite(max.Value) ? 720f : max.Value;
        if (a > 180f) return a > lo ? a : lo;
        return a < hi ? a : hi;
    }
}
