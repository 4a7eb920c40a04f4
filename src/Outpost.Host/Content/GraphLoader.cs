/*
 * Builds a Graph from JSON and attaches it to a StateMachine. LoadMachine reads the component,
 * gets the graph from Load for inline JSON or from LoadFile for a path, applies variable overrides
 * and only then writes to the machine. Load works in a fixed order, with variables, events and
 * state names before actions and transitions, because the later parts refer to the earlier ones by
 * name. The Graph being built is the shared state of all steps, and the ContentReader makes the
 * errors and runs the steps passed to Recover.
 */
using System.Text.Json;
using Outpost.Host.Machines;

namespace Outpost.Host.Content;

/// <summary>
/// Builds machine graphs from JSON, inline in a scene's machine component or in a graph file of their own.
/// Every fault (unknown class or parameter, wrong kind, a binding to a missing variable or of the wrong kind,
/// an enumeration number outside its type, a literal for a variable-only parameter, a transition to a missing
/// state, ...) is a <see cref="ContentError"/> naming the file, the JSON path and what was expected; nothing
/// half-built reaches the machine.
/// </summary>
public static partial class GraphLoader
{
    /// <summary>
    /// Keys accepted by CheckKeys; a new key must be added here as well as to the code that reads
    /// it. "type" is allowed but not used by LoadMachine, and "$schema" in the graph keys is
    /// likewise accepted and not read.
    /// </summary>
    private static readonly string[] MachineKeys = ["type", "enabled", "name", "graph", "variables"];
    private static readonly string[] GraphKeys = ["$schema", "variables", "events", "states", "start", "globalTransitions"];
    private static readonly string[] StateKeys = ["name", "actions", "transitions"];
    private static readonly string[] VariableKeys = ["name", "kind", "value", "elementKind", "enumType", "assetType"];

    /// <summary>
    /// Reads a machine component: <c>{"type": "StateMachine", "name": "...", "enabled": true, "graph": {...} | "graphs/x.graph.json",
    /// "variables": {"name": value, ...}}</c>. The optional "variables" object overrides initial values of the graph's variables,
    /// so that one graph file serves several objects.
    /// </summary>
    public static void LoadMachine(StateMachine machine, JsonElement element, string jsonPath, ContentReader reader)
    {
        if (element.ValueKind != JsonValueKind.Object) throw reader.Error(jsonPath, JsonScalars.Expected($"a state machine component object", element));
        CheckKeys(element, jsonPath, reader, MachineKeys);
        Graph? graph = null;
        string? name = null;
        bool? enabled = null;
        // The values are gathered in locals first, so a throw while reading leaves the machine as
        // it was. "type" and "variables" have no case and pass through the switch.
        foreach (var prop in element.EnumerateObject())
        {
            var path = GraphJson.Child(jsonPath, prop.Name);
            switch (prop.Name)
            {
                case "name": name = JsonScalars.ReadString(reader, prop.Value, path); break;
                case "enabled": enabled = JsonScalars.ReadBool(reader, prop.Value, path); break;
                case "graph":
                    graph = prop.Value.ValueKind switch
                    {
                        JsonValueKind.Object => Load(prop.Value, path, reader),
                        JsonValueKind.String => LoadFile(prop.Value.GetString()!, path, reader),
                        _ => throw reader.Error(path, JsonScalars.Expected($"an inline graph object or the path of a graph file", prop.Value)),
                    };
                    break;
            }
        }
        if (graph == null) throw reader.Error(jsonPath, "a \"graph\": an inline graph object or the path of a graph file");
        // Overrides wait until the loop is over because "variables" may stand before "graph" in
        // the file, when there is no graph yet to apply them to.
        if (element.TryGetProperty("variables", out var overrides))
            ApplyOverrides(graph, overrides, GraphJson.Child(jsonPath, "variables"), reader);
        // The locals are nullable so that a missing key can be told from a given one: without
        // "enabled" the machine keeps its setting, while "enabled": false switches it off.
        if (name != null) machine.MachineName = name;
        if (enabled != null) machine.Enabled = enabled.Value;
        machine.Graph = graph;
    }

    /// <summary>
    /// Loads the graph file <paramref name="relativePath"/> (beside the reader's file, else from the content root);
    /// faults name that file by its path from the content root.
    /// </summary>
    public static Graph LoadFile(string relativePath, string jsonPath, ContentReader reader)
    {
        var full = reader.ResolveContentPath(relativePath, jsonPath);
        var shown = reader.ShownName(full);
        // Faults inside the graph file must name that file, so it gets a reader of its own. The
        // caller's reader is used only to resolve the path, whose faults belong to the referring
        // file.
        var fileReader = reader.ForFile(shown);
        // The document is disposed on return, so nothing in the graph may hold on to a JsonElement
        // from it. The file is parsed and built anew on each call, which keeps one machine's
        // overrides out of another's graph.
        using var doc = ContentReader.ParseFile(full, shown);
        // The path restarts at "$" because the graph is the root of its own document, unlike an
        // inline graph, whose path continues from the component.
        var graph = Load(doc.RootElement, "$", fileReader);
        graph.Source = shown;
        return graph;
    }

    /// <summary>Builds a graph from <paramref name="element"/>, found at <paramref name="jsonPath"/> of the reader's file.</summary>
    public static Graph Load(JsonElement element, string jsonPath, ContentReader reader)
    {
        if (element.ValueKind != JsonValueKind.Object) throw reader.Error(jsonPath, JsonScalars.Expected($"a graph object", element));
        CheckKeys(element, jsonPath, reader, GraphKeys);
        var graph = new Graph { Source = reader.File };

        if (element.TryGetProperty("variables", out var vars))
        {
            var path = GraphJson.Child(jsonPath, "variables");
            RequireArray(vars, path, reader, "an array of variable declarations");
            var i = 0;
            foreach (var v in vars.EnumerateArray())
            {
                // The index moves on outside the Recover step, so the path matches the position in
                // the file whether or not the declaration could be read.
                var at = GraphJson.Index(path, i++);
                reader.Recover(() => ReadVariable(graph, v, at, reader));
            }
        }
        if (element.TryGetProperty("events", out var events))
        {
            var path = GraphJson.Child(jsonPath, "events");
            RequireArray(events, path, reader, "an array of event names");
            var i = 0;
            foreach (var ev in events.EnumerateArray())
            {
                var p = GraphJson.Index(path, i++);
                // Event names are read without a Recover step, so a bad one ends the loading of
                // the graph. Action and transition checks depend on the complete list.
                var name = JsonScalars.ReadString(reader, ev, p);
                if (name.Length == 0) throw reader.Error(p, "a non-empty event name");
                graph.AddEvent(name);
            }
        }

        // "states" is the one required key of a graph, though its array may be empty.
        if (!element.TryGetProperty("states", out var states)) throw reader.Error(jsonPath, "\"states\": an array of states");
        var statesPath = GraphJson.Child(jsonPath, "states");
        RequireArray(states, statesPath, reader, "an array of states");
        // States first, so transitions may name states declared further down.
        var index = 0;
        // This pass adds exactly one state per element or throws. It must not skip a faulty
        // element, because the second pass pairs elements with graph.States by position.
        foreach (var s in states.EnumerateArray())
        {
            var p = GraphJson.Index(statesPath, index++);
            if (s.ValueKind != JsonValueKind.Object) throw reader.Error(p, JsonScalars.Expected($"a state object", s));
            CheckKeys(s, p, reader, StateKeys);
            if (!s.TryGetProperty("name", out var n)) throw reader.Error(p, "a \"name\" for the state");
            var name = JsonScalars.ReadString(reader, n, GraphJson.Child(p, "name"));
            if (name.Length == 0) throw reader.Error(GraphJson.Child(p, "name"), "a non-empty state name");
            if (graph.FindState(name) != null) throw reader.Error(GraphJson.Child(p, "name"), $"a state name used once; \"{name}\" is declared twice");
            graph.AddState(name);
        }
        index = 0;
        foreach (var s in states.EnumerateArray())
        {
            var p = GraphJson.Index(statesPath, index);
            // The third element belongs to States[2], as the first pass added the states in file
            // order.
            var state = graph.States[index++];
            if (s.TryGetProperty("actions", out var actions))
            {
                var ap = GraphJson.Child(p, "actions");
                RequireArray(actions, ap, reader, "an array of actions");
                var i = 0;
                foreach (var a in actions.EnumerateArray())
                {
                    var at = GraphJson.Index(ap, i++);
                    // AddAction runs only once ReadAction has returned, so an action that could
                    // not be created is not added to the state.
                    reader.Recover(() => state.AddAction(ReadAction(graph, a, at, reader)));
                }
            }
            if (s.TryGetProperty("transitions", out var transitions))
                ReadTransitions(graph, transitions, GraphJson.Child(p, "transitions"), reader, state.AddTransition);
        }
        if (element.TryGetProperty("globalTransitions", out var global))
            ReadTransitions(graph, global, GraphJson.Child(jsonPath, "globalTransitions"), reader, graph.AddGlobalTransition);

        // "start" is optional; without it StartState keeps the value the Graph has by itself.
        if (element.TryGetProperty("start", out var start))
        {
            var p = GraphJson.Child(jsonPath, "start");
            var name = JsonScalars.ReadString(reader, start, p);
            graph.StartState = graph.FindState(name) ?? throw reader.Error(p, $"the name of a state of the graph; no state \"{name}\" is declared");
        }
        return graph;
    }

    /// <summary>
    /// Shared by states and the graph: "add" is either state.AddTransition or
    /// graph.AddGlobalTransition, so the checks are the same for both. It must run after all state
    /// names are known.
    /// </summary>
    private static void ReadTransitions(Graph graph, JsonElement e, string path, ContentReader reader, Action<string, State> add)
    {
        if (e.ValueKind != JsonValueKind.Object) throw reader.Error(path, JsonScalars.Expected($"an object of event names to state names", e));
        foreach (var t in e.EnumerateObject())
        {
            var p = GraphJson.Child(path, t.Name);
            reader.Recover(() =>
            {
                // The event name is checked before the target. For {"DONE": "Idle"}, DONE must be
                // an event and Idle a state of the graph; add is called only if both are found, so
                // no transition has a missing end.
                if (!graph.HasEvent(t.Name)) throw reader.Error(p, $"a declared or built-in event; \"{t.Name}\" is not declared in \"events\"");
                var target = JsonScalars.ReadString(reader, t.Value, p);
                add(t.Name, graph.FindState(target) ?? throw reader.Error(p, $"the name of a state of the graph; no state \"{target}\" is declared"));
            });
        }
    }

    /// <summary>
    /// Replaces initial values of variables the graph already declares; it cannot add new ones.
    /// SetVariableValue applies the rules of a declaration's "value", so a float variable needs a
    /// float here too. There is no Recover step, so the first fault ends the loading of the
    /// machine.
    /// </summary>
    private static void ApplyOverrides(Graph graph, JsonElement e, string path, ContentReader reader)
    {
        if (e.ValueKind != JsonValueKind.Object) throw reader.Error(path, JsonScalars.Expected($"an object of variable names to initial values", e));
        foreach (var prop in e.EnumerateObject())
        {
            var p = GraphJson.Child(path, prop.Name);
            var v = graph.Variables.Find(prop.Name) ?? throw reader.Error(p, $"a variable of the graph; no variable \"{prop.Name}\" is declared");
            SetVariableValue(v, prop.Value, p, reader);
        }
    }

    /// <summary>
    /// Stops a misspelt key from being silently ignored. Names are compared exactly, so "Name" is
    /// refused where "name" is allowed. Callers check first that the element is an object, because
    /// EnumerateObject throws on anything else.
    /// </summary>
    private static void CheckKeys(JsonElement e, string path, ContentReader reader, string[] allowed)
    {
        foreach (var prop in e.EnumerateObject())
            if (Array.IndexOf(allowed, prop.Name) < 0)
                throw reader.Error(GraphJson.Child(path, prop.Name), $"one of {string.Join(", ", allowed)}; \"{prop.Name}\" is not known here");
    }

    /// <summary>
    /// Called before EnumerateArray, which would throw an exception without the JSON path on a
    /// value that is not an array. An empty array passes.
    /// </summary>
    private static void RequireArray(JsonElement e, string path, ContentReader reader, string expected)
    {
        if (e.ValueKind != JsonValueKind.Array) throw reader.Error(path, JsonScalars.Expected($"{expected}", e));
    }
}
