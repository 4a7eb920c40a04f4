using System.Numerics;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Physics;

/// <summary>What the records handed to receivers hold when pairs come and go and receivers come and go.</summary>
public class ContactRecordTests
{
    [Fact]
    public void A_kept_stay_record_keeps_naming_its_contact_after_that_contact_ends_and_others_begin()
    {
        var f = new PhysicsFixture();
        f.Box("left floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        f.Box("right floor", new Vector3(20, -0.5f, 0), new Vector3(4, 1, 4));
        var (ball, _) = f.Ball("ball", new Vector3(0, 0.5f, 0));
        var onBall = ball.Object.AddComponent<ContactRecorder>();
        f.Steps(10);
        var kept = onBall.Stays[^1];
        Assert.Equal("left floor", kept.Object.Name);

        // Many contacts begin and end on the right floor: ended pairs are reused for them.
        for (var i = 0; i < 5; i++)
        {
            ball.Transform.Position = new Vector3(20, 0.5f + i % 2 * 5, 0);
            f.Steps(3);
        }
        Assert.Equal("left floor", kept.Object.Name);
        Assert.Equal("right floor", onBall.Stays[^1].Object.Name);
        Assert.NotSame(kept, onBall.Stays[^1]);
        Assert.All(onBall.Stays, s => Assert.NotEmpty(s.Contacts));
    }

    [Fact]
    public void Receivers_enabled_while_notifications_are_delivered_hear_stays_with_their_contact_points()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var (first, _) = f.Ball("first", new Vector3(0, 0.5f, 0));
        var (last, _) = f.Ball("last", new Vector3(0, 0.5f, 5));
        var late = new List<ContactRecorder>();
        for (var i = 0; i < 6; i++)
        {
            var (ball, _) = f.Ball("ball" + i, new Vector3(3 + 3 * i, 0.5f, 0));
            var recorder = ball.Object.AddComponent<ContactRecorder>();
            recorder.Enabled = false;
            late.Add(recorder);
        }
        f.Steps(5);
        // Nobody hears the six balls until a stay of the first or the last wakes their receivers; some of their
        // stays come after that one, whatever order the contacts are read in.
        first.Object.AddComponent(new EnableOnStay(late));
        last.Object.AddComponent(new EnableOnStay(late));
        f.Steps(1);

        // Stay records are reused, so they are looked at in the step they were first heard.
        Assert.Contains(late, r => r.Stays.Count > 0);
        Assert.All(late, r => Assert.All(r.Stays, s => Assert.NotEmpty(s.Contacts)));
    }

    [Fact]
    public void A_receiver_added_while_a_ball_rolls_hears_the_exit_with_the_last_relative_velocity()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var (ball, body) = f.Ball("ball", new Vector3(0, 0.5f, 0));
        f.Steps(5);
        body.Velocity = new Vector3(3, 0, 0);
        f.Steps(5);
        var onBall = ball.Object.AddComponent<ContactRecorder>();
        ball.Transform.Position = new Vector3(0, 10, 0);
        f.Steps(1);

        Assert.Equal(1, onBall.Count("CollisionExit"));
        Assert.InRange(onBall.Exits[0].RelativeVelocity.Length(), 1f, 4f);
    }

    [Fact]
    public void A_receiver_destroyed_hears_no_more_and_one_added_later_hears_again()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var (ball, _) = f.Ball("ball", new Vector3(0, 0.5f, 0));
        var gone = ball.Object.AddComponent<ContactRecorder>();
        f.Steps(3);
        gone.Destroy();
        f.Steps(1);
        var heard = gone.Events.Count;
        f.Steps(3);
        Assert.Equal(heard, gone.Events.Count);

        var again = ball.Object.AddComponent<ContactRecorder>();
        f.Steps(2);
        Assert.Equal(2, again.Count("CollisionStay"));
        Assert.All(again.Stays, s => Assert.NotEmpty(s.Contacts));
    }

    private sealed class EnableOnStay(List<ContactRecorder> receivers) : Scene.Component, IContactReceiver
    {
        public void CollisionStayed(CollisionRecord collision)
        {
            foreach (var r in receivers) r.Enabled = true;
        }
    }
}
