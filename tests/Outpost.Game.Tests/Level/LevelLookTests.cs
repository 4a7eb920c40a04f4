/*
 * Plays the real level to check how looking around works, with mouse input on the desktop and
 * fingers on a phone. The test runner uses the public constructor, which loads the level for the
 * desktop; tests that need another platform build a second instance through the private one and
 * work on that. Yaw is read from the player's body and pitch from the camera below it, after input
 * has been set and frames have run.
 */
using System.Numerics;
using Outpost.Game.Controller;
using Outpost.Game.Tests.Actions.View;
using Outpost.Game.Ui;
using Outpost.Host.Content;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Level;

/// <summary>The default level's player looking through its look graph, on the desktop and on a phone.</summary>
public sealed class LevelLookTests
{
    private const float FrameTime = 1f / 60f;
    private readonly Scene _scene;
    private readonly SceneServices _services;

    public LevelLookTests() : this(RuntimePlatform.Desktop) { }

    private LevelLookTests(RuntimePlatform platform)
    {
        GameRegistry.Register();
        var root = FindContent();
        _services = new SceneServices { Platform = new PlatformInfo { Platform = platform } };
        _scene = new SceneLoader().LoadFile(Path.Combine(root, "scenes", "outpost.scene.json"), root, _services);
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds Outpost.slnx, and returns the
    /// content folder beside it. At the drive's root Parent is null, the loop ends and the method
    /// throws.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Outpost.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    /// <summary>
    /// The services are created without naming an input, so this cast relies on their default being
    /// a ScriptedInput.
    /// </summary>
    private ScriptedInput Input => (ScriptedInput)_services.Input;
    private Transform Player => _scene.Find("Player")!.Transform;
    private Transform Eyes => _scene.Find("Player/MainCamera")!.Transform;

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _scene.Frame(FrameTime);
    }

    [Fact]
    public void On_the_desktop_the_mouse_turns_the_body_and_tips_the_camera_without_a_first_frame_jump()
    {
        Frames(1);
        Angles.Equal(Vector3.Zero, Eyes.LocalEulerAngles, 0.05f);   // as the level places it
        Assert.Equal(0f, Player.EulerAngles.Y, 3);

        Input.SetAxis("Mouse X", 10);
        Input.SetAxis("Mouse Y", 3);   // upwards
        Frames(1);
        // A scripted axis keeps its value until it is set again, so it is zeroed after one frame;
        // otherwise the view would go on turning in the next.
        Input.SetAxis("Mouse X", 0);
        Input.SetAxis("Mouse Y", 0);
        Frames(1);

        Assert.Equal(20f, Player.EulerAngles.Y, 2);                 // 2° per unit, as the controller turned it
        Assert.Equal(-6f, Signed(Eyes.LocalEulerAngles.X), 1);      // up looks up
        // TurnView is off, so the turn measured above comes from the level's look graph and not
        // from the controller.
        Assert.False(_scene.Find("Player")!.GetComponent<FirstPersonController>()!.TurnView);
    }

    [Fact]
    public void The_pitch_stops_at_85_degrees_either_way_and_the_walk_follows_the_yaw()
    {
        Frames(60);
        Input.SetAxis("Mouse Y", 10);
        // At 2° per unit, 10 units ask for 20° a frame, or 200° in ten frames, far past the limit.
        // The way back needs 170°, and the 20 frames below ask for 400°.
        Frames(10);
        Assert.Equal(-85f, Signed(Eyes.LocalEulerAngles.X), 1);
        Input.SetAxis("Mouse Y", -10);
        Frames(20);
        Assert.Equal(85f, Signed(Eyes.LocalEulerAngles.X), 1);

        Input.SetAxis("Mouse Y", 0);
        Input.SetAxis("Mouse X", 45);   // a quarter turn right
        Frames(1);
        Input.SetAxis("Mouse X", 0);
        var before = Player.Position;
        Input.SetAxis("Vertical", 1);
        Frames(30);

        var moved = Player.Position - before;
        // A yaw of 45 x 2 = 90° makes forward +x. The camera is still pitched 85° down, so this
        // also shows that pitch does not slow or bend the walk.
        Assert.True(moved.X > 1f && MathF.Abs(moved.Z) < 0.05f, $"walked {moved}");
    }

    [Fact]
    public void On_a_phone_a_finger_on_the_look_pad_turns_the_view()
    {
        var phone = new LevelLookTests(RuntimePlatform.Android);
        phone.Frames(60);   // the player settles on the floor, and the landing's tilt fades
        Assert.True(ScreenControls.Of(phone._scene).ShowMobileControls);

        phone.Input.SetFinger(1, new Vector2(1000, 300));
        // The finger needs a frame to land before it moves, since the turn is measured from where
        // it was: 100 px x 0.15 = 15° and 40 px x 0.15 = 6°.
        phone.Frames(1);
        phone.Input.SetFinger(1, new Vector2(1100, 340));   // 100 px right, 40 px up
        phone.Frames(1);
        phone.Input.ReleaseFinger(1);
        phone.Frames(2);

        Assert.Equal(15f, phone.Player.EulerAngles.Y, 2);   // 0.15° per pixel
        Assert.Equal(-6f, Signed(phone.Eyes.LocalEulerAngles.X), 1);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void A_player_placed_facing_a_new_way_keeps_that_heading_turns_on_from_it_and_walks_that_way(RuntimePlatform platform)
    {
        var level = new LevelLookTests(platform);
        level.Frames(60);
        level.Player.Position = new Vector3(0, 1, -4);
        level.Player.Rotation = Euler.ToQuaternion(new Vector3(0, 90, 0));   // as a respawn or a scene test's "place" does
        // A look that kept a heading of its own would pull the body back during these frames.
        level.Frames(5);
        Assert.Equal(90f, level.Player.EulerAngles.Y, 2);

        if (platform == RuntimePlatform.Desktop)
        {
            level.Input.SetAxis("Mouse X", 5);
            level.Frames(1);
            level.Input.SetAxis("Mouse X", 0);
        }
        else
        {
            level.Input.SetFinger(1, new Vector2(1000, 300));
            level.Frames(1);
            // 66.667 px x 0.15 is 10°, the same turn as 5 mouse units x 2°, so both platforms end
            // at 100°.
            level.Input.SetFinger(1, new Vector2(1066.667f, 300));
            level.Frames(1);
            level.Input.ReleaseFinger(1);
        }
        level.Frames(1);
        Assert.Equal(100f, level.Player.EulerAngles.Y, 1);

        var before = level.Player.Position;
        level.Input.SetAxis("Vertical", 1);
        level.Frames(30);
        var moved = level.Player.Position - before;
        // At a heading of 100° the walk has x = sin 100° = 0.98 and z = cos 100° = -0.17, a ratio
        // of about 5.7, hence the factor of 5.
        Assert.True(moved.X > 1f && moved.X > 5 * MathF.Abs(moved.Z), $"walked {moved}");
    }

    /// <summary>
    /// Turns an angle from 0 to 360 into one from -180 to 180, so that looking up reads as
    /// negative: 354 becomes -6, while 85 stays as it is.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;
}
