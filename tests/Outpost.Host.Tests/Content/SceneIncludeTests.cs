/*
 * Loads scenes that place other scene files as objects and checks how names, paths, materials and
 * errors carry across the border between the files. The constructor writes a station and its graph
 * file into the shared content folder, and the tests then load levels that include it. Inside a
 * station a plain path stays within that copy, while a leading '/' starts from the top of the
 * whole scene. The error tests use Level to wrap a faulty station, so the include sits at
 * $.objects[1] and the error must name both the inner fault and that place.
 */
using System.Numerics;
using Outpost.Host.Content;
using Outpost.Host.Machines;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Content;

/// <summary>Scene files that place other scene files (stations, prefabs) as objects.</summary>
public sealed class SceneIncludeTests : IClassFixture<ContentFixture>
{
    // A station: a post with a probe aimed at its own lamp, one aimed at the level's sun, and a machine whose graph
    // file lies beside it. It uses the level's "Red" and declares its own "Lamp".
    private const string Station = """
        {
          "materials": { "Lamp": { "color": [1, 1, 0] } },
          "objects": [
            { "name": "Post", "position": [0, 0, 2], "components": [
              { "type": "Probe", "target": "Post/Lamp", "sun": "/Sun" },
              { "type": "MeshRenderer", "Mesh": "cube", "SharedMaterials": ["Red", "Lamp"] },
              { "type": "StateMachine", "name": "Blink", "graph": "blink.graph.json" }
            ], "children": [ { "name": "Lamp" } ] }
          ]
        }
        """;

    private readonly ContentFixture _content;

    public SceneIncludeTests(ContentFixture content)
    {
        // xUnit runs this constructor before every test, so both files are written afresh each
        // time. The graph has to lie beside the station, because the station names it without a
        // folder.
        _content = content;
        Write("stations/post.scene.json", Station);
        Write("stations/blink.graph.json", """{ "states": [ { "name": "On" } ] }""");
    }

    [Fact]
    public void An_include_places_the_file_s_objects_under_an_object_at_its_pose_and_resolves_their_paths_inside_it()
    {
        // The level declares a blue "Lamp" of its own, which clashes with the station's yellow
        // one, and places the station twice to show that the copies stay apart.
        var scene = _content.Load("""
            {
              "materials": { "Red": { "color": [1, 0, 0] }, "Lamp": { "color": [0, 0, 1] } },
              "objects": [
                { "name": "Sun", "components": [{ "type": "Light" }] },
                { "name": "East", "include": "stations/post.scene.json", "position": [10, 0, 0], "rotation": [0, 90, 0] },
                { "name": "West", "include": "stations/post.scene.json", "position": [-10, 0, 0], "active": false },
                { "name": "Watcher", "components": [{ "type": "Probe", "target": "East/Post/Lamp" }] }
              ]
            }
            """);

        // The including object's name becomes the first step of the path, so the station's "Post"
        // is found under "East".
        var east = scene.Find("East/Post")!;
        // The yaw of 90 turns the station's +Z offset into world +X.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), east.Transform.Position) < 1e-4f);
        var eastProbe = east.GetComponent<Probe>()!;
        // The station wrote "Post/Lamp", which would find nothing from the top of the scene. It
        // resolves below the including object, so the East probe gets the East lamp, and the next
        // line checks the same for West.
        Assert.Same(scene.Find("East/Post/Lamp"), eastProbe.target);
        Assert.Same(scene.Find("West/Post")!.Transform.Find("Lamp")!.Object, scene.Find("West/Post")!.GetComponent<Probe>()!.target);
        // "/Sun" begins at the top of the scene and so leaves the station. The field is a Light,
        // so the reference gives the component on that object and not the object itself.
        Assert.Same(scene.Find("Sun")!.GetComponent<Light>(), eastProbe.sun);
        Assert.Same(eastProbe.target, scene.Find("Watcher")!.GetComponent<Probe>()!.target);
        Assert.False(scene.Find("West")!.ActiveSelf);

        // The station's own "Lamp" wins inside it; "Red" comes from the level.
        var materials = east.GetComponent<MeshRenderer>()!.SharedMaterials;
        // The order follows the renderer's list. The colours were written with three numbers, and
        // the fourth, the alpha, comes out as 1.
        Assert.Equal([new Vector4(1, 0, 0, 1), new Vector4(1, 1, 0, 1)], materials.Select(m => m.Color));
        // "blink.graph.json" is looked up beside the station that names it, not beside the level,
        // and Source gives the result relative to the content root.
        Assert.Equal("scenes/stations/blink.graph.json", east.GetComponent<StateMachine>()!.Graph!.Source);
    }

    [Fact]
    public void A_built_in_mesh_is_made_once_for_the_scene_and_every_file_it_includes()
    {
        var scene = _content.Load("""
            {
              "materials": { "Red": { "color": [1, 0, 0] } },
              "objects": [
                { "name": "Sun", "components": [{ "type": "Light" }] },
                { "name": "East", "include": "stations/post.scene.json" },
                { "name": "West", "include": "stations/post.scene.json" },
                { "name": "Crate", "components": [{ "type": "MeshRenderer", "Mesh": "cube" }] }
              ]
            }
            """);

        // The cube is asked for three times, once by the level and once by each copy of the
        // station. The same instance must come back, so a change made to that mesh would show on
        // all three renderers.
        var cube = scene.Find("Crate")!.GetComponent<MeshRenderer>()!.Mesh;
        Assert.Same(cube, scene.Find("East/Post")!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(cube, scene.Find("West/Post")!.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void A_station_also_loads_as_a_scene_of_its_own_when_it_declares_what_it_uses()
    {
        // This file lies in the stations folder, so its include needs no folder name. It has to
        // declare both things the station takes from outside: the material "Red" and a "Sun" with
        // a Light.
        Write("stations/alone.scene.json", """
            { "materials": { "Red": { "color": [1, 0, 0] } },
              "objects": [ { "name": "Sun", "components": [{ "type": "Light" }] }, { "name": "Station", "include": "post.scene.json" } ] }
            """);
        var scene = new SceneLoader(_content.Registry).LoadFile(Path.Combine(_content.Root, "scenes", "stations", "alone.scene.json"), _content.Root);
        Assert.NotNull(scene.Find("Station/Post/Lamp"));
    }

    /// <summary>A fault in an included file, the file and path the error must name, and the include that led there.</summary>
    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        { "bad value in the station", """{ "objects": [ { "name": "A", "position": [1, 2] } ] }""", "scenes/stations/bad.scene.json", "$.objects[0].position", "an array of 3 numbers" },
        { "bad reference, found in the second pass", """{ "objects": [ { "name": "A", "components": [{ "type": "Probe", "target": "Sun" }] } ] }""", "scenes/stations/bad.scene.json", "$.objects[0].components[0].target", "or one starting with '/'" },
        { "malformed graph file it names", """{ "objects": [ { "name": "A", "components": [{ "type": "StateMachine", "graph": "broken.graph.json" }] } ] }""", "scenes/stations/broken.graph.json", "$.states", "well-formed JSON" },
        { "malformed station", """{ "objects": [ { "name": "A", } """, "scenes/stations/bad.scene.json", "$.objects[0]", "well-formed JSON" },
        { "scene-wide settings", """{ "settings": { "physics": { "gravity": [0, 0, 0] } } }""", "scenes/stations/bad.scene.json", "$.settings.physics", "only tags and layers" },
        { "missing include inside the station", """{ "objects": [ { "name": "A", "include": "none.scene.json" } ] }""", "scenes/stations/bad.scene.json", "$.objects[0].include", "was not found beside scenes/stations/ or in the content folder" },
    };

    /// <summary>
    /// The row with the target "Sun" fails although the level has such an object, because a plain
    /// path is searched inside the station; the error therefore mentions paths starting with '/'.
    /// In the graph row the error names the graph file, yet the chain of includes still has one
    /// entry, since naming a graph is not an include.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_inside_an_included_file_names_that_file_and_path_and_the_include_that_led_there(string fault, string station, string file, string path, string expected)
    {
        Write("stations/bad.scene.json", station);
        // The graph is cut off after its opening bracket. It is written for every row, but only
        // the row whose station names it reads it.
        Write("stations/broken.graph.json", """{ "states": [ """);
        var services = new SceneServices();

        var error = Assert.Throws<ContentError>(() => _content.Load(Level("stations/bad.scene.json"), services, "level.scene.json"));

        // File and path are compared as a pair so that a failing row prints its label and the
        // whole error message.
        Assert.True((file, path) == (error.File, error.JsonPath), $"{fault}: {error.Message}");
        Assert.Contains(expected, error.Expected, StringComparison.Ordinal);
        Assert.Equal([new ContentLocation("scenes/level.scene.json", "$.objects[1]")], error.IncludedBy);
        Assert.EndsWith("(included by scenes/level.scene.json at $.objects[1])", error.Message, StringComparison.Ordinal);
        Assert.Empty(services.MemoryLog!.Entries);
    }

    /// <summary>
    /// Each expected chain starts and ends with the same file. For "ping" the load goes from ping
    /// to pong and back to ping, where it must stop instead of descending again.
    /// </summary>
    [Theory]
    [InlineData("a file that includes itself", "loop.scene.json", "scenes/stations/loop.scene.json -> scenes/stations/loop.scene.json")]
    [InlineData("two files that include each other", "ping.scene.json", "scenes/stations/ping.scene.json -> scenes/stations/pong.scene.json -> scenes/stations/ping.scene.json")]
    public void An_include_cycle_is_an_error_that_shows_the_cycle(string fault, string first, string cycle)
    {
        Write("stations/loop.scene.json", """{ "objects": [ { "name": "Again", "include": "loop.scene.json" } ] }""");
        Write("stations/ping.scene.json", """{ "objects": [ { "name": "Pong", "include": "pong.scene.json" } ] }""");
        Write("stations/pong.scene.json", """{ "objects": [ { "name": "Ping", "include": "ping.scene.json" } ] }""");

        var error = Assert.Throws<ContentError>(() => _content.Load(Level("stations/" + first), null, "cycle.scene.json"));

        Assert.True(error.Expected.Contains(cycle, StringComparison.Ordinal), $"{fault}: {error.Message}");
        // The error points at the include key that closes the loop, not at the object that holds
        // it.
        Assert.EndsWith(".include", error.JsonPath, StringComparison.Ordinal);
        // The last entry of IncludedBy is the outermost file, the one the load began with, so it
        // is the level even when several includes lie in between.
        Assert.Equal("scenes/cycle.scene.json", error.IncludedBy[^1].File);
    }

    /// <summary>
    /// The faulty object is inserted second, which gives the paths their $.objects[1]. An object
    /// with an include may not list components, even an empty array. The third row climbs two
    /// folders from scenes, one more than it takes to reach the content root, so it ends outside.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "S", "include": "stations/post.scene.json", "components": [] }""", "$.objects[1].components", "one of the keys")]
    [InlineData("""{ "name": "S", "include": "" }""", "$.objects[1].include", "the path of a scene file")]
    [InlineData("""{ "name": "S", "include": "../../outside.scene.json" }""", "$.objects[1].include", "inside the content folder")]
    [InlineData("""{ "include": "stations/post.scene.json" }""", "$.objects[1].name", "the object's name")]
    public void A_faulty_include_object_is_an_error_of_the_including_file(string include, string path, string expected)
    {
        var json = $$"""{ "materials": { "Red": {} }, "objects": [ { "name": "Sun", "components": [{ "type": "Light" }] }, {{include}} ] }""";
        var error = Assert.Throws<ContentError>(() => _content.Load(json, null, "faulty.scene.json"));
        Assert.Equal(("scenes/faulty.scene.json", path), (error.File, error.JsonPath));
        Assert.Contains(expected, error.Expected, StringComparison.Ordinal);
        // These faults belong to the file that was loaded directly, so there is no include to
        // report.
        Assert.Empty(error.IncludedBy);
    }

    /// <summary>
    /// The Sun comes first so that the station is at index 1. No "Red" is declared, so a station
    /// that uses that material can't be loaded through this helper.
    /// </summary>
    private static string Level(string include) =>
        $$"""{ "objects": [ { "name": "Sun", "components": [{ "type": "Light" }] }, { "name": "Station", "include": "{{include}}" } ] }""";

    /// <summary>
    /// Creates the folder when it is missing and replaces a file that is already there, so tests
    /// can reuse names such as stations/bad.scene.json.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_content.Root, "scenes", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
