/*
 * Writes small faulty or good content files to a temporary folder and checks what the validate
 * command prints and returns. Write puts a file under the content folders, and Validate runs the
 * program on the given paths and splits its output into lines. The last line is a summary, and the
 * exit code is 1 when there are problems and 0 when there are none. The theory at the end runs the
 * same check directly on the shipped content, one case a file.
 */
using Outpost.Desktop.Tests.SceneTests;
using Outpost.Desktop.Validation;

namespace Outpost.Desktop.Tests.Validation;

/// <summary><c>--validate</c>: every fault of scene, graph and test files, one line each, without running anything.</summary>
public sealed class ValidateCommandTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"outpost-validate-{Guid.NewGuid():N}");

    public ValidateCommandTests()
    {
        // These folders give the temporary root the shape of a content folder. Messages name files
        // relative to it, as in "scenes/three.scene.json".
        foreach (var folder in (string[])["scenes", "graphs", "tests"]) Directory.CreateDirectory(Path.Combine(_root, folder));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_file_with_three_errors_prints_three_lines_with_file_and_path_and_exits_1()
    {
        var scene = Write("scenes/three.scene.json", """
            {
              "objects": [
                { "name": "A", "position": [0, 0] },
                { "name": "B", "components": [{ "type": "UiText", "FontSize": "big", "Colour": [1, 1, 1] }] }
              ]
            }
            """);

        var (code, lines) = Validate(scene);

        Assert.Equal(1, code);
        // Three faults and the summary. The first fault must not stop the check, even within one
        // component, where FontSize and Colour are both reported.
        Assert.Equal(4, lines.Count);
        Assert.StartsWith("scenes/three.scene.json: $.objects[0].position: an array of 3 numbers", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("scenes/three.scene.json: $.objects[1].components[0].FontSize: ", lines[1], StringComparison.Ordinal);
        Assert.StartsWith("scenes/three.scene.json: $.objects[1].components[0].Colour: a field of UiText", lines[2], StringComparison.Ordinal);
        Assert.Equal("checked 1 file: 3 problems", lines[3]);
    }

    [Fact]
    public void Actions_report_their_own_checks_and_a_graph_file_is_checked_on_its_own_but_for_the_scene_s_names()
    {
        // A comparison without floats, and references to an object and a material that only a scene can settle.
        var graph = Write("graphs/compare.graph.json", """
            { "states": [ { "name": "Compare", "actions": [
              { "type": "FloatEquals", "keyFloat": 1, "floats": [] },
              { "type": "SetMaterial", "gameObject": "Level/Box", "material": "Glow" },
              { "type": "Wait", "time": "long" }
            ] } ] }
            """);
        var scene = Write("scenes/uses.scene.json", """{ "objects": [ { "name": "Judge", "components": [{ "type": "StateMachine", "name": "Judge", "graph": { "states": [ { "name": "Compare", "actions": [{ "type": "FloatEquals", "floats": [] }] } ] } }] } ] }""");

        var (code, lines) = Validate(graph, scene);

        Assert.Equal(1, code);
        // Only the time that is not a number is reported for the graph file. Its object and
        // material names are left open, and its empty list of floats gives no line either; the
        // same empty list is reported for the scene, where the graph belongs to a state machine on
        // an object.
        Assert.Equal(
            [
                "graphs/compare.graph.json: $.states[0].actions[2].time: a number, not the string \"long\"",
                "scenes/uses.scene.json: \"Judge\" on Judge: Compare / FloatEquals : Action needs more than 1 float to compare",
                "checked 2 files: 2 problems",
            ],
            lines);
    }

    [Fact]
    public void A_faulty_test_file_and_a_folder_of_good_files()
    {
        // The test file below names this scene, so it has to exist for the wrong "pref" to be the
        // sole problem.
        Write("scenes/empty.scene.json", """{ "objects": [ { "name": "A" } ] }""");
        var test = Write("tests/bad.test.json", """{ "scene": "scenes/empty.scene.json", "steps": [ { "frame": 1, "expect": [ { "pref": 3 } ] } ] }""");

        var (code, lines) = Validate(test);
        Assert.Equal(1, code);
        Assert.Equal(["tests/bad.test.json: $.steps[0].expect[0].pref: a non-empty string, not the number 3", "checked 1 file: 1 problem"], lines);

        // With the faulty file gone, the folder holds only the empty scene. Passing the folder
        // itself must find that scene, hence one file checked.
        File.Delete(test);
        var (folderCode, folderLines) = Validate(_root);
        Assert.Equal(0, folderCode);
        Assert.Equal(["checked 1 file: no problems"], folderLines);
    }

    [Fact]
    public void A_station_may_reach_into_the_scene_that_includes_it_but_a_scene_of_its_own_may_not()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes", "stations"));
        var station = Write("scenes/stations/post.scene.json", """{ "objects": [ { "name": "Post", "components": [{ "type": "UiButton", "Target": "/Player" }] } ] }""");
        // "/Player" starts at the scene's root, and the station on its own has no such object.
        Assert.Equal(1, Validate(station).Code);

        Write("scenes/level.scene.json", """{ "objects": [ { "name": "Player" }, { "name": "Post", "include": "stations/post.scene.json" } ] }""");
        // The station's file is unchanged and is again the only path passed. It now passes because
        // a scene in the same content folder includes it and has a Player at its root.
        Assert.Equal(0, Validate(station).Code);
    }

    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var pattern in (string[])["*.scene.json", "*.graph.json", "*.test.json"])
            foreach (var file in Directory.EnumerateFiles(ShippedSceneTests.Content, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                data.Add(Path.GetRelativePath(ShippedSceneTests.Content, file).Replace(Path.DirectorySeparatorChar, '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_file_validates_without_a_problem(string file) =>
        Assert.Empty(ValidateCommand.Check(Path.Combine(ShippedSceneTests.Content, file), ShippedSceneTests.Content));

    private string Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Code, List<string> Lines) Validate(params string[] files)
    {
        var output = new StringWriter();
        var code = Program.Run(["--validate", .. files], output, new StringWriter());
        // Dropping empty entries removes the one after the final line break, so the last element
        // is the summary.
        return (code, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).ToList());
    }
}
