/*
 * Drives WindowInput from a ScriptedDevice, without opening a window, and checks the axes,
 * buttons, touches and pointer it reports. A test changes the device's state, lets Frame read it
 * and start a game frame, then asserts on the result. Poll comes before BeginFrame, and one test
 * puts the pointer lock between the two because the window does so. The last test leaves input
 * aside and exercises GamePause against a GameClock.
 */
using System.Numerics;
using Outpost.Desktop.Input;
using Outpost.Desktop.Overlay;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Desktop.Tests.Window;

/// <summary>
/// xUnit makes a new instance for each test case, so key states and the lock do not carry over from
/// one to the next.
/// </summary>
public sealed class WindowInputTests
{
    private readonly ScriptedDevice _device = new();
    private readonly WindowInput _input;

    /// <summary>
    /// The screen size is used in the expected values: touch heights are turned over within 720,
    /// and the locked pointer sits at (640, 360).
    /// </summary>
    public WindowInputTests() => _input = new WindowInput(_device) { Screen = new Screen { Width = 1280, Height = 720 } };

    /// <summary>
    /// One whole input step with no lock change between reading and starting the frame. State set
    /// on the device is invisible to the assertions until this has run.
    /// </summary>
    private void Frame()
    {
        _input.Poll();
        _input.BeginFrame();
    }

    [Theory]
    [InlineData((int)DeviceKey.W, "Vertical", 1)]
    [InlineData((int)DeviceKey.Up, "Vertical", 1)]
    [InlineData((int)DeviceKey.S, "Vertical", -1)]
    [InlineData((int)DeviceKey.D, "Horizontal", 1)]
    [InlineData((int)DeviceKey.Left, "Horizontal", -1)]
    public void Keys_move_the_named_axes(int key, string axis, float value)
    {
        _device.State.Set((DeviceKey)key, true);
        Frame();
        Assert.Equal(value, _input.GetAxis(axis));
        // The key stays down, so the zero after the next frame comes from the switch and not from
        // a release.
        _input.GameInput = false;
        Frame();
        Assert.Equal(0, _input.GetAxis(axis));
    }

    [Theory]
    [InlineData((int)DeviceKey.Space, "Jump")]
    [InlineData((int)DeviceKey.LeftShift, "Run")]
    [InlineData((int)DeviceKey.C, "Crouch")]
    [InlineData((int)DeviceKey.LeftControl, "Crouch")]
    [InlineData((int)DeviceKey.R, "Reload")]
    [InlineData((int)DeviceKey.Escape, "Pause")]
    public void Keys_press_the_named_buttons(int key, string button)
    {
        _device.State.Set((DeviceKey)key, true);
        Frame();
        Assert.True(_input.GetButtonDown(button));
        // Nothing changes on the device, so the button must still be held but no longer count as
        // newly pressed.
        Frame();
        Assert.True(_input.GetButton(button));
        Assert.False(_input.GetButtonDown(button));
        _device.State.Set((DeviceKey)key, false);
        Frame();
        Assert.True(_input.GetButtonUp(button));
    }

    [Fact]
    public void Mouse_motion_turns_only_while_locked_and_the_first_motion_after_locking_is_dropped()
    {
        _device.State.PointerDelta = new Vector2(30, 0);
        Frame();
        Assert.Equal(0, _input.GetAxis("Mouse X"));

        _input.LockPointer(true);
        Assert.True(_device.PointerLocked);
        _device.State.PointerDelta = new Vector2(400, -300);
        Frame();
        Assert.Equal(0, _input.GetAxis("Mouse X"));

        // The expected 6 is 30 × 2 × 0.1, and the vertical −10 becomes +2 because the sign is
        // turned over.
        _input.Sensitivity = 2;
        _device.State.PointerDelta = new Vector2(30, -10);
        Frame();
        Assert.Equal(6, _input.GetAxis("Mouse X"), 4);
        Assert.Equal(2, _input.GetAxis("Mouse Y"), 4);
        // No new motion is set, so the axis must fall back to zero: a movement counts for one
        // frame.
        Frame();
        Assert.Equal(0, _input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Locking_in_the_window_order_drops_the_first_motion_read_after_the_lock_not_the_one_before()
    {
        // The window reads the device, then decides on the lock, then runs the scene's frame.
        _device.State.PointerDelta = new Vector2(25, 5);
        // This motion is read while the pointer is still free, so it must not turn the view even
        // though the lock is on when the frame begins. Nor may it use up the one dropped reading:
        // the jump of −500 that follows would then turn the view by −50.
        _input.Poll();
        _input.LockPointer(true);
        _input.BeginFrame();
        Assert.Equal(0, _input.GetAxis("Mouse X"));

        // The jump to the window's centre that locking causes arrives with the next read.
        _device.State.PointerDelta = new Vector2(-500, 200);
        Frame();
        Assert.Equal(0, _input.GetAxis("Mouse X"));
        Assert.Equal(0, _input.GetAxis("Mouse Y"));

        _device.State.PointerDelta = new Vector2(20, 0);
        Frame();
        Assert.Equal(2, _input.GetAxis("Mouse X"), 4);
    }

    [Fact]
    public void The_left_button_is_fire_while_locked_and_a_finger_while_free()
    {
        _device.State.Pointer = new Vector2(100, 20);
        _device.State.LeftButton = true;
        Frame();
        var touch = Assert.Single(_input.Touches);
        // The device counts y from the top and touches from the bottom, so 20 becomes 720 − 20 =
        // 700.
        Assert.Equal((0, new Vector2(100, 700), TouchPhase.Began), (touch.FingerId, touch.Position, touch.Phase));
        Assert.False(_input.GetButton("Fire"));
        _device.State.LeftButton = false;
        Frame();
        Assert.Equal(TouchPhase.Ended, Assert.Single(_input.Touches).Phase);
        // A further frame with the button up ends the touch part, so the press under the lock is a
        // fresh one.
        Frame();

        _input.LockPointer(true);
        _device.State.LeftButton = true;
        Frame();
        Assert.True(_input.GetButtonDown("Fire"));
        Assert.Empty(_input.Touches);
        // Locked, the pointer is the crosshair at the centre, wherever the device's cursor wandered.
        Assert.Equal(new Vector2(640, 360), _input.PointerPosition);
    }

    [Fact]
    public void The_pause_stops_the_clock_while_any_reason_holds_and_gives_back_the_games_time_scale()
    {
        // Half speed tells giving back the game's own scale apart from simply setting it to 1.
        var clock = new GameClock { TimeScale = 0.5f };
        var pause = new GamePause();
        // The reason is set before any clock is attached, so attaching has to apply a pause that
        // already holds.
        pause.Set(PauseReason.Ad, true);
        pause.Attach(clock);
        Assert.Equal(0, clock.TimeScale);

        // The second reason starts before the first ends; the clock may run only when none is
        // left.
        pause.Set(PauseReason.Menu, true);
        pause.Set(PauseReason.Ad, false);
        Assert.Equal(0, clock.TimeScale);
        pause.Set(PauseReason.Menu, false);
        Assert.Equal(0.5f, clock.TimeScale);
    }
}
