/*
 * Checks that an object's active state follows what happens above it in the hierarchy, both for
 * changes made after it exists and for the parent it is created under. The theory builds a
 * grandparent, parent and child chain with a state machine on the child, applies one named change,
 * then compares the object, the component and the machine's answer to an event.
 */
using Outpost.Host.Machines;
using SceneGraph = Outpost.Host.Scene.Scene;

namespace Outpost.Host.Tests.SceneCore;

public class ActiveInHierarchyTests
{
    public static TheoryData<string, bool> Changes => new()
    {
        { "parent deactivated", false },
        { "grandparent deactivated", false },
        { "moved under an inactive object", false },
        { "parent deactivated and reactivated", true },
        { "moved out from under a deactivated parent", true },
    };

    // A machine asks whether its object is active on every call it gets; the answer is kept between changes, so
    // each change must reach the object even though the object itself was not touched.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_an_object_reaches_its_active_state_and_its_machine(string change, bool activeAfter)
    {
        var scene = new SceneGraph();
        var grandparent = scene.CreateObject("grandparent");
        var parent = scene.CreateObject("parent");
        parent.Transform.SetParent(grandparent.Transform);
        var child = scene.CreateObject("child");
        child.Transform.SetParent(parent.Transform);
        var inactive = scene.CreateObject("inactive");
        inactive.SetActive(false);
        var machine = child.AddComponent<StateMachine>();
        var graph = new Graph();
        graph.AddEvent("ping");
        var idle = graph.AddState("Idle");
        // The transition leads back to the same state, so "ping" can be taken again and again and
        // SendEvent's result depends only on whether the machine is active.
        idle.AddTransition("ping", idle);
        machine.Graph = graph;
        scene.Frame(0);
        // Both reads come before the change so that an answer is already kept; without them, a
        // change that failed to reach the child could go unnoticed.
        Assert.True(child.ActiveInHierarchy);
        Assert.True(machine.SendEvent("ping"));

        switch (change)
        {
            case "parent deactivated": parent.SetActive(false); break;
            case "grandparent deactivated": grandparent.SetActive(false); break;
            case "moved under an inactive object": child.Transform.SetParent(inactive.Transform); break;
            case "parent deactivated and reactivated":
                parent.SetActive(false);
                // Reading the inactive state here makes the step back to active a second change
                // that must also get through.
                Assert.False(child.ActiveInHierarchy);
                parent.SetActive(true);
                break;
            case "moved out from under a deactivated parent":
                parent.SetActive(false);
                Assert.False(child.ActiveInHierarchy);
                // With no parent the child becomes a root, so the parent, still inactive, has no
                // more say over it.
                child.Transform.SetParent(null);
                break;
        }

        Assert.Equal(activeAfter, child.ActiveInHierarchy);
        Assert.Equal(activeAfter, machine.IsActiveAndEnabled);
        Assert.Equal(activeAfter, machine.SendEvent("ping"));
    }

    [Fact]
    public void An_object_created_under_another_takes_its_active_state_from_it()
    {
        var scene = new SceneGraph();
        var inactive = scene.CreateObject("inactive");
        var active = scene.CreateObject("active");
        Assert.True(active.ActiveInHierarchy);
        inactive.SetActive(false);

        // The parent is passed at creation, so no later SetParent or SetActive call brings the
        // state down to the new object.
        var hidden = scene.CreateObject("hidden", inactive);
        var shown = scene.CreateObject("shown", active);

        Assert.False(hidden.ActiveInHierarchy);
        Assert.True(shown.ActiveInHierarchy);
        // The hidden object was only inactive through its parent, so activating the parent is
        // enough.
        inactive.SetActive(true);
        Assert.True(hidden.ActiveInHierarchy);
    }
}
