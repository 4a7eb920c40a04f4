/*
 * Shows that wheel settings really influence the simulated car and that bad values are refused.
 * Car builds a floor and a four-wheeled car, configures the wheels and lets it settle before
 * handing it back. The comparison tests build a new scene for each setting, so two runs differ
 * only in the value under test. They compare outcomes such as ride height or distance covered with
 * each other and not with fixed numbers, which leaves room for tuning the wheel model.
 */
using System.Numerics;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Physics;

public class WheelSettingsTests
{
    /// <summary>A 1000 kg box on four wheels, resting on a wide floor after <paramref name="settle"/> steps.</summary>
    private static (PhysicsFixture F, RigidBody Car, WheelCollider[] Wheels) Car(Action<WheelCollider> configure, int settle = 150)
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var car = f.Scene.CreateObject("car");
        car.Transform.Position = new Vector3(0, 1, 0);
        car.AddComponent(new BoxCollider { Size = new Vector3(2, 0.5f, 4) });
        var body = (RigidBody)car.AddComponent(new RigidBody { Mass = 1000 });
        var wheels = new WheelCollider[4];
        var i = 0;
        foreach (var (x, z) in new[] { (-1f, -1.5f), (1f, -1.5f), (-1f, 1.5f), (1f, 1.5f) })
        {
            var w = f.Scene.CreateObject("wheel" + i, car);
            w.Transform.LocalPosition = new Vector3(x, 0, z);
            var wheel = new WheelCollider { Radius = 0.4f, SuspensionDistance = 0.3f };
            // Settings are written before the wheel joins its object, so the whole settling phase
            // runs with them.
            configure(wheel);
            wheels[i++] = (WheelCollider)w.AddComponent(wheel);
        }
        f.Steps(settle);
        return (f, body, wheels);
    }

    private static float RideHeight(Action<WheelCollider> configure) => Car(configure).Car.Transform.Position.Y;

    /// <summary>
    /// The second setting in a row must give the lower ride. As a guide to the spring row, a
    /// quarter of the car weighs about 2450 N, which compresses a spring of 35000 by 0.07 and one
    /// of 12000 by 0.20, both within the travel of 0.3.
    /// </summary>
    public static TheoryData<string, Action<WheelCollider>, Action<WheelCollider>> LowerRides => new()
    {
        { "a softer spring", w => w.SuspensionSpring = new JointSpring(35000, 4500, 0.5f), w => w.SuspensionSpring = new JointSpring(12000, 4500, 0.5f) },
        { "a smaller wheel", w => w.Radius = 0.4f, w => w.Radius = 0.3f },
        { "heavier wheels", w => w.Mass = 20, w => w.Mass = 200 },
        { "a rest point further in", w => w.SuspensionSpring = new JointSpring(35000, 4500, 0.2f), w => w.SuspensionSpring = new JointSpring(35000, 4500, 0.8f) },
        { "a shorter travel", w => w.SuspensionDistance = 0.3f, w => w.SuspensionDistance = 0.15f },
    };

    [Theory]
    [MemberData(nameof(LowerRides))]
    public void The_body_rides_lower_on(string change, Action<WheelCollider> before, Action<WheelCollider> after)
    {
        var high = RideHeight(before);
        var low = RideHeight(after);
        // The margin of 0.01 keeps leftover bobbing after the settling steps from passing as a
        // real difference.
        Assert.True(low < high - 0.01f, $"{change}: {low} is not below {high}");
    }

    [Fact]
    public void A_car_sliding_sideways_slides_further_on_lower_sideways_friction()
    {
        float Slide(float stiffness)
        {
            var (f, car, _) = Car(w => w.SidewaysFriction = new WheelFrictionCurve(0.2f, 1f, 0.5f, 0.75f, stiffness));
            // The push comes after settling, when the tyres already bear the load. The wheels roll
            // along Z, so a velocity along X is pure sideways sliding, and since the car started
            // at x = 0 its position is the distance slid.
            car.Velocity = new Vector3(6, 0, 0);
            f.Steps(100);
            return car.Transform.Position.X;
        }

        var grippy = Slide(1f);
        var icy = Slide(0.05f);
        Assert.True(icy > grippy * 2, $"icy {icy} against grippy {grippy}");
    }

    [Fact]
    public void Lower_forward_friction_gives_the_motor_less_pull()
    {
        float Run(float stiffness)
        {
            var (f, car, wheels) = Car(w => w.ForwardFriction = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.5f, stiffness));
            // The torque is the same in both runs, so the distance along Z depends on how much of
            // it the tyres can pass on to the ground. The weaker grip must cover less than half
            // the distance.
            foreach (var w in wheels) w.MotorTorque = 3000;
            f.Steps(100);
            return car.Transform.Position.Z;
        }

        Assert.True(Run(0.05f) < Run(1f) * 0.5f);
    }

    /// <summary>
    /// Rows pair the start of the expected warning, which names the property and the refused value,
    /// with the write that causes it. The spring rows have a single bad field beside valid ones.
    /// </summary>
    public static TheoryData<string, Action<WheelCollider>> Refused => new()
    {
        { "WheelCollider.Radius: -1", w => w.Radius = -1 },
        { "WheelCollider.Mass: -5", w => w.Mass = -5 },
        { "WheelCollider.SuspensionDistance: NaN", w => w.SuspensionDistance = float.NaN },
        { "WheelCollider.SuspensionSpring.Spring: -100", w => w.SuspensionSpring = new JointSpring(-100, 10, 0.5f) },
        { "WheelCollider.SuspensionSpring.Damper: -1", w => w.SuspensionSpring = new JointSpring(100, -1, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_wheel_settings_are_refused_with_a_warning_and_the_wheel_keeps_its_own(string warning, Action<WheelCollider> write)
    {
        var (f, _, wheels) = Car(_ => { }, settle: 1);
        var w = wheels[0];
        // Taken before the write and compared as a whole afterwards. A spring with one bad field
        // must therefore be refused entirely, its valid fields included, and a stored NaN would
        // not equal the old number.
        var before = (w.Radius, w.Mass, w.SuspensionDistance, w.SuspensionSpring);
        write(w);
        Assert.Equal(before, (w.Radius, w.Mass, w.SuspensionDistance, w.SuspensionSpring));
        Assert.Contains(f.Warnings, m => m.StartsWith(warning, StringComparison.Ordinal) && m.EndsWith("is not a valid value; it is ignored.", StringComparison.Ordinal));
    }
}
