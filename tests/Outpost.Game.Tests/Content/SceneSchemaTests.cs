using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Json.Schema;
using Outpost.Game.Behaviours;
using Outpost.Host.Content;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Content;

/// <summary>
/// The published scene schema against the game's components: it describes each one the registry lets files
/// name, offers exactly the fields the loader sets, and accepts and refuses the same values the loader does.
/// </summary>
public sealed class SceneSchemaTests
{
    // The graph schema's own id; the scene schema refers to it relative to this folder.
    private static readonly Uri SchemaFolder = new("https://outpost.invalid/schema/");
    internal static readonly string ContentRoot = FindContent();
    private static readonly JsonDocument SchemaText = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "schema", "scene.schema.json")));
    private static readonly JsonSchema Schema = BuildSchema();

    static SceneSchemaTests() => GameRegistry.Register();

    public static TheoryData<string> GameComponents()
    {
        var data = new TheoryData<string>();
        foreach (var type in GameComponentTypes()) data.Add(type.Name);
        return data;
    }

    /// <summary>Every field of every game component, and of the settings records they hold, as (component, field path).</summary>
    public static TheoryData<string, string> GameFields()
    {
        var data = new TheoryData<string, string>();
        foreach (var type in GameComponentTypes())
            foreach (var (name, fieldType) in LoaderFields(type))
            {
                data.Add(type.Name, name);
                if (RecordOf(fieldType) is { } record)
                    foreach (var (inner, _) in LoaderFields(record)) data.Add(type.Name, name + "." + inner);
            }
        return data;
    }

    [Fact]
    public void Every_component_the_schema_names_is_registered_and_every_game_component_is_described()
    {
        var described = new List<string>();
        foreach (var (name, _) in ComponentEntries())
        {
            Assert.True(ComponentRegistry.Shared.TryGetType(name, out _), $"the schema describes {name}, which no scene file can name");
            described.Add(name);
        }
        Assert.Equal(described.Count, described.Distinct(StringComparer.Ordinal).Count());
        foreach (var type in GameComponentTypes())
            Assert.True(described.Contains(type.Name), $"the game registers {type.Name} but the schema does not describe it");

        var offered = SchemaText.RootElement.GetProperty("$defs").GetProperty("component").GetProperty("properties")
            .GetProperty("type").GetProperty("examples").EnumerateArray().Select(e => e.GetString()!);
        // Components kept out of the component menu are described, so files that name them are checked, but not offered.
        var menu = described.Where(n => ComponentRegistry.Shared.TryGetType(n, out var t) && t.GetCustomAttribute<HideInComponentMenuAttribute>() == null);
        Assert.Equal(menu.Order(StringComparer.Ordinal), offered.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(GameComponents))]
    public void The_schema_offers_exactly_the_fields_the_loader_sets(string component)
    {
        Assert.True(ComponentRegistry.Shared.TryGetType(component, out var type));
        var then = ComponentEntries().Single(e => e.Name == component).Entry.GetProperty("then");
        Assert.False(then.GetProperty("additionalProperties").GetBoolean());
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

    /// <summary>For each field, the schema and the real loader agree on values of the field's kind and on values of other kinds.</summary>
    [Theory]
    [MemberData(nameof(GameFields))]
    public void The_schema_and_the_loader_agree_on_what_a_field_takes(string component, string field)
    {
        Assert.True(ComponentRegistry.Shared.TryGetType(component, out var type));
        var names = field.Split('.');
        var fieldType = LoaderFields(type).Single(f => f.Name == names[0]).Type;
        if (names.Length == 2) fieldType = LoaderFields(RecordOf(fieldType)!).Single(f => f.Name == names[1]).Type;
        var (accepted, refused) = Samples(fieldType);

        foreach (var value in accepted)
        {
            var scene = SceneWith(component, names, value);
            var errors = SchemaErrors(scene);
            Assert.True(errors.Count == 0, $"the schema refuses {component}.{field} = {value}, which the loader takes: {string.Join("; ", errors)}");
            new SceneLoader().LoadText(scene, "fields.scene.json", ContentRoot, new SceneServices());
        }
        foreach (var value in refused)
        {
            var scene = SceneWith(component, names, value);
            Assert.True(SchemaErrors(scene).Count > 0, $"the schema takes {component}.{field} = {value}, which the loader refuses");
            var e = Assert.Throws<ContentError>(() => new SceneLoader().LoadText(scene, "fields.scene.json", ContentRoot, new SceneServices()));
            Assert.Contains(FieldPath(component, names), e.Message, StringComparison.Ordinal);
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
    public void The_schema_flags_what_a_designer_gets_wrong(string component)
    {
        var scene = $$"""{ "objects": [{ "name": "A", "components": [{{component}}] }] }""";
        Assert.NotEmpty(SchemaErrors(scene));
    }

    private static IEnumerable<Type> GameComponentTypes()
    {
        var game = typeof(GameRegistry).Assembly;
        foreach (var name in ComponentRegistry.Shared.Names.Order(StringComparer.Ordinal))
            if (ComponentRegistry.Shared.TryGetType(name, out var type) && type.Assembly == game) yield return type;
    }

    /// <summary>What the loader sets on <paramref name="type"/>: public writable fields and properties, minus the base component's own.</summary>
    private static List<(string Name, Type Type)> LoaderFields(Type type)
    {
        var result = new List<(string, Type)>();
        for (var at = type; at != null && at != typeof(object) && at != typeof(Component); at = at.BaseType)
        {
            foreach (var f in at.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral && result.All(r => r.Item1 != f.Name)) result.Add((f.Name, f.FieldType));
            foreach (var p in at.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && result.All(r => r.Item1 != p.Name))
                    result.Add((p.Name, p.PropertyType));
        }
        return result;
    }

    /// <summary>The settings record a field holds (itself or as array elements), if it holds one.</summary>
    private static Type? RecordOf(Type fieldType)
    {
        var t = fieldType.IsArray ? fieldType.GetElementType()! : fieldType;
        return t.Assembly == typeof(GameRegistry).Assembly && t.IsClass && !typeof(Component).IsAssignableFrom(t) ? t : null;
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

    private static JsonElement RecordDefinition(JsonElement field)
    {
        var at = field.TryGetProperty("items", out var items) ? items : field;
        var reference = at.GetProperty("$ref").GetString()!;
        Assert.StartsWith("#/$defs/", reference, StringComparison.Ordinal);
        return SchemaText.RootElement.GetProperty("$defs").GetProperty(reference["#/$defs/".Length..]);
    }

    /// <summary>JSON values of <paramref name="type"/>'s kind that the loader takes, and values of other kinds it refuses.</summary>
    private static (string[] Accepted, string[] Refused) Samples(Type type)
    {
        if (type.IsArray)
        {
            var (element, _) = Samples(type.GetElementType()!);
            return (["[]", $"[{element[0]}]", "null"], ["{}", "3", "\"Ref\""]);
        }
        if (RecordOf(type) != null) return (["{}", "null"], ["3", "[]", "\"Ref\""]);
        if (type == typeof(bool)) return (["true", "false"], ["1", "\"true\"", "null"]);
        if (type == typeof(float)) return (["0.5", "1"], ["\"1\"", "[1]", "null", "true"]);
        if (type == typeof(int)) return (["3", "-7"], ["1.5", "\"3\"", "null"]);
        if (type == typeof(string)) return (["\"Jump\"", "\"\""], ["3", "[]", "true"]);
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type).Cast<object>().Select(v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var names = Enum.GetNames(type);
            return ([.. values.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)), .. names.Select(n => $"\"{n}\"")],
                [(values.Max() + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), $"\"{names[0].ToLowerInvariant()}\"", "true", "null"]);
        }
        if (type == typeof(Vector2)) return (["[1, 2]"], ["[1, 2, 3]", "[1]", "1", "[\"a\", 1]", "null"]);
        if (type == typeof(Vector3)) return (["[1, 2, 3]"], ["[1, 2]", "[1, 2, 3, 4]", "1", "null"]);
        if (type == typeof(Vector4)) return (["[1, 0.5, 0]", "[1, 0.5, 0, 0.5]"], ["[1, 0.5]", "[1, 1, 1, 1, 1]", "\"red\"", "null"]);
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return (["\"Ref\"", "null"], ["3", "\"\"", "{}"]);
        if (type == typeof(AudioClip)) return (["\"Clip\"", """{ "generate": "tone" }"""], ["3", "true", "[]"]);
        throw new InvalidOperationException($"no samples for fields of {type.Name}; add its kind here and to the schema");
    }

    /// <summary>
    /// A scene with an object "Ref" holding a component of every kind that game fields refer to, a clip "Clip",
    /// and an object whose <paramref name="component"/> sets the field (or a record's field) to <paramref name="value"/>.
    /// </summary>
    private static string SceneWith(string component, string[] field, string value)
    {
        var referenced = GameComponentTypes().SelectMany(LoaderFields).Select(f => f.Type)
            .Concat(GameComponentTypes().SelectMany(LoaderFields).Select(f => RecordOf(f.Type)).OfType<Type>().SelectMany(LoaderFields).Select(f => f.Type))
            .Select(t => t.IsArray ? t.GetElementType()! : t)
            .Where(t => typeof(Component).IsAssignableFrom(t)).Distinct().Select(t => $$"""{ "type": "{{t.Name}}" }""");
        var setting = field.Length == 1
            ? $"\"{field[0]}\": {value}"
            : $"\"{field[0]}\": {Wrap(RecordHolder(component, field[0]), $"{{ \"{field[1]}\": {value} }}")}";
        return $$"""
            {
              "audioClips": { "Clip": { "generate": "tone" } },
              "objects": [
                { "name": "Ref", "components": [{{string.Join(", ", referenced)}}] },
                { "name": "Subject", "components": [{ "type": "{{component}}", {{setting}} }] }
              ]
            }
            """;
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
