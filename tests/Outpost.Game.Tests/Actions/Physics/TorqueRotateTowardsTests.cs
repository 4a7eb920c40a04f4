/*
 * Checks that TorqueRotateTowards turns a body until its rotation matches a goal object's, then
 * stops it and sends "done". Rig builds the body, the goal and the action; tests advance the scene
 * one physics step at a time and count the events. Alignment takes two steps: one notices it, and
 * the following one zeroes the spin and sends the event. That is why the tests count frames
 * exactly.
 */
using System.Numerics;
using Outpost.Game.Actions.Physics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Physics;

public class TorqueRotateTowardsTests
{
    /// <summary>
    /// One frame of this length makes one physics step. The frame counts in these tests rely on
    /// that.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>A body on the owner at the origin, free of gravity, and a goal object whose rotation is the goal.</summary>
    private sealed class Rig
    {
        public readonly ActionFixture F = new();
        public readonly RigidBody Body;
        public readonly SceneObject Goal;
        public readonly ObjectVariable GoalVar = new("goal");
        public readonly TorqueRotateTowards Action;

        public Rig(Quaternion goal, Action<TorqueRotateTowards>? configure = null)
        {
            F.Owner.AddComponent(new BoxCollider());
            Body = F.Owner.AddComponent<RigidBody>();
            Body.UseGravity = false;
            Goal = F.Marker("Goal", new Vector3(0, 0, 5));
            Goal.Transform.Rotation = goal;
            F.Variable(GoalVar).Value = Goal;
            Action = F.Add<TorqueRotateTowards>(a =>
            {
                a.targetObject.Bind(GoalVar);
                a.Done = new EventRef("done");
                configure?.Invoke(a);
            });
            // Handed over once the action is configured, and no frame runs here, so a test can
            // still change the body or the goal before the first step.
            F.Machine.Graph = F.Graph;
        }

        /// <summary>Runs frames of one physics step each; returns the step (1-based) of the first Done, or 0.</summary>
        public int StepsUntilDone(int max)
        {
            // Zero is kept for "not reached", so callers check for a lower bound of 2 and thereby
            // reject it.
            for (var i = 1; i <= max; i++)
            {
                F.Scene.Frame(Step);
                if (F.Count("done") > 0) return i;
            }
            return 0;
        }

        public float AngleToGoal => AngleBetween(F.Owner.Transform.Rotation, Goal.Transform.Rotation);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. Rounding can push the value just above 1, where Acos would return NaN, hence the
    /// clamp. For a yaw of 90 against identity the dot is 0.7071, its arc cosine 45°, doubled 90°.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromYawPitchRoll(degrees * MathF.PI / 180f, 0, 0);

    [Fact]
    public void At_the_goal_the_first_step_marks_alignment_and_the_second_stops_the_body_and_sends_done()
    {
        var rig = new Rig(Quaternion.Identity);
        // Slow enough to stay aligned, at 0.0002 radians a step, yet not zero, so the later check
        // for zero proves that the body was stopped.
        rig.Body.AngularVelocity = new Vector3(0, 0.01f, 0);
        rig.F.Scene.Frame(Step);
        Assert.Equal(0, rig.F.Count("done"));
        rig.F.Scene.Frame(Step);
        Assert.Equal(1, rig.F.Count("done"));
        Assert.Equal(Vector3.Zero, rig.Body.AngularVelocity);
        rig.F.Scene.Frame(Step);
        rig.F.Scene.Frame(Step);
        Assert.Equal(2, rig.F.Count("done")); // steering and stopping steps alternate while aligned
        Assert.True(rig.F.Machine.notifyPhysicsTick);
        Assert.Equal(1000f, rig.Body.MaxAngularVelocity);
    }

    [Theory]
    [InlineData(ForceMode.force, 1f)]
    [InlineData(ForceMode.acceleration, 6f)]      // inertia 1/6 of a unit cube of mass 1, left out by this mode
    [InlineData(ForceMode.impulse, 0.01f)]        // the step length divides the torque: 0.01 / 0.02 per 1/6 of inertia
    [InlineData(ForceMode.velocityChange, 0.05f)]
    public void Each_force_mode_turns_the_body_to_the_goal_and_done_follows_within_tolerance(ForceMode mode, float gain)
    {
        // Yaw and tilt combined put the turning axis off the body's own axes; the whole turn is
        // about 93.5 degrees.
        var rig = new Rig(Yaw(90) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f), a =>
        {
            a.forceMode.SetLiteral(mode);
            a.forceMultiplier.SetLiteral(gain);
        });
        var step = rig.StepsUntilDone(1000);
        Assert.InRange(step, 2, 1000);
        Assert.InRange(rig.AngleToGoal, 0f, 1.7f);
        Assert.Equal(1, rig.F.Count("done"));
        Assert.Equal(Vector3.Zero, rig.Body.AngularVelocity);
    }

    [Fact]
    public void A_goal_stored_with_the_other_sign_is_reached_the_short_way()
    {
        var rig = new Rig(-Yaw(60), a => a.forceMultiplier.SetLiteral(1));
        // Makes sure that the transform kept the negative sign; a normalised one would leave
        // nothing to test.
        Assert.True(rig.Goal.Transform.Rotation.W < 0);
        var peak = 0f;
        for (var i = 0; i < 1000 && rig.F.Count("done") == 0; i++)
        {
            rig.F.Scene.Frame(Step);
            // Folds yaw into 0 to 180, so 300 reads as 60. A turn the long way round would pass
            // 180 and break the upper bound of 62.
            peak = MathF.Max(peak, rig.F.Owner.Transform.EulerAngles.Y is var y && y > 180 ? 360 - y : y);
        }
        Assert.Equal(1, rig.F.Count("done"));
        Assert.InRange(peak, 55f, 62f); // never past the goal the long way round
    }

    [Fact]
    public void An_orientation_that_agrees_with_the_goal_in_the_other_sign_counts_as_aligned()
    {
        // The dot product with the body's rotation is −1 here, and still the event comes after the
        // same two steps as for a plain identity goal.
        var rig = new Rig(-Quaternion.Identity);
        Assert.Equal(2, rig.StepsUntilDone(10));
    }

    [Fact]
    public void Without_a_goal_a_step_only_sets_the_speed_cap_and_without_a_body_nothing_happens()
    {
        var rig = new Rig(Quaternion.Identity, a => a.maxSpeed.SetLiteral(3));
        rig.GoalVar.Value = null;
        // Stays below the cap of 3, so a changed spin could not be blamed on the cap.
        rig.Body.AngularVelocity = new Vector3(0, 2, 0);
        rig.F.Scene.Frame(Step);
        Assert.Equal(3f, rig.Body.MaxAngularVelocity);
        Assert.Equal(2f, rig.Body.AngularVelocity.Y, 2);
        Assert.Equal(0, rig.F.Count("done"));
        Assert.Empty(rig.F.Log.Entries);

        var bare = new ActionFixture();
        var action = bare.Add<TorqueRotateTowards>();
        bare.Machine.Graph = bare.Graph;
        Assert.Equal("gameObject: \"Owner\" carries no rigid body.", action.Validate());
        bare.Scene.Frame(Step);
        Assert.Empty(bare.Log.Entries);
    }

    /// <summary>
    /// The alignment mark is not reset on leaving or entering the state. A fresh visit would need
    /// two steps to send the event; this one needs only one, because the first was spent before
    /// "leave".
    /// </summary>
    [Fact]
    public void Alignment_reached_as_the_state_is_left_sends_done_in_the_first_step_of_the_next_visit()
    {
        var rig = new Rig(Quaternion.Identity);
        var away = rig.F.State("Away");
        rig.F.Transition(rig.F.Run, "leave", away);
        rig.F.Transition(away, "back", rig.F.Run);
        rig.F.Scene.Frame(Step); // aligned: the next step would send done
        rig.F.Machine.SendEvent("leave");
        // A step spent in "Away" must not send the pending event.
        rig.F.Scene.Frame(Step);
        Assert.Equal(0, rig.F.Count("done"));
        rig.F.Machine.SendEvent("back");
        rig.F.Scene.Frame(Step);
        Assert.Equal(1, rig.F.Count("done"));
    }
}
