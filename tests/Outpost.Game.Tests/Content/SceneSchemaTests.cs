using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Json.Schema;
using Outpost.Game.Behaviours;
using Outpost.Host.Content;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Content;

/// <summary>
/// The published scene schema against every component scene files can name, the engine's and the game's: it
/// describes each one the registry lets files name, offers exactly the fields the loader sets, and accepts and
/// refuses the same values the loader does.
/// </summary>
public sealed class SceneSchemaTests
{
    // The graph schema's own id; the scene schema refers to it relative to this folder.
    private static readonly Uri SchemaFolder = new("https://outpost.invalid/schema/");
    internal static readonly string ContentRoot = FindContent();
    private static readonly JsonDocument SchemaText = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "schema", "scene.schema.json")));
    private static readonly JsonSchema Schema = BuildSchema();

    // Kinds the loader reads by reference or by name rather than field by field.
    private static readonly Type[] ValueKinds = [typeof(SceneObject), typeof(Transform), typeof(Mesh), typeof(Material), typeof(PhysicsMaterial), typeof(AudioClip), typeof(Graph)];

    static SceneSchemaTests() => GameRegistry.Register();

    public static TheoryData<string> Components()
    {
        var data = new TheoryData<string>();
        foreach (var type in FieldComponentTypes()) data.Add(type.Name);
        return data;
    }

    /// <summary>Every field of every component, and of the settings records they hold, as (component, field path).</summary>
    public static TheoryData<string, string> Fields()
    {
        var data = new TheoryData<string, string>();
        foreach (var type in FieldComponentTypes())
            foreach (var (name, fieldType) in LoaderFields(type))
            {
                data.Add(type.Name, name);
                if (RecordOf(fieldType) is { } record)
                    foreach (var (inner, _) in LoaderFields(record)) data.Add(type.Name, name + "." + inner);
            }
        return data;
    }

    [Fact]
    public void Every_registered_component_is_described_and_the_menu_offers_those_not_hidden_from_it()
    {
        var described = new List<string>();
        foreach (var (name, _) in ComponentEntries())
        {
            Assert.True(ComponentRegistry.Shared.TryGetType(name, out _), $"the schema describes {name}, which no scene file can name");
            described.Add(name);
        }
        Assert.Equal(described.Count, described.Distinct(StringComparer.Ordinal).Count());
        foreach (var name in ComponentRegistry.Shared.Names)
            Assert.True(described.Contains(name), $"{name} is registered but the schema does not describe it");

        var offered = SchemaText.RootElement.GetProperty("$defs").GetProperty("component").GetProperty("properties")
            .GetProperty("type").GetProperty("examples").EnumerateArray().Select(e => e.GetString()!);
        // Components kept out of the component menu are described, so files that name them are checked, but not offered.
        var menu = described.Where(n => ComponentRegistry.Shared.TryGetType(n, out var t) && t.GetCustomAttribute<HideInComponentMenuAttribute>() == null);
        Assert.Equal(menu.Order(StringComparer.Ordinal), offered.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_state_machine_is_described_by_the_graph_schema_it_is_read_with()
    {
        var then = ComponentEntries().Single(e => e.Name == nameof(StateMachine)).Entry.GetProperty("then");
        Assert.Equal("graph.schema.json#/$defs/stateMachineComponent", then.GetProperty("$ref").GetString());
        Assert.Empty(SchemaErrors(Scene("""{ "type": "StateMachine", "graph": "graphs/none.graph.json", "name": "Door", "enabled": false }""")));
        Assert.NotEmpty(SchemaErrors(Scene("""{ "type": "StateMachine", "graph": "graphs/none.graph.json", "Graph": "typo" }""")));
    }

    [Theory]
    [MemberData(nameof(Components))]
    public void The_schema_offers_exactly_the_fields_the_loader_sets(string component)
    {
        Assert.True(ComponentRegistry.Shared.TryGetType(component, out var type));
        var then = ComponentEntries().Single(e => e.Name == component).Entry.GetProperty("then");
        Assert.False(then.GetProperty("additionalProperties").GetBoolean());
        Assert.False(string.IsNullOrWhiteSpace(then.GetProperty("description").GetString()));
        var properties = then.GetProperty("properties");
        // "type" and "enabled" are the component's own keys, not fields.
        Assert.Equal(component, properties.GetProperty("type").GetProperty("const").GetString());
        Assert.Equal("boolean", properties.GetProperty("enabled").GetProperty("type").GetString());
        AssertSameFields(type, properties, "type", "enabled");

        foreach (var (name, fieldType) in LoaderFields(type))
        {
            if (RecordOf(fieldType) is not { } record) continue;
            var definition = RecordDefinition(properties.GetProperty(name));
            Assert.False(definition.GetProperty("additionalProperties").GetBoolean());
            var recordProperties = definition.GetProperty("properties");
            AssertSameFields(record, recordProperties);
            foreach (var field in record.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.GetCustomAttribute<EditorRangeAttribute>() is not { } range) continue;
                var schema = recordProperties.GetProperty(field.Name);
                Assert.Equal((range.Min, range.Max), (schema.GetProperty("minimum").GetSingle(), schema.GetProperty("maximum").GetSingle()));
            }
        }
    }

    /// <summary>
    /// For each field, the schema and the real loader agree on a spread of values of the field's kind (in and out
    /// of the ranges setters take), take at least one of them, and both refuse values of other kinds. A file the
    /// schema passes always loads; the schema may be narrower than the loader only through a range it states
    /// (values a setter tolerates but that do nothing useful, such as a negative particle count).
    /// </summary>
    [Theory]
    [MemberData(nameof(Fields))]
    public void The_schema_and_the_loader_agree_on_what_a_field_takes(string component, string field)
    {
        Assert.True(ComponentRegistry.Shared.TryGetType(component, out var type));
        var names = field.Split('.');
        var fieldType = LoaderFields(type).Single(f => f.Name == names[0]).Type;
        if (names.Length == 2) fieldType = LoaderFields(RecordOf(fieldType)!).Single(f => f.Name == names[1]).Type;
        var (ofKind, otherKinds) = Samples(fieldType);

        var taken = 0;
        foreach (var value in ofKind)
        {
            var scene = SceneWith(component, names, value);
            var errors = SchemaErrors(scene);
            var refusal = LoaderRefusal(scene, component, names);
            if (errors.Count == 0)
                Assert.True(refusal == null, $"the schema takes {component}.{field} = {value}, which the loader refuses: {refusal}");
            else
                Assert.True(refusal != null || StatesARange(FieldSchema(component, names)), $"the schema refuses {component}.{field} = {value}, which the loader takes: {string.Join("; ", errors)}");
            if (refusal == null) taken++;
        }
        Assert.True(taken > 0, $"neither takes any of {string.Join(", ", ofKind)} for {component}.{field}");
        foreach (var value in otherKinds)
        {
            var scene = SceneWith(component, names, value);
            Assert.True(SchemaErrors(scene).Count > 0, $"the schema takes {component}.{field} = {value}, which is of another kind");
            Assert.True(LoaderRefusal(scene, component, names) != null, $"the loader takes {component}.{field} = {value}, which is of another kind");
        }
    }

    public static TheoryData<string> SceneFiles()
    {
        var data = new TheoryData<string>();
        var scenes = Path.Combine(ContentRoot, "scenes");
        foreach (var file in Directory.EnumerateFiles(scenes, "*.scene.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(scenes, file).Replace(Path.DirectorySeparatorChar, '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void Every_scene_file_and_station_is_valid_against_the_schema(string file)
    {
        var errors = SchemaErrors(File.ReadAllText(Path.Combine(ContentRoot, "scenes", file)));
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }

    [Theory]
    [InlineData("""{ "name": "S", "include": "stations/laser.scene.json", "position": [0, 0, 1], "rotation": [0, 90, 0] }""", true)]
    [InlineData("""{ "name": "S", "include": "stations/laser.scene.json", "components": [] }""", false)]
    [InlineData("""{ "include": "stations/laser.scene.json" }""", false)]
    [InlineData("""{ "name": "S", "include": 3 }""", false)]
    public void The_schema_takes_an_include_object_as_the_loader_does(string include, bool valid)
    {
        var json = $$"""{ "objects": [ { "name": "Level", "children": [ {{include}} ] } ] }""";
        Assert.Equal(valid, SchemaErrors(json).Count == 0);
    }

    [Theory]
    [InlineData("""{ "type": "UiText", "Txt": "typo" }""")]
    [InlineData("""{ "type": "UiText", "Alignment": "Centre" }""")]
    [InlineData("""{ "type": "FirstPersonController", "headBob": { "BobHeight": 2 } }""")]
    [InlineData("""{ "type": "FirstPersonController", "footsteps": [{ "SurfaceTag": "Sand", "stepSound": [] }] }""")]
    [InlineData("""{ "type": "OnScreenJoystick", "AlphaControll": { "idle": 0.2 } }""")]
    [InlineData("""{ "type": "BoxCollider2D", "Size": [1, 1, 1] }""")]
    [InlineData("""{ "type": "CircleCollider2D", "radius": 0.5 }""")]
    [InlineData("""{ "type": "ConfigurableJoint", "XDrive": { "Spring": 100 } }""")]
    public void The_schema_flags_what_a_designer_gets_wrong(string component)
    {
        Assert.NotEmpty(SchemaErrors(Scene(component)));
    }

    /// <summary>Components whose keys are their fields; a state machine's keys are its graph's (the graph schema describes them).</summary>
    private static IEnumerable<Type> FieldComponentTypes()
    {
        foreach (var name in ComponentRegistry.Shared.Names.Order(StringComparer.Ordinal))
            if (ComponentRegistry.Shared.TryGetType(name, out var type) && type != typeof(StateMachine)) yield return type;
    }

    /// <summary>What the loader sets on <paramref name="type"/>: public writable fields and properties, minus the base component's own.</summary>
    private static List<(string Name, Type Type)> LoaderFields(Type type)
    {
        var result = new List<(string, Type)>();
        for (var at = type; at != null && at != typeof(object) && at != typeof(ValueType) && at != typeof(Component); at = at.BaseType)
        {
            foreach (var f in at.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral && result.All(r => r.Item1 != f.Name)) result.Add((f.Name, f.FieldType));
            foreach (var p in at.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && result.All(r => r.Item1 != p.Name))
                    result.Add((p.Name, p.PropertyType));
        }
        return result;
    }

    /// <summary>The settings record a field holds (itself or as array elements), if it holds one: a class or struct read field by field.</summary>
    private static Type? RecordOf(Type fieldType)
    {
        var t = fieldType.IsArray ? fieldType.GetElementType()! : fieldType;
        var own = t.Assembly == typeof(GameRegistry).Assembly || t.Assembly == typeof(Component).Assembly;
        return own && !t.IsEnum && !typeof(Component).IsAssignableFrom(t) && !ValueKinds.Contains(t) ? t : null;
    }

    private static void AssertSameFields(Type type, JsonElement properties, params string[] ownKeys)
    {
        var expected = LoaderFields(type).Select(f => f.Name).Order(StringComparer.Ordinal);
        var offered = properties.EnumerateObject().Select(p => p.Name).Where(n => !ownKeys.Contains(n)).Order(StringComparer.Ordinal);
        Assert.Equal(expected, offered);
    }

    /// <summary>The schema's component descriptions by the type names their condition matches.</summary>
    private static IEnumerable<(string Name, JsonElement Entry)> ComponentEntries()
    {
        foreach (var entry in SchemaText.RootElement.GetProperty("$defs").GetProperty("component").GetProperty("allOf").EnumerateArray())
        {
            var condition = entry.GetProperty("if").GetProperty("properties").GetProperty("type");
            if (condition.TryGetProperty("const", out var one)) yield return (one.GetString()!, entry);
            else
                foreach (var name in condition.GetProperty("enum").EnumerateArray()) yield return (name.GetString()!, entry);
        }
    }

    /// <summary>The schema of a component's field, or of a field of the record it holds.</summary>
    private static JsonElement FieldSchema(string component, string[] field)
    {
        var schema = ComponentEntries().Single(e => e.Name == component).Entry.GetProperty("then").GetProperty("properties").GetProperty(field[0]);
        return field.Length == 1 ? schema : RecordDefinition(schema).GetProperty("properties").GetProperty(field[1]);
    }

    private static readonly string[] RangeKeywords = ["minimum", "maximum", "exclusiveMinimum", "exclusiveMaximum", "minItems", "maxItems"];

    /// <summary>True when <paramref name="schema"/>, a definition it refers to, its items or one of its alternatives bounds the value.</summary>
    private static bool StatesARange(JsonElement schema)
    {
        if (RangeKeywords.Any(k => schema.TryGetProperty(k, out _))) return true;
        if (schema.TryGetProperty("$ref", out var reference) && reference.GetString()!.StartsWith("#/$defs/", StringComparison.Ordinal)
            && StatesARange(SchemaText.RootElement.GetProperty("$defs").GetProperty(reference.GetString()!["#/$defs/".Length..])))
            return true;
        if (schema.TryGetProperty("items", out var items) && StatesARange(items)) return true;
        return schema.TryGetProperty("oneOf", out var choices) && choices.EnumerateArray().Any(StatesARange);
    }

    private static JsonElement RecordDefinition(JsonElement field)
    {
        var at = field.TryGetProperty("items", out var items) ? items : field;
        var reference = at.GetProperty("$ref").GetString()!;
        Assert.StartsWith("#/$defs/", reference, StringComparison.Ordinal);
        return SchemaText.RootElement.GetProperty("$defs").GetProperty(reference["#/$defs/".Length..]);
    }

    /// <summary>
    /// JSON values of <paramref name="type"/>'s kind, spread over the ranges setters take and refuse, and values of
    /// other kinds that nothing may take.
    /// </summary>
    private static (string[] OfKind, string[] OtherKinds) Samples(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            var (ofKind, otherKinds) = Samples(underlying);
            return ([.. ofKind, "null"], otherKinds.Where(v => v != "null").ToArray());
        }
        if (type.IsArray)
        {
            var typical = Typical(type.GetElementType()!);
            var (_, wrongElements) = Samples(type.GetElementType()!);
            return (["[]", $"[{typical[0]}]", $"[{typical[0]}, {typical[1]}]", $"[{string.Join(", ", typical)}]", "null"], ["{}", "3", "\"Ref\"", $"[{wrongElements[0]}]"]);
        }
        if (RecordOf(type) != null) return (["{}", "null"], ["3", "[]", "\"Ref\""]);
        if (type == typeof(bool)) return (["true", "false"], ["1", "\"true\"", "null"]);
        if (type == typeof(float)) return (["-1", "0", "0.5", "1", "180", "200", "1e10"], ["\"1\"", "[1]", "null", "true"]);
        if (type == typeof(int)) return (["-7", "-1", "0", "1", "2", "3", "100000", "2000000000"], ["1.5", "\"3\"", "null"]);
        if (type == typeof(string)) return (["\"Jump\"", "\"\""], ["3", "[]", "true"]);
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type).Cast<object>().Select(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)).ToArray();
            var names = Enum.GetNames(type);
            string[] numbers = [.. values.Select(v => v.ToString(CultureInfo.InvariantCulture)), (values.Max() + 1).ToString(CultureInfo.InvariantCulture)];
            // A set of flags is any sum of them.
            if (type.IsDefined(typeof(FlagsAttribute), false)) numbers = [.. numbers, (values[1] | values[2]).ToString(CultureInfo.InvariantCulture)];
            return ([.. numbers, .. names.Select(n => $"\"{n}\"")], [$"\"{SwapFirstCase(names[0])}\"", "true", "null", "1.5"]);
        }
        if (type == typeof(Vector2)) return (["[1, 2]", "[-1, 0.5]", "[0, 0]", "[0, 1e10]"], ["[1, 2, 3]", "[1]", "1", "[\"a\", 1]", "null"]);
        if (type == typeof(Vector3)) return (["[1, 2, 3]", "[-1, 0.5, 0]", "[0, 0, 0]", "[0, 1e10, 0]"], ["[1, 2]", "[1, 2, 3, 4]", "1", "null"]);
        if (type == typeof(Vector4)) return (["[1, 0.5, 0]", "[1, 0.5, 0, 0.5]"], ["[1, 0.5]", "[1, 1, 1, 1, 1]", "\"red\"", "null"]);
        if (type == typeof(Quaternion)) return (["[0, 90, 0]", "[0, 0, 0.7071068, 0.7071068]"], ["[1, 2]", "[0, 0, 0, 1, 0]", "1", "null"]);
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return (["\"Ref\"", "null"], ["3", "\"\"", "{}"]);
        if (type == typeof(AudioClip)) return (["\"Clip\"", """{ "generate": "tone" }""", "null"], ["3", "true", "[]"]);
        if (type == typeof(Mesh)) return (["\"cube\"", "\"Wedge\"", "null"], ["3", "true", "[]"]);
        if (type == typeof(Material)) return (["\"Paint\"", "null"], ["3", "true", "{}"]);
        if (type == typeof(PhysicsMaterial)) return (["\"Ice\"", """{ "friction": 0.1, "bounciness": 0.5 }""", "null"], ["3", "true", "[]"]);
        throw new InvalidOperationException($"no samples for fields of {type.Name}; add its kind here and to the schema");
    }

    private static string SwapFirstCase(string name) =>
        (char.IsUpper(name[0]) ? char.ToLowerInvariant(name[0]) : char.ToUpperInvariant(name[0])) + name[1..];

    /// <summary>Three distinct, ordinary values of <paramref name="type"/>, for arrays of it.</summary>
    private static string[] Typical(Type type)
    {
        if (type == typeof(Vector2)) return ["[0, 0]", "[1, 0]", "[0, 1]"];
        if (type == typeof(float)) return ["0.5", "1", "2"];
        if (RecordOf(type) != null) return ["{}", "{}", "{}"];
        var (ofKind, _) = Samples(type);
        return [ofKind[0], ofKind[0], ofKind[0]];
    }

    /// <summary>
    /// A scene with an object "Ref" holding a component of every kind that fields refer to, a clip "Clip", a mesh
    /// "Wedge", a material "Paint", a physics material "Ice", and an object whose <paramref name="component"/> sets
    /// the field (or a record's field) to <paramref name="value"/>.
    /// </summary>
    private static string SceneWith(string component, string[] field, string value)
    {
        var fields = FieldComponentTypes().SelectMany(LoaderFields).ToList();
        var referenced = fields.Select(f => f.Type)
            .Concat(fields.Select(f => RecordOf(f.Type)).OfType<Type>().SelectMany(LoaderFields).Select(f => f.Type))
            .Select(t => t.IsArray ? t.GetElementType()! : t)
            .Where(t => typeof(Component).IsAssignableFrom(t)).Distinct().Select(t => $$"""{ "type": "{{t.Name}}" }""");
        var setting = field.Length == 1
            ? $"\"{field[0]}\": {value}"
            : $"\"{field[0]}\": {Wrap(RecordHolder(component, field[0]), $"{{ \"{field[1]}\": {value} }}")}";
        return $$"""
            {
              "audioClips": { "Clip": { "generate": "tone" } },
              "meshes": { "Wedge": { "vertices": [[0, 0, 0], [1, 0, 0], [0, 1, 0]], "subMeshes": [[0, 1, 2]] } },
              "materials": { "Paint": { "color": [1, 0, 0] } },
              "physicsMaterials": { "Ice": { "friction": 0.02 } },
              "objects": [
                { "name": "Ref", "components": [{{string.Join(", ", referenced)}}] },
                { "name": "Subject", "components": [{ "type": "{{component}}", {{setting}} }] }
              ]
            }
            """;
    }

    private static string Scene(string component) => $$"""{ "objects": [{ "name": "A", "components": [{{component}}] }] }""";

    /// <summary>Why the loader refuses the field in <paramref name="scene"/>, or null when it takes it.</summary>
    private static string? LoaderRefusal(string scene, string component, string[] field)
    {
        try
        {
            new SceneLoader().LoadText(scene, "fields.scene.json", ContentRoot, new SceneServices());
        }
        catch (ContentError e)
        {
            Assert.Contains(FieldPath(component, field), e.Message, StringComparison.Ordinal);
            return e.Message;
        }
        return null;
    }

    private static Type RecordHolder(string component, string field)
    {
        Assert.True(ComponentRegistry.Shared.TryGetType(component, out var type));
        return LoaderFields(type).Single(f => f.Name == field).Type;
    }

    private static string Wrap(Type holder, string record) => holder.IsArray ? $"[{record}]" : record;

    private static string FieldPath(string component, string[] field)
    {
        const string at = "$.objects[1].components[0].";
        if (field.Length == 1) return at + field[0];
        return at + field[0] + (RecordHolder(component, field[0]).IsArray ? "[0]." : ".") + field[1];
    }

    private static List<string> SchemaErrors(string sceneJson)
    {
        using var document = JsonDocument.Parse(sceneJson, ContentReader.DocumentOptions);
        var errors = new List<string>();
        Collect(Schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Hierarchical }), errors);
        return errors;
    }

    // Only failing nodes lead to the cause: a condition that did not match or a rejected alternative of a passing choice is not one.
    private static void Collect(EvaluationResults node, List<string> errors)
    {
        if (node.IsValid) return;
        foreach (var (_, message) in node.Errors ?? new Dictionary<string, string>())
            errors.Add($"{node.InstanceLocation}: {message} ({node.EvaluationPath})");
        foreach (var child in node.Details ?? []) Collect(child, errors);
    }

    private static JsonSchema BuildSchema()
    {
        var options = new BuildOptions { SchemaRegistry = new SchemaRegistry() };
        var folder = Path.Combine(ContentRoot, "schema");
        JsonSchema.FromFile(Path.Combine(folder, "graph.schema.json"), options, new Uri(SchemaFolder, "graph.schema.json"));
        return JsonSchema.FromFile(Path.Combine(folder, "scene.schema.json"), options, new Uri(SchemaFolder, "scene.schema.json"));
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Outpost.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }
}
