/*
 * Compares the graph schema file on disk with the registered actions and with the shipped graphs.
 * ActionCatalogue.Build supplies the actions, GraphSchema.Generate turns them into the expected
 * text, and the parsed Schema judges both small inline graphs and the files in the content folder.
 * The last test goes through GraphLoader instead, to check what a mistyped action name reports.
 * Registration in the static constructor has to come before any catalogue is built.
 */
using System.Text.Json;
using Json.Schema;
using Outpost.Host.Content;
using Outpost.Host.Machines;

namespace Outpost.Game.Tests.Content;

/// <summary>The published graph schema is the action catalogue: current, complete, and as strict as the loader.</summary>
public sealed class GraphSchemaTests
{
    /// <summary>
    /// ContentRoot is found by walking up from the test binaries to the folder holding
    /// Outpost.slnx, so the file read here is the one in the source tree.
    /// </summary>
    private static readonly string SchemaPath = Path.Combine(SceneSchemaTests.ContentRoot, "schema", "graph.schema.json");

    /// <summary>
    /// Static fields are initialised in textual order, so SchemaPath must stay above this one. The
    /// private registry keeps this schema apart from the copy SceneSchemaTests builds under the
    /// same id.
    /// </summary>
    private static readonly JsonSchema Schema = JsonSchema.FromFile(SchemaPath, new BuildOptions { SchemaRegistry = new SchemaRegistry() }, new Uri("https://outpost.invalid/schema/graph.schema.json"));

    static GraphSchemaTests() => GameRegistry.Register();

    [Fact]
    public void The_schema_is_made_from_the_registered_actions_as_they_are_now()
    {
        var text = File.ReadAllText(SchemaPath);
        // Generate is given the present file as well as the catalogue, and its result must equal
        // that file. Only line endings are forgiven: a checkout with CRLF is normalised to the \n
        // that Generate writes.
        var current = GraphSchema.Generate(text, ActionCatalogue.Build());
        Assert.True(current == text.ReplaceLineEndings("\n"),
            "content/schema/graph.schema.json is stale: regenerate it with `dotnet run --project src/Outpost.Desktop -- --write-schemas`");
    }

    [Fact]
    public void The_catalogue_gives_parameters_in_declared_order_with_defaults_kinds_enum_numbers_and_summaries()
    {
        // Single also fails when two actions share the name.
        var ray = ActionCatalogue.Build().Single(a => a.Name == "RaycastIgnoreTriggers");

        Assert.Equal("Query", ray.Family);
        Assert.StartsWith("Casts a ray from an object or a world position", ray.Description);
        Assert.Equal(
            ["fromGameObject", "fromPosition", "direction", "space", "distance", "ignoreTriggerColliders", "hitEvent", "storeDidHit",
             "storeHitObject", "storeHitPoint", "storeHitNormal", "storeHitDistance", "repeatInterval", "layerMask", "invertMask", "debugColor", "debug"],
            ray.Parameters.Select(p => p.Name));
        var byName = ray.Parameters.ToDictionary(p => p.Name);
        // Defaults are compared as display text: 100 is a string here, an unset parameter reads
        // none and an empty array [].
        Assert.Equal(("FloatParam", "100"), (byName["distance"].Kind, byName["distance"].Default));
        Assert.Equal(("TargetParam", "owner"), (byName["fromGameObject"].Kind, byName["fromGameObject"].Default));
        Assert.Equal(("Vector3Param", "none"), (byName["storeHitPoint"].Kind, byName["storeHitPoint"].Default));
        Assert.Equal(("IntParam[]", "[]"), (byName["layerMask"].Kind, byName["layerMask"].Default));
        // The numbers matter because graphs may store an enum by number: with members 0 and 1, the
        // theory below accepts "space": 0 and refuses 3.
        Assert.Equal([(0, "world"), (1, "self")], byName["space"].Members);
        Assert.Equal("Length of the ray; exactly 0 makes no cast, a negative value is unbounded.", byName["distance"].Description);
    }

    [Theory]
    [InlineData("""{ "type": "RaycastIgnoreTriggers", "distance": 5, "hitEvent": "hit", "storeDidHit": { "var": "v" }, "space": 0 }""", true)]
    [InlineData("""{ "type": "RaycastIgnoreTrigger" }""", false)]
    [InlineData("""{ "type": "RaycastIgnoreTriggers", "distanse": 5 }""", false)]
    [InlineData("""{ "type": "RaycastIgnoreTriggers", "space": 3 }""", false)]
    [InlineData("""{ "type": "SetWheelColliderProperties", "sidewaysFriction": { "stiffness": { "var": "g" }, "extremumSlip": 0.2 }, "forwardFriction": null }""", true)]
    [InlineData("""{ "type": "SetWheelColliderProperties", "sidewaysFriction": { "grip": 1 } }""", false)]
    public void Editors_check_action_names_parameter_names_and_enum_numbers(string action, bool valid)
    {
        // The schema describes whole graphs, so the action is wrapped in the smallest one: a
        // single state with a single action.
        using var graph = JsonDocument.Parse($$"""{ "states": [{ "name": "A", "actions": [{{action}}] }] }""");
        Assert.Equal(valid, Schema.Evaluate(graph.RootElement).IsValid);
    }

    [Fact]
    public void Every_shipped_graph_is_valid_against_the_schema()
    {
        // JsonDocument by default throws on comments and trailing commas, so without these options
        // a shipped graph using them would fail in parsing before the schema saw it.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(Path.Combine(SceneSchemaTests.ContentRoot, "graphs"), "*.graph.json", SearchOption.AllDirectories))
        {
            using var graph = JsonDocument.Parse(File.ReadAllText(file), options);
            Assert.True(Schema.Evaluate(graph.RootElement).IsValid, $"{file} does not follow the graph schema");
        }
    }

    [Fact]
    public void The_catalogue_shows_the_members_of_a_group_of_parameters()
    {
        var wheel = ActionCatalogue.Build().Single(a => a.Name == "SetWheelColliderProperties");
        var group = wheel.Parameters.Single(p => p.Name == "sidewaysFriction");
        Assert.Equal("WheelFrictionCurveClass (group)", group.Kind);
        Assert.Equal(["extremumSlip", "extremumValue", "asymptoteSlip", "asymptoteValue", "stiffness"], group.Group!.Select(m => m.Name));
        Assert.All(group.Group!, m => Assert.Equal(("FloatParam", "none"), (m.Kind, m.Default)));
        // The leading spaces are part of the check: they place the member beneath its group in the
        // printed catalogue.
        Assert.Contains("          stiffness : FloatParam = none", ActionCatalogue.Text([wheel]));
    }

    /// <summary>
    /// The first name is one letter short of RaycastIgnoreTriggers and two edits from
    /// Raycast2IgnoreTriggers, so both are expected, nearest first. The second differs only in
    /// case. For the third, only the opening of the hint is checked, not which names follow.
    /// </summary>
    [Theory]
    [InlineData("RaycastIgnoreTrigger", "did you mean RaycastIgnoreTriggers or Raycast2IgnoreTriggers?")]
    [InlineData("raycastfromscreen", "did you mean RaycastFromScreen?")]
    [InlineData("Raycast", "did you mean")]
    public void An_unknown_action_names_the_nearest_registered_ones(string typed, string hint)
    {
        using var graph = JsonDocument.Parse($$"""{ "states": [{ "name": "A", "actions": [{ "type": "{{typed}}" }] }] }""");
        var reader = new ContentReader(new Outpost.Host.Scene.Scene(), "x.graph.json", SceneSchemaTests.ContentRoot);
        // The "$" passed here is the root that the loader extends, which gives the path
        // $.states[0].actions[0].type checked below.
        var error = Assert.Throws<ContentError>(() => GraphLoader.Load(graph.RootElement, "$", reader));
        Assert.True(error.Message.Contains(hint, StringComparison.Ordinal), error.Message);
        Assert.Contains("$.states[0].actions[0].type", error.Message);
    }
}
