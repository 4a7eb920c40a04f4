/*
 * Checks two effect actions by running them in a small graph: one emits a burst of particles, the
 * other leaves a mark on a surface. The particle tests read the emitter's pose, its particles and
 * the logged warnings after the start. The mark tests read the object the action stored and check
 * its parent, pose and world size, then how marks are reused once the limit is reached. Both
 * groups also cover inputs that must lead to a warning instead of an effect.
 */
using System.Numerics;
using Outpost.Game.Actions.Effects;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Effects;

public class EffectsActionTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, saw {actual}");

    /// <summary>
    /// Play on awake is off and the rate is zero, so every particle counted comes from the action.
    /// Without spread, each one flies straight along the emitter's forward axis at speed 2.
    /// </summary>
    private static ParticleSystem Puff(ActionFixture rig)
    {
        var system = rig.Scene.CreateObject("Puff").AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.RateOverTime = 0;
        system.StartSpeed = 2;
        system.SpreadAngle = 0;
        return system;
    }

    [Fact]
    public void A_burst_flies_out_along_the_direction_from_just_off_the_point()
    {
        var rig = new ActionFixture();
        var puff = Puff(rig);
        rig.Add<EmitParticles>(a =>
        {
            a.gameObject = TargetParam.Object(puff.Object);
            a.position.SetLiteral(new Vector3(1, 2, 3));
            a.direction.SetLiteral(new Vector3(0, 0, -5));
            a.offset.SetLiteral(0.1f);
            a.count.SetLiteral(6);
        });
        rig.Start();

        Assert.Equal(6, puff.ParticleCount);
        // The direction has length 5 but only its heading counts: (1, 2, 3) plus 0.1 along (0, 0,
        // -1) gives z = 2.9. Without normalising, the emitter would end at z = 2.5.
        Near(new Vector3(1, 2, 2.9f), puff.Transform.Position);
        Near(new Vector3(0, 0, -1), puff.Transform.Forward);
        foreach (var p in puff.Particles) Assert.True(p.Velocity.Z < -1.9f, $"a particle flying {p.Velocity}");
        Assert.Contains(BuiltInEvents.Finished, rig.EventNames);
    }

    [Fact]
    public void Left_none_the_emitter_stays_put_and_an_object_without_particles_is_warned_about()
    {
        var rig = new ActionFixture();
        var puff = Puff(rig);
        puff.Transform.Position = new Vector3(4, 0, 0);
        puff.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Position and direction are left unset, so the offset of 1 must not move the emitter. Its
        // yaw of 90 degrees already faces +X, which the forward check expects to find unchanged.
        rig.Add<EmitParticles>(a => { a.gameObject = TargetParam.Object(puff.Object); a.offset.SetLiteral(1f); a.count.SetLiteral(3); });
        rig.Add<EmitParticles>(a => a.gameObject = TargetParam.Object(rig.Marker("Bare", Vector3.Zero)));
        rig.Start();

        Assert.Equal(3, puff.ParticleCount);
        Near(new Vector3(4, 0, 0), puff.Transform.Position);
        Near(new Vector3(1, 0, 0), puff.Transform.Forward);
        Assert.Equal(["EmitParticles : \"Bare\" has no ParticleSystem; nothing is emitted"], rig.Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Without a normal the parameter stays unset, which makes the action pick a facing itself;
    /// passing a zero vector would be a different input.
    /// </summary>
    private static LeaveMark Mark(ActionFixture rig, State state, SceneObject? on, Vector3 point, Vector3? normal, ObjectVariable store, int max = 24) =>
        rig.Add<LeaveMark>(state, a =>
        {
            a.onObject = TargetParam.Object(on);
            a.point.SetLiteral(point);
            if (normal is { } n) a.normal.SetLiteral(n);
            a.maxMarks = max;
            a.storeMark.Bind(store);
        });

    [Fact]
    public void A_mark_lies_on_the_surface_facing_out_keeps_its_size_on_a_scaled_object_and_follows_the_body()
    {
        var rig = new ActionFixture();
        var body = rig.Body("Crate", new Vector3(0, 0, 5));
        body.UseGravity = false;
        body.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = rig.Box("Lid", new Vector3(0, 1, 5));
        child.Object.Transform.SetParent(body.Transform, keepWorld: true);
        var stored = rig.Variable(new ObjectVariable("mark"));
        // The normal has length 3, so the position check also proves that the lift is measured
        // along a unit vector.
        Mark(rig, rig.Run, child.Object, new Vector3(0, 0, 4), new Vector3(0, 0, -3), stored);
        rig.Start();

        var mark = stored.Value!;
        Assert.Same(body.Transform, mark.Transform.Parent);   // the body, not the collider it was shot through
        Near(new Vector3(0, 0, 4 - LeaveMark.Lift), mark.Transform.Position);
        Near(new Vector3(0, 0, -1), mark.Transform.Forward);
        // LossyScale is the size in the world. Under a body scaled by 2, the mark's local width
        // has to be 0.09 to come out at 0.18.
        Near(new Vector3(0.18f, 0.18f, LeaveMark.Lift), mark.Transform.LossyScale);
        Assert.False(mark.GetComponent<MeshRenderer>()!.CastShadows);

        body.Transform.Position += new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 4 - LeaveMark.Lift), mark.Transform.Position);
    }

    [Fact]
    public void Past_the_most_marks_the_oldest_moves_and_without_a_normal_a_mark_faces_the_owner()
    {
        var rig = new ActionFixture(ownerPosition: new Vector3(0, 0, -10));
        var stored = rig.Variable(new ObjectVariable("mark"));
        // Run leaves a mark and Again waits a frame before the next, so every frame leaves one.
        var again = rig.State("Again");
        // With a limit of two, the marks at x = 0 and x = 1 are separate objects, and the one at x
        // = 2 must be the first object moved.
        var leave = Mark(rig, rig.Run, null, Vector3.Zero, null, stored, max: 2);
        rig.Add<Outpost.Game.Actions.Basic.Wait>(again, w => w.time.SetLiteral(0.001f));
        rig.Transition(rig.Run, BuiltInEvents.Finished, again);
        rig.Transition(again, BuiltInEvents.Finished, rig.Run);
        var marks = new List<SceneObject>();
        rig.Start();
        marks.Add(stored.Value!);
        for (var i = 1; i < 3; i++)
        {
            // The point is changed while the graph waits in Again, so the next entry into Run, one
            // frame later, reads the new value.
            leave.point.SetLiteral(new Vector3(i, 0, 0));
            rig.Frames(1);
            marks.Add(stored.Value!);
        }

        Assert.Same(marks[0], marks[2]);
        Assert.NotSame(marks[0], marks[1]);
        // The owner stands at (0, 0, -10), so from (2, 0, 0) the facing is (-2, 0, -10) brought to
        // unit length. The reused mark must turn as well as move.
        var towardsOwner = Vector3.Normalize(new Vector3(0, 0, -10) - new Vector3(2, 0, 0));
        Near(towardsOwner, marks[2].Transform.Forward);
        Near(new Vector3(2, 0, 0) + towardsOwner * LeaveMark.Lift, marks[2].Transform.Position);
        Assert.Null(marks[2].Transform.Parent);
    }

    /// <summary>
    /// Each row breaks one input only: the first has a valid point but size 0, the second a usable
    /// size but a point that is not a number. Either one alone must stop the mark.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0.18f)]
    public void A_mark_without_a_finite_point_or_a_size_is_refused_with_a_warning(float x, float size)
    {
        var rig = new ActionFixture();
        var stored = rig.Variable(new ObjectVariable("mark"));
        var a = Mark(rig, rig.Run, null, new Vector3(x, 0, 0), new Vector3(0, 1, 0), stored);
        a.size.SetLiteral(size);
        rig.Start();
        Assert.Null(stored.Value);
        Assert.Single(rig.Log.Messages(LogLevel.Warning));
    }
}
