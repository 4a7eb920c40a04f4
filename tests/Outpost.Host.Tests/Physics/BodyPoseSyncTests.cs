/*
 * Guards against the physics world missing a moved transform once a body has been still for a
 * while. A weightless crate, alone or with a child collider, rests for 30 steps, is moved by its
 * transform, and must be found by a ray at the new place after a single step.
 */
using System.Numerics;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Physics;

/// <summary>Moves made by scripts reach the physics world however long a body has gone unmoved before.</summary>
public class BodyPoseSyncTests
{
    [Theory]
    [InlineData("body moved")]
    [InlineData("child collider moved")]
    [InlineData("child collider added, then moved")]
    public void A_move_after_many_quiet_steps_is_seen_by_the_next_step(string what)
    {
        var f = new PhysicsFixture();
        var crate = f.Scene.CreateObject("crate");
        crate.AddComponent(new RigidBody { UseGravity = false });
        crate.AddComponent(new BoxCollider());
        Scene.SceneObject? side = null;
        if (what == "child collider moved")
        {
            side = f.Scene.CreateObject("side", crate);
            side.Transform.LocalPosition = new Vector3(0, 0, 2);
            side.AddComponent(new BoxCollider());
        }
        f.Steps(30);
        if (what == "child collider added, then moved")
        {
            side = f.Scene.CreateObject("side", crate);
            side.Transform.LocalPosition = new Vector3(0, 0, 2);
            side.AddComponent(new BoxCollider());
            // A second quiet spell, so that the collider added late has been still for as long as
            // the others before it moves.
            f.Steps(30);
        }

        var moved = what == "body moved" ? crate.Transform : side!.Transform;
        // The crate stands unturned at the origin, so the child's local position is also its world
        // position and one ray serves all cases.
        if (what == "body moved") moved.Position = new Vector3(6, 0, 0);
        else moved.LocalPosition = new Vector3(6, 0, 0);
        f.Steps(1);

        // A ray down through the new place meets the moved collider; one through the old place meets nothing moved.
        Assert.True(f.World.Raycast(new Vector3(6, 5, 0), new Vector3(0, -1, 0), out var hit));
        Assert.Same(moved.Object, hit.Object);
        var oldPlace = what == "body moved" ? Vector3.Zero : new Vector3(0, 0, 2);
        // A hit on something else is allowed here; what fails is a hit on the object that moved
        // away.
        Assert.False(f.World.Raycast(oldPlace + new Vector3(0, 5, 0), new Vector3(0, -1, 0), out var stale) && stale.Object == moved.Object);
    }
}
