/*
 * Builds the same floor, cart, bridge and door twice, once held by wheels and joints and once
 * lying free, and times a frame of each. Build makes both variants from one flag, so a change to a
 * shared body reaches both sides of the comparison. Setup lets the two scenes settle for the same
 * number of frames, and the benchmarks go on stepping those scenes, whose state carries over from
 * call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Bench.Physics;

/// <summary>
/// One physics step of the joints-and-wheels station's moving parts: a 300 kg cart on four wheel colliders with its
/// motor running, a drawbridge held up by a configurable joint's angular drive and a door pushed against its angular
/// limit, against a step of the same bodies and colliders without wheels or joints (resting on the ground instead).
/// Allocation per step must stay 0.
/// </summary>
[MemoryDiagnoser]
public class JointStepBenchmarks
{
    private Scene _joined = null!;
    private Scene _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _joined = Build(joints: true);
        _bare = Build(joints: false);
        // Two simulated seconds let the free bodies come to rest and the drives take up their
        // load, so that the first drop is not measured.
        for (var i = 0; i < 100; i++)
        {
            _joined.Frame(0.02f);
            _bare.Frame(0.02f);
        }
    }

    private static Scene Build(bool joints)
    {
        var scene = new Scene();
        var floor = scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });

        var cart = scene.CreateObject("cart");
        // The floor's top is at y = 0. Half the cart's height is 0.175, so 0.18 sets the free cart
        // just above the ground, while the wheeled one starts higher to leave room for its wheels.
        cart.Transform.Position = new Vector3(0, joints ? 0.75f : 0.18f, 0);
        cart.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 0.35f, 2.2f) });
        cart.AddComponent(new RigidBody { Mass = 300, AngularDrag = 0.5f });
        if (joints)
        {
            foreach (var (x, z) in new[] { (-0.75f, 0.8f), (0.75f, 0.8f), (-0.75f, -0.8f), (0.75f, -0.8f) })
            {
                // Created as a child of the cart, so the offsets below are relative to its centre
                // and the wheels travel with it.
                var w = scene.CreateObject("wheel", cart);
                w.Transform.LocalPosition = new Vector3(x, -0.1f, z);
                w.AddComponent(new WheelCollider { Radius = 0.3f, SuspensionDistance = 0.25f, SuspensionSpring = new JointSpring(9000, 900, 0.3f), MotorTorque = 50, SteerAngle = 10 });
            }
        }

        var bridge = scene.CreateObject("bridge");
        // Half of the 0.15 thickness is 0.075, so the free bridge starts flat on the floor.
        bridge.Transform.Position = joints ? new Vector3(10, 1, 0) : new Vector3(10, 0.075f, 0);
        bridge.AddComponent(new BoxCollider { Size = new Vector3(3, 0.15f, 4.5f) });
        bridge.AddComponent(new RigidBody { Mass = 120 });
        if (joints)
        {
            // The anchor, half of the 4.5 length from the centre, puts the hinge on one short
            // edge. Only the angular X motion is free to turn, and the drive's target of -85
            // degrees lies inside the limits of -88 and 30, so it is the drive that carries the
            // bridge's weight.
            bridge.AddComponent(new ConfigurableJoint
            {
                Anchor = new Vector3(0, 0, -2.25f),
                XMotion = ConfigurableJointMotion.Locked, YMotion = ConfigurableJointMotion.Locked, ZMotion = ConfigurableJointMotion.Locked,
                AngularXMotion = ConfigurableJointMotion.Limited, AngularYMotion = ConfigurableJointMotion.Locked, AngularZMotion = ConfigurableJointMotion.Locked,
                LowAngularXLimit = new SoftJointLimit(-88, 0, 0), HighAngularXLimit = new SoftJointLimit(30, 0, 0),
                TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -85 * MathF.PI / 180),
                AngularXDrive = new JointDrive(8000, 1500, float.MaxValue),
            });
        }

        var door = scene.CreateObject("door");
        // Half the door's height is 1.1, so the free door stands on the floor and the hinged one
        // clears it by 0.05.
        door.Transform.Position = new Vector3(-10, joints ? 1.15f : 1.1f, 0);
        door.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 2.2f, 0.08f) });
        // The hinged door needs no gravity because its joint holds it; the free one needs it to
        // rest on the floor.
        door.AddComponent(new RigidBody { Mass = 30, UseGravity = joints ? false : true });
        if (joints)
        {
            // The hinge runs up one side edge, half of the 1.2 width from the centre, and Axis
            // makes the joint's angular X the vertical. A target of 170 degrees is far past the
            // limit of 15, so the drive never arrives and the limit stays loaded in each step. A
            // target within the limits would stop exercising it.
            door.AddComponent(new ConfigurableJoint
            {
                Anchor = new Vector3(-0.6f, 0, 0), Axis = new Vector3(0, 1, 0), SecondaryAxis = Vector3.UnitX,
                XMotion = ConfigurableJointMotion.Locked, YMotion = ConfigurableJointMotion.Locked, ZMotion = ConfigurableJointMotion.Locked,
                AngularXMotion = ConfigurableJointMotion.Limited, AngularYMotion = ConfigurableJointMotion.Locked, AngularZMotion = ConfigurableJointMotion.Locked,
                LowAngularXLimit = new SoftJointLimit(-15, 0, 0), HighAngularXLimit = new SoftJointLimit(15, 0, 0),
                TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 170 * MathF.PI / 180),
                AngularXDrive = new JointDrive(150, 40, float.MaxValue),
            });
        }
        return scene;
    }

    /// <summary>
    /// The frame lasts one fixed step of 0.02 s; both benchmarks must use the same length to run
    /// equal numbers of physics steps.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void BodiesWithoutJoints() => _bare.Frame(0.02f);

    [Benchmark]
    public void CartAndDrawbridgeStep() => _joined.Frame(0.02f);
}
