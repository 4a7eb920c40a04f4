/*
 * Checks which hooks a scene calls on its components, in what order and how often. Recorder logs
 * every hook by name, and recorders sharing one list with different prefixes show how calls to
 * several components interleave. "created" and "enabled" come when an active component is added;
 * "start" waits for Frame or StartPending, and a frame then runs its fixed steps, "frame", "after"
 * and "debug", one hook at a time over the components. Other tests cover holding calls back while
 * inactive, loading or editing, and carrying on after an exception.
 */
using Outpost.Host.Platform;
using SceneGraph = Outpost.Host.Scene.Scene;

namespace Outpost.Host.Tests.SceneCore;

public class FrameTests
{
    [Fact]
    public void A_component_sees_created_enabled_start_steps_frame_after_update_in_order()
    {
        var scene = new SceneGraph();
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        Assert.Equal(["created", "enabled"], r.Calls);

        scene.Frame(0.05f); // two steps owed, 0.01 s left over
        scene.Frame(0.01f); // the left-over makes a third
        Assert.Equal(
            ["created", "enabled", "start", "step", "step", "frame", "after", "debug", "step", "frame", "after", "debug"],
            r.Calls);
        // Steps are timed from the fixed step, not from the frames: the third starts at 0.04
        // although it runs in the second frame.
        Assert.Equal([0f, 0.02f, 0.04f], r.StepTimes.Select(t => MathF.Round(t, 5)));
        // Inside a step the clock reads the step's own time and length.
        Assert.Equal([(0f, 0.02f), (0.02f, 0.02f), (0.04f, 0.02f)], r.StepClock.Select(c => (MathF.Round(c.Time, 5), c.DeltaTime)));
        // Outside the steps the clock is back to the frame's own length, 0.01, not the 0.02 of a
        // step.
        Assert.Equal(0.01f, scene.Clock.DeltaTime);
    }

    [Fact]
    public void Starting_ahead_makes_the_first_frames_start_calls_once_at_time_zero_and_the_frame_goes_on_from_there()
    {
        var scene = new SceneGraph();
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        var startedAt = -1f;
        // Keeps the time of the first frame call only; -1 marks that none has come yet.
        r.OnFrameDo = self => startedAt = startedAt < 0 ? self.Scene.Clock.Time : startedAt;

        scene.StartPending();
        Assert.Equal(["created", "enabled", "start"], r.Calls);
        Assert.Equal(0, scene.Clock.FrameCount);
        // A second call, and the frame after it, must not repeat "start".
        scene.StartPending();
        scene.Frame(0.02f);

        Assert.Equal(["created", "enabled", "start", "step", "frame", "after", "debug"], r.Calls);
        // Starting ahead used up no time, so the first frame call reads one frame length.
        Assert.Equal(0.02f, startedAt, 5);
    }

    [Fact]
    public void Components_added_during_a_frame_start_before_their_first_frame()
    {
        var scene = new SceneGraph();
        var calls = new List<string>();
        var first = scene.CreateObject("a").AddComponent(new Recorder { Calls = calls, Prefix = "a." });
        ((Recorder)first).OnFrameDo = self =>
        {
            // The count check lets only the first frame add a component; otherwise each frame
            // would add another.
            if (self.Object.Components.Count == 1) self.Object.AddComponent(new Recorder { Calls = calls, Prefix = "b." });
        };
        scene.Frame(0.02f);
        scene.Frame(0.02f);
        // The new component is created and enabled on the spot, inside a's frame call, but gets
        // nothing else in that frame, not even "after". Its "start" opens the next frame, ahead of
        // a's step.
        Assert.Equal(
            ["a.created", "a.enabled", "a.start", "a.step", "a.frame", "b.created", "b.enabled", "a.after", "a.debug",
             "b.start", "a.step", "b.step", "a.frame", "b.frame", "a.after", "b.after", "a.debug", "b.debug"],
            calls);
    }

    // Frame lengths (real seconds) and the physics steps each frame runs, with a 0.02 s step and a cap of 8.
    [Theory]
    [InlineData(1f, new[] { 0.02f, 0.02f, 0.02f }, new[] { 1, 1, 1 })]
    [InlineData(1f, new[] { 0.05f, 0.01f, 0.03f }, new[] { 2, 1, 1 })]
    [InlineData(1f, new[] { 0.005f, 0.005f, 0.005f, 0.005f }, new[] { 0, 0, 0, 1 })]
    [InlineData(1f, new[] { 1f / 60, 1f / 60, 1f / 60, 1f / 60, 1f / 60, 1f / 60 }, new[] { 0, 1, 1, 1, 1, 1 })]
    [InlineData(1f, new[] { 1f, 0.02f }, new[] { 8, 1 })]          // a stall runs the capped steps and drops the rest
    [InlineData(0.5f, new[] { 0.04f, 0.04f, 0.02f, 0.02f }, new[] { 1, 1, 0, 1 })]
    [InlineData(0f, new[] { 0.5f, 0.5f }, new[] { 0, 0 })]
    public void Steps_per_frame_follow_the_fixed_step_accumulator(float timeScale, float[] frames, int[] expectedSteps)
    {
        // Time left over carries to the next frame: 0.05 s runs 2 steps and keeps 0.01, 0.01 more
        // completes a third, and 0.03 runs one and keeps 0.01. At half speed a 0.02 s frame adds
        // only 0.01, so it takes two to make a step.
        var scene = new SceneGraph();
        scene.Clock.TimeScale = timeScale;
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        var steps = new List<int>();
        foreach (var dt in frames)
        {
            var before = r.Count("step");
            scene.Frame(dt);
            steps.Add(r.Count("step") - before);
        }
        Assert.Equal(expectedSteps, steps);
        // Game time advances by the whole scaled frame even when steps are dropped: the stall case
        // ends at 1.02 s after only 9 steps.
        Assert.Equal(frames.Sum() * timeScale, scene.Clock.Time, 4);
        Assert.Equal(frames.Length, scene.Clock.FrameCount);
    }

    [Fact]
    public void Disabled_and_inactive_components_get_no_calls_and_pick_up_again()
    {
        var scene = new SceneGraph();
        var parent = scene.CreateObject("parent");
        var r = scene.CreateObject("child", parent).AddComponent<Recorder>();
        scene.Frame(0.02f);
        r.Calls.Clear();

        // Deactivating the parent disables the child's component at once, and the frame after it
        // adds no calls.
        parent.SetActive(false);
        Assert.False(r.IsActiveAndEnabled);
        scene.Frame(0.02f);
        parent.SetActive(true);
        r.Enabled = false;
        scene.Frame(0.02f);
        r.Enabled = true;
        scene.Frame(0.02f);
        // The first two pairs come from the switches alone. "start" is absent because it was given
        // before the list was cleared and is not repeated.
        Assert.Equal(["disabled", "enabled", "disabled", "enabled", "step", "frame", "after", "debug"], r.Calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_only_when_the_object_first_becomes_active()
    {
        var scene = new SceneGraph();
        var obj = scene.CreateObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        scene.Frame(0.02f);
        Assert.Empty(r.Calls);
        obj.SetActive(true);
        scene.Frame(0.02f);
        Assert.Equal(["created", "enabled", "start", "step", "frame", "after", "debug"], r.Calls);
    }

    /// <summary>
    /// Calls the base first so that "created" is logged before the object goes inactive, which
    /// happens ahead of the "enabled" call.
    /// </summary>
    private sealed class HidesItsObjectWhenCreated : Recorder
    {
        protected internal override void OnCreated()
        {
            base.OnCreated();
            Object.SetActive(false);
        }
    }

    [Fact]
    public void A_component_that_deactivates_its_object_when_created_waits_for_the_object_before_it_is_enabled()
    {
        var scene = new SceneGraph();
        var obj = scene.CreateObject("a");
        var r = obj.AddComponent<HidesItsObjectWhenCreated>();
        scene.Frame(0.02f);
        // There is no "disabled" either, since the component was never enabled.
        Assert.Equal(["created"], r.Calls);
        Assert.False(r.IsActiveAndEnabled);

        obj.SetActive(true);
        scene.Frame(0.02f);
        // Activation picks up at "enabled"; "created" is not given twice.
        Assert.Equal(["created", "enabled", "start", "step", "frame", "after", "debug"], r.Calls);
    }

    [Fact]
    public void A_load_holds_back_every_call_until_it_ends_then_runs_them_in_the_order_added()
    {
        var scene = new SceneGraph();
        var calls = new List<string>();
        // Objects can be built and nested until EndLoad without any hook running on a half-built
        // scene.
        scene.BeginLoad();
        var parent = scene.CreateObject("parent");
        parent.AddComponent(new Recorder { Calls = calls, Prefix = "a." });
        scene.CreateObject("child", parent).AddComponent(new Recorder { Calls = calls, Prefix = "b." });
        Assert.Empty(calls);
        scene.EndLoad();
        // Each component gets both calls before the next one gets its first, rather than all
        // "created" calls coming first.
        Assert.Equal(["a.created", "a.enabled", "b.created", "b.enabled"], calls);
    }

    private sealed class EditorTool : Recorder
    {
        public override bool RunsWhileEditing => true;
    }

    [Fact]
    public void While_editing_only_components_that_run_while_editing_get_calls()
    {
        // Set before anything is added, because adding a component would otherwise call "created"
        // right away.
        var scene = new SceneGraph { IsEditing = true };
        var obj = scene.CreateObject("a");
        var game = obj.AddComponent<Recorder>();
        var tool = obj.AddComponent<EditorTool>();
        scene.Frame(0.02f);
        Assert.Empty(game.Calls);
        Assert.Equal(["created", "enabled", "start", "step", "frame", "after", "debug"], tool.Calls);

        // The game component was held back, not skipped: the next frame gives it the full sequence
        // from "created" on.
        scene.IsEditing = false;
        scene.Frame(0.02f);
        Assert.Equal(["created", "enabled", "start", "step", "frame", "after", "debug"], game.Calls);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on()
    {
        var scene = new SceneGraph();
        var bad = scene.CreateObject("bad").AddComponent<Recorder>();
        bad.OnFrameDo = _ => throw new InvalidOperationException("boom");
        var good = scene.CreateObject("good").AddComponent<Recorder>();
        scene.Frame(0.02f);
        // "after" follows "frame" in the same frame, so its presence shows that the exception cost
        // the other component nothing.
        Assert.Equal(1, good.Count("after"));
        Assert.Contains("Recorder threw in its frame call: boom", scene.Services.MemoryLog!.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Overrides a single hook, so it must appear in the frame pass between its neighbours and in
    /// no other.
    /// </summary>
    private sealed class FrameOnly(List<string> calls, string name) : Outpost.Host.Scene.Component
    {
        protected internal override void OnFrame() => calls.Add(name + ".frame");
    }

    /// <summary>Overrides nothing itself: the hooks come from its base class.</summary>
    private sealed class InheritedRecorder : Recorder;

    /// <summary>
    /// Overrides no hook; adding it must leave the recorded order unchanged.
    /// </summary>
    private sealed class Inert : Outpost.Host.Scene.Component;

    [Fact]
    public void Components_that_override_only_some_hooks_keep_the_order_they_were_added_in_each_hook()
    {
        var scene = new SceneGraph();
        var calls = new List<string>();
        scene.CreateObject("a").AddComponent(new Recorder { Calls = calls, Prefix = "a." });
        scene.CreateObject("b").AddComponent(new FrameOnly(calls, "b"));
        scene.CreateObject("c").AddComponent(new InheritedRecorder { Calls = calls, Prefix = "c." });
        scene.CreateObject("d").AddComponent<Inert>();
        // Drops the "created" and "enabled" entries made while adding, leaving just the frame's
        // own calls.
        calls.Clear();
        scene.Frame(0.02f);
        Assert.Equal(
            ["a.start", "c.start", "a.step", "c.step", "a.frame", "b.frame", "c.frame", "a.after", "c.after", "a.debug", "c.debug"],
            calls);
    }
}
