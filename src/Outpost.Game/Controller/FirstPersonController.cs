using System.Numerics;
using Outpost.Game.Behaviours;
using Outpost.Game.Ui;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Controller;

/// <summary>
/// Walks the player on the <see cref="CharacterController"/> of its own object: walk, run, crouch and jump
/// from the keyboard or the phone controls of <see cref="inputs"/>, the camera's head bob from
/// <see cref="headBob"/>, and footstep sounds chosen from <see cref="footsteps"/> by the tag of the ground
/// underfoot. With <see cref="TurnView"/> on it also turns the view from the mouse and the look pad (yaw on
/// its own object, pitch on the camera); leave it off where the scene's graphs do the looking, and the head
/// bob's tilt goes on top of the turn they give the camera. A heading that something else gives the object (a player
/// placed or respawned facing a new way) is taken up, not turned back.
/// </summary>
public sealed class FirstPersonController : Component
{
    // The controller keeps itself pressed to the ground so that it stays grounded walking down slopes and steps.
    private const float GroundStick = 2f;
    private const float CrouchRate = 8f;

    private readonly HeadBobMotion _bob = new();
    private readonly FootstepPlayer _steps = new();
    private CharacterController? _body;
    private Transform? _camera;
    private Vector3 _cameraRest;
    private float _standHeight;
    private Vector3 _standCenter;
    private float _eyeDrop;
    private Quaternion _cameraLook = Quaternion.Identity;
    private Quaternion _cameraWritten;
    private Quaternion _bodyWritten;
    private float _yaw;
    private float _pitch;
    private float _verticalSpeed;
    private bool _wasGrounded;
    private bool _warnedNoBody;

    /// <summary>The camera look's head-bob settings.</summary>
    public HeadBob headBob = new();

    /// <summary>The footstep sounds per ground tag.</summary>
    public Footsteps[] footsteps = [];

    /// <summary>The phone controls.</summary>
    public Inputs inputs = new();

    /// <summary>Walking speed in metres per second.</summary>
    public float WalkSpeed { get; set; } = 3.5f;

    /// <summary>Running speed in metres per second.</summary>
    public float RunSpeed { get; set; } = 6.5f;

    /// <summary>Speed while crouching in metres per second.</summary>
    public float CrouchSpeed { get; set; } = 1.8f;

    /// <summary>How high a jump lifts the player, in metres.</summary>
    public float JumpHeight { get; set; } = 1.1f;

    /// <summary>Height of the character controller while crouching.</summary>
    public float CrouchHeight { get; set; } = 1.1f;

    /// <summary>Whether the controller turns the view itself (mouse and look pad).</summary>
    public bool TurnView { get; set; } = true;

    /// <summary>Degrees of turn per unit of "Mouse X" and "Mouse Y".</summary>
    public float LookSpeed { get; set; } = 2f;

    /// <summary>Degrees of turn per pixel dragged on the look pad.</summary>
    public float LookPadSpeed { get; set; } = 0.15f;

    /// <summary>How far up and down the view may tip, in degrees.</summary>
    public float PitchLimit { get; set; } = 85f;

    /// <summary>Volume scale of footstep sounds.</summary>
    public float FootstepVolume { get; set; } = 0.7f;

    /// <summary>Where footsteps play; when empty the controller adds an audio source to its own object.</summary>
    public AudioSource? FootstepSource { get; set; }

    /// <summary>The head bob as it stands this frame.</summary>
    public HeadBobMotion Bob => _bob;

    /// <summary>The camera the controller bobs (and pitches), or null.</summary>
    public Transform? CameraTransform => _camera;

    /// <summary>True when the last move ended on the ground.</summary>
    public bool IsGrounded => _body is { Exists: true } b && b.IsGrounded;

    /// <summary>True while crouching.</summary>
    public bool IsCrouching { get; private set; }

    /// <summary>The velocity of the last move.</summary>
    public Vector3 Velocity => _body is { Exists: true } b ? b.Velocity : Vector3.Zero;

    /// <summary>The tag of the ground under the player at the last footstep, or null when none was found.</summary>
    public string? GroundTag { get; private set; }

    /// <summary>The last footstep sound played, or null.</summary>
    public AudioClip? LastFootstep { get; private set; }

    /// <summary>Footsteps played so far.</summary>
    public int FootstepCount { get; private set; }

    /// <summary>The view's yaw (about the world vertical, degrees) and pitch (degrees, positive looks down).</summary>
    public Vector2 View => new(_yaw, _pitch);

    /// <inheritdoc/>
    protected override void OnStart()
    {
        headBob ??= new HeadBob();
        inputs ??= new Inputs();
        footsteps ??= [];
        EditorRanges.Clamp(headBob, Scene.Log, Object);
        _body = GetComponent<CharacterController>();
        if (_body != null)
        {
            _standHeight = _body.Height;
            _standCenter = _body.Center;
        }
        _camera = headBob.MainCamera is { Object.Exists: true } cam ? cam : FindCamera();
        if (_camera != null)
        {
            _cameraRest = _camera.LocalPosition;
            var e = _camera.LocalEulerAngles;
            _pitch = e.X > 180 ? e.X - 360 : e.X;
        }
        _yaw = Transform.EulerAngles.Y;
        NameButtons(inputs);
        if (FootstepSource == null && footsteps.Length > 0)
            FootstepSource = GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        // Switched back on after something else carried the player (a vehicle seat), the view takes up the heading the
        // object has now instead of turning back to the one it had when switched off.
        _yaw = Transform.EulerAngles.Y;
        _verticalSpeed = 0;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        var dt = Scene.Clock.DeltaTime;
        if (!(dt > 0)) return;
        if (_body is not { Exists: true } body)
        {
            if (!_warnedNoBody)
            {
                _warnedNoBody = true;
                Scene.Log.Warning("FirstPersonController needs a CharacterController on its own object; the player cannot move", Object);
            }
            return;
        }
        ScreenControls.Of(Scene).Update();
        if (TurnView) Look();
        Walk(body, dt);
        PlaceCamera(dt);
    }

    private void Look()
    {
        var input = Scene.Services.Input;
        var turn = new Vector2(input.GetAxis(InputNames.MouseX), input.GetAxis(InputNames.MouseY)) * LookSpeed;
        if (inputs.lookPad is { Exists: true } pad && pad.IsShown) turn += pad.Delta * LookPadSpeed;
        if (!float.IsFinite(turn.X) || !float.IsFinite(turn.Y)) return;
        if (Transform.Rotation != _bodyWritten) _yaw = Transform.EulerAngles.Y;
        _yaw = Euler.Wrap(_yaw + turn.X);
        _pitch = Math.Clamp(_pitch - turn.Y, -PitchLimit, PitchLimit);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), _yaw * (MathF.PI / 180f));
        // Read back rather than kept as written: under a parent the stored rotation comes back with rounding.
        _bodyWritten = Transform.Rotation;
    }

    private void Walk(CharacterController body, float dt)
    {
        var scene = Scene;
        if (!TurnView) _yaw = Transform.EulerAngles.Y;
        var wantCrouch = PlayerInput.GetButton(scene, InputNames.Crouch);
        SetCrouch(body, wantCrouch);
        var run = !IsCrouching && PlayerInput.GetButton(scene, InputNames.Run);
        var speed = IsCrouching ? CrouchSpeed : run ? RunSpeed : WalkSpeed;
        var move = PlayerInput.Move(scene, inputs);
        var yaw = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), _yaw * (MathF.PI / 180f));
        var forward = Vector3.Transform(Vector3.UnitZ, yaw);
        var right = Vector3.Transform(Vector3.UnitX, yaw);
        var wish = (right * move.X + forward * move.Y) * speed;

        var gravity = PhysicsWorld.Of(scene).Gravity.Y;
        var grounded = body.IsGrounded;
        if (grounded && _verticalSpeed <= 0) _verticalSpeed = -GroundStick;
        if (grounded && !IsCrouching && PlayerInput.GetButtonDown(scene, InputNames.Jump) && gravity < 0)
            _verticalSpeed = MathF.Sqrt(2 * -gravity * MathF.Max(0, JumpHeight));
        else if (!grounded) _verticalSpeed += gravity * dt;

        var falling = -_verticalSpeed;
        var flags = body.Move((wish + new Vector3(0, 1, 0) * _verticalSpeed) * dt);
        grounded = body.IsGrounded;
        if ((flags & CollisionFlags.Above) != 0 && _verticalSpeed > 0) _verticalSpeed = 0;
        if (grounded && !_wasGrounded)
        {
            _bob.Land(falling);
            if (falling > 2f) Footstep(body);
        }
        _wasGrounded = grounded;

        var v = body.Velocity;
        var horizontal = new Vector2(v.X, v.Z).Length();
        var factor = WalkSpeed > 0 ? horizontal / WalkSpeed : 0;
        _bob.Update(headBob, dt, factor, grounded);
        if (_bob.StepTaken) Footstep(body);
    }

    private void SetCrouch(CharacterController body, bool want)
    {
        if (want == IsCrouching) return;
        var drop = CrouchDrop;
        if (!want)
        {
            // Stand up only where there is room overhead.
            var top = body.Transform.TransformPoint(body.Center) + new Vector3(0, 1, 0) * (body.WorldHeight * 0.5f + 0.01f);
            var world = PhysicsWorld.Of(Scene);
            if (world.Raycast(top, new Vector3(0, 1, 0), out _, drop, world.GetLayerCollisionMask(Object.Layer), TriggerInteraction.ignore)) return;
        }
        IsCrouching = want;
        body.Height = want ? _standHeight - drop : _standHeight;
        body.Center = want ? _standCenter - new Vector3(0, 1, 0) * (drop * 0.5f) : _standCenter;
    }

    // How much shorter the body is while crouching; a crouch height above the standing one changes nothing.
    private float CrouchDrop => _standHeight - MathF.Min(CrouchHeight, _standHeight);

    private void PlaceCamera(float dt)
    {
        if (_camera is not { Object.Exists: true } cam) return;
        var targetDrop = IsCrouching ? CrouchDrop : 0;
        _eyeDrop += (targetDrop - _eyeDrop) * MathF.Min(1, CrouchRate * dt);
        var o = _bob.Offset;
        cam.LocalPosition = _cameraRest + new Vector3(o.X, o.Y - _eyeDrop, o.Z);
        if (TurnView) cam.LocalRotation = Euler.ToQuaternion(new Vector3(_pitch + _bob.Pitch, 0, _bob.Roll));
        else BobOverLook(cam);
    }

    // Where something else turns the camera, the bob's tilt goes on top of that turn. The turn is what the camera
    // holds, unless it still holds what the bob wrote last frame, in which case the turn is the one found then.
    private void BobOverLook(Transform cam)
    {
        var current = cam.LocalRotation;
        if (current != _cameraWritten) _cameraLook = current;
        cam.LocalRotation = _cameraLook * Euler.ToQuaternion(new Vector3(_bob.Pitch, 0, _bob.Roll));
        _cameraWritten = cam.LocalRotation;
    }

    private void Footstep(CharacterController body)
    {
        var world = PhysicsWorld.Of(Scene);
        var bottom = body.Transform.TransformPoint(body.Center) - new Vector3(0, 1, 0) * (body.WorldHeight * 0.5f + 0.01f);
        var mask = world.GetLayerCollisionMask(Object.Layer);
        GroundTag = world.Raycast(bottom, new Vector3(0, -1, 0), out var hit, 0.6f, mask, TriggerInteraction.ignore) ? hit.Object?.Tag : null;
        if (GroundTag == null) return;
        var clip = _steps.Pick(footsteps, GroundTag, Scene.Services.Random);
        if (clip == null) return;
        LastFootstep = clip;
        FootstepCount++;
        if (FootstepSource is { Exists: true } source && source.IsActiveAndEnabled) source.PlayOneShot(clip, FootstepVolume);
    }

    // A button that the record places without saying what it stands for takes the name of its place.
    private static void NameButtons(Inputs inputs)
    {
        Name(inputs.runButton, InputNames.Run);
        Name(inputs.jumpButton, InputNames.Jump);
        Name(inputs.crouchButton, InputNames.Crouch);
        Name(inputs.shotButton, InputNames.Fire);
        Name(inputs.reloadButton, InputNames.Reload);

        static void Name(OnScreenButton? button, string name)
        {
            if (button != null && string.IsNullOrEmpty(button.Button)) button.Button = name;
        }
    }

    private Transform? FindCamera()
    {
        var own = Object.GetComponentInChildren<Camera>(includeInactive: true);
        if (own != null) return own.Transform;
        return Camera.Main(Scene)?.Transform;
    }
}
