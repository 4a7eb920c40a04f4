/*
 * Locks down the parameter names, their order and the default values of the three ray actions. It
 * works on ActionRegistry alone, with no scene: Describe gives the parameter list of a type, and
 * Create gives a fresh action whose values are read directly. Renaming or moving a parameter, or
 * changing a default checked here, fails a test.
 */
using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Actions.Query;

/// <summary>Designers see and bind the parameters by name and declared order; the defaults are what a fresh action holds.</summary>
public class RaycastParameterTests
{
    /// <summary>
    /// Names are compared as whole sequences, so a parameter added to one of these actions has to
    /// be listed here too, at the place where it is declared.
    /// </summary>
    public static TheoryData<Type, string[]> Orders => new()
    {
        {
            typeof(RaycastIgnoreTriggers),
            ["fromGameObject", "fromPosition", "direction", "space", "distance", "ignoreTriggerColliders", "hitEvent",
             "storeDidHit", "storeHitObject", "storeHitPoint", "storeHitNormal", "storeHitDistance", "repeatInterval",
             "layerMask", "invertMask", "debugColor", "debug"]
        },
        {
            typeof(Raycast2IgnoreTriggers),
            ["fromGameObject", "fromPosition", "direction", "endObject", "space", "distance", "ignoreTriggerColliders",
             "hitEvent", "noHitEvent", "storeDidHit", "storeHitObject", "storeHitPoint", "storeHitNormal", "storeHitDistance",
             "storeDistanceOnMiss", "storeHitPointOnMiss", "repeatInterval", "layerMask", "invertMask", "debugColor", "debug"]
        },
        {
            typeof(RaycastFromScreen),
            ["camera", "fromScreenPosition", "distance", "hitEvent", "storeDidHit", "storeHitObject", "repeatInterval",
             "layerMask", "invertMask"]
        },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Parameters_come_in_declared_order(Type action, string[] names) =>
        Assert.Equal(names, ActionRegistry.Describe(action).Parameters.Select(p => p.Name));

    [Fact]
    public void Ray_defaults_cast_100_units_from_the_owner_along_its_own_axes_every_frame()
    {
        var a = ActionRegistry.Create<RaycastIgnoreTriggers>();

        Assert.True(a.fromGameObject.SelectsOwner);
        Assert.True(a.fromPosition.IsNone);
        Assert.True(a.direction.IsNone);
        Assert.Equal(Space.self, a.space);
        Assert.Equal(100f, a.distance.Value);
        Assert.False(a.ignoreTriggerColliders.Value);
        Assert.True(a.hitEvent.IsEmpty);
        // Unbound results mean a fresh ray writes no variables; a graph has to bind the ones it
        // wants.
        Assert.All(new Param[] { a.storeDidHit, a.storeHitObject, a.storeHitPoint, a.storeHitNormal, a.storeHitDistance }, p => Assert.True(p.IsNone));
        Assert.Equal(1, a.repeatInterval.Value);
        // An empty list does not mean no layers: cast this way, the ray meets every layer except
        // 2, as the layer test in RaycastResultTests shows.
        Assert.Empty(a.layerMask);
        Assert.False(a.invertMask.Value);
        // Compared exactly, with no tolerance, so these literals have to match the default to the
        // last float digit.
        Assert.Equal(new Vector4(1, 0.92156863f, 0.015686275f, 1), a.debugColor.Value);
        Assert.False(a.debug.Value);
    }

    [Fact]
    public void Ray_to_an_end_object_defaults_to_reporting_misses()
    {
        var a = ActionRegistry.Create<Raycast2IgnoreTriggers>();

        Assert.True(a.endObject.IsNone);
        // No event is set, so by default a miss is reported only through the distance and point,
        // and only where those are bound.
        Assert.True(a.noHitEvent.IsEmpty);
        Assert.True(a.storeDistanceOnMiss.Value);
        Assert.True(a.storeHitPointOnMiss.Value);
        Assert.Equal(Space.self, a.space);
        Assert.Equal(100f, a.distance.Value);
        Assert.Equal(1, a.repeatInterval.Value);
        Assert.Equal(DebugDraw.Yellow, a.debugColor.Value);
    }

    [Fact]
    public void Screen_ray_defaults_to_a_specified_camera_left_none()
    {
        var a = ActionRegistry.Create<RaycastFromScreen>();

        // The camera neither falls to the owner nor names an object. In that state the action
        // looks for the scene's main camera, and warns and finishes if there is none.
        Assert.False(a.camera.SelectsOwner);
        Assert.True(a.camera.Specified.IsNone);
        Assert.True(a.fromScreenPosition.IsNone);
        Assert.Equal(100f, a.distance.Value);
        Assert.Equal(1, a.repeatInterval.Value);
        Assert.True(a.storeDidHit.IsNone);
        Assert.True(a.storeHitObject.IsNone);
    }
}
