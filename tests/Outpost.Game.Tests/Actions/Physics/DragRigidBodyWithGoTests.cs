/*
 * Drives DragRigidBodyWithGo through a scene in which it pulls a body with the spring joint of a
 * separate dragger object. A Rig builds the owner, the crate and the bound variables. Each test
 * then sets variables or parameters, enters the state with Start, runs on with Frames, and reads
 * back the joint, the crate's drag values and the variables. Values that the entry should see must
 * therefore be set before Start, while later changes need one more frame to show.
 */
using System.Numerics;
using Outpost.Game.Actions.Physics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Physics;

public class DragRigidBodyWithGoTests
{
    /// <summary>The owner drags a crate 3 m in front of it; gravity off unless a test wants the crate to hang.</summary>
    private sealed class Rig
    {
        public readonly ActionFixture F = new(new Vector3(0, 5, 0));
        public readonly RigidBody Crate;
        public readonly BoolVariable Dragging = new("dragging", true);
        public readonly FloatVariable Tension = new("tension");
        public readonly FloatVariable Distance = new("distance");
        public readonly DragRigidBodyWithGo Action;

        /// <summary>
        /// The configure callback runs after the bindings, so a test can override any of them. The
        /// crate's own drag values, 0.5 and 0.25, differ from the 10 and 5 that a default drag
        /// applies, so an assertion can tell which pair is in force.
        /// </summary>
        public Rig(bool gravity = false, Action<DragRigidBodyWithGo>? configure = null)
        {
            Crate = F.Body("Crate", new Vector3(0, 5, 3));
            Crate.UseGravity = gravity;
            Crate.Drag = 0.5f;
            Crate.AngularDrag = 0.25f;
            F.Variable(Dragging);
            F.Variable(Tension);
            F.Variable(Distance);
            Action = F.Add<DragRigidBodyWithGo>(a =>
            {
                a.draggedRB.SetLiteral(Crate.Object);
                a.isDragging.Bind(Dragging);
                a.tension.Bind(Tension);
                a.distance.Bind(Distance);
                configure?.Invoke(a);
            });
        }

        /// <summary>
        /// Looks at root objects only and builds a new list on each call, so every count reflects
        /// the scene at that moment.
        /// </summary>
        public List<SceneObject> Draggers() => F.Scene.RootObjects.Where(o => o.Name == DragRigidBodyWithGo.DraggerName).ToList();

        /// <summary>
        /// Fails the test unless exactly one dragger exists, so it can't be read before a drag has
        /// started or while two instances are dragging.
        /// </summary>
        public SpringJoint Joint => Assert.Single(Draggers()).GetComponent<SpringJoint>()!;
    }

    [Fact]
    public void With_the_defaults_the_first_frame_starts_a_drag_at_the_distance_the_body_had()
    {
        var rig = new Rig();
        // A stale value, so that the 0 asserted below proves the action wrote the variable.
        rig.Tension.Value = 99;
        rig.F.Start();

        var dragger = Assert.Single(rig.Draggers());
        Assert.Null(dragger.Transform.Parent);
        Assert.True(dragger.GetComponent<RigidBody>()!.IsKinematic);
        var joint = dragger.GetComponent<SpringJoint>()!;
        Assert.Same(rig.Crate, joint.ConnectedBody);
        Assert.Equal(3f, rig.Distance.Value, 5);
        Assert.Equal((3f, 50f, 5f), (joint.MaxDistance, joint.Spring, joint.Damper));
        Assert.Equal(0f, rig.Tension.Value); // both distances measured from the same positions
        Assert.Equal((10f, 5f), (rig.Crate.Drag, rig.Crate.AngularDrag));
        Assert.Equal(rig.F.Owner.Transform.Position, dragger.Transform.Position);
        Assert.Empty(rig.F.Log.Entries);
    }

    [Fact]
    public void Releasing_restores_the_drag_values_and_a_new_start_measures_again_with_the_same_dragger()
    {
        var rig = new Rig();
        rig.F.Start();
        var dragger = Assert.Single(rig.Draggers());

        rig.Dragging.Value = false;
        rig.F.Frames(1);
        // Release only clears the connected body. The dragger and its joint stay in the scene,
        // which is why Joint still finds them.
        Assert.Null(rig.Joint.ConnectedBody);
        Assert.Equal((0.5f, 0.25f), (rig.Crate.Drag, rig.Crate.AngularDrag));

        // Now 7 m from the owner. A start that reused the old measurement would still report 3.
        rig.Crate.Transform.Position = new Vector3(0, 5, 7);
        rig.Dragging.Value = true;
        rig.F.Frames(1);
        Assert.Same(dragger, Assert.Single(rig.Draggers()));
        Assert.Same(rig.Crate, rig.Joint.ConnectedBody);
        Assert.Equal(7f, rig.Distance.Value, 5);
        Assert.Equal((10f, 5f), (rig.Crate.Drag, rig.Crate.AngularDrag));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_state_releases_and_restores_only_what_a_drag_changed(bool draggingWhenLeft)
    {
        var rig = new Rig();
        var other = rig.F.State("Other");
        rig.F.Transition(rig.F.Run, "leave", other);
        rig.Dragging.Value = draggingWhenLeft;
        rig.F.Start();
        rig.Crate.Drag = 2; // the crate's own value while released; a drag would have saved 0.5

        rig.F.Machine.SendEvent("leave");

        Assert.Equal(draggingWhenLeft ? 0.5f : 2f, rig.Crate.Drag);
        // All passes on an empty list, so the count below is what shows that no dragger was made
        // when nothing was dragged.
        Assert.True(rig.Draggers().All(d => d.GetComponent<SpringJoint>()!.ConnectedBody == null));
        Assert.Equal(draggingWhenLeft ? 1 : 0, rig.Draggers().Count);
    }

    [Fact]
    public void A_negative_distance_gives_the_joint_its_absolute_value_while_tension_subtracts_the_signed_one()
    {
        // With the start distance off, the bound variable is an input and the action leaves its
        // value standing instead of overwriting it with the measured 3.
        var rig = new Rig(configure: a => a.UseStartDistance.SetLiteral(false));
        rig.Distance.Value = -2;
        rig.F.Start();
        Assert.Equal(2f, rig.Joint.MaxDistance);
        // The body is 3 m away, so the tension is 3 - (-2) = 5; subtracting the joint's 2 would
        // give 1.
        Assert.Equal(3f - -2f, rig.Tension.Value, 4);

        rig.Distance.Value = 1.5f; // taken up on the next frame, with the spring and drag values
        rig.Action.spring.SetLiteral(80);
        rig.Action.drag.SetLiteral(4);
        rig.F.Frames(1);
        Assert.Equal((1.5f, 80f, 4f), (rig.Joint.MaxDistance, rig.Joint.Spring, rig.Crate.Drag));
    }

    [Fact]
    public void An_object_without_a_rigid_body_is_left_alone_and_a_body_set_later_starts_the_drag()
    {
        // Built without Rig because isDragging must stay unbound: its default has to count as
        // dragging for the later body to be picked up.
        var f = new ActionFixture();
        var post = f.Marker("Post", new Vector3(0, 0, 2));
        var action = f.Add<DragRigidBodyWithGo>(a => a.draggedRB.SetLiteral(post));
        f.Start();
        f.Frames(2);
        Assert.DoesNotContain(f.Scene.RootObjects, o => o.Name == DragRigidBodyWithGo.DraggerName);
        Assert.Empty(f.Log.Entries);
        Assert.Equal("draggedRB: \"Post\" carries no rigid body.", action.Validate());

        var crate = f.Body("Crate", new Vector3(0, 0, 4));
        action.draggedRB.SetLiteral(crate.Object);
        f.Frames(1);
        var dragger = Assert.Single(f.Scene.RootObjects, o => o.Name == DragRigidBodyWithGo.DraggerName);
        Assert.Same(crate, dragger.GetComponent<SpringJoint>()!.ConnectedBody);
        Assert.Equal(4f, action.distance.Value, 5);
    }

    [Fact]
    public void Each_instance_has_its_own_dragger_and_a_destroyed_one_is_made_anew_at_the_next_start()
    {
        var rig = new Rig();
        var second = rig.F.Body("Barrel", new Vector3(2, 5, 0));
        // This action keeps its default isDragging, so switching rig.Dragging below releases the
        // crate alone and the barrel's dragger stays.
        rig.F.Add<DragRigidBodyWithGo>(a => a.draggedRB.SetLiteral(second.Object));
        rig.F.Start();
        Assert.Equal(2, rig.Draggers().Count);

        // Both draggers carry the same name, so the connected body is the only way to tell them
        // apart.
        var first = rig.Draggers().Single(d => d.GetComponent<SpringJoint>()!.ConnectedBody == rig.Crate);
        // Destroyed in mid-drag, so the release in the next frame has to cope with a dragger that
        // no longer exists.
        first.Destroy();
        rig.Dragging.Value = false;
        rig.F.Frames(1);
        rig.Dragging.Value = true;
        rig.F.Frames(1);
        Assert.Equal(2, rig.Draggers().Count);
        Assert.Contains(rig.Draggers(), d => d.GetComponent<SpringJoint>()!.ConnectedBody == rig.Crate);
    }

    [Fact]
    public void The_body_hangs_on_the_spring_and_follows_the_dragging_object()
    {
        var rig = new Rig(gravity: true, configure: a => a.UseStartDistance.SetLiteral(false));
        rig.Distance.Value = 0.5f;
        rig.F.Start();
        rig.F.Frames(180);
        var crate = rig.Crate.Transform.Position;
        Assert.InRange(crate.Z, -0.3f, 0.3f);           // pulled in from 3 m away
        Assert.InRange(crate.Y, 5f - 2.5f, 5f - 0.5f);  // hanging below the dragging object
        // Tension is the current distance minus the set 0.5, so hanging 0.5 to 2.5 m below the
        // owner matches a tension of 0 to 2.
        Assert.InRange(rig.Tension.Value, 0f, 2f);

        rig.F.Owner.Transform.Position = new Vector3(4, 5, 0);
        rig.F.Frames(240);
        Assert.InRange(rig.Crate.Transform.Position.X, 3.5f, 4.5f);

        rig.Dragging.Value = false;
        rig.F.Frames(60);
        // The variable crate is a copy of the position taken before the owner moved, so it still
        // holds the hanging height to compare with.
        Assert.True(rig.Crate.Transform.Position.Y < crate.Y - 3f); // dropped
    }
}
