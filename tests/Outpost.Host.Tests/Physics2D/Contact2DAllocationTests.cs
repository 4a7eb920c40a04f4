/*
 * Measures that 2D contact handling allocates no memory once warmed up, both for contacts that
 * come and go and for a resting contact with listeners. The scenes run a while before measuring,
 * so one-time growth is not counted, and a bounce or stay count proves that contacts really
 * happened meanwhile. The last test guards the other side of saving memory: a record that a
 * listener has kept must not change later.
 */
using Outpost.Tests.Shared;
using System.Numerics;
using Outpost.Host.Physics;
using Outpost.Host.Physics2D;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Physics2D;

public class Contact2DAllocationTests
{
    [Fact]
    public void Contacts_that_keep_beginning_and_ending_allocate_nothing_when_nobody_listens()
    {
        var f = new Physics2DFixture();
        // Without gravity the balls keep to their horizontal lines and go on bouncing between the
        // walls.
        PhysicsWorld.Of(f.Scene).Gravity = Vector3.Zero;
        var bouncy = new PhysicsMaterial { Friction = 0, Bounciness = 1 };
        // Turned upright and 1 thick, the walls have inner faces at x = -2.5 and 2.5. A ball of
        // radius 0.3 therefore travels 4.4 m between bounces, about 0.55 s at 8 m/s.
        f.Ramp("left", new Vector2(-3, 0), 90, 6).Material = bouncy;
        f.Ramp("right", new Vector2(3, 0), 90, 6).Material = bouncy;
        var balls = new Rigidbody2D[3];
        for (var i = 0; i < balls.Length; i++)
        {
            // Rows 1 m apart keep balls 0.6 m wide from touching one another.
            balls[i] = f.Ball("ball" + i, new Vector2(i - 1, i - 1), 0.3f);
            balls[i].GetComponent<CircleCollider2D>()!.Material = bouncy;
            balls[i].Velocity = new Vector2(8 + i, 0);
        }
        f.Steps(200);

        var bounces = 0;
        var bytes = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                var before = balls[0].Velocity.X;
                f.Steps(1);
                if (MathF.Sign(before) != MathF.Sign(balls[0].Velocity.X)) bounces++;
            }
        });

        Assert.True(bounces > 4, $"the ball bounced {bounces} times");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_resting_contact_heard_every_step_allocates_nothing()
    {
        var f = new Physics2DFixture();
        f.Ground().Object.AddComponent<StayCounter>();
        var crate = f.Crate("crate", new Vector2(0, 0.6f));
        var heard = crate.Object.AddComponent<StayCounter>();
        f.Steps(60);
        var stays = heard.Stays;

        var bytes = Allocations.Fewest(() => f.Steps(100));

        Assert.True(heard.Stays - stays >= 100, $"{heard.Stays - stays} stays heard");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_kept_stay_record_is_not_reused_for_the_next_contact()
    {
        var f = new Physics2DFixture();
        var ground = f.Ground().Object.AddComponent<StayCounter>();
        var first = f.Crate("first", new Vector2(-2, 0.6f));
        f.Steps(30);
        var kept = ground.Last!;
        // Copied now, so that later changes to the kept record would show in the comparison.
        var points = kept.Contacts.ToArray();

        // From y = 10 the first crate falls under 2 m in the remaining 31 steps, so the ground's
        // last stay can come from the second crate alone.
        first.Transform.Position = new Vector3(-2, 10, 0);
        f.Steps(1);
        f.Crate("second", new Vector2(2, 0.6f));
        f.Steps(30);

        Assert.Equal("second", ground.Last!.Object.Name);
        Assert.NotSame(kept, ground.Last);
        Assert.Equal("first", kept.Object.Name);
        Assert.Equal(points, kept.Contacts);
        // A unit crate at x = -2 has corners at -2.5 and -1.5; the range adds 0.1 on either side.
        Assert.All(points, p => Assert.InRange(p.Point.X, -2.6f, -1.4f));
    }

    private sealed class StayCounter : Component, IContactReceiver
    {
        public int Stays { get; private set; }

        public Collision2DRecord? Last { get; private set; }

        public void Collision2DStayed(Collision2DRecord collision)
        {
            Stays++;
            Last = collision;
        }
    }
}
