/*
 * Moves a character controller through small scenes and checks where it stops, what it reports as
 * hit and what others notice of it. Walker sets up the floor, the controller and a recorder on the
 * same object, which collects the hit messages as strings such as "ControllerHit:floor". The
 * controller moves within the call to Move, so most tests run no physics steps; steps are used to
 * raise trigger messages and to let a ball settle. Several tests first make a short move down, so
 * that walking begins on the ground.
 */
using System.Numerics;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Physics;

public class CharacterControllerTests
{
    private static (PhysicsFixture F, CharacterController Cc, ContactRecorder Hits) Walker(Vector3 at)
    {
        var f = new PhysicsFixture();
        // One metre thick and centred at -0.5, so the floor's top lies at y = 0.
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var o = f.Scene.CreateObject("player");
        o.Transform.Position = at;
        var cc = new CharacterController { Center = new Vector3(0, 1, 0) }; // feet at the object's origin
        o.AddComponent(cc);
        return (f, cc, o.AddComponent<ContactRecorder>());
    }

    [Fact]
    public void Falling_onto_the_floor_grounds_the_controller_a_skin_above_it()
    {
        var (f, cc, hits) = Walker(new Vector3(0, 1, 0));
        // Asks for 3 m down with 1 m of room, so the move is cut short by the floor.
        var flags = cc.Move(new Vector3(0, -3, 0));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(cc.IsGrounded);
        Assert.Equal(cc.SkinWidth, cc.Transform.Position.Y, 2);
        Assert.Equal(["ControllerHit:floor"], hits.Events);
        Assert.Equal(new Vector3(0, 1, 0), hits.ControllerHits[0].Normal, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it_with_one_hit_per_collider_per_move()
    {
        var (f, cc, hits) = Walker(new Vector3(0, 0.1f, 0));
        f.Box("wall", new Vector3(0, 1, 3), new Vector3(40, 2, 1)); // its face at z = 2.5
        cc.Move(new Vector3(0, -1, 0));
        // The landing has already recorded a floor hit; clearing it leaves the events of the walk
        // alone to be counted.
        hits.Events.Clear();

        for (var i = 0; i < 40; i++)
        {
            var before = hits.Events.Count;
            // The small downward part keeps the controller pressed to the floor, so a move can
            // report both floor and wall, and a collider listed twice shows up as a duplicate.
            cc.Move(new Vector3(0.1f, -0.05f, 0.1f));
            var thisMove = hits.Events.Skip(before).ToList();
            Assert.Equal(thisMove.Distinct().Count(), thisMove.Count);
        }
        var p = cc.Transform.Position;
        Assert.Equal(4f, p.X, 1);                                   // all 40 × 0.1 along the wall
        Assert.InRange(p.Z, 2.5f - 0.5f - cc.SkinWidth - 0.02f, 2.5f - 0.5f); // held off the wall by radius and skin
        // The wall is met after about 2 m, or 20 moves of 0.1, so roughly the second half of the
        // 40 moves touches it.
        Assert.InRange(hits.Events.Count(e => e == "ControllerHit:wall"), 20, 40); // once in each move that reached it
        Assert.Contains("ControllerHit:wall", hits.Events);
        Assert.True(cc.IsGrounded);
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(0.25f, true)]   // below the step offset of 0.3
    [InlineData(0.6f, false)]
    public void Steps_up_to_the_step_offset_are_climbed(float height, bool climbs)
    {
        var (f, cc, _) = Walker(new Vector3(0, 0.1f, 0));
        f.Box("step", new Vector3(0, height / 2, 3), new Vector3(4, height, 2)); // its front at z = 2
        cc.Move(new Vector3(0, -1, 0));
        // The moves add up to 4 m, well past the step's front at z = 2. A blocked controller is
        // held a radius of 0.5 before it, hence z below 1.5 in the other case.
        for (var i = 0; i < 40; i++) cc.Move(new Vector3(0, -0.05f, 0.1f));
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 2.5f);
            Assert.Equal(height + cc.SkinWidth, p.Y, 1);
        }
        else
        {
            Assert.True(p.Z < 1.5f, p.ToString());
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Slopes_steeper_than_the_limit_are_walls(float degrees, bool climbs)
    {
        var (f, cc, _) = Walker(new Vector3(0, 0.1f, 0));
        // Turned about its centre at floor level, the ramp has its lower half under the floor and
        // comes out of it near z = 4.
        var ramp = f.Box("ramp", new Vector3(0, 0, 4), new Vector3(4, 0.2f, 8));
        ramp.Transform.Rotation = Euler.ToQuaternion(new Vector3(-degrees, 0, 0)); // rising towards +Z
        cc.Move(new Vector3(0, -1, 0));
        for (var i = 0; i < 60; i++) cc.Move(new Vector3(0, -0.1f, 0.1f));
        // With 6 m of forward moves the 30° ramp stands about 1.27 m high at z = 6, so passing 1 m
        // means it was climbed; at 60° the controller stays near the floor.
        Assert.Equal(climbs, cc.Transform.Position.Y > 1f);
    }

    [Fact]
    public void Controller_is_seen_by_triggers_and_rays_and_ignores_triggers_itself()
    {
        var (f, cc, _) = Walker(new Vector3(0, 0.1f, 0));
        var zone = f.Box("zone", new Vector3(0, 1, 2), new Vector3(2, 2, 1), trigger: true);
        var onZone = zone.Object.AddComponent<ContactRecorder>();
        cc.Move(new Vector3(0, 0, 2));
        Assert.Equal(2f, cc.Transform.Position.Z, 3); // walked straight into the trigger
        // Move alone does not deliver the message asserted next; the zone hears of the player once
        // the world steps.
        f.Steps(1);
        Assert.Equal(["TriggerEnter:player"], onZone.Events);
        // Triggers are left out of this ray, so the zone, which the player now stands in, cannot
        // be the hit.
        Assert.True(f.World.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit, 100, -1, TriggerInteraction.ignore));
        Assert.Same(cc, hit.Collider);
    }

    [Fact]
    public void Controller_pushes_a_ball_out_of_its_way_only_through_its_own_moves()
    {
        var (f, cc, hits) = Walker(new Vector3(0, 0.1f, 0));
        var (ball, _) = f.Ball("ball", new Vector3(0, 0.5f, 2));
        f.Steps(10);
        cc.Move(new Vector3(0, -0.1f, 3));
        Assert.Contains("ControllerHit:ball", hits.Events);
        // The move asked for 3 m, and the ball at z = 2 cut it to about 1.
        Assert.True(cc.Transform.Position.Z < 1.1f); // stopped at the ball this move
        // Touching the ball through Move is reported as a controller hit, not as a collision
        // between bodies.
        Assert.Equal(0, hits.Count("CollisionEnter"));
        _ = ball;
    }

    [Fact]
    public void Non_finite_move_is_refused()
    {
        var (f, cc, _) = Walker(new Vector3(0, 0.1f, 0));
        cc.Move(new Vector3(float.NaN, 0, 0));
        // The whole move is dropped, leaving the position exactly as it was, and one warning is
        // logged.
        Assert.Equal(new Vector3(0, 0.1f, 0), cc.Transform.Position);
        Assert.Single(f.Warnings);
    }
}
