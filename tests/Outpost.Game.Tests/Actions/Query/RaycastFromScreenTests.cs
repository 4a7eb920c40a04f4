/*
 * Tests the action that casts a ray from a camera through a screen point: which camera it uses,
 * how it ends when there is none, how it follows a bound point, and where the ray starts. The
 * tests place cameras and boxes through the fixture, add the action, start it and read the bound
 * variables, the log and the machine's last hit record. The action picks its camera on entry, so
 * cameras have to exist before the start.
 */
using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Actions.Query;

public class RaycastFromScreenTests
{
    [Fact]
    public void A_camera_object_without_a_camera_reports_once_finishes_and_publishes_nothing()
    {
        var rig = new ActionFixture();
        var box = rig.Box("Target", new Vector3(0, 0, 5));
        // Distance 42 marks a record that was there beforehand; reading it back shows that nothing
        // was published over it.
        rig.Machine.lastRaycastHit = new HitRecord { Collider = box, Distance = 42 };
        var bare = rig.CameraObject("NoCamera", Vector3.Zero, withCamera: false);
        // A main camera is present and facing Target, so falling back to it would send "hit". The
        // named object without a camera must fail instead.
        rig.CameraObject("Eye", Vector3.Zero, main: true);
        var ray = rig.Add<RaycastFromScreen>(a =>
        {
            a.camera = TargetParam.Object(bare);
            a.fromScreenPosition.SetLiteral(new Vector3(640, 360, 0));
            a.hitEvent = new EventRef("hit");
            a.storeDidHit.Bind(rig.DidHit);
        });

        rig.Start();
        // The action finishes on entry, so these frames must not add a second message.
        rig.Frames(5);

        Assert.Equal(["RaycastFromScreen : Missing Camera Component!"], rig.Log.Messages(LogLevel.Error));
        Assert.True(ray.IsFinished);
        Assert.Equal(42f, rig.Machine.lastRaycastHit.Distance);
        Assert.Equal(0, rig.Count("hit"));
    }

    [Fact]
    public void No_camera_at_all_warns_once_finishes_and_casts_nothing()
    {
        var rig = new ActionFixture();
        rig.Box("Target", new Vector3(0, 0, 5));
        var ray = rig.Add<RaycastFromScreen>(a => a.hitEvent = new EventRef("hit"));

        rig.Start();
        rig.Frames(5);

        Assert.Equal(["RaycastFromScreen : No main camera in the scene; no ray cast"], rig.Log.Messages(LogLevel.Warning));
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
        Assert.True(ray.IsFinished);
        Assert.Null(rig.Machine.lastRaycastHit.Collider);
        Assert.Equal(0, rig.Count("hit"));
    }

    [Fact]
    public void A_bound_screen_point_moves_the_ray_on_every_cast_of_the_camera_chosen_on_entry()
    {
        var rig = new ActionFixture();
        var eye = rig.CameraObject("Eye", Vector3.Zero);
        // This camera is the main one but sits 100 m up, so a ray from it would reach neither box.
        rig.CameraObject("OtherMain", new Vector3(0, 100, 0), main: true);
        rig.Box("Left", new Vector3(-2, 0, 5));
        rig.Box("Right", new Vector3(2, 0, 5));
        var cam = eye.GetComponent<Camera>()!;
        rig.Add<RaycastFromScreen>(a =>
        {
            a.camera = TargetParam.Object(eye);
            a.fromScreenPosition.Bind(rig.ScreenPoint);
            a.storeDidHit.Bind(rig.DidHit);
            a.storeHitObject.Bind(rig.HitObject);
        });
        // Z is set to an arbitrary 77 to show that only X and Y of the screen point steer the ray.
        rig.ScreenPoint.Value = cam.WorldToScreenPoint(new Vector3(-2, 0, 4.5f)) with { Z = 77 };

        rig.Start();
        Assert.Equal("Left", rig.HitObject.Value?.Name);

        rig.ScreenPoint.Value = cam.WorldToScreenPoint(new Vector3(2, 0, 4.5f));
        rig.Frames(1);
        Assert.Equal("Right", rig.HitObject.Value?.Name);

        // The boxes cover x from -2.5 to -1.5 and from 1.5 to 2.5, so a ray through x = 0 passes
        // between them. The miss clears the hit flag and the record but leaves the last hit object
        // stored.
        rig.ScreenPoint.Value = cam.WorldToScreenPoint(new Vector3(0, 0, 4.5f));
        rig.Frames(1);
        Assert.False(rig.DidHit.Value);
        Assert.Equal("Right", rig.HitObject.Value?.Name);
        Assert.Null(rig.Machine.lastRaycastHit.Collider);
    }

    [Fact]
    public void The_ray_starts_on_the_near_plane_and_its_length_counts_from_there()
    {
        var rig = new ActionFixture();
        rig.CameraObject("Eye", Vector3.Zero, main: true).GetComponent<Camera>()!.NearClipPlane = 1f;
        // The front face is at 5.4, which is 4.4 from the near plane at 1 and so within the length
        // of 4.5. Measured from the camera itself it would be 5.4 away and the cast would miss.
        rig.Box("Target", new Vector3(0, 0, 5.9f));
        rig.Add<RaycastFromScreen>(a =>
        {
            a.fromScreenPosition.SetLiteral(new Vector3(640, 360, 0));
            a.distance.SetLiteral(4.5f);
            a.storeDidHit.Bind(rig.DidHit);
        });

        rig.Start();

        Assert.True(rig.DidHit.Value);
        Assert.Equal(4.4f, rig.Machine.lastRaycastHit.Distance, 3);
    }
}
