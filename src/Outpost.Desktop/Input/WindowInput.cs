using System.Numerics;
using Outpost.Game.Controller;
using Outpost.Game.Ui;
using Outpost.Host.Platform;

namespace Outpost.Desktop.Input;

/// <summary>
/// The game's input in the window. Keys feed the named axes ("Horizontal", "Vertical" from WASD and the
/// arrows) and buttons (Fire, Jump, Run, Crouch, Reload, Use, Pause); while the pointer is locked its motion feeds
/// "Mouse X" and "Mouse Y" (the first motion after locking is dropped: it is the jump to the window's centre).
/// While the pointer is free the left mouse button is a finger on the screen, so it presses on-screen
/// controls; while locked it is Fire.
/// </summary>
internal sealed class WindowInput : IInput
{
    /// <summary>The finger id the mouse plays.</summary>
    public const int MouseFinger = 0;

    // Pixels of motion per unit of "Mouse X" at sensitivity 1.
    private const float PixelsPerUnit = 10f;

    private readonly IInputDevice _device;
    private readonly ScriptedInput _store = new();
    private DeviceState _now;
    private DeviceState _before;
    private bool _locked;
    private bool _lockedAtRead;
    private bool _dropNextMotion;
    private bool _fingerDown;

    private bool _swallow;

    public WindowInput(IInputDevice device) => _device = device;

    /// <summary>The screen whose height turns the pointer's top-left pixels into bottom-left ones.</summary>
    public Screen Screen { get; set; } = new();

    /// <summary>Multiplies mouse motion before it reaches "Mouse X" and "Mouse Y".</summary>
    public float Sensitivity { get; set; } = 1f;

    /// <summary>Moving the mouse forward looks down.</summary>
    public bool InvertY { get; set; }

    /// <summary>While false the game sees no keys, motion or touches (the pause menu or an ad is up).</summary>
    public bool GameInput { get; set; } = true;

    /// <summary>True while the pointer is locked for mouse look.</summary>
    public bool PointerLocked => _locked;

    /// <summary>The left button went down this frame (whatever it did in the game).</summary>
    public bool Clicked => _now.LeftButton && !_before.LeftButton;

    /// <summary>The left button went up this frame.</summary>
    public bool Released => !_now.LeftButton && _before.LeftButton;

    /// <summary>How far the mouse wheel turned this frame.</summary>
    public float Wheel => _now.Wheel;

    /// <summary>The left button is held.</summary>
    public bool LeftHeld => _now.LeftButton;

    /// <summary>The pointer in pixels from the window's top-left corner as the device gives it (for overlays).</summary>
    public Vector2 PointerTopLeft => _now.Pointer;

    /// <inheritdoc/>
    public IReadOnlyList<Touch> Touches => _store.Touches;

    /// <inheritdoc/>
    public Vector2 PointerPosition => _store.PointerPosition;

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public bool Pressed(DeviceKey key) => _now.Held(key) && !_before.Held(key);

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool Held(DeviceKey key) => _now.Held(key);

    /// <summary>Locks the pointer for mouse look, or frees it.</summary>
    public void LockPointer(bool locked)
    {
        if (locked == _locked) return;
        _locked = locked;
        _dropNextMotion = locked;
        _device.LockPointer(locked);
    }

    /// <summary>Reads the device; the window calls it once per frame before the scene's frame.</summary>
    public void Poll()
    {
        _before = _now;
        _device.Read(ref _now);
        // Motion read before the pointer was locked happened with the cursor free: it is not looking.
        _lockedAtRead = _locked;
        if (_swallow)
        {
            if (_now.LeftButton) _now.LeftButton = _before.LeftButton = false;
            else _swallow = false;
        }
    }

    /// <summary>The press going on now does nothing in the game: it only brought back mouse look.</summary>
    public void SwallowPress()
    {
        _swallow = true;
        _now.LeftButton = false;
    }

    /// <inheritdoc/>
    public void BeginFrame()
    {
        var s = _store;
        // Locked, the pointer is the crosshair: what the game reads as the pointer is the centre of the view.
        s.PointerPosition = _locked ? new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f) : new Vector2(_now.Pointer.X, Screen.Height - _now.Pointer.Y);
        var game = GameInput;
        s.SetAxis(InputNames.Horizontal, game ? Axis(DeviceKey.D, DeviceKey.Right, DeviceKey.A, DeviceKey.Left) : 0);
        s.SetAxis(InputNames.Vertical, game ? Axis(DeviceKey.W, DeviceKey.Up, DeviceKey.S, DeviceKey.Down) : 0);
        var motion = _locked && _lockedAtRead && game ? _now.PointerDelta : Vector2.Zero;
        if (_locked && _lockedAtRead && _dropNextMotion && _now.PointerDelta != Vector2.Zero)
        {
            motion = Vector2.Zero;
            _dropNextMotion = false;
        }
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y)) motion = Vector2.Zero;
        s.SetAxis(InputNames.MouseX, motion.X / PixelsPerUnit * Sensitivity);
        s.SetAxis(InputNames.MouseY, (InvertY ? motion.Y : -motion.Y) / PixelsPerUnit * Sensitivity);
        s.SetButton(InputNames.Fire, game && _locked && _now.LeftButton);
        s.SetButton(InputNames.Jump, game && _now.Held(DeviceKey.Space));
        s.SetButton(InputNames.Run, game && (_now.Held(DeviceKey.LeftShift) || _now.Held(DeviceKey.RightShift)));
        s.SetButton(InputNames.Crouch, game && (_now.Held(DeviceKey.LeftControl) || _now.Held(DeviceKey.C)));
        s.SetButton(InputNames.Reload, game && _now.Held(DeviceKey.R));
        s.SetButton(InputNames.Use, game && _now.Held(DeviceKey.E));
        s.SetButton(InputNames.Pause, _now.Held(DeviceKey.Escape));
        UpdateFinger(game);
        s.BeginFrame();
    }

    /// <inheritdoc/>
    public float GetAxis(string name) => _store.GetAxis(name);

    /// <summary>
    /// The scene's on-screen controls: a shown phone button that stands for a named button (the shot button for
    /// "Fire") counts as that button here too, so whatever reads the input sees it.
    /// </summary>
    public ScreenControls? Controls { get; set; }

    /// <inheritdoc/>
    public bool GetButton(string name) => _store.GetButton(name) || OnScreen(name, ButtonEdge.Held);

    /// <inheritdoc/>
    public bool GetButtonDown(string name) => _store.GetButtonDown(name) || OnScreen(name, ButtonEdge.Down);

    /// <inheritdoc/>
    public bool GetButtonUp(string name) => _store.GetButtonUp(name) || OnScreen(name, ButtonEdge.Up);

    private bool OnScreen(string name, ButtonEdge edge) =>
        Controls != null && GameInput && PlayerInput.OnScreen(Controls.Controls, name, edge);

    private void UpdateFinger(bool game)
    {
        var point = _store.PointerPosition;
        if (_fingerDown)
        {
            if (_now.LeftButton && game && !_locked) _store.SetFinger(MouseFinger, point);
            else
            {
                _store.ReleaseFinger(MouseFinger, canceled: !game || _locked);
                _fingerDown = false;
            }
            return;
        }
        // A press becomes a finger on the screen only with the pointer free: locked, the pointer is the
        // crosshair and the button is Fire.
        if (game && !_locked && Clicked)
        {
            _store.SetFinger(MouseFinger, point);
            _fingerDown = true;
        }
    }

    private float Axis(DeviceKey plus, DeviceKey plus2, DeviceKey minus, DeviceKey minus2)
    {
        var v = 0f;
        if (_now.Held(plus) || _now.Held(plus2)) v += 1;
        if (_now.Held(minus) || _now.Held(minus2)) v -= 1;
        return v;
    }
}
