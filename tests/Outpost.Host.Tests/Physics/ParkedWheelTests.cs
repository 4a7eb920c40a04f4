/*
 * Checks that a cart standing on wheel colliders comes to rest, falls asleep, and wakes when
 * something would move it. Cart builds the floor, body and four wheels, and each test lets the
 * cart settle with Steps before it notes the parked pose and compares later movement with it. One
 * test holds the cart still on flat and tilted ground, one takes away its side grip, and one
 * disturbs it after it has fallen asleep.
 */
using System.Numerics;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Physics;

public class ParkedWheelTests
{
    private const float Degrees = MathF.PI / 180f;

    /// <summary>
    /// A 300 kg cart on four soft wheels (the joints station's cart), facing <paramref name="heading"/> degrees, on a
    /// floor tilted by <paramref name="pitch"/> degrees about X and <paramref name="roll"/> about Z.
    /// </summary>
    private static (PhysicsFixture F, RigidBody Cart, WheelCollider[] Wheels, BoxCollider Floor) Cart(float heading, float pitch = 0, float roll = 0, float brake = 0)
    {
        var f = new PhysicsFixture();
        var tilt = Quaternion.CreateFromYawPitchRoll(0, pitch * Degrees, roll * Degrees);
        // The centre is turned along with the box, so the tilted top face still passes through the
        // origin.
        var floor = f.Box("floor", Vector3.Transform(new Vector3(0, -0.5f, 0), tilt), new Vector3(60, 1, 60));
        floor.Transform.Rotation = tilt;
        var cart = f.Scene.CreateObject("cart");
        // The start height is measured along the floor's normal, not world up, so the cart begins
        // equally far from a tilted floor.
        cart.Transform.Position = Vector3.Transform(new Vector3(0, 0.75f, 0), tilt);
        // The right-hand rotation applies first: the cart is turned to its heading on level ground
        // and then tilted with the floor.
        cart.Transform.Rotation = tilt * Quaternion.CreateFromYawPitchRoll(heading * Degrees, 0, 0);
        cart.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 0.35f, 2.2f) });
        var body = (RigidBody)cart.AddComponent(new RigidBody { Mass = 300, AngularDrag = 0.5f })!;
        var wheels = new WheelCollider[4];
        var i = 0;
        foreach (var (x, z) in new[] { (-0.75f, 0.8f), (0.75f, 0.8f), (-0.75f, -0.8f), (0.75f, -0.8f) })
        {
            var w = f.Scene.CreateObject("wheel" + i, cart);
            w.Transform.LocalPosition = new Vector3(x, -0.1f, z);
            wheels[i++] = (WheelCollider)w.AddComponent(new WheelCollider
            {
                Radius = 0.3f, Mass = 20, SuspensionDistance = 0.25f, SuspensionSpring = new JointSpring(9000, 900, 0.3f), BrakeTorque = brake,
            })!;
        }
        return (f, body, wheels, floor);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(135f, 0f, 0f, 0f)]   // the station's heading: off the world axes, rounding set the tyres rocking
    [InlineData(37f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 4f, 0f)]     // across a slope: the tyres' side grip holds it
    [InlineData(0f, 4f, 0f, 250f)]   // facing down a slope: the brake holds it
    public void A_parked_cart_stays_put_and_falls_asleep(float heading, float pitch, float roll, float brake)
    {
        var (f, cart, _, _) = Cart(heading, pitch, roll, brake);
        f.Steps(50); // settled on its springs
        var parked = cart.Transform.Position;
        var turned = cart.Transform.Rotation;
        var rocking = 0f;
        for (var i = 0; i < 500; i++)
        {
            f.Steps(1);
            // The peak is kept over all 500 steps (10 s), since a cart that rocks and returns
            // would pass the pose checks.
            rocking = MathF.Max(rocking, cart.AngularVelocity.Length());
        }
        Assert.True(Vector3.Distance(parked, cart.Transform.Position) < 0.001f, $"moved from {parked} to {cart.Transform.Position}");
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot of
        // 0.999999 allows a turn of about 0.16 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, cart.Transform.Rotation)) > 0.999999f, $"turned from {turned} to {cart.Transform.Rotation}");
        Assert.True(rocking < 0.01f, $"rocked at up to {rocking} rad/s");
        Assert.True(cart.IsSleeping);
    }

    [Fact]
    public void Icy_tyres_let_a_parked_cart_slide_down_a_side_slope()
    {
        var (f, cart, wheels, _) = Cart(0f, roll: 4f);
        // The same 4 degree roll holds with normal tyres, so the slide can be put down to the
        // lowered stiffness.
        foreach (var w in wheels) w.SidewaysFriction = w.SidewaysFriction with { Stiffness = 0.02f };
        f.Steps(50);
        var parked = cart.Transform.Position;
        f.Steps(100);
        // A positive roll about Z raises the +X side, so downhill is towards -X.
        Assert.True(parked.X - cart.Transform.Position.X > 0.1f, $"moved from {parked} to {cart.Transform.Position}");
    }

    /// <summary>
    /// These names are matched in both switches of the test, where "ground taken away" is the
    /// default. A new name needs a case in each.
    /// </summary>
    public static TheoryData<string> Disturbances => new() { "motor", "stiffer springs", "ground taken away" };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void A_sleeping_cart_wakes_when_its_wheels_would_move_it(string disturbance)
    {
        var (f, cart, wheels, floor) = Cart(135f);
        f.Steps(150);
        Assert.True(cart.IsSleeping);
        var parked = cart.Transform.Position;
        switch (disturbance)
        {
            case "motor": foreach (var w in wheels) w.MotorTorque = 300; break;
            // Each wheel carries 300 * 9.81 / 4 = 736 N, which presses a 9000 spring in by 0.082 m
            // and a 30000 one by 0.025 m. The cart should rise by about 0.057 m, just over the
            // 0.05 asked for below.
            case "stiffer springs": foreach (var w in wheels) w.SuspensionSpring = new JointSpring(30000, 900, 0.3f); break;
            default: floor.Object.Destroy(); break;
        }
        f.Steps(100);
        var moved = cart.Transform.Position - parked;
        // The cart stands at 135 degrees, so its drive is measured along its own forward axis and
        // not a world axis.
        var forward = Vector3.Transform(Vector3.UnitZ, cart.Transform.Rotation);
        switch (disturbance)
        {
            case "motor": Assert.True(Vector3.Dot(moved, forward) > 1f, $"moved {moved}"); break;
            case "stiffer springs": Assert.True(moved.Y > 0.05f, $"moved {moved}"); break;
            default: Assert.True(moved.Y < -1f, $"moved {moved}"); break;
        }
    }
}
