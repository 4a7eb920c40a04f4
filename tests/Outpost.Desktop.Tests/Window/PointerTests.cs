/*
 * Checks who owns the mouse pointer: looking round locks it, Tab frees it, and the Android player
 * leaves it free for the on-screen controls. The tests change the simulated device and then play
 * frames, since input only takes effect when a frame reads it. They tell a new press
 * (GetButtonDown) from a held button (GetButton), so a release must be played before a second
 * press can count.
 */
using System.Numerics;
using Outpost.Desktop.Input;
using Outpost.Host.Platform;

namespace Outpost.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class PointerTests
{
    [Fact]
    public void Playing_locks_the_pointer_for_looking_and_tab_frees_it_until_the_view_is_clicked()
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"), interactive: true);
        var picture = run.Frames(2);
        Assert.True(run.Device.PointerLocked);
        var centre = picture.At(640, 360);
        Assert.True(centre.R > 200 && centre.G > 200 && centre.B > 200, $"the crosshair at the centre, not {centre}");

        run.Device.State.LeftButton = true;
        run.Frames(1);
        // Shows that a click fires while the pointer is locked, which gives the later silent click
        // its meaning.
        Assert.True(run.Session.Input.GetButtonDown("Fire"));
        run.Device.State.LeftButton = false;
        run.Frames(1);

        run.Device.State.Set(DeviceKey.Tab, true);
        run.Frames(1);
        run.Device.State.Set(DeviceKey.Tab, false);
        run.Frames(1);
        Assert.False(run.Device.PointerLocked);

        // The click that takes the pointer back does not fire, however long it is held.
        run.Device.State.Pointer = new Vector2(300, 500);
        run.Device.State.LeftButton = true;
        for (var i = 0; i < 5; i++)
        {
            run.Frames(1);
            // Tests the held state in each of the five frames, so a shot that starts late, after
            // the pointer is locked again, is caught too.
            Assert.False(run.Session.Input.GetButton("Fire"));
        }
        Assert.True(run.Device.PointerLocked);
        run.Device.State.LeftButton = false;
        // Without this released frame the button would still belong to the click that took the
        // pointer back.
        run.Frames(1);
        run.Device.State.LeftButton = true;
        run.Frames(1);
        Assert.True(run.Session.Input.GetButtonDown("Fire"));
    }

    [Fact]
    public void The_phone_players_keep_the_pointer_free_for_the_on_screen_controls()
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"), RuntimePlatform.Android, interactive: true);
        run.Frames(2);
        Assert.False(run.Device.PointerLocked);

        // A press on the joystick (its centre is 170 px in from the bottom-left corner) walks the player.
        var player = run.Session.Scene.Find("Player")!;
        var start = player.Transform.Position;
        run.Device.State.Pointer = new Vector2(170, 720 - 170);
        run.Device.State.LeftButton = true;
        run.Frames(1);
        // Pointer Y counts down from the top, so going from 550 to 450 drags the stick 100 pixels
        // up, which means forward, along +Z for this player.
        run.Device.State.Pointer = new Vector2(170, 720 - 270);
        run.Frames(60);
        Assert.True(player.Transform.Position.Z - start.Z > 2, $"walked {player.Transform.Position.Z - start.Z} m");
        run.Device.State.LeftButton = false;
        run.Frames(2);

        // The on-screen jump button is the "Jump" button for everything that reads the input.
        run.Device.State.Pointer = new Vector2(1280 - 110, 720 - 170);
        run.Device.State.LeftButton = true;
        run.Frames(1);
        Assert.True(run.Session.Input.GetButtonDown("Jump"));
        run.Frames(1);
        Assert.True(run.Session.Input.GetButton("Jump"));
        // One frame later the press is no longer new, yet the button is still held.
        Assert.False(run.Session.Input.GetButtonDown("Jump"));
        run.Device.State.LeftButton = false;
        run.Frames(1);
        Assert.False(run.Session.Input.GetButton("Jump"));
    }
}
