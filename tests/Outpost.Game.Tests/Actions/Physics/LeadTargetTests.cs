/*
 * Checks LeadTarget, which writes to a variable the point to aim at so that a shot of a given
 * speed meets a moving body. Range sets up shooter, target and bound variable, and the tests
 * compare the variable with a marker value to see whether a point was written. They cover the
 * estimate itself, the ticks on which it is repeated, and the inputs for which no point is
 * written.
 */
using System.Numerics;
using Outpost.Game.Actions.Physics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Actions.Physics;

public class LeadTargetTests
{
    /// <summary>
    /// Marks the variable as not written. The targets here lie near x = 100, so no computed point
    /// can equal it.
    /// </summary>
    private static readonly Vector3 Unset = new(-1, -1, -1);

    /// <summary>The owner shoots from the origin at a body at (100, 0, 0) that drifts free of gravity.</summary>
    private static (ActionFixture F, RigidBody Target, Vector3Variable Aim, LeadTarget Action) Range(Vector3 velocity, int interval, float speed = 500f)
    {
        var f = new ActionFixture();
        var target = f.Body("Target", new Vector3(100, 0, 0));
        // Without gravity the velocity stays as set, so the expected points depend on nothing
        // else.
        target.UseGravity = false;
        target.Velocity = velocity;
        var aim = f.Variable(new Vector3Variable("aim", Unset));
        var action = f.Add<LeadTarget>(a =>
        {
            a.theTarget.SetLiteral(target.Object);
            a.interceptPosition.Bind(aim);
            a.weaponSpeed.SetLiteral(speed);
            a.repeatInterval.SetLiteral(interval);
        });
        return (f, target, aim, action);
    }

    /// <summary>
    /// The expected points imply a lead of 1.15 times the velocity. In the last row that is 57.5
    /// per second: t = 100 / 500 = 0.2 gives x = 88.5, then t = 0.177 gives 89.8225, and t =
    /// 0.179645 gives 89.6704.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 100f, 0f, 2.3006f)]    // across the line of fire: t = 0.2, then 0.2000529 twice
    [InlineData(0f, 0f, 0f, 100f, 0f, 0f)]          // at rest: the target itself
    [InlineData(-50f, 0f, 0f, 89.6704f, 0f, 0f)]    // coming closer: t = 0.2, 0.177, 0.179645
    public void The_aim_point_is_the_third_flight_time_estimate_ahead_of_the_target(float vx, float vy, float vz, float x, float y, float z)
    {
        var (f, _, aim, _) = Range(new Vector3(vx, vy, vz), interval: 0);
        f.Start();
        Assert.Equal(x, aim.Value.X, 3);
        Assert.Equal(y, aim.Value.Y, 3);
        Assert.Equal(z, aim.Value.Z, 3);
        Assert.True(f.Run.Actions[0].IsFinished);
    }

    /// <summary>
    /// Start already brings tick 1 and the seven frames bring ticks 2 to 8, so an interval of 3
    /// hits 3 and 6 but not 9. An interval of -1 computes on entry only, yet unlike 0 it leaves the
    /// action unfinished.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(1, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(3, new[] { 0, 3, 6 })]
    [InlineData(-1, new[] { 0 })]
    public void It_computes_on_entry_and_then_on_every_nth_tick(int interval, int[] ticks)
    {
        var (f, _, aim, action) = Range(new Vector3(0, 0, 10), interval);
        // After the action, a probe notes each hook (0: entry, n: the n-th tick) in which the aim point was written.
        var seen = new List<int>();
        var tick = 0;
        void Note(int hook)
        {
            if (aim.Value != Unset) seen.Add(hook);
            // Clearing the variable after each hook makes a write in the next hook visible even if
            // the point is the same.
            aim.Value = Unset;
        }
        f.Run.AddAction(new Probe { OnEnter = () => Note(0), OnTick = () => Note(++tick) });
        f.Start();
        f.Frames(7);
        Assert.Equal(ticks, seen);
        Assert.Equal(interval == 0, action.IsFinished);
    }

    [Fact]
    public void A_weapon_speed_of_0_writes_no_point_and_warns_once_per_entry()
    {
        var (f, _, aim, _) = Range(new Vector3(0, 0, 10), interval: 1, speed: 0);
        var other = f.State("Other");
        f.Transition(f.Run, "leave", other);
        f.Transition(other, "back", f.Run);
        f.Start();
        f.Frames(5);
        Assert.Equal(Unset, aim.Value);
        var warning = Assert.Single(f.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("LeadTarget : weaponSpeed 0 gives no aim point at \"Target\"; interceptPosition keeps its value.", warning.Message);

        // Leaving and coming back is a new entry, which allows one more warning; the repeated
        // ticks before it added none.
        f.Machine.SendEvent("leave");
        f.Machine.SendEvent("back");
        f.Frames(2);
        Assert.Equal(2, f.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_missing_target_or_one_without_a_rigid_body_leaves_the_aim_point_alone()
    {
        // A target at rest needs no lead, so the final assertion can expect its exact position.
        var (f, target, aim, action) = Range(Vector3.Zero, interval: 1);
        action.theTarget.SetLiteral(null);
        f.Start();
        Assert.Equal(Unset, aim.Value);

        var post = f.Marker("Post", new Vector3(5, 0, 0));
        action.theTarget.SetLiteral(post);
        f.Frames(2);
        Assert.Equal(Unset, aim.Value);
        Assert.Equal("theTarget: \"Post\" carries no rigid body.", action.Validate());
        Assert.Empty(f.Log.Entries);

        // The action is still ticking, so it takes up the valid target in the next frame without a
        // new entry.
        action.theTarget.SetLiteral(target.Object);
        f.Frames(1);
        Assert.Equal(new Vector3(100, 0, 0), aim.Value);
    }
}
