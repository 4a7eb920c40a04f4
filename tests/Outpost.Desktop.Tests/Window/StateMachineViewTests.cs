/*
 * Opens the live view of state machines with F6 and checks what it shows in three ways: its
 * properties, the pixels of its drawn boxes, and the event subscriptions it leaves behind. The
 * pixel check asks the view where a state's box is, so it only works after a frame with the view
 * open. Frames played for a picture or a key press also advance the game unless it is paused, and
 * so count towards the lamp's timing.
 */
using System.Reflection;
using Outpost.Desktop.Input;
using Outpost.Host.Machines;

namespace Outpost.Desktop.Tests.Window;

/// <summary>The live state-machine view (F6) in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class StateMachineViewTests
{
    private static void Press(WindowRun run, DeviceKey key)
    {
        run.Device.State.Set(key, true);
        run.Frames(1);
        run.Device.State.Set(key, false);
        run.Frames(1);
    }

    /// <summary>
    /// Plays a frame of its own to get a fresh picture, then asks for the box. A state without a
    /// box raises an error with its name instead of passing as unlit.
    /// </summary>
    private static bool IsLit(WindowRun run, State state)
    {
        var picture = run.Frames(1);
        var r = run.Session.View.ScreenRectOf(state) ?? throw new Xunit.Sdk.XunitException($"the box of {state.Name} was not drawn");
        // The right edge of the box, half way down: clear of its title and its list of actions.
        var (red, green, blue) = picture.At((int)(r.X + r.Width - 5), (int)(r.Y + r.Height / 2));
        // The lit colour is recognised by a range: strong red, fairly strong green and little
        // blue.
        return red > 220 && green is > 170 and < 230 && blue < 100;
    }

    [Fact]
    public void F6_shows_the_machine_under_the_crosshair_lights_its_active_state_and_follows_its_transitions()
    {
        using var run = new WindowRun(WindowRun.ScenePath("lamp.scene.json"));
        run.Frames(2);
        Press(run, DeviceKey.F6);

        var view = run.Session.View;
        Assert.True(view.IsOpen);
        var machine = view.Machine!;
        Assert.Equal(("Lamp", "Switch"), (machine.Object.Name, machine.MachineName));
        var off = machine.Graph!.FindState("Off")!;
        var on = machine.Graph.FindState("On")!;
        Assert.StartsWith("Off", view.StatusLine, StringComparison.Ordinal);
        Assert.True(IsLit(run, off), "the active state Off is lit");
        Assert.False(IsLit(run, on), "On is not lit while Off is active");

        run.Frames(30);   // past the half second of Off
        Assert.StartsWith("On", view.StatusLine, StringComparison.Ordinal);
        Assert.True(IsLit(run, on), "On is lit once the lamp switched on");
        Assert.False(IsLit(run, off), "Off is no longer lit");
    }

    [Fact]
    public void The_list_picks_another_machine_P_pauses_the_game_and_closing_lets_go_of_every_machine()
    {
        using var run = new WindowRun(WindowRun.ScenePath("lamp.scene.json"));
        run.Frames(2);
        Press(run, DeviceKey.F6);
        var view = run.Session.View;
        var lamp = view.Machine!;

        Press(run, DeviceKey.P);
        // Read after the press has played its two frames, so the ten frames that follow must add
        // nothing.
        var time = run.Session.Scene.Clock.Time;
        run.Frames(10);
        Assert.Equal(time, run.Session.Scene.Clock.Time);
        Press(run, DeviceKey.P);
        run.Frames(10);
        Assert.True(run.Session.Scene.Clock.Time > time, "the game runs again");

        // The list under the graph names the lamp's machine first and the post's second, 20 pixels apart.
        var post = run.Session.Scene.Find("Post")!.GetComponent<StateMachine>()!;
        // Repeats the view's layout: 38 % of 700 is about 266, capped at 230, so the top is 720 -
        // 10 - 230 + 22 = 502. The click at 502 + 20 + 8 = 530 lands in the second row.
        var listTop = 720 - 10 - Math.Min(230, (int)((720 - 20) * 0.38f)) + 22;
        run.Device.State.Pointer = new System.Numerics.Vector2(Desktop.Tools.StateMachineView.PanelLeft(1280) + 40, listTop + 20 + 8);
        run.Device.State.LeftButton = true;
        run.Frames(1);
        run.Device.State.LeftButton = false;
        run.Frames(1);
        Assert.Same(post, view.Machine);
        Assert.StartsWith("Waiting", view.StatusLine, StringComparison.Ordinal);

        Press(run, DeviceKey.F6);
        Assert.False(view.IsOpen);
        Assert.Null(view.Machine);
        // An event declared without accessors keeps its handlers in a private field of the same
        // name, which is null when nobody is subscribed. Checking both machines covers letting go
        // on a switch (lamp) and on closing (post). Renaming either event breaks this lookup.
        foreach (var m in (StateMachine[])[lamp, post])
            foreach (var name in (string[])["EventReceived", "StateChanged"])
                Assert.Null(typeof(StateMachine).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(m));
    }
}
