/*
 * Runs the whole program headless and compares the trace lines it prints. The constructor writes a
 * small counting scene to a temporary folder, and the Trace helper runs that scene or the default
 * level with a fixed seed, then returns only the trace lines. Exact lines pin down the format and
 * order, while pairs of runs show that equal input gives an equal trace.
 */
namespace Outpost.Desktop.Tests.Trace;

/// <summary>The trace of a headless run: what a small counting graph does, line by line.</summary>
public sealed class GraphTraceTests : IDisposable
{
    // Waits two frames, adds one to "count" and shows it, and goes round again.
    internal const string Counter = """
        {
          "objects": [
            { "name": "Hud", "children": [{ "name": "Count", "components": [{ "type": "UiText" }] }] },
            { "name": "Counter", "components": [{ "type": "StateMachine", "name": "Tally", "graph": {
              "variables": [{ "name": "count", "kind": "int" }],
              "start": "Wait",
              "states": [
                { "name": "Wait", "actions": [{ "type": "Wait", "time": 0.03 }], "transitions": { "FINISHED": "Add" } },
                { "name": "Add", "actions": [
                  { "type": "IntAdd", "intVariable": { "var": "count" }, "add": 1 },
                  { "type": "SetUiText", "gameObject": "Hud/Count", "text": "Count: {count}", "everyFrame": false }
                ], "transitions": { "FINISHED": "Wait" } }
              ] } }] }
          ]
        }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"outpost-trace-{Guid.NewGuid():N}");

    public GraphTraceTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "counter.scene.json"), Counter);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_trace_shows_state_changes_with_their_events_variable_changes_and_texts_frame_by_frame()
    {
        // The wait of 0.03 s needs two frames of 1/60 s: 0.017 is too short and 0.033 is enough.
        // Add finishes in the frame it is entered, so Wait starts again in frame 2 and ends in
        // frame 4. The variable and text lines follow the frame's state changes, which is why
        // "count = 1" comes after Add has been left.
        Assert.Equal(
            [
                "[trace] 1 0.000 Counter \"Tally\" - -> Wait (start)",
                "[trace] 2 0.033 Counter \"Tally\" event FINISHED",
                "[trace] 2 0.033 Counter \"Tally\" Wait -> Add (FINISHED)",
                "[trace] 2 0.033 Counter \"Tally\" event FINISHED",
                "[trace] 2 0.033 Counter \"Tally\" Add -> Wait (FINISHED)",
                "[trace] 2 0.033 Counter \"Tally\" count = 1",
                "[trace] 2 0.033 Hud/Count text \"Count: 1\"",
                "[trace] 4 0.067 Counter \"Tally\" event FINISHED",
            ],
            Trace("--trace-vars", 4).Take(8));
    }

    [Fact]
    public void Two_runs_with_the_same_seed_trace_the_same_and_without_the_flag_nothing_is_traced()
    {
        var first = Trace("--trace", 40);
        Assert.Equal(first, Trace("--trace", 40));
        Assert.DoesNotContain(first, l => l.Contains(" count = ", StringComparison.Ordinal));
        // One round takes two frames, so frame 40 shows 40 / 2 = 20, at 40 / 60 = 0.667 s.
        Assert.Contains("[trace] 40 0.667 Hud/Count text \"Count: 20\"", first);
        // Trace fails on a non-zero exit code, so an empty list means a good run that printed no
        // trace.
        Assert.Empty(Trace(null, 40));
    }

    [Fact]
    public void The_default_level_traces_its_laser_and_aim_machines_the_same_way_twice()
    {
        var first = Trace("--trace", 300, scene: null);
        var second = Trace("--trace", 300, scene: null);

        // Finds the first index where the runs differ, or -1 if the shorter one matches the start
        // of the longer. The counts are compared as well, because a run that merely stops early
        // would also give -1.
        var at = Enumerable.Range(0, Math.Min(first.Count, second.Count)).FirstOrDefault(i => first[i] != second[i], -1);
        Assert.True(at < 0 && first.Count == second.Count,
            at < 0 ? $"{first.Count} lines, then {second.Count}" : $"line {at + 1} differs:\n{string.Join("\n", first.Skip(Math.Max(0, at - 3)).Take(8))}\n--- then ---\n{string.Join("\n", second.Skip(Math.Max(0, at - 3)).Take(8))}");
        Assert.Contains("[trace] 1 0.000 Level/Laser/LaserEmitter \"Laser\" - -> Firing (start)", first);
        Assert.Contains("[trace] 1 0.000 Player/MainCamera \"Aim\" - -> Aiming (start)", first);
        Assert.Contains("[trace] 300 5.000 Level/Laser/LaserEmitter \"Laser\" event clear", first);
        Assert.Contains("[trace] 1 0.017 UI/Hud/AimText text \"Aim (through mist): GreenBox  8.8 m\"", first);
    }

    [Fact]
    public void Trace_flags_are_read_and_variables_turn_the_trace_on()
    {
        Assert.Equal((true, false), (CommandLine.Parse(["--trace"]).Trace, CommandLine.Parse(["--trace"]).TraceVariables));
        // Asking for variables sets both options, so --trace-vars works without --trace beside it.
        Assert.Equal((true, true), (CommandLine.Parse(["--trace-vars"]).Trace, CommandLine.Parse(["--trace-vars"]).TraceVariables));
        Assert.True(CommandLine.Parse(["--test", "a.test.json", "--trace"]).Trace);
    }

    private List<string> Trace(string? flag, int frames, string? scene = "counter.scene.json")
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The seed is the same for each call, which the tests that compare two runs rely on. The
        // frame count is formatted without regard to culture, and the data folder lies in the
        // temporary folder that Dispose deletes.
        string[] args = ["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "3",
            "--scene", scene == null ? "scenes/outpost.scene.json" : Path.Combine(_folder, scene), "--data-dir", Path.Combine(_folder, "data")];
        var code = Program.Run(flag == null ? args : [.. args, flag], output, error);
        Assert.True(code == 0, error.ToString());
        // Other output of the program is dropped here, so the expected lists need to hold trace
        // lines only.
        return output.ToString().Split(Environment.NewLine).Where(l => l.StartsWith("[trace]", StringComparison.Ordinal)).ToList();
    }
}
