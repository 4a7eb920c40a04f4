/*
 * Checks SetWheelColliderProperties from both sides: what it writes to a wheel at run time, and
 * how its parameters, above all the nested friction groups, are described and loaded from graph
 * JSON. The run-time tests build a wheel with Rig, fill in some parameters and compare the wheel's
 * settings afterwards. The loading tests send JSON through LoadAction and look at the resulting
 * parameters or at the error. The rule behind both is that a parameter left as none leaves the
 * wheel's value alone.
 */
using System.Numerics;
using System.Text.Json;
using Outpost.Game.Actions.Physics;
using Outpost.Host.Content;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Tests.Actions.Physics;

public class WheelActionTests
{
    /// <summary>
    /// The registry lookups and the graph loader find actions by type, so registration has to come
    /// before the first test; a static constructor guarantees that.
    /// </summary>
    static WheelActionTests() => GameRegistry.Register();

    /// <summary>
    /// These three must equal what a new WheelCollider starts with: Rig does not set them, and the
    /// expected values in PartialUpdates are derived from them.
    /// </summary>
    private static readonly JointSpring Spring = new(35000, 4500, 0.5f);
    private static readonly WheelFrictionCurve Forward = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    private static readonly WheelFrictionCurve Sideways = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>
    /// The three settings here are repeated for the expected wheel in
    /// Only_the_values_filled_in_change; change both together.
    /// </summary>
    private static (ActionFixture Rig, WheelCollider Wheel) Rig()
    {
        var rig = new ActionFixture();
        var wheel = (WheelCollider)rig.Owner.AddComponent(new WheelCollider { Radius = 0.4f, Mass = 20, SuspensionDistance = 0.3f });
        return (rig, wheel);
    }

    /// <summary>
    /// Bundles the six settings into one tuple compared by value, so a test also notices a change
    /// to a setting that it did not ask for.
    /// </summary>
    private static (float, float, float, JointSpring, WheelFrictionCurve, WheelFrictionCurve) Settings(WheelCollider w) =>
        (w.Mass, w.Radius, w.SuspensionDistance, w.SuspensionSpring, w.ForwardFriction, w.SidewaysFriction);

    [Fact]
    public void Parameters_come_in_declared_order_and_start_out_none()
    {
        // Compares the order as well as the names, so moving a field in the action's declaration
        // fails here.
        Assert.Equal(["gameObject", "mass", "radius", "distance", "spring", "damper", "targetPosition", "forwardFriction", "sidewaysFriction", "everyFrame"],
            ActionRegistry.Describe(typeof(SetWheelColliderProperties)).Parameters.Select(p => p.Name));
        var group = ActionRegistry.Describe(typeof(SetWheelColliderProperties)).Find("forwardFriction")!;
        Assert.Equal(ParameterShape.Group, group.Shape);
        Assert.Equal(["extremumSlip", "extremumValue", "asymptoteSlip", "asymptoteValue", "stiffness"], group.Group!.Parameters.Select(p => p.Name));
        // The group class can be described as part of an action but is not registered as an action
        // itself.
        Assert.False(ActionRegistry.TryGet(nameof(WheelFrictionCurveClass), out _));

        var a = ActionRegistry.Create<SetWheelColliderProperties>();
        Assert.True(a.gameObject.SelectsOwner);
        Assert.All(new[] { a.mass, a.radius, a.distance, a.spring, a.damper, a.targetPosition }, p => Assert.True(p.IsNone));
        // If both parameters shared one instance, filling in the forward curve would alter the
        // sideways one too.
        Assert.NotSame(a.forwardFriction, a.sidewaysFriction);
        foreach (var g in new[] { a.forwardFriction, a.sidewaysFriction })
            Assert.All(new[] { g.extremumSlip, g.extremumValue, g.asymptoteSlip, g.asymptoteValue, g.stiffness }, p => Assert.True(p.IsNone));
        Assert.False(a.everyFrame);
    }

    /// <summary>
    /// The first function fills in the action and the second makes the same change to a reference
    /// wheel. Spring and friction are values with several members, so the action has to keep the
    /// members it was not given: damper 900 alone must yield (35000, 900, 0.5).
    /// </summary>
    public static TheoryData<string, Action<SetWheelColliderProperties>, Action<WheelCollider>> PartialUpdates => new()
    {
        { "nothing", _ => { }, _ => { } },
        { "damper", a => a.damper = new FloatParam(900), w => w.SuspensionSpring = Spring with { Damper = 900 } },
        { "spring", a => a.spring = new FloatParam(12000), w => w.SuspensionSpring = Spring with { Spring = 12000 } },
        { "target position", a => a.targetPosition = new FloatParam(0.8f), w => w.SuspensionSpring = Spring with { TargetPosition = 0.8f } },
        { "mass, radius, distance", a => { a.mass = new FloatParam(50); a.radius = new FloatParam(0.6f); a.distance = new FloatParam(0.1f); },
            w => { w.Mass = 50; w.Radius = 0.6f; w.SuspensionDistance = 0.1f; } },
        { "forward stiffness", a => a.forwardFriction.stiffness = new FloatParam(0.1f), w => w.ForwardFriction = Forward with { Stiffness = 0.1f } },
        { "sideways extremum and asymptote", a => { var s = a.sidewaysFriction; s.extremumSlip = new FloatParam(0.3f); s.extremumValue = new FloatParam(2f); s.asymptoteSlip = new FloatParam(0.9f); s.asymptoteValue = new FloatParam(1.5f); },
            w => w.SidewaysFriction = new WheelFrictionCurve(0.3f, 2f, 0.9f, 1.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(PartialUpdates))]
    public void Only_the_values_filled_in_change(string filled, Action<SetWheelColliderProperties> fill, Action<WheelCollider> expect)
    {
        var (rig, wheel) = Rig();
        var expected = new WheelCollider { Radius = 0.4f, Mass = 20, SuspensionDistance = 0.3f };
        // The expected wheel is changed directly, without the action, which makes it an
        // independent reference.
        expect(expected);
        var a = rig.Add(fill);
        rig.Start();
        Assert.Equal(Settings(expected), Settings(wheel));
        // With everyFrame left false the action is done after its entry, even when nothing was
        // filled in.
        Assert.True(a.IsFinished, filled);
    }

    [Fact]
    public void A_bound_value_is_read_again_every_frame_and_a_wheel_destroyed_meanwhile_is_skipped()
    {
        var (rig, wheel) = Rig();
        var grip = new FloatVariable("grip", 1f);
        rig.Graph.Variables.Add(grip);
        // Binding to a variable instead of using a literal is what lets the value change after
        // entry; everyFrame makes the action read it again.
        var a = rig.Add<SetWheelColliderProperties>(a => { a.sidewaysFriction.stiffness.Bind(grip); a.everyFrame = true; });
        rig.Start();
        Assert.Equal(1f, wheel.SidewaysFriction.Stiffness);

        grip.Value = 0.2f;
        rig.Frames(1);
        Assert.Equal(0.2f, wheel.SidewaysFriction.Stiffness);

        wheel.Destroy();
        rig.Frames(3);
        // Losing the wheel neither ends the action nor logs anything; it simply keeps running
        // without effect.
        Assert.False(a.IsFinished);
        Assert.Empty(rig.Log.Entries);
    }

    [Fact]
    public void A_negative_radius_from_the_action_is_refused_by_the_wheel_with_a_warning()
    {
        var (rig, wheel) = Rig();
        rig.Add<SetWheelColliderProperties>(a => { a.radius = new FloatParam(-1); a.mass = new FloatParam(30); });
        rig.Start();
        // The refusal touches only the radius, which stays at 0.4. The mass given in the same pass
        // is still applied.
        Assert.Equal(0.4f, wheel.Radius);
        Assert.Equal(30, wheel.Mass);
        Assert.Contains(rig.Log.Messages(Outpost.Host.Platform.LogLevel.Warning), m => m.StartsWith("WheelCollider.Radius: -1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Wraps the given parameters in a graph with a float variable "grip" and an int variable
    /// "count", the latter there to provoke a kind mismatch. The action is the first of the first
    /// state, hence the paths beginning with $.states[0].actions[0]. The JSON comes from the
    /// string; the file name serves to label errors.
    /// </summary>
    private static SetWheelColliderProperties LoadAction(ActionFixture rig, string parameters)
    {
        var json = $$"""
            { "variables": [{"name": "grip", "kind": "float", "value": 0.3}, {"name": "count", "kind": "int"}],
              "states": [{"name": "Run", "actions": [{"type": "SetWheelColliderProperties", {{parameters}} }]}] }
            """;
        // Disposed when the method returns, so the loaded action may not depend on the document
        // afterwards.
        using var doc = JsonDocument.Parse(json, ContentReader.DocumentOptions);
        var graph = GraphLoader.Load(doc.RootElement, "$", new ContentReader(rig.Scene, "cart.graph.json", Path.GetTempPath()));
        return (SetWheelColliderProperties)graph.FindState("Run")!.Actions[0];
    }

    /// <summary>
    /// Covers the four ways to give a member: a literal, a variable, an explicit null and leaving
    /// it out. The last two both end as none, and a null for the whole group does the same to its
    /// members.
    /// </summary>
    [Fact]
    public void A_friction_group_loads_from_a_graph_file_member_by_member_as_literal_bound_or_none()
    {
        var rig = new ActionFixture();
        var a = LoadAction(rig, """
            "sidewaysFriction": {"extremumSlip": 0.25, "stiffness": {"var": "grip"}, "asymptoteValue": null},
            "forwardFriction": null
            """);
        var s = a.sidewaysFriction;
        Assert.Equal(0.25f, s.extremumSlip.Value);
        Assert.False(s.extremumSlip.IsNone);
        Assert.Equal("grip", s.stiffness.BoundVariable?.Name);
        Assert.True(s.asymptoteValue.IsNone);
        Assert.True(s.extremumValue.IsNone);
        Assert.True(s.asymptoteSlip.IsNone);
        Assert.All(new[] { a.forwardFriction.extremumSlip, a.forwardFriction.stiffness }, p => Assert.True(p.IsNone));
    }

    /// <summary>
    /// The path must lead to the deepest offending element: the group itself when its form is
    /// wrong, the member when its value is, and the "var" entry when the variable has the wrong
    /// kind. Single members can be bound to variables, the group as a whole cannot.
    /// </summary>
    [Theory]
    [InlineData("\"sidewaysFriction\": {\"var\": \"grip\"}", "$.states[0].actions[0].sidewaysFriction", "cannot be bound as a whole")]
    [InlineData("\"sidewaysFriction\": {\"grip\": 1}", "$.states[0].actions[0].sidewaysFriction.grip", "a member of WheelFrictionCurveClass (extremumSlip, extremumValue, asymptoteSlip, asymptoteValue, stiffness)")]
    [InlineData("\"sidewaysFriction\": 2", "$.states[0].actions[0].sidewaysFriction", "or null, not the number 2")]
    [InlineData("\"forwardFriction\": {\"stiffness\": {\"var\": \"count\"}}", "$.states[0].actions[0].forwardFriction.stiffness.var", "a float variable")]
    [InlineData("\"forwardFriction\": {\"stiffness\": \"high\"}", "$.states[0].actions[0].forwardFriction.stiffness", "")]
    public void A_bad_friction_group_names_the_file_the_path_and_what_was_expected(string parameters, string path, string expected)
    {
        var error = Assert.Throws<ContentError>(() => LoadAction(new ActionFixture(), parameters));
        Assert.Contains("cart.graph.json", error.Message);
        Assert.Contains(path, error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_group_class_cannot_stand_in_a_state_as_an_action()
    {
        var error = Assert.Throws<ContentError>(() =>
        {
            // Written out here because LoadAction fixes the action type.
            var json = """{ "states": [{"name": "Run", "actions": [{"type": "WheelFrictionCurveClass"}]}] }""";
            using var doc = JsonDocument.Parse(json);
            GraphLoader.Load(doc.RootElement, "$", new ContentReader(new ActionFixture().Scene, "cart.graph.json", Path.GetTempPath()));
        });
        Assert.Contains("not one", error.Message);
    }
}
