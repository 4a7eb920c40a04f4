/*
 * Runs the shipped gun graph in a small firing range and checks what GunView reports of it. Load
 * builds the scene and runs one frame, Press and Run then move it on in steps of a sixtieth of a
 * second, and the tests read the view's counters and times. The state belongs to the machine named
 * Gun, which the view finds by name on its own object.
 */
using Outpost.Game.Controller;
using Outpost.Game.Tests.Content;
using Outpost.Host.Content;
using Outpost.Host.Machines;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Controller;

/// <summary>The gun's graph as a scene uses it, with a smaller magazine, read back through <see cref="GunView"/>.</summary>
public sealed class GunViewTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The variables override the graph's own values: two rounds make the magazine quick to empty,
    /// and 0.5 seconds keeps the reload short.
    /// </summary>
    private const string Range = """
        {
          "audioClips": { "GunShot": { "generate": "noise", "length": 0.05 }, "GunEmpty": { "generate": "tone" }, "GunReload": { "generate": "tone" } },
          "materials": { "ImpactMark": { "color": [0, 0, 0, 1] } },
          "objects": [
            { "name": "ImpactPuff", "components": [{ "type": "ParticleSystem", "PlayOnAwake": false, "RateOverTime": 0 }] },
            { "name": "Wall", "position": [0, 0, 6], "components": [{ "type": "BoxCollider", "Size": [4, 4, 1] }] },
            { "name": "Eyes", "tag": "MainCamera", "components": [
              { "type": "Camera" },
              { "type": "AudioSource" },
              { "type": "StateMachine", "name": "Gun", "graph": "graphs/gun.graph.json", "variables": { "magazine": 2, "reloadTime": 0.5 } },
              { "type": "GunView" }
            ] }
          ]
        }
        """;

    private static (Scene Scene, GunView Gun, ScriptedInput Input) Load(string text = Range)
    {
        GameRegistry.Register();
        // Uses the real content folder as its base, because the scene refers to
        // graphs/gun.graph.json by relative path.
        var scene = new SceneLoader().LoadText(text, "range.scene.json", SceneSchemaTests.ContentRoot, new SceneServices());
        scene.Frame(Frame);
        return (scene, scene.Find("Eyes")!.GetComponent<GunView>()!, (ScriptedInput)scene.Services.Input);
    }

    private static void Press(Scene scene, ScriptedInput input, string button)
    {
        input.SetButton(button, true);
        scene.Frame(Frame);
        // Released after the frame, so the button is down for exactly one frame and the next frame
        // sees it up.
        input.SetButton(button, false);
    }

    private static void Run(Scene scene, float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame) scene.Frame(Frame);
    }

    [Fact]
    public void A_shot_shows_in_its_own_frame_an_empty_magazine_clicks_and_reload_fills_it_after_the_reload_time()
    {
        var (scene, gun, input) = Load();
        Assert.Equal((2, 2, false), (gun.Ammo, gun.Magazine, gun.Reloading));

        Press(scene, input, "Fire");
        Assert.Equal((1, 1), (gun.Shots, gun.Ammo));
        // Flash still has its full time in the frame of the shot, so the view reads the machine
        // after it has fired and before any countdown.
        Assert.Equal((GunView.FlashTime, scene.Clock.Time), (gun.Flash, gun.LastAction));
        Assert.Equal("Wall", scene.Find("Eyes")!.GetComponent<StateMachine>()!.Variables.Get<ObjectVariable>("hitObject").Value!.Name);
        // Lets the time between shots pass as well as the flash, so that the next Fire is
        // accepted.
        Run(scene, 0.2f);
        Assert.Equal(0f, gun.Flash);

        Press(scene, input, "Fire");
        Run(scene, 0.2f);
        Press(scene, input, "Fire");
        // The third press finds no rounds: it adds a click and leaves the shot count at two.
        Assert.Equal((2, 0, 1), (gun.Shots, gun.Ammo, gun.EmptyClicks));
        Assert.Equal((0f, scene.Clock.Time), (gun.Flash, gun.LastAction));   // a click kicks, with no flash

        Press(scene, input, "Reload");   // at once: Reload does not wait for the time between shots
        Assert.True(gun.Reloading);
        Assert.Equal(scene.Clock.Time, gun.LastAction);
        Press(scene, input, "Fire");   // ignored while reloading
        // With the frames of the two presses, the time since Reload is still just under 0.5, so
        // the magazine must be empty.
        Run(scene, 0.45f);
        Assert.Equal((0, 2), (gun.Ammo, gun.Shots));
        // Carries the time past 0.5, where the rounds arrive and Reloading ends together.
        Run(scene, 0.1f);
        Assert.Equal((2, false), (gun.Ammo, gun.Reloading));
        Assert.Empty(scene.Services.MemoryLog!.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_full_magazine_does_not_reload()
    {
        var (scene, gun, input) = Load();
        Press(scene, input, "Reload");
        Assert.False(gun.Reloading);
        // LastAction stays at -1 until something happens, and a refused reload does not count.
        Assert.Equal(-1f, gun.LastAction);
    }

    [Fact]
    public void Without_its_machine_the_view_shows_nothing_and_says_so_once()
    {
        // Renames only the machine, so the graph still runs but the view's lookup by name fails.
        var (scene, gun, _) = Load(Range.Replace("\"name\": \"Gun\"", "\"name\": \"Other\"", StringComparison.Ordinal));
        Run(scene, 0.1f);
        Assert.Null(gun.GunMachine);
        Assert.Equal((0, 0, false), (gun.Ammo, gun.Magazine, gun.Reloading));
        // Compares the whole list of warnings, so a repeat on a later frame or any other warning
        // fails the test.
        Assert.Equal(["GunView: no machine \"Gun\" on Eyes; the gun shows no ammo"], scene.Services.MemoryLog!.Messages(LogLevel.Warning));
    }
}
