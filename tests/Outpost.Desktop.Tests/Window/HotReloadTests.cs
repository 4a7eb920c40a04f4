/*
 * Plays a small room from a temporary content folder and rewrites the lamp's graph on disk while
 * the window is open. The lamp's active state tells which version of the graph is loaded, because
 * the two versions written by the helper differ only in their start state. One test waits for the
 * reload to happen by itself and checks that the player is not moved; the other writes a faulty
 * graph, checks that the old scene plays on, then mends the file and presses F9. xUnit builds a
 * new instance per test, so each test has its own folder.
 */
using System.Diagnostics;
using System.Numerics;
using Outpost.Desktop.Input;
using Outpost.Host.Machines;

namespace Outpost.Desktop.Tests.Window;

/// <summary>Saving a scene or graph file while the window runs reloads it; a faulty one shows its fault and changes nothing.</summary>
[Collection(WindowCollection.Name)]
public sealed class HotReloadTests : IDisposable
{
    private const string Scene = """
        {
          "objects": [
            { "name": "Floor", "components": [{ "type": "BoxCollider", "Center": [0, -0.1, 0], "Size": [20, 0.2, 20] }] },
            { "name": "Lamp", "position": [0, 1, 3], "components": [{ "type": "StateMachine", "name": "Switch", "graph": "graphs/lamp.graph.json" }] },
            {
              "name": "Player", "tag": "Player", "position": [0, 1, -4],
              "components": [{ "type": "CharacterController", "Height": 1.8, "Radius": 0.35 }],
              "children": [{ "name": "Eyes", "tag": "MainCamera", "position": [0, 0.7, 0], "components": [{ "type": "Camera" }] }]
            }
          ]
        }
        """;

    /// <summary>
    /// The GUID keeps runs apart, so leftovers of an aborted run can't be picked up by a later one.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"outpost-reload-{Guid.NewGuid():N}");

    /// <summary>
    /// Scene and graph must both be on disk before a test opens its window, since the scene refers
    /// to the graph by its path under the root.
    /// </summary>
    public HotReloadTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "graphs"));
        File.WriteAllText(Path.Combine(_root, "scenes", "room.scene.json"), Scene);
        WriteGraph("Off");
    }

    /// <summary>
    /// Runs after the test method has returned, when its window has already been disposed and no
    /// longer uses the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Neither state has actions or transitions, so the lamp stays in the start state and its name
    /// identifies the loaded file. With two dollar signs, single braces are literal JSON and only
    /// the doubled ones insert the value.
    /// </summary>
    private void WriteGraph(string start) => File.WriteAllText(Path.Combine(_root, "graphs", "lamp.graph.json"),
        $$"""{ "start": "{{start}}", "states": [ { "name": "Off", "actions": [] }, { "name": "Blink", "actions": [] } ] }""");

    private static StateMachine Lamp(WindowRun run) => run.Session.Scene.Find("Lamp")!.GetComponent<StateMachine>()!;

    /// <summary>Plays frames in real time until <paramref name="done"/> holds; the time it took.</summary>
    private static TimeSpan Until(WindowRun run, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the first frame, so something already true costs no
        // frame. The time limit ends the loop, and the assertion after it turns a timeout into a
        // failure.
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(3))
        {
            run.Frames(1);
            // Noticing a changed file takes real time, not game time, so the loop gives up a few
            // milliseconds between frames.
            Thread.Sleep(5);
        }
        Assert.True(done(), "it happened within 3 seconds");
        return watch.Elapsed;
    }

    [Fact]
    public void A_rewritten_graph_changes_the_game_within_a_second_and_the_player_keeps_their_place()
    {
        using var run = new WindowRun(Path.Combine(_root, "scenes", "room.scene.json"), contentRoot: _root);
        run.Frames(3);
        Assert.Equal("Off", Lamp(run).ActiveState!.Name);
        var player = run.Session.Scene.FindWithTag("Player")!;
        // Moves and turns the player away from the scene file's values (0, 1, -4); a reload that
        // put them back at the start would then be noticed.
        player.Transform.Position = new Vector3(2, 1, -1);
        player.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        run.Frames(2);
        var stood = player.Transform.Position;

        WriteGraph("Blink");
        var took = Until(run, () => run.Session.Reloads == 1);

        Assert.True(took < TimeSpan.FromSeconds(1), $"reloaded after {took.TotalMilliseconds:0} ms");
        run.Frames(1);
        Assert.Equal("Blink", Lamp(run).ActiveState!.Name);
        var now = run.Session.Scene.FindWithTag("Player")!.Transform;
        // Only X and Z are compared, so a change in height does not count as losing the place.
        Assert.True(Vector2.Distance(new(now.Position.X, now.Position.Z), new(stood.X, stood.Z)) < 0.05f, $"the player stays at {stood}, not {now.Position}");
        // The dot product of two unit quaternions is 1 for equal rotations; 0.999 allows a turn of
        // about 5 degrees.
        Assert.True(Quaternion.Dot(now.Rotation, Quaternion.CreateFromYawPitchRoll(1, 0, 0)) > 0.999f, "the player faces the same way");
    }

    [Fact]
    public void A_broken_rewrite_shows_its_fault_and_the_scene_keeps_running_until_F9_loads_the_mended_file()
    {
        using var run = new WindowRun(Path.Combine(_root, "scenes", "room.scene.json"), contentRoot: _root);
        run.Frames(3);
        var scene = run.Session.Scene;

        // The name is a number where a string belongs, and the expected message must lead to that
        // spot by file and JSON path.
        File.WriteAllText(Path.Combine(_root, "graphs", "lamp.graph.json"), """{ "states": [ { "name": 3 } ] }""");
        Until(run, () => run.Session.ReloadError != null);

        Assert.StartsWith("graphs/lamp.graph.json: $.states[0].name: ", run.Session.ReloadError, StringComparison.Ordinal);
        Assert.Same(scene, run.Session.Scene);
        var frames = scene.Clock.FrameCount;
        var picture = run.Frames(5);
        // The same scene object alone would not prove that it still runs; its frame count must
        // rise by one per frame played.
        Assert.Equal(frames + 5, scene.Clock.FrameCount);
        Assert.Equal("Off", Lamp(run).ActiveState!.Name);
        // The sample lies 30 pixels from the right edge and 50 from the bottom of the 1280 × 720
        // window.
        var (r, g, b) = picture.At(1250, 670);
        Assert.True(r > 70 && g < 40 && b < 40, $"the fault's red panel at the bottom of the screen, not ({r}, {g}, {b})");

        // F9 reloads by hand once the file is mended (the watcher may already have).
        WriteGraph("Blink");
        run.Device.State.Set(DeviceKey.F9, true);
        run.Frames(1);
        run.Device.State.Set(DeviceKey.F9, false);
        Assert.Null(run.Session.ReloadError);
        // Holds whichever way the mended file was loaded, because a successful reload replaces the
        // scene object.
        Assert.NotSame(scene, run.Session.Scene);
        run.Frames(1);
        Assert.Equal("Blink", Lamp(run).ActiveState!.Name);
    }
}
