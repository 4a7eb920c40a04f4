/*
 * Runs single actions inside a real state machine and checks what they send, store or change in
 * the scene. Each test builds its own ActionFixture, adds and binds its actions, and only then
 * starts the machine, since starting attaches the graph and runs the first frame. After that it
 * changes input, variables or machine state and steps further frames. Results are read from the
 * recorded events, the bound variables, the scene objects or the warning log. The events "hit" and
 * "noHit" are declared by the fixture and serve here as plain signals for whatever the action
 * reports.
 */
using System.Numerics;
using Outpost.Game.Actions.Basic;
using Outpost.Game.Controller;
using Outpost.Game.Ui;
using Outpost.Host.Ads;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Basic;

public class BasicActionTests
{
    /// <summary>
    /// Works only with a scene whose input service is a ScriptedInput, which the tests here expect
    /// of a fixture built without services; any other kind makes the cast throw.
    /// </summary>
    private static ScriptedInput Input(ActionFixture rig) => (ScriptedInput)rig.Scene.Services.Input;

    [Fact]
    public void A_button_sends_pressed_in_its_down_frame_and_released_in_its_up_frame_with_the_pointer()
    {
        var rig = new ActionFixture();
        rig.Add<ButtonEvents>(a =>
        {
            a.pressedEvent = new EventRef("hit");
            a.releasedEvent = new EventRef("noHit");
            a.storePosition.Bind(rig.ScreenPoint);
        });
        var input = Input(rig);
        rig.Start();
        input.PointerPosition = new Vector2(10, 20);

        // The action is given no button name, so this test relies on it listening to "Fire" unless
        // told otherwise.
        input.SetButton("Fire", true);
        // The button stays down for three frames, yet a single "hit" is expected: pressed belongs
        // to the frame of the change, not to each frame of the hold.
        rig.Frames(3);
        input.SetButton("Fire", false);
        rig.Frames(2);

        Assert.Equal(["hit", "noHit"], rig.Events.Select(e => e.Event));
        Assert.Equal(new Vector3(10, 20, 0), rig.ScreenPoint.Value);
    }

    [Fact]
    public void Touches_count_only_when_asked_and_only_away_from_screen_controls()
    {
        var rig = new ActionFixture();
        var button = new UiButton { Anchor = new Vector2(0, 0), Offset = new Vector2(100, 100), Size = new Vector2(100, 100) };
        rig.Scene.CreateObject("Button").AddComponent(button);
        button.Target = rig.Owner;
        rig.Add<ButtonEvents>(a =>
        {
            a.includeTouches.SetLiteral(true);
            a.pressedEvent = new EventRef("hit");
            a.releasedEvent = new EventRef("noHit");
            a.storePosition.Bind(rig.ScreenPoint);
        });
        var input = Input(rig);
        rig.Start();

        input.SetFinger(1, new Vector2(100, 100));   // on the button
        rig.Frames(2);
        // Released before the check, so that the empty event list covers both ends of a touch that
        // began on the button.
        input.ReleaseFinger(1);
        rig.Frames(2);
        Assert.Empty(rig.Events);

        input.SetFinger(2, new Vector2(600, 300));
        rig.Frames(2);
        // Read while the finger is still down, which shows that the position is stored by the
        // press and not first by the release.
        Assert.Equal(new Vector3(600, 300, 0), rig.ScreenPoint.Value);
        input.ReleaseFinger(2);
        rig.Frames(2);
        Assert.Equal(["hit", "noHit"], rig.Events.Select(e => e.Event));
    }

    [Fact]
    public void An_on_screen_button_standing_for_the_button_sends_pressed_and_released()
    {
        var rig = new ActionFixture();
        ScreenControls.Of(rig.Scene).ShowMobileControls = true;
        // Touches are not switched on for the action in this test, so the finger has to reach it
        // through the on-screen button that stands for "Fire".
        var fire = new OnScreenButton { Button = "Fire", Anchor = new Vector2(0, 0), Offset = new Vector2(100, 100), Size = new Vector2(100, 100) };
        rig.Scene.CreateObject("FireButton").AddComponent(fire);
        rig.Add<ButtonEvents>(a =>
        {
            a.pressedEvent = new EventRef("hit");
            a.releasedEvent = new EventRef("noHit");
        });
        var input = Input(rig);
        rig.Start();

        input.SetFinger(1, new Vector2(100, 100));
        rig.Frames(2);
        input.ReleaseFinger(1);
        rig.Frames(2);

        Assert.Equal(["hit", "noHit"], rig.Events.Select(e => e.Event));
    }

    [Theory]
    [InlineData(1f, 1f, false, 8)]     // 1 s in frames of 0.125 s
    [InlineData(1f, 0.5f, false, 16)]  // half speed: twice the frames
    [InlineData(1f, 0.5f, true, 8)]    // real time ignores the time scale
    [InlineData(0f, 1f, false, 0)]     // nothing to wait: done on entry
    public void Wait_finishes_and_sends_its_event_once_the_time_is_up(float seconds, float timeScale, bool realTime, int frames)
    {
        var rig = new ActionFixture();
        var wait = rig.Add<Wait>(a =>
        {
            a.time.SetLiteral(seconds);
            a.realTime = realTime;
            a.finishEvent = new EventRef("hit");
        });
        rig.Scene.Clock.TimeScale = timeScale;
        // The graph is attached by hand because the fixture's Start would also run a frame of 1/60
        // s, and that time would count towards the wait.
        rig.Machine.Graph = rig.Graph;

        var framesRun = 0;
        rig.Scene.Frame(0);   // start: entry without time passing
        // With a wait of 0 s the event has already arrived in the frame above, so the loop body is
        // skipped and the count stays 0. The cap of 100 ends the loop if the event never comes,
        // and the frame count then fails the test.
        while (rig.Count("hit") == 0 && framesRun < 100)
        {
            // 0.125 and its half are exact in binary, so 8 full steps or 16 half-speed steps add
            // up to exactly 1 s; a step such as 1/60 could finish a frame early or late through
            // rounding.
            rig.Scene.Frame(0.125f);
            framesRun++;
        }

        Assert.Equal(frames, framesRun);
        Assert.True(wait.IsFinished);
        Assert.Equal(1, rig.Count("hit"));
    }

    [Fact]
    public void Set_active_switches_on_entry_and_puts_back_on_exit_when_asked()
    {
        var rig = new ActionFixture();
        var label = rig.Marker("Label", Vector3.Zero);
        label.SetActive(false);
        var kept = rig.Marker("Kept", Vector3.Zero);
        rig.Add<SetActive>(a => { a.gameObject = TargetParam.Object(label); a.resetOnExit = true; });
        // No reset is asked for here, so this object must stay off after the state is left, while
        // the label goes from off to on and back to off.
        rig.Add<SetActive>(a => { a.gameObject = TargetParam.Object(kept); a.activate.SetLiteral(false); });
        rig.Graph.AddState("Other");
        rig.Run.AddTransition("hit", rig.Graph.FindState("Other")!);
        rig.Start();
        Assert.True(label.ActiveSelf);
        Assert.False(kept.ActiveSelf);

        // No frame follows before the checks, so the transition and the exit of "Run" have to
        // happen within this call.
        rig.Machine.SendEvent("hit");

        Assert.False(label.ActiveSelf);
        Assert.False(kept.ActiveSelf);
    }

    [Fact]
    public void Int_values_are_set_once_or_counted_up()
    {
        var rig = new ActionFixture();
        var count = rig.Graph.Variables.Add(new IntVariable("count", 5));
        var total = rig.Graph.Variables.Add(new IntVariable("total", int.MaxValue));
        // Order matters: set to 10, then add 3, gives 13, while the other way round would end at
        // 10. Neither action repeats, so the later frames leave the 13 alone.
        rig.Add<SetIntValue>(a => { a.intVariable.Bind(count); a.intValue.SetLiteral(10); });
        rig.Add<IntAdd>(a => { a.intVariable.Bind(count); a.add.SetLiteral(3); });
        // The amount is left at its default, which the expected total shows to be 1: the first
        // addition wraps to int.MinValue and the next three add 3.
        rig.Add<IntAdd>(a => { a.intVariable.Bind(total); a.everyFrame = true; });

        rig.Start();
        rig.Frames(2);

        Assert.Equal(13, count.Value);
        Assert.Equal(int.MinValue + 3, total.Value);   // entry and three ticks, wrapping at the top
    }

    [Fact]
    public void Ui_text_fills_in_variables_with_formats_and_switches_on_its_condition()
    {
        var rig = new ActionFixture();
        var hud = new UiText();
        rig.Scene.CreateObject("Hud").AddComponent(hud);
        var target = rig.Marker("Target", Vector3.Zero);
        rig.HitObject.Value = target;
        rig.HitDistance.Value = 12.345f;
        rig.DidHit.Value = true;
        var text = rig.Add<SetUiText>(a =>
        {
            a.gameObject = TargetParam.Object(hud.Object);
            // Doubled braces stand for literal ones, and the part after a colon is a number
            // format, so 12.345 with 0.0 becomes 12.3 and the vector is formatted by component.
            a.text.SetLiteral("Aim: {hitObject} at {hitDistance:0.0} m {{ok}} {hitPoint:0}");
            a.condition.Bind(rig.DidHit);
            a.falseText.SetLiteral("Aim: {hitObject} (lost), {missing}");
        });

        rig.Start();
        Assert.Equal("Aim: Target at 12.3 m {ok} (0, 0, 0)", hud.Text);
        var shown = hud.Text;
        rig.Frames(1);
        // Compares references, not characters: a new string with equal text would fail.
        Assert.Same(shown, hud.Text);   // unchanged text is not rebuilt

        rig.DidHit.Value = false;
        // Two frames show the unknown name, but the log below holds one warning, so it must not be
        // repeated each frame.
        rig.Frames(2);
        Assert.Equal("Aim: Target (lost), {missing}", hud.Text);
        Assert.Equal(["SetUiText : no variable called \"missing\"; the placeholder is shown as written"], rig.Log.Messages(LogLevel.Warning));
        Assert.False(text.IsFinished);
    }

    [Fact]
    public void Ui_text_shows_other_kinds_as_written_and_follows_each_change()
    {
        var rig = new ActionFixture();
        var hud = new UiText();
        rig.Scene.CreateObject("Hud").AddComponent(hud);
        var stick = rig.Graph.Variables.Add(new Vector2Variable("stick", new Vector2(0.5f, -1)));
        var mode = rig.Graph.Variables.Add(new EnumVariable("mode", typeof(TriggerInteraction), 2));
        var found = rig.Graph.Variables.Add(new ArrayVariable("found", VariableKind.Object));
        rig.Add<SetUiText>(a =>
        {
            a.gameObject = TargetParam.Object(hud.Object);
            a.text.SetLiteral("{stick} {mode} {found}");
        });

        rig.Start();
        Assert.Equal("<0.5, -1> collide [0 object]", hud.Text);

        // Negative zero keeps its sign in the text, hence "-0" in the expected result.
        stick.Value = new Vector2(-0f, 2);
        mode.Value = 1;
        // Resizes the array the variable already holds, so the text has to notice the new length
        // without the variable being assigned.
        found.Value.Resize(2);
        rig.Frames(1);
        Assert.Equal("<-0, 2> ignore [2 object]", hud.Text);
    }

    [Fact]
    public void Ui_text_lists_the_names_of_an_object_array_as_they_change_in_place()
    {
        var rig = new ActionFixture();
        var hud = new UiText();
        rig.Scene.CreateObject("Hud").AddComponent(hud);
        var found = rig.Graph.Variables.Add(new ArrayVariable("found", VariableKind.Object));
        rig.Add<SetUiText>(a =>
        {
            a.gameObject = TargetParam.Object(hud.Object);
            a.text.SetLiteral("In range: {found:names}");
        });
        // The same array object the variable holds; the changes below go straight into it and
        // never assign the variable.
        var items = (ValueArray<SceneObject?>)found.Value;

        rig.Start();
        Assert.Equal("In range: nothing", hud.Text);

        items.Add(rig.Marker("CrateA", Vector3.Zero));
        items.Add(rig.Marker("CrateB", Vector3.Zero));
        rig.Frames(1);
        Assert.Equal("In range: CrateA, CrateB", hud.Text);

        // Same length, other content: the text follows.
        items[1] = rig.Marker("CrateC", Vector3.Zero);
        rig.Frames(1);
        Assert.Equal("In range: CrateA, CrateC", hud.Text);
    }

    [Fact]
    public void Ui_text_formats_a_two_component_vector_when_a_format_is_given()
    {
        var rig = new ActionFixture();
        var hud = new UiText();
        rig.Scene.CreateObject("Hud").AddComponent(hud);
        rig.Graph.Variables.Add(new Vector2Variable("uv", new Vector2(0.325018f, 0.7f)));
        rig.Add<SetUiText>(a =>
        {
            a.gameObject = TargetParam.Object(hud.Object);
            a.text.SetLiteral("uv {uv:0.00}, raw {uv}");
        });

        rig.Start();

        // With a format the vector gets round brackets and fixed decimals, 0.325018 becoming 0.33
        // and 0.7 becoming 0.70; without one it keeps angle brackets and its full digits.
        Assert.Equal("uv (0.33, 0.70), raw <0.325018, 0.7>", hud.Text);
    }

    [Fact]
    public void Ui_text_on_an_object_without_one_warns_and_finishes()
    {
        var rig = new ActionFixture();
        // No target is set, so the action falls back to the machine's owner, which carries no
        // UiText.
        var text = rig.Add<SetUiText>(a => a.text.SetLiteral("x"));

        rig.Start();
        rig.Frames(3);

        // Four frames have run by now, yet one warning is expected, because the action finishes
        // instead of trying again.
        Assert.Equal(["SetUiText : \"Owner\" has no UiText; nothing is written"], rig.Log.Messages(LogLevel.Warning));
        Assert.True(text.IsFinished);
    }

    [Fact]
    public void A_material_is_put_on_every_part_and_taken_off_when_the_state_is_left()
    {
        var rig = new ActionFixture();
        var red = new Material("Red", new Vector4(1, 0, 0, 1));
        var blue = new Material("Blue", new Vector4(0, 0, 1, 1));
        var glow = new Material("Glow", Vector4.One);
        var box = rig.Marker("Box", Vector3.Zero);
        // Two different materials, so that the check after leaving proves each slot gets its own
        // one back, in the old order.
        var renderer = new MeshRenderer { SharedMaterials = [red, blue] };
        box.AddComponent(renderer);
        rig.Add<SetMaterial>(a => { a.gameObject = TargetParam.Object(box); a.material = glow; });
        rig.Graph.AddState("Other");
        rig.Run.AddTransition("hit", rig.Graph.FindState("Other")!);

        rig.Start();
        Assert.Equal([glow, glow], renderer.SharedMaterials);

        rig.Machine.SendEvent("hit");
        Assert.Equal([red, blue], renderer.SharedMaterials);
    }

    [Fact]
    public void A_position_follows_its_variable_every_frame()
    {
        var rig = new ActionFixture();
        var dot = rig.Marker("Dot", Vector3.Zero);
        rig.Add<SetPosition>(a => { a.gameObject = TargetParam.Object(dot); a.vector.Bind(rig.HitPoint); a.everyFrame = true; });
        // Set before the start, so the first frame already has a position to copy.
        rig.HitPoint.Value = new Vector3(1, 2, 3);
        rig.Start();
        Assert.Equal(new Vector3(1, 2, 3), dot.Transform.Position);

        rig.HitPoint.Value = new Vector3(4, 5, 6);
        rig.Frames(1);
        Assert.Equal(new Vector3(4, 5, 6), dot.Transform.Position);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_sends_the_event_with_the_total_while_the_state_is_active()
    {
        var rig = new ActionFixture();
        var ads = (SimulatedAdService)rig.Scene.Services.Ads;
        ads.LoadDelay = 0.1f;
        // Loading is timed by the scene clock, so it moves on only as the test steps frames.
        ads.UseClock(rig.Scene.Clock);
        ads.Initialise("test-key-0001", AdKinds.All);
        var total = rig.Graph.Variables.Add(new IntVariable("total"));
        rig.Add<RewardedVideoWatched>(a => { a.watchedEvent = new EventRef("hit"); a.storeTotal.Bind(total); });
        var other = rig.Graph.AddState("Other");
        rig.Graph.AddEvent("away");
        rig.Run.AddTransition("away", other);
        rig.Start();
        // Ten frames of 1/60 s are about 0.17 s, enough to pass the load delay of 0.1 s before the
        // video is shown.
        rig.Frames(10);

        Assert.True(ads.Show(AdKinds.RewardedVideo));
        // Checked with no frame in between, so the reward must reach the machine during the Show
        // call.
        Assert.Equal(1, rig.Count("hit"));
        Assert.Equal(1, total.Value);

        rig.Machine.SendEvent("away");
        // Gives the next video time to load; it has to be shown successfully, or the unchanged
        // count below would prove nothing.
        rig.Frames(10);
        Assert.True(ads.Show(AdKinds.RewardedVideo));
        Assert.Equal(1, rig.Count("hit"));
    }
}
