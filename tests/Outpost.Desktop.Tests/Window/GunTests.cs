/*
 * Fires the level's gun through simulated mouse presses in a real window and checks the outcome
 * against independent sources. The host's own raycast, taken before the shot, gives the expected
 * hit point and object, and the gun's state machine variables give what the gun recorded. Rendered
 * pixels then show whether the mark is visible. The single test is one sequence in which ammo
 * carries over from step to step, so the later counts depend on the number of earlier presses.
 */
using System.Numerics;
using Outpost.Desktop.Input;
using Outpost.Game.Controller;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class GunTests
{
    /// <summary>
    /// Holds the button for one frame, then plays twelve frames with it released, so the next call
    /// counts as a new press and the gun has time to finish its action.
    /// </summary>
    private static void Press(WindowRun run, Action<bool> hold)
    {
        hold(true);
        run.Session.Frame(WindowRun.Dt);
        hold(false);
        for (var i = 0; i < 12; i++) run.Session.Frame(WindowRun.Dt);
    }

    [Fact]
    public void A_shot_marks_the_point_under_the_crosshair_and_ammo_falls_until_reload_refills_it()
    {
        using var run = new WindowRun(null, interactive: true);
        // The mark's pixels are read beside its edge, which edge smoothing blends by design.
        run.Session.ViewScaler.WantsSmoothing = false;
        run.Session.ViewScaler.Restart();
        for (var i = 0; i < 5; i++) run.Session.Frame(WindowRun.Dt);
        var scene = run.Session.Scene;
        var gun = scene.Find("Player/MainCamera")!.GetComponent<GunView>()!;
        var variables = gun.GunMachine!.Variables;
        var range = variables.Get<FloatVariable>("range").Value;
        var camera = Host.Platform.Camera.Main(scene)!;
        var full = gun.Ammo;
        Assert.Equal(gun.Magazine, full);

        // Where the host's own ray from the screen centre lands.
        var ray = camera.ScreenPointToRay(new Vector3(camera.PixelWidth / 2f, camera.PixelHeight / 2f, 0));
        // The ray uses the range read from the gun's own machine, so both look equally far. It is
        // cast before the press, while the scene has no mark in it yet.
        Assert.True(PhysicsWorld.Of(scene).Raycast(ray.Origin, ray.Direction, out var expected, range, new QueryFilter(LayerSet.DefaultQueryMask, TriggerInteraction.ignore)));
        Press(run, held => run.Device.State.LeftButton = held);

        Assert.Equal((1, full - 1), (gun.Shots, gun.Ammo));
        Assert.Same(expected.Collider!.Object, variables.Get<ObjectVariable>("hitObject").Value);
        Assert.True(gun.LastAction >= 0, "the view model kicks after the shot");
        var mark = variables.Get<ObjectVariable>("mark").Value!;
        Assert.True(Vector3.Distance(mark.Transform.Position, expected.Point) < 0.05f, $"mark at {mark.Transform.Position}, ray hit at {expected.Point}");

        // Dust puffs out of the surface towards the gun and is gone within half a second; the mark stays.
        var puff = scene.Find("ImpactPuff")!.GetComponent<ParticleSystem>()!;
        Assert.True(puff.ParticleCount > 0);
        foreach (var particle in puff.Particles)
            Assert.True(Vector3.Distance(particle.Position, expected.Point) < 1f, $"a puff particle at {particle.Position}, far from the hit at {expected.Point}");
        // A negative dot product means the puff's forward axis points more than 90 degrees away
        // from the shot's direction.
        Assert.True(Vector3.Dot(puff.Transform.Forward, ray.Direction) < 0, "the puff flies back out of the surface");
        run.Frames(20);
        Assert.Equal(0, puff.ParticleCount);

        // The mark is drawn: a dark spot at the screen point of the hit, beside the crosshair's arms.
        var picture = run.Frames(1);
        var p = camera.WorldToScreenPoint(mark.Transform.Position);
        // Screen points count up from the bottom and picture rows count down from the top, hence
        // the flip: in a picture 720 high, Y 360 becomes row 359.
        var (cx, cy) = ((int)p.X, picture.Height - 1 - (int)p.Y);
        var darkest = int.MaxValue;
        // The four diagonal offsets miss the crosshair's horizontal and vertical arms. The darkest
        // sample decides, so one dark pixel is enough.
        foreach (var (dx, dy) in new[] { (5, 5), (-5, 5), (5, -5), (-5, -5) })
        {
            var c = picture.At(cx + dx, cy + dy);
            darkest = Math.Min(darkest, c.R + c.G + c.B);
        }
        Assert.True(darkest < 200, $"a dark impact mark round the crosshair, darkest {darkest}");

        // Starts at 1 because the first shot has already been fired: a magazine of 8 would need 7
        // more presses to reach 0.
        for (var i = 1; i < full; i++) Press(run, held => run.Device.State.LeftButton = held);
        Assert.Equal(0, gun.Ammo);
        // A press on the empty magazine must raise only the empty click count; the shot count
        // stays at the full magazine.
        Press(run, held => run.Device.State.LeftButton = held);
        Assert.Equal((full, 1), (gun.Shots, gun.EmptyClicks));

        Press(run, held => run.Device.State.Set(DeviceKey.R, held));
        // The press has already played 13 frames, so the reload must last longer than that and end
        // within the next 80.
        Assert.True(gun.Reloading);
        for (var i = 0; i < 80; i++) run.Session.Frame(WindowRun.Dt);
        Assert.Equal(full, gun.Ammo);
    }
}
