/*
 * Tests getting into, driving and leaving a vehicle, using real physics and scripted input. Yard
 * adds a wheeled cart with a VehicleSeat to a PlayerYard and starts it; Press then taps the use
 * button, which gets the player in or out. One test drives and steers, one stays out of reach, and
 * one attaches a small state machine to see which object is told about the enter and exit events.
 */
using System.Numerics;
using Outpost.Game.Controller;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Controller;

public class VehicleSeatTests
{
    /// <summary>The yard's player, and a 300 kg cart on four wheels 2.5 m ahead of the player, facing +z.</summary>
    private static (PlayerYard Yard, VehicleSeat Seat, RigidBody Cart) Yard()
    {
        var yard = new PlayerYard();
        yard.Player.Tag = "Player";
        var cart = yard.Scene.CreateObject("Cart");
        // The cart stands 2.5 m from the player along x, while its own forward is +z, so driving
        // off does not run it towards the player's starting place.
        cart.Transform.Position = new Vector3(2.5f, 0.7f, 0);
        cart.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 0.4f, 2.2f) });
        var body = (RigidBody)cart.AddComponent(new RigidBody { Mass = 300 });
        var wheels = new List<WheelCollider>();
        // The order matters: the two wheels at z = +0.8 come first, and SteerWheels takes
        // wheels[0] and wheels[1] as the front pair. All four drive.
        foreach (var (x, z) in new[] { (-0.7f, 0.8f), (0.7f, 0.8f), (-0.7f, -0.8f), (0.7f, -0.8f) })
        {
            var w = yard.Scene.CreateObject("Wheel", cart);
            w.Transform.LocalPosition = new Vector3(x, -0.1f, z);
            wheels.Add((WheelCollider)w.AddComponent(new WheelCollider { Radius = 0.3f, SuspensionDistance = 0.2f, SuspensionSpring = new JointSpring(15000, 1500, 0.3f) }));
        }
        var seat = (VehicleSeat)cart.AddComponent(new VehicleSeat { DriveWheels = [.. wheels], SteerWheels = [wheels[0], wheels[1]], MotorTorque = 400 });
        yard.Start();
        return (yard, seat, body);
    }

    /// <summary>
    /// Holds the button for two frames and releases it for two. The released frames let a following
    /// Press count as a new press, which the tests need to get in and then out again.
    /// </summary>
    private static void Press(PlayerYard yard, string button)
    {
        yard.Input.SetButton(button, true);
        yard.Run(1 / 30f);
        yard.Input.SetButton(button, false);
        yard.Run(1 / 30f);
    }

    [Fact]
    public void Use_seats_the_player_who_then_drives_steers_and_gets_out_beside_the_cart()
    {
        var (yard, seat, cart) = Yard();
        Press(yard, InputNames.Use);
        Assert.True(seat.IsDriving);
        Assert.False(yard.Controller.Enabled);
        Assert.False(yard.Body.Enabled);

        yard.Input.SetAxis(InputNames.Vertical, 1);
        yard.Run(2);
        Assert.True(cart.Velocity.Z > 1f, $"cart speed {cart.Velocity}");
        // While seated, the player is carried along at the seat's point on the moving cart, to
        // within a centimetre.
        Assert.True(Vector3.Distance(yard.Player.Transform.Position, cart.Transform.TransformPoint(seat.SeatPosition)) < 0.01f);

        yard.Input.SetAxis(InputNames.Horizontal, 1);
        yard.Run(1.5f);
        // Heading grows clockwise from 0, so a right turn gives a small positive angle. A left
        // turn would wrap to just under 360, which the upper limit of 180 rejects.
        Assert.True(cart.Transform.EulerAngles.Y is > 5 and < 180, $"heading {cart.Transform.EulerAngles.Y}");
        Assert.Equal(cart.Transform.EulerAngles.Y, yard.Player.Transform.EulerAngles.Y, 1);

        yard.Input.SetAxis(InputNames.Vertical, 0);
        yard.Input.SetAxis(InputNames.Horizontal, 0);
        Press(yard, InputNames.Use);
        Assert.False(seat.IsDriving);
        Assert.True(yard.Controller.Enabled);
        Assert.True(yard.Body.Enabled);
        yard.Run(0.5f);
        // The cart's box is 0.7 m from centre to side, so a distance over 1.5 m puts the player
        // clear of it even after half a second of physics.
        Assert.True(Vector3.Distance(yard.Player.Transform.Position, cart.Transform.Position) > 1.5f);
    }

    [Fact]
    public void Use_far_from_the_cart_does_nothing_and_an_empty_cart_holds_its_brake()
    {
        var (yard, seat, _) = Yard();
        // From x = -6 to the cart at about x = 2.5 is some 8.5 m, too far for the seat to answer.
        yard.Player.Transform.Position = new Vector3(-6, 1, 0);
        yard.Run(0.2f);
        Press(yard, InputNames.Use);
        Assert.False(seat.IsDriving);
        Assert.All(seat.DriveWheels, w => Assert.Equal(0.1f * seat.BrakeTorque, w.BrakeTorque));
    }

    /// <summary>A machine on <paramref name="on"/> that goes "Walking" → "Seated" on gotIn and back on gotOut.</summary>
    private static StateMachine SeatWatcher(SceneObject on)
    {
        var graph = new Graph();
        var walking = graph.AddState("Walking");
        var seated = graph.AddState("Seated");
        graph.AddEvent("gotIn");
        graph.AddEvent("gotOut");
        walking.AddTransition("gotIn", seated);
        seated.AddTransition("gotOut", walking);
        var machine = on.AddComponent<StateMachine>();
        machine.Graph = graph;
        return machine;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Getting_in_and_out_is_told_to_the_machines_of_the_event_receiver_or_else_of_the_vehicle(bool receiverGiven)
    {
        var (yard, seat, cart) = Yard();
        // Without a receiver, the machine sits on the cart itself and EventReceiver stays unset,
        // so the event has to fall back to the vehicle's own object.
        var receiver = receiverGiven ? yard.Scene.CreateObject("Plot") : cart.Object;
        var watcher = SeatWatcher(receiver);
        seat.EnterEvent = "gotIn";
        seat.ExitEvent = "gotOut";
        if (receiverGiven) seat.EventReceiver = receiver;
        // Six frames let the new machine enter its first state before any event is sent to it.
        yard.Run(0.1f);
        Assert.Equal("Walking", watcher.ActiveState?.Name);

        Press(yard, InputNames.Use);
        Assert.True(seat.IsDriving);
        Assert.Equal("Seated", watcher.ActiveState?.Name);
        Press(yard, InputNames.Use);
        Assert.False(seat.IsDriving);
        Assert.Equal("Walking", watcher.ActiveState?.Name);
    }
}
