/*
 * Covers wheel colliders under a car body, debug drawing, and how changes to bodies, sizes and
 * parents reach the physics world. Car builds a car above a floor but runs no steps, so a test can
 * still move it before the first one. The remaining tests use small scenes and step or render a
 * frame between a change and its check wherever the change needs that to take effect.
 */
using System.Numerics;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Physics;

public class WheelAndDebugTests
{
    /// <summary>
    /// The floor's top is at y = 0 and the car starts at y = 1. Wheels 0 and 1 are the pair at z =
    /// -1.5, wheels 2 and 3 the pair at z = 1.5, and all are children of the car.
    /// </summary>
    private static (PhysicsFixture F, RigidBody Car, WheelCollider[] Wheels) Car()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var car = f.Scene.CreateObject("car");
        car.Transform.Position = new Vector3(0, 1, 0);
        car.AddComponent(new BoxCollider { Size = new Vector3(2, 0.5f, 4) });
        var body = car.AddComponent(new RigidBody { Mass = 1000 }) as RigidBody;
        var wheels = new WheelCollider[4];
        var i = 0;
        foreach (var (x, z) in new[] { (-1f, -1.5f), (1f, -1.5f), (-1f, 1.5f), (1f, 1.5f) })
        {
            var w = f.Scene.CreateObject("wheel" + i, car);
            w.Transform.LocalPosition = new Vector3(x, 0, z);
            wheels[i++] = (WheelCollider)w.AddComponent(new WheelCollider { Radius = 0.4f, SuspensionDistance = 0.3f });
        }
        return (f, body!, wheels);
    }

    [Fact]
    public void Wheels_hold_the_body_up_on_their_springs_and_the_motor_drives_it()
    {
        var (f, car, wheels) = Car();
        f.Steps(150);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.All(wheels, w => Assert.InRange(w.Compression, 0.05f, 1f));
        // Body centre above the ground by about wheel radius plus the uncompressed part of the travel: its box never touches.
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.75f);
        // No pair may exist at all: the body's box hangs clear of the floor, and the wheels carry
        // the car without entering the collision count.
        Assert.Equal(0, f.World.CollisionPairCount);
        // The ray may well hit the car's box; only a hit on a wheel collider fails the check.
        Assert.False(f.World.Raycast(new Vector3(0, 5, 1.5f), new Vector3(0, -1, 0), out var hit, 10) && hit.Collider is WheelCollider);

        foreach (var w in wheels) w.MotorTorque = 400;
        f.Steps(100);
        // Positive torque drives towards +Z, and equal torque on all four wheels should cause
        // hardly any sideways drift.
        Assert.True(car.Velocity.Z > 0.5f);
        Assert.True(MathF.Abs(car.Velocity.X) < 0.2f);
    }

    [Fact]
    public void A_wheel_sunk_into_the_ground_is_grounded_and_fully_compressed()
    {
        var (f, car, wheels) = Car();
        car.Transform.Position = new Vector3(0, -0.1f, 0); // wheel centres inside the floor box
        f.Steps(1);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // With its centre below the floor's top a wheel has no travel left, and compression has to
        // stop at 1 instead of growing with the depth.
        Assert.All(wheels, w => Assert.Equal(1f, w.Compression, 3));
    }

    [Fact]
    public void Collider_wires_are_drawn_when_asked()
    {
        var f = new PhysicsFixture();
        f.Box("box", Vector3.Zero, Vector3.One);
        f.Sphere("ball", new Vector3(3, 0, 0), 1, trigger: true);
        f.Scene.Frame(0.02f);
        // Drawing is off until asked for, so this frame must leave the list empty; otherwise the
        // single box found below would prove nothing.
        Assert.Empty(f.Scene.Services.Debug.Boxes);
        f.World.DrawColliders = true;
        f.Scene.Frame(0.02f);
        var box = Assert.Single(f.Scene.Services.Debug.Boxes);
        Assert.Equal(new Vector3(0.5f), box.HalfExtents);
        var sphere = Assert.Single(f.Scene.Services.Debug.Spheres);
        Assert.Equal(f.World.TriggerWireColor, sphere.Color);

        // The ball, radius 0.5, starts with its underside level with the box's top at y = 0.5, so
        // contacts arise during the steps and leave lines in the contact colour.
        f.Ball("dropped", new Vector3(0, 1, 0));
        f.World.DrawContacts = true;
        f.Steps(30);
        Assert.Contains(f.Scene.Services.Debug.Lines, l => l.Color == f.World.ContactColor);
    }

    [Fact]
    public void Adding_and_removing_a_body_leaves_other_colliders_alone()
    {
        var f = new PhysicsFixture();
        var wall = f.Box("wall", new Vector3(0, 0, 5), Vector3.One);
        f.Steps(1);
        var shape = wall.Shapes[0];
        var (ball, body) = f.Ball("ball", new Vector3(5, 5, 5));
        f.Steps(1);
        body.Destroy();
        f.Steps(1);
        // Reference equality shows that the wall's shape was not rebuilt when another object's
        // body came and went. Destroying the body leaves the ball's collider in the world, hence
        // the count of 2.
        Assert.Same(shape, wall.Shapes[0]);
        Assert.Null(ball.AttachedRigidBody);
        Assert.Equal(2, f.World.ColliderCount);
    }

    [Fact]
    public void Changed_sizes_scales_and_parents_reach_the_world()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        box.Size = new Vector3(3);                 // a changed size is seen by the next query
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(3.5f, hit.Distance, 3);

        box.Transform.LocalScale = new Vector3(1, 1, 2); // a changed transform after the next step
        f.Steps(1);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        // The size of 3 doubled along Z gives a half depth of 3, so the face is at 5 - 3 = 2.
        Assert.Equal(2f, hit.Distance, 3);

        var holder = f.Scene.CreateObject("holder");
        holder.AddComponent(new RigidBody { UseGravity = false });
        // Reparenting keeps the box where it is and attaches it to the holder's body. At speed 1
        // the 50 steps of 0.02 seconds carry it 1 unit, moving the face from 2 to 3.
        box.Transform.SetParent(holder.Transform);
        f.Steps(1);
        Assert.Same(holder.GetComponent<RigidBody>(), box.AttachedRigidBody);
        Assert.Equal(1, f.World.RigidBodyCount);
        holder.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 1);
        f.Steps(50);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(3f, hit.Distance, 1);
    }
}
