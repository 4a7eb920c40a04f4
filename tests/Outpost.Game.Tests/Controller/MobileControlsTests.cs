/*
 * Checks the phone's on-screen controls by placing scripted fingers on a headless yard and
 * stepping frames. The shared helper builds an Android PlayerYard, hands a stick, a jump button
 * and a look pad to the controller's inputs, and then calls Start, which attaches the controller
 * and so has to follow the wiring. A finger set on the scripted input reaches a control when the
 * scene next runs a frame, so the tests step at least one frame before they read Pressed, Alpha or
 * Value.
 */
using System.Numerics;
using Outpost.Game.Behaviours;
using Outpost.Game.Controller;
using Outpost.Game.Ui;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Controller;

public sealed class MobileControlsTests
{
    /// <summary>
    /// Positions are worked out for a 1280 x 720 screen with y pointing up. The stick is centred on
    /// (200, 200) and covers 100 to 300 on both axes; the jump button's centre is 1280 - 100 = 1180
    /// across and 100 up. The finger positions in the tests depend on these numbers.
    /// </summary>
    private static (PlayerYard Yard, OnScreenJoystick Stick, OnScreenButton Jump, LookPad Pad) PhoneYard(AlphaControll alpha)
    {
        var yard = new PlayerYard(platform: RuntimePlatform.Android);
        var ui = yard.Scene.CreateObject("Controls");
        var stick = new OnScreenJoystick { AlphaControll = alpha, Anchor = Vector2.Zero, Offset = new Vector2(200, 200), Size = new Vector2(200, 200) };
        var jump = new OnScreenButton { Button = "Jump", Label = "Jump", Anchor = new Vector2(1, 0), Offset = new Vector2(-100, 100), Size = new Vector2(100, 100) };
        var pad = new LookPad();
        ui.AddComponent(stick);
        ui.AddComponent(jump);
        ui.AddComponent(pad);
        yard.Controller.inputs = new Inputs { moveJoystick = stick, jumpButton = jump, lookPad = pad };
        yard.Start();
        return (yard, stick, jump, pad);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.2f, 0.8f)]
    [InlineData(1f, 0f)]
    public void Joystick_opacity_is_the_idle_alpha_until_a_finger_holds_it(float idle, float pressed)
    {
        var (yard, stick, _, _) = PhoneYard(new AlphaControll { idleAlpha = idle, pressedAlpha = pressed });
        Assert.Equal(idle, stick.Alpha);

        yard.Input.SetFinger(1, new Vector2(220, 200));
        yard.Scene.Frame(PlayerYard.Dt);
        Assert.Equal(pressed, stick.Alpha);
        // Dragged far off the pad, the finger still holds it.
        yard.Input.SetFinger(1, new Vector2(900, 200));
        yard.Scene.Frame(PlayerYard.Dt);
        Assert.Equal(pressed, stick.Alpha);

        yard.Input.ReleaseFinger(1);
        yard.Scene.Frame(PlayerYard.Dt);
        Assert.Equal(idle, stick.Alpha);
    }

    [Fact]
    public void The_joystick_walks_the_player_and_its_button_jumps()
    {
        var (yard, stick, _, _) = PhoneYard(new AlphaControll());
        var start = yard.Player.Transform.Position;

        // Pushed fully forward (up on the screen).
        yard.Input.SetFinger(1, new Vector2(200, 200));
        yard.Scene.Frame(PlayerYard.Dt);
        // The finger has to land inside the stick one frame earlier, because (200, 400) is outside
        // its square. The 200 px push is longer than the stick's 100 px half-width, yet Value is
        // held to a length of 1.
        yard.Input.SetFinger(1, new Vector2(200, 400));
        yard.Run(1);
        Assert.Equal(new Vector2(0, 1), stick.Value);
        // One second of walking should cover about WalkSpeed metres; the lower bound leaves 15 %
        // for getting up to speed.
        Assert.InRange(yard.Player.Transform.Position.Z - start.Z, yard.Controller.WalkSpeed * 0.85f, yard.Controller.WalkSpeed * 1.05f);

        var height = yard.Player.Transform.Position.Y;
        // A second finger id leaves finger 1 holding the stick, so the jump is made while walking.
        yard.Input.SetFinger(2, new Vector2(1280 - 100, 100));
        yard.Scene.Frame(PlayerYard.Dt);
        yard.Run(0.2f);
        Assert.True(yard.Player.Transform.Position.Y > height + 0.3f, "the on-screen jump button jumps");
    }

    [Fact]
    public void Buttons_placed_in_the_record_without_a_name_stand_for_their_place()
    {
        var yard = new PlayerYard(platform: RuntimePlatform.Android);
        var ui = yard.Scene.CreateObject("Controls");
        // Button is left unset here, and being placed in shotButton gives it "Fire" by the time
        // Start returns. The run button shows the other case: a name already given is kept.
        var shot = new OnScreenButton { Anchor = new Vector2(0.5f, 0.5f) };
        var run = new OnScreenButton { Button = "Sprint" };
        ui.AddComponent(shot);
        ui.AddComponent(run);
        yard.Controller.inputs = new Inputs { shotButton = shot, runButton = run };
        yard.Start();
        Assert.Equal(("Fire", "Sprint"), (shot.Button, run.Button));

        yard.Input.SetFinger(4, new Vector2(640, 360));
        yard.Scene.Frame(PlayerYard.Dt);
        Assert.True(PlayerInput.GetButtonDown(yard.Scene, "Fire"));
    }

    [Fact]
    public void Hidden_phone_controls_take_no_fingers()
    {
        var (yard, stick, _, pad) = PhoneYard(new AlphaControll());
        ScreenControls.Of(yard.Scene).ShowMobileControls = false;

        // This is the stick's centre, where a visible stick would take the finger.
        yard.Input.SetFinger(1, new Vector2(200, 200));
        yard.Scene.Frame(PlayerYard.Dt);

        Assert.False(stick.Pressed);
        Assert.False(pad.Pressed);
        Assert.Equal(0.5f, stick.Alpha);
    }

    [Fact]
    public void A_finger_on_a_button_over_the_look_pad_goes_to_the_button_alone()
    {
        var (yard, _, jump, pad) = PhoneYard(new AlphaControll());
        // The button's centre, x = 1180, also lies in the look pad's area, which spans x from 640
        // to 1280, so both controls could claim this finger.
        yard.Input.SetFinger(3, new Vector2(1280 - 100, 100));
        yard.Scene.Frame(PlayerYard.Dt);

        Assert.True(jump.Pressed);
        Assert.False(pad.Pressed);
    }
}

public sealed class ControlReadsBetweenFramesTests
{
    [Fact]
    public void Reading_the_controls_between_frames_does_not_swallow_the_next_frames_touches()
    {
        var yard = new PlayerYard(platform: RuntimePlatform.Android);
        var jump = new OnScreenButton { Button = "Jump", Anchor = new Vector2(0.5f, 0.5f) };
        yard.Scene.CreateObject("Controls").AddComponent(jump);
        yard.Start();

        yard.Input.SetFinger(1, new Vector2(640, 360));
        // The read comes after the finger is set but before a frame has run, so it must answer
        // false and leave the touch unconsumed. Otherwise the next frame would no longer see a new
        // press and Down would be lost.
        Assert.False(PlayerInput.GetButtonDown(yard.Scene, "Jump"));
        yard.Scene.Frame(PlayerYard.Dt);

        Assert.True(jump.Down);
        Assert.True(jump.Pressed);
    }
}
