/*
 * Drives SceneTestRunner with small JSON test files in a temporary content folder, checking its
 * results and the wording of its failures. The constructor puts the Tiny scene there, and Run
 * saves a case's JSON beside it before handing both file and root to the runner. One test walks
 * through a scenario whose checks hold, two theories feed in one fault at a time from WrongChecks
 * and FaultyFiles, and the last goes through Program.Run with --test to cover the printed report
 * and the exit code.
 */
using Outpost.Desktop.SceneTests;

namespace Outpost.Desktop.Tests.SceneTests;

/// <summary>The scene-test runner on a tiny scene of its own: what each check reports when it fails, and faulty test files.</summary>
public sealed class SceneTestRunnerTests : IDisposable
{
    // A box that starts the ad service and whose remove-ads offer hides "Button" a second after it is taken, a label,
    // and a machine that counts up once per half second from 3.
    private const string Tiny = """
        {
          "objects": [
            { "name": "Box", "position": [1, 2, 3], "components": [{ "type": "removeads", "ButADS": "Button" }, { "type": "Inizialization", "Android_KEY": "android-key-0001", "IOS_KEY": "ios-key-0002" }] },
            { "name": "Button", "components": [{ "type": "UiButton", "Label": "Buy", "Target": "Box", "ComponentType": "removeads", "Method": "OnBuyedADS" }] },
            { "name": "Label", "components": [{ "type": "UiText", "Text": "Score: 10 points" }] },
            { "name": "Counter", "components": [{ "type": "StateMachine", "name": "Count", "graph": {
              "variables": [{ "name": "count", "kind": "int", "value": 3 }, { "name": "speed", "kind": "float", "value": 1.5 }, { "name": "aim", "kind": "vector3", "value": [1, 0, 0] }, { "name": "seen", "kind": "object" }],
              "start": "Wait",
              "states": [
                { "name": "Wait", "actions": [{ "type": "Wait", "time": 0.5 }], "transitions": { "FINISHED": "Add" } },
                { "name": "Add", "actions": [{ "type": "IntAdd", "intVariable": { "var": "count" }, "add": 1 }], "transitions": { "FINISHED": "Wait" } }
              ] } }] }
          ]
        }
        """;

    /// <summary>
    /// The GUID gives each instance its own folder, so cases running in parallel or left over from
    /// a broken run cannot collide.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"outpost-scene-tests-{Guid.NewGuid():N}");

    /// <summary>
    /// xunit creates a new instance for each test case, theory rows included, so each case starts
    /// with nothing but the Tiny scene in place.
    /// </summary>
    public SceneTestRunnerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "tests"));
        // Test files refer to the scene as scenes/tiny.scene.json, relative to the root, so this
        // name and folder must match the JSON in the cases.
        File.WriteAllText(Path.Combine(_root, "scenes", "tiny.scene.json"), Tiny);
    }

    /// <summary>
    /// Needs no check that the folder exists, because the constructor created it; the recursive
    /// delete also takes the files the case wrote.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Steps_by_frame_and_by_time_press_call_and_check_the_running_scene()
    {
        // The counter waits 0.5 s before adding, so it still reads 3 at frame 1 and reads 4 at 0.6
        // s. The press at 1 s sets ADS in the same step, since a step's actions run before its
        // checks, but Button goes inactive a second later, hence the check at 2.02 s. The rotation
        // check expects 270 and 360 where -90 and 0 were placed, so angles are compared as
        // directions, whole turns aside.
        var result = Run("""
            {
              "scene": "scenes/tiny.scene.json",
              "prefs": { "Other": 7 },
              "steps": [
                { "frame": 0, "expect": [{ "pref": "Other", "equals": 7 }, { "pref": "ADS", "equals": 0 }] },
                { "frame": 1, "expect": [{ "state": "Counter", "equals": "Wait" }, { "variable": "count", "object": "Counter", "equals": 3 }] },
                { "time": 0.6, "expect": [{ "variable": "count", "object": "Counter", "machine": "Count", "equals": 4 }, { "variable": "speed", "object": "Counter", "equals": 1.5 }] },
                { "time": 1, "do": [{ "press": "Button" }], "expect": [{ "pref": "ADS", "equals": 1 }, { "active": "Button", "equals": true }] },
                { "time": 2.02, "expect": [{ "active": "Button", "equals": false }] },
                { "frame": 200, "do": [{ "place": "Box", "position": [0, 5, 0], "rotation": [0, -90, 0] }, { "call": "Box", "component": "removeads", "method": "OnBuyedADS" }],
                  "expect": [{ "position": "Box", "equals": [0, 5, 0] }, { "rotation": "Box", "equals": [0, 270, 360] }, { "text": "Label", "contains": "10" }, { "noErrors": true },
                             { "variable": "aim", "object": "Counter", "equals": [1, 0, 0] }, { "variable": "seen", "object": "Counter", "equals": null }] }
              ]
            }
            """);

        // The failures become the assertion message, so a broken step can be read straight from
        // the test output.
        Assert.True(result.Passed, string.Join(Environment.NewLine, result.Failures));
        // Counts the entries in the expect lists: 2 + 2 + 2 + 2 + 1 + 6 = 15. Adding or removing a
        // check above means changing this number, which guards against checks being silently
        // skipped.
        Assert.Equal(15, result.Checks);
    }

    /// <summary>A check that does not hold and the text its failure must give (expected, then seen).</summary>
    public static TheoryData<string, string> WrongChecks => new()
    {
        { """{ "state": "Counter", "equals": "Add" }""", "expected state \"Add\", saw \"Wait\"" },
        { """{ "variable": "count", "object": "Counter", "equals": 5 }""", "expected count = 5 (within 0.0001), saw 3" },
        { """{ "variable": "speed", "object": "Counter", "equals": 1.4, "tolerance": 0.05 }""", "expected speed = 1.4 (within 0.05), saw 1.5" },
        { """{ "variable": "aim", "object": "Counter", "equals": [0, 0, 1] }""", "expected aim = [0, 0, 1] (within 0.0001), saw [1, 0, 0]" },
        { """{ "variable": "seen", "object": "Counter", "equals": "Box" }""", "expected seen = \"Box\", saw null" },
        { """{ "variable": "missing", "object": "Counter", "equals": 1 }""", "expected a variable \"missing\" in machine \"Count\"; it has count, speed, aim, seen" },
        { """{ "state": "Counter", "machine": "Other", "equals": "Wait" }""", "expected a machine \"Other\" on \"Counter\"; its machines: \"Count\"" },
        { """{ "position": "Box", "equals": [1, 2, 4] }""", "expected Box at [1, 2, 4] (within 0.01), saw [1, 2, 3]" },
        { """{ "position": "Nowhere", "equals": [0, 0, 0] }""", "expected an object at \"Nowhere\"; there is none" },
        { """{ "rotation": "Box", "equals": [0, 10, 0] }""", "expected Box turned to [0, 10, 0] (within 0.1), saw [0, 0, 0]" },
        { """{ "active": "Button", "equals": false }""", "expected Button inactive, saw it active" },
        { """{ "text": "Label", "equals": "Score: 11 points" }""", "expected text \"Score: 11 points\", saw \"Score: 10 points\"" },
        { """{ "text": "Label", "startsWith": "Points" }""", "expected text starting with \"Points\", saw \"Score: 10 points\"" },
        { """{ "text": "Box", "equals": "" }""", "expected a UiText on \"Box\"; it has none" },
        { """{ "pref": "ADS", "equals": 1 }""", "expected pref \"ADS\" = 1, saw 0 (never written)" },
        { """{ "log": "Nothing like this", "level": "warning" }""", "expected a warning log line \"Nothing like this\", saw none among" },
        { """{ "log": "Ad service: initialise", "prefix": true, "absent": true }""", "expected no log line starting with \"Ad service: initialise\", saw \"Ad service: initialise with" },
    };

    /// <summary>
    /// Each WrongChecks row is one check that must fail by frame 2, when the scene is still in its
    /// opening state: 0.033 s is well short of the counter's 0.5 s wait, so count is 3 and the
    /// state is Wait. The speed row sets its own tolerance: 1.5 differs from 1.4 by 0.1, more than
    /// the 0.05 allowed.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongChecks))]
    public void A_check_that_does_not_hold_names_the_file_its_path_what_was_expected_and_what_was_seen(string check, string text)
    {
        // The check is spliced in as JSON text, which is why the raw string uses two dollar signs:
        // single braces stay literal and the double ones interpolate. The noErrors check before it
        // holds, and it moves the faulty one to index 1.
        var result = Run($$"""{ "scene": "scenes/tiny.scene.json", "steps": [ { "frame": 1 }, { "frame": 2, "expect": [ { "noErrors": true }, {{check}} ] } ] }""");

        // Exactly one failure also proves that noErrors passed and that the wrong check was not
        // reported twice.
        var failure = Assert.Single(result.Failures);
        // The path counts from zero: the second step and the second check in it. The file is named
        // relative to the root, with a forward slash.
        Assert.Equal(("tests/t.test.json", "$.steps[1].expect[1]"), (failure.File, failure.Path));
        // Compares the beginning, because the message goes on with the frame and time, and for log
        // checks with the lines that were seen. The full text is passed along for the test output.
        Assert.True(failure.Text.StartsWith(text, StringComparison.Ordinal), failure.Text);
        // Two frames at 60 per second take 0.0333 s, printed to three decimals.
        Assert.EndsWith("(after frame 2, 0.033 s)", failure.Text, StringComparison.Ordinal);
        // ToString puts file and path in front of the text, the form in which the --test flag
        // prints a failure.
        Assert.StartsWith("tests/t.test.json: $.steps[1].expect[1]: expected ", failure.ToString(), StringComparison.Ordinal);
    }

    /// <summary>A faulty test file, the path its one failure names and a fragment of what was expected there.</summary>
    public static TheoryData<string, string, string> FaultyFiles => new()
    {
        { """{ "steps": [] }""", "$.scene", "the scene to run" },
        { """{ "scene": "scenes/none.scene.json" }""", "$.scene", "was found in neither" },
        { """{ "scene": "scenes/tiny.scene.json", "step": [] }""", "$.step", "one of the keys" },
        { """{ "scene": "scenes/tiny.scene.json", "platform": "windows" }""", "$.platform", "desktop, android or iphone" },
        { """{ "scene": "scenes/tiny.scene.json", "prefs": { "ADS": 1.5 } }""", "$.prefs.ADS", "a whole number" },
        { """{ "scene": "scenes/tiny.scene.json", "steps": [ { "frame": 1, "time": 1 } ] }""", "$.steps[0]", "not both" },
        { """{ "scene": "scenes/tiny.scene.json", "steps": [ { "frame": 1, "do": [ { "jump": true } ] } ] }""", "$.steps[0].do[0]", "one of the keys axis, button" },
        { """{ "scene": "scenes/tiny.scene.json", "steps": [ { "frame": 1, "expect": [ { "state": "Counter", "text": "Label" } ] } ] }""", "$.steps[0].expect[0]", "only one of the keys state, text" },
        { """{ "scene": "scenes/tiny.scene.json", "steps": [ { "frame": 1, "expect": [ { "position": "Box", "equals": [1, 2] } ] } ] }""", "$.steps[0].expect[0].equals", "an array of 3 numbers" },
        { """{ "scene": "scenes/tiny.scene.json", "steps": [ { "frame": 1, "expect": [ { "text": "Label" } ] } ] }""", "$.steps[0].expect[0]", "one of \"equals\", \"startsWith\" or \"contains\"" },
        { """{ "scene": "scenes/tiny.scene.json", "steps": [ { "frame": 1, "expect": [ { "log": "x", "level": "fatal" } ] } ] }""", "$.steps[0].expect[0].level", "info, warning or error" },
        { """{ "scene": "scenes/tiny.scene.json", "steps": [ { "frame": 1 "expect": [] } ] }""", "$.steps[0].frame", "well-formed JSON" },
        { """{ "scene": "scenes/tiny.scene.json", "steps": [ { "frame": 10 }, { "frame": 5 } ] }""", "$.steps[1].frame", "in the order they happen" },
        { """{ "scene": "scenes/tiny.scene.json", "steps": [ { "frame": 1, "do": [ { "press": "Label" } ] } ] }""", "$.steps[0].do[0]", "could not be done: expected a scene button at \"Label\"; the object has no UiButton" },
        { """{ "scene": "scenes/tiny.scene.json", "steps": [ { "frame": 1, "do": [ { "call": "Box", "component": "removeads", "method": "Nope" } ] } ] }""", "$.steps[0].do[0]", "a public method removeads.Nope()" },
    };

    /// <summary>
    /// The rows of FaultyFiles cover faults in the file itself, such as unknown keys, wrong types,
    /// clashing keys and steps out of order, and two that depend on the scene: pressing an object
    /// without a UiButton and calling a method that does not exist. Both kinds must come back as a
    /// failure in the result, not as an exception.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaultyFiles))]
    public void A_faulty_test_file_fails_with_the_path_of_its_fault(string json, string path, string expected)
    {
        var result = Run(json);

        var failure = Assert.Single(result.Failures);
        // For broken JSON the path is the last place reached: with the comma missing after
        // "frame": 1, that is $.steps[0].frame.
        Assert.Equal(("tests/t.test.json", path), (failure.File, failure.Path));
        // A fragment is enough here, so the rest of a message can be reworded without touching the
        // table.
        Assert.Contains(expected, failure.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Passing a folder runs the test files found in it, while passing a file runs that one alone;
    /// both forms are used here.
    /// </summary>
    [Fact]
    public void The_test_flag_prints_each_failure_and_a_summary_and_exits_1_when_any_test_fails()
    {
        File.WriteAllText(Path.Combine(_root, "tests", "good.test.json"), """{ "scene": "scenes/tiny.scene.json", "steps": [ { "frame": 1, "expect": [ { "pref": "ADS", "equals": 0 } ] } ] }""");
        var bad = Path.Combine(_root, "tests", "bad.test.json");
        // Both checks are wrong, so the report must show that a failed check does not stop the
        // ones after it in the same step.
        File.WriteAllText(bad, """{ "scene": "scenes/tiny.scene.json", "steps": [ { "frame": 1, "expect": [ { "pref": "ADS", "equals": 1 }, { "active": "Button", "equals": false } ] } ] }""");

        var output = new StringWriter();
        // No content root is passed in, yet the test files name their scene relative to it, so the
        // program has to work the root out from the path it is given.
        var code = Program.Run(["--test", Path.Combine(_root, "tests")], output, new StringWriter());

        Assert.Equal(1, code);
        // The good test prints no line of its own and appears in the totals alone: 2 tests, 1 + 2
        // = 3 checks, one failing test with two failures.
        Assert.Equal(
            [
                "tests/bad.test.json: $.steps[0].expect[0]: expected pref \"ADS\" = 1, saw 0 (never written) (after frame 1, 0.017 s)",
                "tests/bad.test.json: $.steps[0].expect[1]: expected Button inactive, saw it active (after frame 1, 0.017 s)",
                "2 scene tests, 3 checks: 1 test failed (2 failures)",
            ],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));

        File.Delete(bad);
        output = new StringWriter();
        Assert.Equal(0, Program.Run(["--test", Path.Combine(_root, "tests", "good.test.json")], output, new StringWriter()));
        // With one test and one check the summary switches to the singular, and the whole output
        // is compared, so nothing else may be printed.
        Assert.Equal("1 scene test, 1 check: all passed" + Environment.NewLine, output.ToString());
    }

    /// <summary>
    /// Gives the runner the JSON as a real file, since it takes a path and reports failures under
    /// that file's name.
    /// </summary>
    private SceneTestResult Run(string json)
    {
        // The fixed name is what the theories expect in File; it can be reused because each case
        // has its own root.
        var path = Path.Combine(_root, "tests", "t.test.json");
        File.WriteAllText(path, json);
        return SceneTestRunner.Run(path, _root);
    }
}
