/*
 * Tests how 2D rigidbodies move: gravity, velocity, friction, body types, forces, mass and the
 * link between body and transform. Most tests set up a scene by the fixture, run a known number of
 * 0.02 s steps and compare with a result worked out by hand. Settings such as zero gravity scale
 * or zero angular drag remove influences that would blur that result. The last test runs one scene
 * twice to show that stepping is repeatable.
 */
using System.Numerics;
using Outpost.Host.Physics2D;
using Outpost.Host.Tests.Physics;

namespace Outpost.Host.Tests.Physics2D;

public class Rigidbody2DTests
{
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2f, 25)]
    [InlineData(0f, 50)]
    [InlineData(-0.5f, 10)]
    public void A_falling_body_gains_g_t_times_its_gravity_scale(float gravityScale, int steps)
    {
        var f = new Physics2DFixture();
        var ball = f.Ball("ball", new Vector2(3, 100));
        ball.GravityScale = gravityScale;
        ball.AngularDrag = 0;

        f.Steps(steps);

        // With scale 2 and 25 steps, t is 0.5 s and the speed 9.81 * 2 * 0.5 = 9.81 m/s downwards.
        // A negative scale makes the ball rise by the same formula.
        var t = steps * 0.02f;
        Assert.Equal(-9.81f * gravityScale * t, ball.Velocity.Y, 3);
        Assert.Equal(0f, ball.Velocity.X);
        // The library integrates velocity first, so the drop is g·dt²·n(n+1)/2: a shade more than g t²/2.
        var drop = 9.81f * gravityScale * 0.02f * 0.02f * steps * (steps + 1) / 2f;
        Assert.Equal(100f - drop, ball.Transform.Position.Y, 2);
        Assert.Equal(3f, ball.Transform.Position.X);
    }

    [Fact]
    public void The_transform_follows_the_body_in_x_y_and_the_turn_about_z_and_keeps_its_z()
    {
        var f = new Physics2DFixture();
        var crate = f.Crate("crate", new Vector2(0, 5));
        // A 2D body has no z, so the 7 written here must survive the body's updates of x and y.
        crate.Transform.Position = new Vector3(0, 5, 7);
        crate.GravityScale = 0;
        crate.AngularDrag = 0;
        crate.Velocity = new Vector2(2, 0);
        // Angular velocity is in radians per second: pi / 2 over 50 steps, or 1 s, gives the 90
        // degrees read back from EulerAngles. The same second at 2 m/s moves x to 2.
        crate.AngularVelocity = MathF.PI / 2;

        f.Steps(50);

        Assert.Equal(new Vector3(2, 5, 7), crate.Transform.Position, new Vec3Comparer(1e-3f));
        Assert.Equal(90f, crate.Transform.EulerAngles.Z, 1);
        Assert.Equal(0f, crate.Transform.EulerAngles.X, 3);
    }

    [Fact]
    public void Writing_the_transform_moves_the_body_there()
    {
        var f = new Physics2DFixture();
        var ball = f.Ball("ball", new Vector2(0, 0));
        ball.GravityScale = 0;
        // Steps run first so that the write meets a body already being simulated at its old place,
        // not one about to be created.
        f.Steps(2);

        ball.Transform.Position = new Vector3(-4, 9, 0);
        f.Steps(1);

        Assert.Equal(new Vector2(-4, 9), ball.Position);
    }

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(0f, true)]
    public void A_box_on_a_ramp_rests_on_a_rough_surface_and_slides_down_ice(float friction, bool slides)
    {
        var f = new Physics2DFixture();
        var surface = new Host.Physics.PhysicsMaterial { Friction = friction };
        var ramp = f.Ramp("ramp", new Vector2(0, 0), 20);
        ramp.Material = surface;
        // Set down on the slope, turned with it, a hair above it.
        var slope = new Vector2(MathF.Cos(20 * MathF.PI / 180), MathF.Sin(20 * MathF.PI / 180));
        // The slope direction turned a quarter turn anticlockwise, pointing up out of the ramp.
        var normal = new Vector2(-slope.Y, slope.X);
        // Half the ramp's thickness and half the crate make 1, so 1.01 leaves a gap of 0.01.
        var crate = f.Crate("crate", normal * 1.01f, 1, 20);
        // Both sides get the same material, so neither brings a different friction into the
        // contact. Resting at 20 degrees needs a friction of at least tan 20 = 0.36, which 0.9
        // exceeds.
        crate.Object.GetComponent<BoxCollider2D>()!.Material = surface;

        f.Steps(100);

        var moved = Vector2.Distance(crate.Position, normal * 1.01f);
        if (slides)
        {
            Assert.True(moved > 1f, $"moved {moved} m");
            // The slope vector points uphill, so a negative product means sliding down.
            Assert.True(Vector2.Dot(crate.Velocity, slope) < -1f);
        }
        else
        {
            Assert.True(moved < 0.05f, $"moved {moved} m");
            Assert.True(crate.Velocity.Length() < 0.01f);
            Assert.Equal(20f, crate.Transform.EulerAngles.Z, 0);
        }
    }

    [Fact]
    public void Kinematic_bodies_move_by_their_velocity_and_push_dynamic_ones_and_static_ones_never_move()
    {
        var f = new Physics2DFixture();
        f.Ground();
        var paddle = f.Crate("paddle", new Vector2(-3, 0.5f));
        paddle.BodyType = RigidbodyType2D.Kinematic;
        paddle.Velocity = new Vector2(2, 0);
        var pushed = f.Crate("pushed", new Vector2(0, 0.5f));
        var post = f.Crate("post", new Vector2(6, 3));
        post.BodyType = RigidbodyType2D.Static;

        f.Steps(100);

        // From -3 at 2 m/s for 2 s the paddle reaches 1, unslowed by the crate it pushes. Its
        // front face is then at 1.5, so the pushed crate's centre must be beyond that.
        Assert.Equal(1f, paddle.Position.X, 2);
        Assert.True(pushed.Position.X > 1.5f, $"pushed to {pushed.Position.X}");
        // The post hangs in the air, so an exact match shows that gravity does not move it.
        Assert.Equal(new Vector2(6, 3), post.Position);
    }

    [Fact]
    public void Impulses_change_the_velocity_at_once_by_impulse_over_mass_and_forces_over_the_next_step()
    {
        var f = new Physics2DFixture();
        var ball = f.Ball("ball", Vector2.Zero);
        ball.GravityScale = 0;
        ball.Mass = 4;

        // An impulse acts without a step: 8 / 4 = 2 m/s, read back immediately.
        ball.AddForce(new Vector2(8, 0), ForceMode2D.Impulse);
        Assert.Equal(2f, ball.Velocity.X, 4);

        // The default mode is a force, which acts through the step: 400 / 4 * 0.02 s = 2 m/s.
        ball.AddForce(new Vector2(0, 400));
        f.Steps(1);
        Assert.Equal(2f, ball.Velocity.Y, 3);
    }

    [Fact]
    public void Colliders_on_children_join_the_body_and_share_its_mass_by_area()
    {
        var f = new Physics2DFixture();
        var body = f.Place<Rigidbody2D>("cart", new Vector2(0, 10));
        body.Mass = 6;
        f.Place<BoxCollider2D>("left", new Vector2(-1, 10), parent: body.Object);
        f.Place<BoxCollider2D>("right", new Vector2(1, 10), parent: body.Object);
        // The first step must run before the world is inspected, as the children's colliders have
        // to be joined to the parent's body by then.
        f.Steps(1);

        Assert.Equal(1, f.World.RigidbodyCount);
        // The mass of 6 is the total for the body, split between two equal boxes, not given to
        // both.
        Assert.Equal(6f, f.World.Aether.BodyList[0].Mass, 4);
        // Falling as one: both children moved with the body.
        f.Steps(20);
        var left = body.Object.Transform.Children[0].Position;
        var right = body.Object.Transform.Children[1].Position;
        Assert.Equal(2f, right.X - left.X, 4);
        Assert.Equal(left.Y, right.Y, 4);
        // After 21 steps the drop is about 0.91 m, leaving the boxes near y = 9.09.
        Assert.True(left.Y < 9.5f);
    }

    [Fact]
    public void A_mass_of_zero_is_warned_about_and_simulated_as_the_smallest_mass()
    {
        var f = new Physics2DFixture();
        var ball = f.Ball("ball", Vector2.Zero);
        ball.Mass = 0;
        f.Steps(1);

        Assert.Contains(f.Warnings, w => w.StartsWith("Rigidbody2D.Mass of \"ball\": 0 kg is simulated as", StringComparison.Ordinal));
        // Zero is accepted and read back as written, unlike NaN; the substitute mass exists in the
        // simulated body alone.
        Assert.Equal(0f, ball.Mass);
        Assert.True(f.World.Aether.BodyList[0].Mass is > 0 and < 1e-6f);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_end_in_the_same_place()
    {
        // A static local function cannot capture anything, so the two runs share no variables of
        // this test.
        static Vector2[] Run()
        {
            var f = new Physics2DFixture();
            f.Ground();
            f.Ramp("ramp", new Vector2(0, 3), -25, 8, 0.3f);
            var bodies = new List<Rigidbody2D>();
            for (var i = 0; i < 12; i++)
                bodies.Add(i % 2 == 0 ? f.Crate("c" + i, new Vector2(-3 + i * 0.45f, 6 + i * 0.9f), 0.6f, i * 7) : f.Ball("b" + i, new Vector2(-3 + i * 0.45f, 6 + i * 0.9f), 0.3f));
            f.Steps(200);
            return bodies.Select(b => b.Position).ToArray();
        }

        // Compared without tolerance: the slightest difference in rounding or contact order would
        // grow over 200 steps of collisions.
        Assert.Equal(Run(), Run());
    }
}
