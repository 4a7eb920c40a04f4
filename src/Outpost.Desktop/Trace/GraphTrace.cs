using System.Globalization;
using Outpost.Desktop.SceneTests;
using Outpost.Game.Ui;
using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Desktop.Trace;

/// <summary>
/// <c>--trace</c>: one line per thing the scene's graphs do, as it happens: each machine's state changes and the
/// events it takes in, with the frame, the game time, the owner's path and the machine's name. With variables on
/// (<c>--trace-vars</c>) it adds every variable whose value differs at the end of a frame. Changes of on-screen
/// texts are traced as text. The lines hold nothing that differs between runs, so two runs with the same seed give
/// the same trace. Nothing of it exists when the trace is off: the machines' events then have no subscriber.
/// </summary>
internal sealed class GraphTrace
{
    private readonly Scene _scene;
    private readonly TextWriter _output;
    private readonly bool _variables;
    private readonly List<StateMachine> _found = new();
    private readonly Dictionary<StateMachine, Watched> _machines = new();
    private readonly List<UiText> _texts = new();
    private readonly Dictionary<UiText, string> _shownTexts = new();

    private GraphTrace(Scene scene, TextWriter output, bool variables)
    {
        _scene = scene;
        _output = output;
        _variables = variables;
    }

    /// <summary>Starts tracing <paramref name="scene"/> (loaded, before its first frame) into <paramref name="output"/>.</summary>
    public static GraphTrace Attach(Scene scene, TextWriter output, bool variables)
    {
        var trace = new GraphTrace(scene, output, variables);
        trace.FindMachines();
        return trace;
    }

    /// <summary>After each frame: variables and texts that changed in it, and machines that appeared in it.</summary>
    public void EndFrame()
    {
        FindMachines();
        if (_variables)
            foreach (var (machine, watched) in _machines)
                if (machine.Exists) watched.ReportChanges(this, machine);
        _texts.Clear();
        _scene.FindComponents(_texts);
        foreach (var text in _texts)
        {
            var now = text.Text;
            // A text first seen empty shows nothing yet; from then on every change is a line, emptied ones too.
            if (_shownTexts.TryGetValue(text, out var before) ? string.Equals(before, now, StringComparison.Ordinal) : now.Length == 0)
            {
                _shownTexts.TryAdd(text, now);
                continue;
            }
            _shownTexts[text] = now;
            Line(text.Object, $"text \"{now}\"", frameDone: true);
        }
    }

    private void FindMachines()
    {
        _found.Clear();
        _scene.FindComponents(_found);
        foreach (var machine in _found)
        {
            if (_machines.ContainsKey(machine)) continue;
            var watched = new Watched();
            _machines.Add(machine, watched);
            if (_variables) watched.Snapshot(machine);
            machine.EventReceived += (m, e) =>
            {
                watched.LastEvent = e;
                Line(m, $"event {e}");
            };
            machine.StateChanged += (m, from, to) =>
            {
                var why = from == null ? "start" : watched.LastEvent ?? "";
                watched.LastEvent = null;
                Line(m, $"{from?.Name ?? "-"} -> {to.Name}{(why.Length > 0 ? $" ({why})" : "")}");
            };
        }
    }

    private void Line(StateMachine machine, string what) => Line(machine.Object, $"\"{machine.MachineName}\" {what}", frameDone: false);

    internal void VariableLine(StateMachine machine, string name, string value) =>
        Line(machine.Object, $"\"{machine.MachineName}\" {name} = {value}", frameDone: true);

    /// <summary>
    /// One line: the frame it happened in (counted from 1) and the game time then, the object, what happened.
    /// Checks made after a frame has ended belong to that frame.
    /// </summary>
    private void Line(SceneObject obj, string what, bool frameDone)
    {
        var clock = _scene.Clock;
        var frame = clock.FrameCount + (frameDone ? 0 : 1);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[trace] {frame} {clock.TimeAsDouble:0.000} {ValueMatch.PathOf(obj)} {what}"));
    }

    /// <summary>What the trace keeps of one machine: the event that may explain its next state change, and its variables' last values.</summary>
    private sealed class Watched
    {
        private readonly List<(Variable Variable, string Shown)> _values = new();

        public string? LastEvent;

        public void Snapshot(StateMachine machine)
        {
            _values.Clear();
            foreach (var v in machine.Variables.All) _values.Add((v, Show(v)));
        }

        public void ReportChanges(GraphTrace trace, StateMachine machine)
        {
            // A graph set anew has other variables: start over from its values without reporting them.
            if (_values.Count != machine.Variables.Count || (_values.Count > 0 && !ReferenceEquals(_values[0].Variable, machine.Variables.All[0])))
            {
                Snapshot(machine);
                return;
            }
            for (var i = 0; i < _values.Count; i++)
            {
                var (variable, before) = _values[i];
                var now = Show(variable);
                if (string.Equals(before, now, StringComparison.Ordinal)) continue;
                _values[i] = (variable, now);
                trace.VariableLine(machine, variable.Name, now);
            }
        }

        private static string Show(Variable v) => ValueMatch.Show(v is ArrayVariable a ? a.Value : v.BoxedValue);
    }
}
