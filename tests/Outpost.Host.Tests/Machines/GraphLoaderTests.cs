/*
 * Exercises GraphLoader and SceneLoader from JSON text to running machines. Each test works with a
 * small scene holding Level/Target and a temporary content folder. Load parses an inline graph,
 * while LoadMachine reads a machine component whose graph is inline or in a file written by the
 * test. Valid input is checked by inspecting the loaded actions and running the machine; invalid
 * input is checked through the file, JSON path and expectation carried by ContentError.
 */
using System.Numerics;
using System.Text.Json;
using Outpost.Host.Content;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Machines;

public sealed class GraphLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder,
    /// and Dispose deletes it with its contents.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("outpost-graphs-").FullName;
    private readonly Scene.Scene _scene = new();
    private readonly SceneObject _target;

    /// <summary>
    /// Registers this assembly's actions before the first test runs. Without it names such as
    /// "AllKinds" and "Probe" would be reported as unknown action classes.
    /// </summary>
    static GraphLoaderTests() => ActionRegistry.AddAssembly(typeof(GraphLoaderTests).Assembly);

    public GraphLoaderTests()
    {
        // The graphs refer to this object by the path "Level/Target". Its BoxCollider is what the
        // "box" asset parameter resolves to.
        var level = _scene.CreateObject("Level");
        _target = _scene.CreateObject("Target", level);
        _target.AddComponent<BoxCollider>();
        Directory.CreateDirectory(Path.Combine(_root, "graphs"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The file name is only a label for faults here; no file called test.scene.json is written.
    /// </summary>
    private ContentReader Reader(string file = "test.scene.json") => new(_scene, file, _root);

    private Graph Load(string json)
    {
        // The document is disposed when Load returns, so a loaded graph must not depend on its
        // JSON elements. DocumentOptions is what permits the comment inside one of the graphs
        // below.
        using var doc = JsonDocument.Parse(json, ContentReader.DocumentOptions);
        return GraphLoader.Load(doc.RootElement, "$", Reader());
    }

    /// <summary>
    /// A fragment without outer braces, to be spliced into a larger object. It declares one
    /// variable of each kind used by the tests, and "box" has no value on purpose of covering that
    /// form.
    /// </summary>
    private const string Variables = """
        "variables": [
          {"name": "speed", "kind": "float", "value": 2.5},
          {"name": "count", "kind": "int", "value": 3},
          {"name": "flag", "kind": "bool", "value": true},
          {"name": "label", "kind": "string", "value": "hi"},
          {"name": "uv", "kind": "vector2", "value": [1, 2]},
          {"name": "pos", "kind": "vector3", "value": [1, 2, 3]},
          {"name": "rot", "kind": "quaternion", "value": {"euler": [0, 90, 0]}},
          {"name": "tint", "kind": "color", "value": [1, 0, 0]},
          {"name": "target", "kind": "object", "value": "Level/Target"},
          {"name": "mode", "kind": "enum", "enumType": "AllKinds.Mode", "value": 5},
          {"name": "found", "kind": "array", "elementKind": "object", "value": ["Level/Target", null]},
          {"name": "weights", "kind": "array", "elementKind": "float", "value": [1, 0.5]},
          {"name": "box", "kind": "asset", "assetType": "BoxCollider"}
        ],
        "events": ["hit", "done"]
        """;

    [Fact]
    public void A_graph_with_every_kind_of_value_loads_and_runs()
    {
        // Three dollar signs make {{{ }}} the interpolation marks, so the single and double braces
        // of the JSON stay literal.
        var graph = Load($$$"""
            { {{{Variables}}},
              "start": "Aim",
              "states": [
                {"name": "Idle"},
                {"name": "Aim",
                 "actions": [{"type": "AllKinds", // comments are allowed
                   "aFloat": {"var": "speed"}, "anInt": null, "aBool": true, "aString": "x", "aVector2": [1, 1],
                   "aVector3": {"var": "pos"}, "aQuaternion": [0, 0, 0, 2], "aColor": [1, 1, 1, 0.5],
                   "anObject": "Level/Target", "anEnum": {"var": "mode"}, "triggers": 2,
                   "floatArray": {"var": "weights"}, "objects": ["Level/Target"], "box": "Level/Target",
                   "layers": [8, {"var": "count"}], "hitEvent": "hit", "sendEvents": ["hit", null, "done"],
                   "gameObject": {"var": "target"}, "eventTarget": {"gameObject": {"object": "Level/Target"}, "machine": "Door"},
                   "storeForce": {"var": "speed"}, "everyFrame": false, "trigger": 2, "plainVector": [1, 2, 3], "description": "d",
                   "mesh": "cube", "anchor": "Level/Target"}],
                 "transitions": {"hit": "Idle", "FINISHED": "Idle"}}
              ],
              "globalTransitions": {"done": "Aim"}
            }
            """);

        var a = (AllKinds)graph.FindState("Aim")!.Actions[0];
        Assert.Equal(2.5f, a.aFloat.Value);
        // Checks identity, not just the equal value 2.5: the parameter must hold the declared
        // variable itself for later writes to reach it.
        Assert.Same(graph.Variables.Find("speed"), a.aFloat.BoundVariable);
        Assert.True(a.anInt.IsNone);
        // The literal [0, 0, 0, 2] has length 2 and is normalised to [0, 0, 0, 1].
        Assert.Equal(Quaternion.Identity, a.aQuaternion.Value);
        Assert.Equal(new Vector4(1, 1, 1, 0.5f), a.aColor.Value);
        Assert.Same(_target, a.anObject.Value);
        Assert.Equal(AllKinds.Mode.fifth, a.anEnum.Value);
        Assert.Equal(TriggerInteraction.collide, a.triggers.Value);
        Assert.Equal(2, a.floatArray.Length);
        Assert.Same(_target, a.objects.Items<SceneObject?>()[0]);
        Assert.Same(_target.GetComponent<BoxCollider>(), a.box.Value);
        // The first layer is the literal 8 and the second is read through the variable count,
        // which is 3.
        Assert.Equal([8, 3], a.layers.Select(l => l.Value));
        // A null entry becomes an event reference with an empty name and keeps its place in the
        // array.
        Assert.Equal(["hit", "", "done"], a.sendEvents.Select(e => e.Name));
        // Resolves without an owner, because the parameter names its object through the variable
        // target.
        Assert.Same(_target, a.gameObject.Resolve(null));
        Assert.Equal("Door", a.eventTarget.MachineName);
        Assert.False(a.everyFrame);
        Assert.Equal(TriggerKind.exit, a.trigger);
        Assert.Equal(new Vector3(1, 2, 3), a.plainVector);
        Assert.NotNull(a.mesh);
        Assert.Same(_target.Transform, a.anchor);
        var rot = graph.Variables.Get<QuaternionVariable>("rot").Value;
        // A turn of 90 degrees about Y carries the Z axis onto X, so X is 1. This fixes both the
        // unit and the axis order of "euler".
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, rot).X, 5);
        // The null element counts as an item, so the length is 2 and not 1.
        Assert.Equal(2, graph.Variables.Get<ArrayVariable>("found").Value.Length);
        Assert.Equal("Aim", graph.StartState?.Name);
        Assert.Same(graph.FindState("Aim"), graph.GlobalTransitionFor("done"));

        var machine = _scene.CreateObject("Runner").AddComponent<StateMachine>();
        machine.Graph = graph;
        _scene.Frame(0);
        // Writing to a bound parameter writes to its variable: speed goes from 2.5 to 4 and the
        // machine sees it.
        a.aFloat.Value = 4;
        Assert.Equal(4f, machine.Variables.Get<FloatVariable>("speed").Value);
        // The first frame entered Aim, the declared start, although Idle is listed first; "hit"
        // then leads to Idle.
        machine.SendEvent("hit");
        Assert.Equal("Idle", machine.ActiveState?.Name);
    }

    /// <summary>
    /// Each row holds a graph with one fault, the JSON path that must be reported, and a part of
    /// the expected text. VARS marks where the shared variables are spliced in, for rows that need
    /// a declared variable. A path points at the faulty value itself, down to ".var" when the
    /// binding is at fault rather than the parameter.
    /// </summary>
    public static TheoryData<string, string, string> BadGraphs => new()
    {
        { """{"states": [{"name": "S", "actions": [{"type": "Nope"}]}]}""", "$.states[0].actions[0].type", "a registered action class; \"Nope\" is not one" },
        { """{"states": [{"name": "S", "actions": [{"type": "AllKinds", "nope": 1}]}]}""", "$.states[0].actions[0].nope", "\"nope\" is not one" },
        { """{"states": [{"name": "S", "actions": [{"type": "AllKinds", "aFloat": "fast"}]}]}""", "$.states[0].actions[0].aFloat", "a number, not the string \"fast\"" },
        { """{"states": [{"name": "S", "actions": [{"type": "AllKinds", "aFloat": {"var": "ghost"}}]}]}""", "$.states[0].actions[0].aFloat.var", "no variable \"ghost\" is declared" },
        { """{VARS, "states": [{"name": "S", "actions": [{"type": "AllKinds", "aFloat": {"var": "count"}}]}]}""", "$.states[0].actions[0].aFloat.var", "a float variable; \"count\" is an int variable" },
        { """{VARS, "states": [{"name": "S", "actions": [{"type": "AllKinds", "anEnum": {"var": "speed"}}]}]}""", "$.states[0].actions[0].anEnum.var", "an enum variable of Mode" },
        { """{"states": [{"name": "S", "actions": [{"type": "AllKinds", "anEnum": 3}]}]}""", "$.states[0].actions[0].anEnum", "a number of AllKinds.Mode (0 = first, 1 = second, 5 = fifth)" },
        { """{"states": [{"name": "S", "actions": [{"type": "AllKinds", "trigger": 7}]}]}""", "$.states[0].actions[0].trigger", "a number of TriggerKind" },
        { """{"states": [{"name": "S", "actions": [{"type": "AllKinds", "storeForce": 1}]}]}""", "$.states[0].actions[0].storeForce", "storeForce accepts only a variable" },
        { """{VARS, "states": [{"name": "S", "actions": [{"type": "AllKinds", "everyFrame": {"var": "flag"}}]}]}""", "$.states[0].actions[0].everyFrame", "cannot be bound" },
        { """{"states": [{"name": "S", "actions": [{"type": "AllKinds", "aFloat": 1e40}]}]}""", "$.states[0].actions[0].aFloat", "a finite number" },
        { """{"states": [{"name": "S", "actions": [{"type": "AllKinds", "anObject": "Level/Nope"}]}]}""", "$.states[0].actions[0].anObject", "no object \"Level/Nope\" exists" },
        { """{"states": [{"name": "S", "actions": [{"type": "AllKinds", "hitEvent": "boom"}]}]}""", "$.states[0].actions[0].hitEvent", "\"boom\" is not declared" },
        { """{"states": [{"name": "S", "transitions": {"FINISHED": "Nowhere"}}]}""", "$.states[0].transitions.FINISHED", "no state \"Nowhere\" is declared" },
        { """{"states": [{"name": "S", "transitions": {"boom": "S"}}]}""", "$.states[0].transitions.boom", "\"boom\" is not declared" },
        { """{"states": [{"name": "S"}, {"name": "S"}]}""", "$.states[1].name", "\"S\" is declared twice" },
        { """{"start": "Nope", "states": [{"name": "S"}]}""", "$.start", "no state \"Nope\" is declared" },
        { """{"variables": [{"name": "v", "kind": "double"}], "states": []}""", "$.variables[0].kind", "one of float, int" },
        { """{"variables": [{"name": "v", "kind": "vector3", "value": [1, 2]}], "states": []}""", "$.variables[0].value", "an array of 3 numbers" },
        { """{"variables": [{"name": "v", "kind": "enum", "enumType": "Nope"}], "states": []}""", "$.variables[0].enumType", "a registered enumeration" },
        { """{"stats": []}""", "$.stats", "\"stats\" is not known here" },
        { """{"states": [{"name": "S", "actions": [{"type": "AllKinds", "mesh": "teapot"}]}]}""", "$.states[0].actions[0].mesh", "teapot" },
        { """{VARS, "states": [{"name": "S", "actions": [{"type": "AllKinds", "aFloat": {"var": "speed", "x": 1}}]}]}""", "$.states[0].actions[0].aFloat.x", "only \"var\" in a binding" },
        { """{VARS, "states": [{"name": "S", "actions": [{"type": "AllKinds", "gameObject": {"var": "speed"}}]}]}""", "$.states[0].actions[0].gameObject.var", "an object variable; \"speed\" is a float variable" },
        { """{"states": [{"name": "S", "actions": [{"type": "AllKinds", "gameObject": "Level/Nope"}]}]}""", "$.states[0].actions[0].gameObject", "no object \"Level/Nope\" exists" },
        { """{"states": [{"name": "S", "actions": [{"type": "AllKinds", "gameObject": 5}]}]}""", "$.states[0].actions[0].gameObject", "a target: \"owner\"" },
    };

    /// <summary>
    /// Replace changes nothing in rows without VARS. The path is compared exactly, but the
    /// expectation only by a part of it, so its wording can grow without breaking the rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void Faults_name_the_file_the_path_and_what_was_expected(string json, string path, string expected)
    {
        var error = Assert.Throws<ContentError>(() => Load(json.Replace("VARS", Variables)));
        Assert.Equal("test.scene.json", error.File);
        Assert.Equal(path, error.JsonPath);
        Assert.Contains(expected, error.Expected);
    }

    /// <summary>A variable the loader refuses for want of an enumeration is one the published schema refuses too.</summary>
    [Theory]
    [InlineData("kind", """{"name": "v", "kind": "enum"}""")]
    [InlineData("elementKind", """{"name": "v", "kind": "array", "elementKind": "enum"}""")]
    public void The_schema_asks_for_an_enumeration_wherever_the_loader_does(string key, string variable)
    {
        var error = Assert.Throws<ContentError>(() => Load($$"""{"variables": [{{variable}}], "states": []}"""));
        Assert.Contains("enumType", error.Expected);

        // Reads the schema from the repository's content folder, not from the temporary one, so
        // the test follows the schema that is kept there.
        var path = Path.Combine(Content.SceneLoaderTests.FindRepositoryContent(), "schema", "graph.schema.json");
        using var schema = JsonDocument.Parse(File.ReadAllText(path));
        var conditions = schema.RootElement.GetProperty("$defs").GetProperty("variable").GetProperty("allOf").EnumerateArray();
        // Looks for an if/then rule that tests this key for "enum" and then requires enumType.
        // TryGetProperty is needed because a rule may test a different key, and GetProperty would
        // throw on it instead of moving on to the next rule.
        Assert.Contains(conditions, c =>
            c.GetProperty("if").GetProperty("properties").TryGetProperty(key, out var k) && k.GetProperty("const").GetString() == "enum" &&
            c.GetProperty("then").GetProperty("required").EnumerateArray().Any(r => r.GetString() == "enumType"));
    }

    [Fact]
    public void Graph_literals_follow_the_scene_files_value_rules()
    {
        // Components this large overflow a single-precision length; the rotation is still the normalised one.
        var graph = Load("""{"states": [{"name": "S", "actions": [{"type": "AllKinds", "aQuaternion": [3e38, 0, 0, 3e38], "aColor": [1, 0.5, 0]}]}]}""");
        var action = (AllKinds)graph.FindState("S")!.ActionList[0];
        // Equal X and W components share the unit length, so each is the square root of 0.5, about
        // 0.7071.
        Assert.Equal(MathF.Sqrt(0.5f), action.aQuaternion.Value.X, 5);
        Assert.Equal(MathF.Sqrt(0.5f), action.aQuaternion.Value.W, 5);
        // A colour given as three numbers gets an alpha of 1.
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), action.aColor.Value);
    }

    /// <summary>
    /// The folder must exist already; the constructor creates "graphs" for this.
    /// </summary>
    private void Write(string relative, string json) => File.WriteAllText(Path.Combine(_root, relative), json);

    /// <summary>
    /// Adds a new machine to Target and loads the component JSON into it. jsonPath is where the
    /// component would sit in a scene file, and faults found in the component are reported below
    /// it.
    /// </summary>
    private StateMachine LoadMachine(string json, string jsonPath = "$.objects[0].components[0]")
    {
        var machine = _target.AddComponent<StateMachine>();
        using var doc = JsonDocument.Parse(json);
        GraphLoader.LoadMachine(machine, doc.RootElement, jsonPath, Reader());
        return machine;
    }

    [Fact]
    public void An_action_named_by_action_takes_type_as_its_parameter_and_one_named_by_type_keeps_the_default()
    {
        // With "action" naming the class, "type" is free to be the parameter, and 2 becomes Third.
        // In the second entry "type" names the class, so the field stays at First, its zero value.
        var graph = Load("""
            { "states": [{ "name": "S", "actions": [
              { "action": "Kinded", "type": 2, "amount": 1.5 },
              { "type": "Kinded", "amount": 3 }
            ] }] }
            """);

        var actions = graph.FindState("S")!.Actions;
        Assert.Equal(Kinded.Kind.Third, ((Kinded)actions[0]).type);
        Assert.Equal(1.5f, ((Kinded)actions[0]).amount.Value);
        Assert.Equal(Kinded.Kind.First, ((Kinded)actions[1]).type);
        Assert.Equal(3f, ((Kinded)actions[1]).amount.Value);
    }

    [Fact]
    public void A_machine_component_loads_its_graph_file_with_variable_overrides()
    {
        Write("graphs/door.graph.json", """{"variables": [{"name": "speed", "kind": "float", "value": 1}], "states": [{"name": "Closed"}]}""");

        // The file declares speed as 1 and the component overrides it with 9. Source keeps the
        // relative path as written in the component.
        var machine = LoadMachine("""{"type": "StateMachine", "name": "Door", "graph": "graphs/door.graph.json", "variables": {"speed": 9}}""");

        Assert.Equal("Door", machine.MachineName);
        Assert.Equal("graphs/door.graph.json", machine.Graph!.Source);
        Assert.Equal(9f, machine.Variables.Get<FloatVariable>("speed").Value);
    }

    [Fact]
    public void A_fault_inside_a_graph_file_names_that_file()
    {
        Write("graphs/bad.graph.json", """{"states": [{"name": "S", "actions": [{"type": "Nope"}]}]}""");

        var error = Assert.Throws<ContentError>(() => LoadMachine("""{"graph": "graphs/bad.graph.json"}"""));

        // The path starts again at "$" for the graph file instead of continuing from the
        // component's path in the scene file.
        Assert.Equal("graphs/bad.graph.json", error.File);
        Assert.Equal("$.states[0].actions[0].type", error.JsonPath);
    }

    /// <summary>
    /// Covers a path leaving the content folder, a missing file, a wrong type, a missing graph, a
    /// fault in an inline graph and an unknown override. An inline graph has no file of its own, so
    /// its faults name the scene file and continue the component's path with ".graph".
    /// </summary>
    [Theory]
    [InlineData("""{"graph": "../outside.graph.json"}""", "$.objects[0].components[0].graph", "inside the content folder")]
    [InlineData("""{"graph": "graphs/missing.graph.json"}""", "$.objects[0].components[0].graph", "was not found")]
    [InlineData("""{"graph": 3}""", "$.objects[0].components[0].graph", "an inline graph object or the path of a graph file")]
    [InlineData("""{"name": "x"}""", "$.objects[0].components[0]", "a \"graph\"")]
    [InlineData("""{"graph": {"states": [{"name": 1}]}}""", "$.objects[0].components[0].graph.states[0].name", "a string")]
    [InlineData("""{"graph": {"states": []}, "variables": {"ghost": 1}}""", "$.objects[0].components[0].variables.ghost", "no variable \"ghost\"")]
    public void Machine_component_faults_name_the_scene_file_and_path(string json, string path, string expected)
    {
        // Created here rather than through LoadMachine, because the test still needs the machine
        // after the load has thrown.
        var machine = _target.AddComponent<StateMachine>();
        using var doc = JsonDocument.Parse(json);
        var error = Assert.Throws<ContentError>(() => GraphLoader.LoadMachine(machine, doc.RootElement, "$.objects[0].components[0]", Reader()));
        Assert.Equal("test.scene.json", error.File);
        Assert.Equal(path, error.JsonPath);
        Assert.Contains(expected, error.Expected);
        // Matters most in the last case: the inline graph itself is valid and only the override
        // fails, yet the machine must not be left with a graph.
        Assert.Null(machine.Graph);
    }

    [Fact]
    public void A_scene_file_runs_its_machines()
    {
        // Painter names the material "Red", which is declared in the scene file and not in this
        // graph, so the graph has to be loaded with the scene's materials at hand.
        Write("graphs/blink.graph.json", """
            {"events": ["go"], "states": [
              {"name": "Off", "actions": [{"type": "Probe"}, {"type": "Painter", "material": "Red"}], "transitions": {"go": "On"}},
              {"name": "On"}]}
            """);
        // One object carries two machines, one with a graph file and one with an inline graph, to
        // show that both forms work side by side.
        Write("blink.scene.json", """
            {"materials": {"Red": {"color": [1, 0, 0, 1]}},
             "objects": [{"name": "Lamp", "components": [
              {"type": "StateMachine", "name": "Blink", "graph": "graphs/blink.graph.json"},
              {"type": "StateMachine", "graph": {"states": [{"name": "Only"}]}}]}]}
            """);

        var scene = SceneLoader.Load(Path.Combine(_root, "blink.scene.json"), _root);
        // One frame of zero length starts the machines and ticks their first states once.
        scene.Frame(0);
        var lamp = scene.Find("Lamp")!;
        var machines = new List<StateMachine>();
        lamp.GetComponents(machines);
        // Addresses the machine named "Blink" on the lamp; the other machine stays in its single
        // state.
        StateMachine.SendEvent(lamp, "go", "Blink");

        Assert.Equal(["On", "Only"], machines.Select(m => m.ActiveState?.Name));
        var off = machines[0].Graph!.FindState("Off")!;
        // The one tick came from the frame above. Sending "go" then left Off without running
        // another tick.
        Assert.Equal(1, ((Probe)off.Actions[0]).Ticks);
        Assert.Equal("Red", ((Painter)off.Actions[1]).material.Value?.Name);
    }
}
