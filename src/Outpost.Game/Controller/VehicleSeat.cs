using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Controller;

/// <summary>
/// The driver's seat of a vehicle on wheel colliders. Within <see cref="EnterDistance"/> of it, "Use" seats the player:
/// the player's own controller and body are switched off and the player rides at <see cref="SeatPosition"/>, facing
/// the vehicle's forward. Seated, forward and back ("Vertical", W/S or the joystick) drive and brake the
/// <see cref="DriveWheels"/>, sideways ("Horizontal", A/D) steers the <see cref="SteerWheels"/>, and "Use" again
/// sets the player down at <see cref="ExitPosition"/>. Without a driver the wheels hold a parking brake.
/// </summary>
public sealed class VehicleSeat : Component
{
    private SceneObject? _seated;
    private FirstPersonController? _walker;
    private CharacterController? _walkerBody;

    /// <summary>The wheels that the motor turns and the brakes hold.</summary>
    public WheelCollider[] DriveWheels { get; set; } = [];

    /// <summary>The wheels that turn to steer.</summary>
    public WheelCollider[] SteerWheels { get; set; } = [];

    /// <summary>Motor torque of each drive wheel at full throttle, in newton-metres.</summary>
    public float MotorTorque { get; set; } = 900f;

    /// <summary>The speed, in metres per second, at which the motor stops pulling; it pulls less the nearer the vehicle gets to it.</summary>
    public float MaxSpeed { get; set; } = 8f;

    /// <summary>Brake torque of each drive wheel at a full press against the motion, in newton-metres.</summary>
    public float BrakeTorque { get; set; } = 2500f;

    /// <summary>Share of <see cref="BrakeTorque"/> that holds the wheels while no one drives or the throttle is released.</summary>
    public float ParkingBrake { get; set; } = 0.1f;

    /// <summary>Steering angle at a full press, in degrees.</summary>
    public float MaxSteerAngle { get; set; } = 28f;

    /// <summary>How near the player must stand to get in, in metres.</summary>
    public float EnterDistance { get; set; } = 3f;

    /// <summary>Where the player rides, in the vehicle's local space (the player object's position, its feet).</summary>
    public Vector3 SeatPosition { get; set; } = new(0, 0.4f, 0);

    /// <summary>Where the player is set down on getting out, in the vehicle's local space.</summary>
    public Vector3 ExitPosition { get; set; } = new(-2f, 0.2f, 0);

    /// <summary>
    /// Raised in the machines of <see cref="EventReceiver"/> when the player gets in (empty: nothing). The player's
    /// own collider is off while seated, so a trigger no longer sees the player: this tells a graph where the player is.
    /// </summary>
    public string EnterEvent { get; set; } = "";

    /// <summary>Raised in the machines of <see cref="EventReceiver"/> when the player gets out (empty: nothing).</summary>
    public string ExitEvent { get; set; } = "";

    /// <summary>The object whose machines hear <see cref="EnterEvent"/> and <see cref="ExitEvent"/>; none: the vehicle's own (a destroyed one hears nothing).</summary>
    public SceneObject? EventReceiver { get; set; }

    /// <summary>The player; when none is given, the first active object tagged "Player".</summary>
    public SceneObject? Driver { get; set; }

    /// <summary>True while someone drives.</summary>
    public bool IsDriving => SceneObject.IsAlive(_seated);

    /// <summary>The throttle of the last frame, −1 (back) to 1 (forward).</summary>
    public float Throttle { get; private set; }

    /// <summary>The steering of the last frame, −1 (left) to 1 (right).</summary>
    public float Steering { get; private set; }

    /// <summary>Seats <paramref name="player"/> (or the <see cref="Driver"/>) at once, however far away it stands.</summary>
    public void Enter(SceneObject? player = null)
    {
        player ??= FindDriver();
        if (player == null || IsDriving) return;
        _seated = player;
        _walker = player.GetComponent<FirstPersonController>();
        _walkerBody = player.GetComponent<CharacterController>();
        if (_walker != null) _walker.Enabled = false;
        if (_walkerBody != null) _walkerBody.Enabled = false;
        PlaceDriver();
        Tell(EnterEvent);
    }

    /// <summary>Sets the driver down at <see cref="ExitPosition"/> and gives the player its own controls back.</summary>
    public void Exit()
    {
        if (_seated is not { } player) return;
        _seated = null;
        if (SceneObject.IsAlive(player))
        {
            player.Transform.Position = Transform.TransformPoint(ExitPosition);
            if (_walkerBody is { Exists: true }) _walkerBody.Enabled = true;
            if (_walker is { Exists: true }) _walker.Enabled = true;
        }
        _walker = null;
        _walkerBody = null;
        Throttle = Steering = 0;
        Tell(ExitEvent);
    }

    private void Tell(string eventName)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        StateMachine.SendEvent(EventReceiver ?? Object, eventName);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        var scene = Scene;
        if (_seated != null && !SceneObject.IsAlive(_seated)) Exit();
        if (PlayerInput.GetButtonDown(scene, InputNames.Use))
        {
            if (IsDriving) Exit();
            else if (FindDriver() is { } player && Vector3.Distance(player.Transform.Position, Transform.Position) <= EnterDistance) Enter(player);
        }
        if (IsDriving)
        {
            var move = PlayerInput.Move(scene, _walker?.inputs);
            Throttle = move.Y;
            Steering = move.X;
        }
        Drive();
    }

    /// <inheritdoc/>
    protected override void OnAfterUpdate()
    {
        if (IsDriving) PlaceDriver();
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        Exit();
        Drive();
    }

    private SceneObject? FindDriver() => SceneObject.IsAlive(Driver) ? Driver : Scene.FindWithTag("Player");

    private void Drive()
    {
        var body = GetComponent<RigidBody>() ?? Object.Transform.Parent?.Object.GetComponent<RigidBody>();
        var speed = body != null ? Vector3.Dot(body.Velocity, Transform.Forward) : 0f;
        var throttle = IsDriving && float.IsFinite(Throttle) ? Throttle : 0f;
        // Pressing against the way the vehicle rolls brakes before it drives the other way.
        var braking = throttle * speed < -0.2f;
        var pull = MaxSpeed > 0 ? Math.Clamp(1f - MathF.Abs(speed) / MaxSpeed, 0f, 1f) : 1f;
        var motor = braking ? 0f : throttle * MotorTorque * pull;
        var brake = braking ? MathF.Abs(throttle) * BrakeTorque : throttle == 0 ? ParkingBrake * BrakeTorque : 0f;
        foreach (var w in DriveWheels)
        {
            if (w is not { Exists: true }) continue;
            w.MotorTorque = motor;
            w.BrakeTorque = brake;
        }
        var steer = IsDriving && float.IsFinite(Steering) ? Steering * MaxSteerAngle : 0f;
        foreach (var w in SteerWheels)
            if (w is { Exists: true }) w.SteerAngle = steer;
    }

    private void PlaceDriver()
    {
        var t = _seated!.Transform;
        t.Position = Transform.TransformPoint(SeatPosition);
        var forward = Transform.Forward;
        var yaw = MathF.Atan2(forward.X, forward.Z);
        t.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), yaw);
    }
}
