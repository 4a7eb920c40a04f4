/*
 * Loads a small player scene from JSON text and checks that the nested settings records of its
 * components are filled in, with object paths turned into live references. The tests share the
 * Scene constant; two of them edit it by text replacement to get a null record or a misspelt
 * field. Each registers the game's types before it loads, since the scene names its components by
 * type.
 */
using Outpost.Game.Controller;
using Outpost.Host.Content;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Controller;

public sealed class ControllerSceneFileTests
{
    /// <summary>
    /// Leaves some fields out on purpose: BobHeight, the second footstep entry's SurfaceTag and the
    /// run button show what an omitted value becomes.
    /// </summary>
    private const string Scene = """
        {
          "audioClips": { "Sand": { "generate": "noise", "length": 0.1 }, "Step": { "generate": "tone", "frequency": 100 } },
          "objects": [
            { "name": "Controls", "children": [
              { "name": "Stick", "components": [{ "type": "OnScreenJoystick", "AlphaControll": { "idleAlpha": 0.25, "pressedAlpha": 0.75 } }] },
              { "name": "Pad", "components": [{ "type": "LookPad" }] },
              { "name": "Jump", "components": [{ "type": "OnScreenButton", "Label": "Jump", "Button": "Jump" }] }
            ] },
            { "name": "Player", "components": [
              { "type": "CharacterController" },
              { "type": "FirstPersonController", "WalkSpeed": 4, "TurnView": false,
                "headBob": { "MainCamera": "Player/Eyes", "BobFrequency": 2, "jumpLandTilt": 15 },
                "footsteps": [{ "SurfaceTag": "Sand", "stepSounds": ["Sand"] }, { "stepSounds": ["Step", "Sand"] }],
                "inputs": { "moveJoystick": "Controls/Stick", "lookPad": "Controls/Pad", "jumpButton": "Controls/Jump" } }
            ], "children": [{ "name": "Eyes", "tag": "MainCamera", "components": [{ "type": "Camera" }] }] }
          ]
        }
        """;

    [Fact]
    public void The_settings_records_are_set_from_a_scene_file()
    {
        GameRegistry.Register();
        var scene = new SceneLoader().LoadText(Scene, "player.scene.json", Path.GetTempPath(), new SceneServices());
        var c = scene.Find("Player")!.GetComponent<FirstPersonController>()!;

        Assert.Equal((4f, false), (c.WalkSpeed, c.TurnView));
        // Eyes is declared after the component that refers to it, so the path has to resolve
        // whatever the order in the file.
        Assert.Same(scene.Find("Player/Eyes")!.Transform, c.headBob.MainCamera);
        // The scene gives 2 and 15; 0.3 is the record's own default, which survives when only some
        // of its fields are set.
        Assert.Equal((2f, 15f, 0.3f), (c.headBob.BobFrequency, c.headBob.jumpLandTilt, c.headBob.BobHeight));
        Assert.Equal(["Sand", "Untagged"], c.footsteps.Select(f => f.SurfaceTag));
        Assert.Equal(["Step", "Sand"], c.footsteps[1].stepSounds!.Select(s => s.Name));
        Assert.Same(scene.Find("Controls/Stick")!.GetComponent<OnScreenJoystick>(), c.inputs.moveJoystick);
        Assert.Same(scene.Find("Controls/Jump")!.GetComponent<OnScreenButton>(), c.inputs.jumpButton);
        Assert.Null(c.inputs.runButton);
        // No frame has run yet, so the idle opacity is already in place after loading.
        Assert.Equal(0.25f, c.inputs.moveJoystick!.Alpha);
    }

    [Fact]
    public void A_joystick_whose_opacity_record_is_left_null_takes_the_default_opacities()
    {
        GameRegistry.Register();
        var text = Scene.Replace("\"AlphaControll\": { \"idleAlpha\": 0.25, \"pressedAlpha\": 0.75 }", "\"AlphaControll\": null", StringComparison.Ordinal);
        // Replace returns the text unchanged when nothing matches. Without this guard, a
        // reformatted Scene would leave the test running on the ordinary record.
        Assert.NotEqual(Scene, text);
        var scene = new SceneLoader().LoadText(text, "player.scene.json", Path.GetTempPath(), new SceneServices());
        var stick = scene.Find("Controls/Stick")!.GetComponent<OnScreenJoystick>()!;

        // The default opacities are checked after one frame, so the null record also has to
        // survive an update.
        scene.Frame(0.02f);

        Assert.Equal(0.5f, stick.Alpha);
        Assert.Equal((0.5f, 1f), (stick.AlphaControll.idleAlpha, stick.AlphaControll.pressedAlpha));
    }

    [Fact]
    public void A_misspelt_record_field_names_the_field_and_its_path()
    {
        GameRegistry.Register();
        var bad = Scene.Replace("\"BobFrequency\"", "\"BobFrequncy\"", StringComparison.Ordinal);
        var e = Assert.Throws<ContentError>(() => new SceneLoader().LoadText(bad, "player.scene.json", Path.GetTempPath(), new SceneServices()));
        // Both indexes count from zero: objects[1] is Player, after Controls, and components[1] is
        // its FirstPersonController, after the CharacterController.
        Assert.Contains("$.objects[1].components[1].headBob.BobFrequncy", e.Message, StringComparison.Ordinal);
        Assert.Contains("it has no \"BobFrequncy\"", e.Message, StringComparison.Ordinal);
    }
}
