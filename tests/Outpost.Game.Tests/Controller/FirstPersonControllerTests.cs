/*
 * Drives the first-person controller through whole scene frames in a PlayerYard, which supplies
 * the player, camera, body and scripted input. A test changes the settings first, then calls
 * Start, sets axes or buttons and runs frames, and reads the result from transforms, played clips
 * or the log. Axes and buttons hold their value until they are set again, so a test that wants a
 * single press or turn must clear it. The crouch tests at the end use the same yard.
 */
using System.Numerics;
using Outpost.Game.Tests.Actions.View;
using Outpost.Game.Behaviours;
using Outpost.Game.Controller;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Controller;

public sealed class FirstPersonControllerTests
{
    private static readonly AudioClip Sand1 = new("sand-1", 0.15f), Sand2 = new("sand-2", 0.15f), Grass = new("grass", 0.15f), Plain = new("plain", 0.15f);

    /// <summary>
    /// Builds new records for each call, so a test never shares settings objects with another. The
    /// last entry names no tag and serves as the fallback.
    /// </summary>
    private static Footsteps[] Steps() =>
    [
        new() { SurfaceTag = "Sand", stepSounds = [Sand1, Sand2] },
        new() { SurfaceTag = "Grass", stepSounds = [Grass] },
        new() { stepSounds = [Plain] },
    ];

    /// <summary>
    /// No entry exists for Gravel, so it must use the untagged sounds while GroundTag still reports
    /// Gravel.
    /// </summary>
    [Theory]
    [InlineData("Sand", new[] { "sand-1", "sand-2" })]
    [InlineData("Grass", new[] { "grass" })]
    [InlineData("Untagged", new[] { "plain" })]
    [InlineData("Gravel", new[] { "plain" })]
    public void Walking_plays_footsteps_of_the_entry_for_the_grounds_tag(string floorTag, string[] expected)
    {
        var yard = new PlayerYard(floorTag);
        yard.Controller.footsteps = Steps();
        yard.Start();
        var start = yard.Player.Transform.Position;

        yard.Input.SetAxis("Vertical", 1);
        yard.Run(3);

        var walked = yard.Player.Transform.Position - start;
        // The band runs from 90% to 105% of the ideal distance, which leaves room for getting up
        // to speed but catches a wrong speed.
        Assert.InRange(walked.Z, yard.Controller.WalkSpeed * 3 * 0.9f, yard.Controller.WalkSpeed * 3 * 1.05f);
        Assert.True(yard.Controller.IsGrounded);
        Assert.Equal(floorTag, yard.Controller.GroundTag);
        // Three seconds of walking make about nine steps; the range of 7 to 10 allows for the
        // start.
        var played = yard.OneShots();
        // 1.5 bob cycles a second at walking speed is three steps a second.
        Assert.InRange(played.Count, 7, 10);
        Assert.All(played, clip => Assert.Contains(clip.Name, expected));
    }

    [Fact]
    public void Standing_still_plays_no_footsteps_and_running_plays_them_faster()
    {
        var yard = new PlayerYard("Sand");
        yard.Controller.footsteps = Steps();
        yard.Start();
        // Two seconds at rest come first, so a step sounded on idle frames would show up before
        // any walking.
        yard.Run(2);
        Assert.Empty(yard.OneShots());

        yard.Input.SetAxis("Vertical", 1);
        yard.Run(2);
        var walking = yard.OneShots().Count;
        yard.Input.SetButton("Run", true);
        yard.Run(2);
        // OneShots still holds the walking clips, so they are subtracted to leave the steps of the
        // two running seconds.
        var running = yard.OneShots().Count - walking;
        Assert.True(running > walking, $"{running} steps running, {walking} walking");
    }

    [Fact]
    public void The_camera_bobs_around_its_rest_position_by_the_records_height()
    {
        var yard = new PlayerYard();
        // The two settings have different scales: a BobHeight of 0.8 moves the camera by 0.08,
        // while BobSideMovement is used as it is.
        yard.Controller.headBob = new HeadBob { BobHeight = 0.8f, BobSideMovement = 0.1f };
        yard.Start();
        var rest = yard.Camera.Transform.LocalPosition;
        yard.Input.SetAxis("Vertical", 1);
        float low = 0, high = 0, side = 0;
        for (var i = 0; i < 180; i++)
        {
            yard.Scene.Frame(PlayerYard.Dt);
            // Measured from the position read after Start, so the eye height itself does not count
            // as bob.
            var d = yard.Camera.Transform.LocalPosition - rest;
            low = MathF.Min(low, d.Y);
            high = MathF.Max(high, d.Y);
            side = MathF.Max(side, MathF.Abs(d.X));
        }
        // The upper limits add only 0.0001 for rounding. The lower limits are looser because a
        // frame can step over the exact peak.
        Assert.InRange(high, 0.07f, 0.0801f);
        Assert.InRange(low, -0.0801f, -0.07f);
        Assert.InRange(side, 0.09f, 0.1001f);
    }

    [Fact]
    public void Jumping_lifts_the_player_and_the_landing_tips_the_view()
    {
        var yard = new PlayerYard();
        yard.Start();
        var ground = yard.Player.Transform.Position.Y;
        yard.Input.SetButton("Jump", true);
        yard.Scene.Frame(PlayerYard.Dt);
        // The button is down for a single frame, so the height reached comes from one press and
        // not from holding it.
        yard.Input.SetButton("Jump", false);
        float top = 0, tilt = 0;
        for (var i = 0; i < 90; i++)
        {
            yard.Scene.Frame(PlayerYard.Dt);
            top = MathF.Max(top, yard.Player.Transform.Position.Y - ground);
            // Walking bob leaves Pitch at zero, so a positive value here can only come from the
            // landing.
            tilt = MathF.Max(tilt, yard.Controller.Bob.Pitch);
        }
        Assert.InRange(top, yard.Controller.JumpHeight * 0.85f, yard.Controller.JumpHeight * 1.1f);
        Assert.True(tilt > 0, "the landing tips the view forward");
        Assert.True(yard.Controller.IsGrounded);
    }

    [Fact]
    public void Turning_the_view_follows_the_mouse_only_when_the_controller_turns_it()
    {
        var yard = new PlayerYard();
        yard.Start();
        yard.Input.SetAxis("Mouse X", 10);
        yard.Scene.Frame(PlayerYard.Dt);
        // The axis value times LookSpeed is the turn for the frame in degrees, with no frame time
        // in it.
        Assert.Equal(10 * yard.Controller.LookSpeed, yard.Player.Transform.EulerAngles.Y, 2);

        // A second yard starts from a fresh heading, so the first turn cannot leak into this
        // check.
        var still = new PlayerYard();
        still.Controller.TurnView = false;
        still.Start();
        still.Input.SetAxis("Mouse X", 10);
        still.Scene.Frame(PlayerYard.Dt);
        Assert.Equal(0, still.Player.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_player_placed_facing_a_new_way_turns_on_from_that_heading_and_walks_that_way()
    {
        var yard = new PlayerYard();
        yard.Start();
        yard.Player.Transform.Rotation = Euler.ToQuaternion(new Vector3(0, 90, 0));   // a respawn, say
        yard.Input.SetAxis("Mouse X", 5);
        yard.Scene.Frame(PlayerYard.Dt);
        yard.Input.SetAxis("Mouse X", 0);
        // The turn is added to the heading set from outside. A controller that kept its own yaw
        // from Start would snap back and lose the 90 degrees.
        Assert.Equal(90 + 5 * yard.Controller.LookSpeed, yard.Player.Transform.EulerAngles.Y, 2);

        // Set again to exactly 90, because the mouse turn has moved the heading on. At 90 degrees
        // forward is +X, which is why X must grow and Z stay near zero.
        yard.Player.Transform.Rotation = Euler.ToQuaternion(new Vector3(0, 90, 0));
        var before = yard.Player.Transform.Position;
        yard.Input.SetAxis("Vertical", 1);
        yard.Run(0.5f);

        var moved = yard.Player.Transform.Position - before;
        Assert.True(moved.X > 1f && MathF.Abs(moved.Z) < 0.05f, $"walked {moved}");
    }

    [Fact]
    public void With_the_view_turned_elsewhere_the_bob_tilts_on_top_of_that_turn_without_building_up()
    {
        var yard = new PlayerYard();
        yard.Controller.TurnView = false;
        yard.Start();
        var cam = yard.Camera.Transform;
        cam.LocalEulerAngles = new Vector3(20, 0, 0);   // what a look graph would set
        yard.Input.SetAxis("Vertical", 1);

        var swayed = false;
        for (var i = 0; i < 90; i++)
        {
            yard.Scene.Frame(PlayerYard.Dt);
            // Checked on every frame: the base stays at 20 and only the current bob is added. If
            // the bob were added to the already tilted angle, the error would grow frame by frame.
            Angles.Equal(new Vector3(20 + yard.Controller.Bob.Pitch, 0, yard.Controller.Bob.Roll), cam.LocalEulerAngles);
            // Guards the comparison above, which would also hold if the bob stayed at zero
            // throughout.
            swayed |= MathF.Abs(yard.Controller.Bob.Roll) > 0.1f;
        }
        Assert.True(swayed, "walking sways the camera");

        cam.LocalEulerAngles = new Vector3(-10, 0, 0);   // turned again: the bob follows the new turn
        yard.Scene.Frame(PlayerYard.Dt);
        // The new base of -10 replaces the old 20 within one frame, so outside turns are picked up
        // while the bob is running.
        Angles.Equal(new Vector3(-10 + yard.Controller.Bob.Pitch, 0, yard.Controller.Bob.Roll), cam.LocalEulerAngles);
    }

    [Fact]
    public void Out_of_range_head_bob_settings_are_clamped_with_a_warning()
    {
        var yard = new PlayerYard();
        // One value is above its range and the other is NaN, which fails every comparison and so
        // slips through a plain minimum and maximum.
        yard.Controller.headBob = new HeadBob { BobFrequency = 9, jumpLandTilt = float.NaN };
        yard.Start();

        // The limits are applied by the time Start returns: 9 becomes the upper bound 5, and NaN
        // becomes 0.
        Assert.Equal(5, yard.Controller.headBob.BobFrequency);
        Assert.Equal(0, yard.Controller.headBob.jumpLandTilt);
        Assert.Contains(yard.Services.MemoryLog!.Messages(LogLevel.Warning), m => m.StartsWith("HeadBob.BobFrequency is 9, outside 0 to 5", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_character_controller_it_warns_once_and_stays_put()
    {
        var yard = new PlayerYard();
        // Destroyed before Start, so the controller has no body from its first frame on.
        yard.Body.Destroy();
        yard.Start();
        yard.Input.SetAxis("Vertical", 1);
        yard.Run(0.5f);

        // Exact equality, because without a body nothing may move the player, neither the held
        // axis nor gravity.
        Assert.Equal(new Vector3(0, 1, 0), yard.Player.Transform.Position);
        // Single fails on a second match, so the half second of frames proves the warning is not
        // repeated.
        Assert.Single(yard.Services.MemoryLog!.Messages(LogLevel.Warning), m => m.Contains("needs a CharacterController", StringComparison.Ordinal));
    }
}

public sealed class CrouchTests
{
    [Fact]
    public void Crouching_shrinks_the_controller_lowers_the_eyes_and_slows_the_walk()
    {
        var yard = new PlayerYard();
        yard.Start();
        var eyes = yard.Camera.Transform.LocalPosition.Y;

        yard.Input.SetButton("Crouch", true);
        yard.Run(1);

        Assert.True(yard.Controller.IsCrouching);
        Assert.Equal(yard.Controller.CrouchHeight, yard.Body.Height);
        // The eyes drop by the whole height the body loses, measured from the standing 1.8. The
        // tolerance is for an eye height that may still be easing into place.
        Assert.Equal(eyes - (1.8f - yard.Controller.CrouchHeight), yard.Camera.Transform.LocalPosition.Y, 0.02f);
        var start = yard.Player.Transform.Position;
        yard.Input.SetAxis("Vertical", 1);
        // Run is held as well, to show that crouching wins: the distance must match CrouchSpeed.
        yard.Input.SetButton("Run", true);
        yard.Run(1);
        Assert.InRange(yard.Player.Transform.Position.Z - start.Z, yard.Controller.CrouchSpeed * 0.85f, yard.Controller.CrouchSpeed * 1.05f);
    }

    [Fact]
    public void Under_a_low_ceiling_the_player_stays_crouched_until_there_is_room()
    {
        var yard = new PlayerYard();
        yard.Start();
        yard.Input.SetButton("Crouch", true);
        yard.Run(0.5f);
        // The roof is added only once the player is down, so it never overlaps a standing body.
        // Its centre is at 1.45 and it is 0.2 thick, so its underside is at 1.35, too low for a
        // height of 1.8.
        var roof = yard.Scene.CreateObject("Roof");
        roof.Transform.Position = new System.Numerics.Vector3(0, 1.45f, 0);
        var box = roof.AddComponent<Outpost.Host.Physics.BoxCollider>();
        box.Size = new System.Numerics.Vector3(4, 0.2f, 4);

        yard.Input.SetButton("Crouch", false);
        yard.Run(0.5f);
        Assert.True(yard.Controller.IsCrouching);

        // No button changes after this, so the player has to stand up by itself once the room is
        // there.
        roof.Destroy();
        yard.Run(0.5f);
        Assert.False(yard.Controller.IsCrouching);
        Assert.Equal(1.8f, yard.Body.Height);
    }
}
