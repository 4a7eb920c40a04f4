/*
 * Checks that a running state machine allocates no managed memory once it has settled. Each test
 * builds its own scene and graph, runs 120 frames to get first-time work done, then measures a
 * further 120 through Allocations.Fewest. The assertions after that prove the states really kept
 * changing and the actions did their work, since an idle machine would allocate nothing either.
 */
using Outpost.Tests.Shared;
using System.Numerics;
using Outpost.Game.Actions.Basic;
using Outpost.Game.Ui;
using Outpost.Host.Machines;
using Outpost.Host.Platform;
using Outpost.Host.Scene;
using Outpost.Host.Tests;

namespace Outpost.Game.Tests.Actions.Basic;

public class SteadyStateAllocationTests
{
    [Fact]
    public void A_state_that_switches_a_look_and_a_text_and_waits_before_entering_itself_again_allocates_nothing()
    {
        var scene = new Scene();
        var lamp = scene.CreateObject("Lamp");
        // Two slots with other names show at the end that SetMaterial replaces the material in
        // both.
        var renderer = new MeshRenderer { SharedMaterials = [new Material("Red", Vector4.One), new Material("Blue", Vector4.One)] };
        lamp.AddComponent(renderer);
        var hud = new UiText();
        scene.CreateObject("Hud").AddComponent(hud);
        var graph = new Graph();
        graph.AddEvent("again");
        var count = graph.Variables.Add(new IntVariable("count", 3));
        var blink = graph.AddState("Blink");
        blink.AddAction(Make<SetActive>(a => { a.gameObject = TargetParam.Object(lamp); a.activate.SetLiteral(false); a.resetOnExit = true; }));
        blink.AddAction(Make<SetMaterial>(a => { a.gameObject = TargetParam.Object(lamp); a.material = new Material("Glow", Vector4.One); }));
        blink.AddAction(Make<SetUiText>(a => { a.gameObject = TargetParam.Object(hud.Object); a.text.SetLiteral("{count} lamps lit"); a.everyFrame.SetLiteral(false); }));
        blink.AddAction(Make<Wait>(a => { a.time.SetLiteral(0.05f); a.finishEvent.Name = "again"; }));
        // The transition leads back to its own state, so each "again" runs the exit and entry work
        // of the actions once more.
        blink.AddTransition("again", blink);
        var machine = scene.CreateObject("Blinker").AddComponent<StateMachine>();
        var entries = 0;
        // Subscribed before the graph is assigned, so that the first entry is counted too.
        machine.StateChanged += (_, _, _) => entries++;
        machine.Graph = graph;
        for (var i = 0; i < 120; i++) scene.Frame(1f / 60);

        var bytes = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 120; i++) scene.Frame(1f / 60);
        });

        // A wait of 0.05 s is three frames of 1/60 s. Warm-up and one measured run make 240
        // frames, enough for well over 30 entries.
        Assert.True(entries > 30, $"the state was entered {entries} times");
        Assert.Equal(0, bytes);
        Assert.Equal("3 lamps lit", hud.Text);
        Assert.Equal(2, renderer.SharedMaterials.Length);
        Assert.All(renderer.SharedMaterials, m => Assert.Equal("Glow", m.Name));
    }

    [Fact]
    public void States_that_take_turns_showing_their_lines_on_one_text_allocate_nothing_once_each_line_was_made()
    {
        var scene = new Scene();
        var hud = new UiText();
        scene.CreateObject("Hud").AddComponent(hud);
        var graph = new Graph();
        graph.AddEvent("next");
        graph.Variables.Add(new IntVariable("shots", 7));
        var left = graph.AddState("Left");
        var right = graph.AddState("Right");
        // One line is plain and the other has a variable to fill in, so both ways of making a text
        // are measured.
        foreach (var (state, line) in new[] { (left, "Turret: turning left"), (right, "Turret: turning right after {shots} shots") })
        {
            state.AddAction(Make<SetUiText>(a => { a.gameObject = TargetParam.Object(hud.Object); a.text.SetLiteral(line); }));
            state.AddAction(Make<Wait>(a => { a.time.SetLiteral(0.05f); a.finishEvent.Name = "next"; }));
        }
        left.AddTransition("next", right);
        right.AddTransition("next", left);
        var machine = scene.CreateObject("Turret").AddComponent<StateMachine>();
        // Compares references, not characters: a line built anew with the same content would count
        // as a further entry.
        var shown = new HashSet<string>(ReferenceEqualityComparer.Instance);
        machine.Graph = graph;
        for (var i = 0; i < 120; i++)
        {
            scene.Frame(1f / 60);
            // Read after the frame, when the state has set its line; any earlier text would spoil
            // the count of two.
            shown.Add(hud.Text);
        }

        var bytes = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 120; i++) scene.Frame(1f / 60);
        });

        Assert.Equal(0, bytes);
        // Two references over 120 frames of taking turns mean that each line was made once and
        // then reused.
        Assert.Equal(2, shown.Count);
        Assert.Equal(["Turret: turning left", "Turret: turning right after 7 shots"], shown.Order());
    }

    private static T Make<T>(Action<T> configure) where T : StateAction, new()
    {
        var a = ActionRegistry.Create<T>();
        configure(a);
        return a;
    }
}
