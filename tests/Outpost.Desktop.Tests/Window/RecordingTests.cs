/*
 * Records a short walk in a window and replays the file without one. The yard is written to a
 * temporary content folder, the window plays it, and F7 starts and then ends the recording around
 * a fixed script of keys. The test reads the saved file for its scene, seed and end checks, then
 * hands it to the scene test runner with the same root. The order matters: the file's path exists
 * only after the second F7.
 */
using System.Numerics;
using Outpost.Desktop.Input;
using Outpost.Desktop.SceneTests;

namespace Outpost.Desktop.Tests.Window;

/// <summary>F7 records a play session into a scene test that replays headless to the same end.</summary>
[Collection(WindowCollection.Name)]
public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// The lamp switches after 0.3 s and back after 0.2 s, and the crate is a movable body, so the
    /// end state depends on timing as well as on the keys.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "Floor", "components": [{ "type": "BoxCollider", "Center": [0, -0.1, 0], "Size": [40, 0.2, 40] }] },
            { "name": "Crate", "position": [1.5, 0.5, 2], "components": [{ "type": "BoxCollider" }, { "type": "RigidBody", "Mass": 5 }] },
            {
              "name": "Lamp",
              "components": [{
                "type": "StateMachine", "name": "Switch",
                "graph": { "events": ["on", "off"], "states": [
                  { "name": "Off", "actions": [{ "type": "Wait", "time": 0.3, "finishEvent": "on" }], "transitions": { "on": "On" } },
                  { "name": "On", "actions": [{ "type": "Wait", "time": 0.2, "finishEvent": "off" }], "transitions": { "off": "Off" } }
                ] }
              }]
            },
            {
              "name": "Player", "tag": "Player", "position": [0, 1, -4],
              "components": [{ "type": "CharacterController", "Height": 1.8, "Radius": 0.35 }, { "type": "FirstPersonController" }],
              "children": [{ "name": "Eyes", "tag": "MainCamera", "position": [0, 0.7, 0], "components": [{ "type": "Camera" }] }]
            }
          ]
        }
        """;

    private readonly string _root = Path.Combine(Path.GetTempPath(), $"outpost-record-{Guid.NewGuid():N}");

    public RecordingTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "yard.scene.json"), Scene);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Plays only the frame with the key down; the release is seen in whichever frame comes next.
    /// That keeps the frame count checked after the first F7 at one.
    /// </summary>
    private static void Press(WindowRun run, DeviceKey key)
    {
        run.Device.State.Set(key, true);
        run.Frames(1);
        run.Device.State.Set(key, false);
    }

    [Fact]
    public void A_recorded_session_replays_headless_to_the_same_end_state()
    {
        using var run = new WindowRun(Path.Combine(_root, "scenes", "yard.scene.json"), contentRoot: _root);
        // Lets the first scene run on, so that a recording which continued it instead of starting
        // afresh would show in the next checks.
        run.Frames(20);
        var before = run.Session.Scene;

        Press(run, DeviceKey.F7);
        Assert.True(run.Session.IsRecording);
        Assert.NotSame(before, run.Session.Scene);
        // The frame that saw F7 is already the first frame of the new scene.
        Assert.Equal(1, run.Session.Scene.Clock.FrameCount);
        run.Device.State.Set(DeviceKey.W, true);
        run.Device.State.Set(DeviceKey.D, true);
        // The script is 40 frames of W and D, 15 of W and Space, then 12 without keys, so key
        // changes in mid-run are recorded as well.
        run.Frames(40);
        run.Device.State.Set(DeviceKey.D, false);
        run.Device.State.Set(DeviceKey.Space, true);
        run.Frames(15);
        run.Device.State.Set(DeviceKey.W, false);
        run.Device.State.Set(DeviceKey.Space, false);
        run.Frames(12);
        Press(run, DeviceKey.F7);
        var end = run.Session.Scene.FindWithTag("Player")!.Transform.Position;

        Assert.False(run.Session.IsRecording);
        var file = run.Session.LastRecording!;
        Assert.StartsWith(Path.Combine(_root, "tests", "recorded-"), file, StringComparison.Ordinal);
        var text = File.ReadAllText(file);
        // The scene is stored relative to the content root, which is why the runner is given that
        // root below.
        Assert.Contains("\"scene\": \"scenes/yard.scene.json\"", text, StringComparison.Ordinal);
        Assert.Contains("\"seed\": 1", text, StringComparison.Ordinal);
        Assert.Contains("{\"position\":\"Player\"", text, StringComparison.Ordinal);
        Assert.Contains("{\"state\":\"Lamp\",\"machine\":\"Switch\"", text, StringComparison.Ordinal);
        // Guards against an empty success: a player who never moved would match in the replay
        // whatever the keys did.
        Assert.True(Vector3.Distance(end, new Vector3(0, 1, -4)) > 1, $"the player walked, to {end}");

        var replay = SceneTestRunner.Run(file, _root);

        Assert.True(replay.Passed, string.Join(Environment.NewLine, replay.Failures));
        // The two checks are the player's position and the lamp's state; a replay that checked
        // nothing could not pass here.
        Assert.Equal(2, replay.Checks);
    }
}
