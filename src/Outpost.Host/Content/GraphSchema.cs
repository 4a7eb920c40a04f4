/*
 * Rebuilds the action part of a JSON schema from a list of catalogue actions and returns the whole
 * schema as indented text. Generate parses the text, drops the old per-action definitions, writes
 * the definition that picks an action by its class key, then adds one definition per action
 * through ActionSchema. ParameterSchema describes a single parameter: Shape decides which JSON is
 * allowed, and DefaultJson with Literal turns the fresh value into a default. Groups recurse, as
 * Shape calls ParameterSchema for each member. A JsonNode can have only one parent, so nodes are
 * built anew wherever they are used.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Outpost.Host.Machines;

namespace Outpost.Host.Content;

/// <summary>
/// Writes the action catalogue into the graph schema: <c>$defs.action</c> names every registered action, and one
/// <c>$defs["action.ClassName"]</c> per action offers exactly its parameters with their kinds, defaults, enumeration
/// numbers and summaries, so that an editor completes and checks them. The rest of the schema is kept as it is.
/// </summary>
public static class GraphSchema
{
    private static readonly JsonSerializerOptions Indented = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The schema text <paramref name="schemaText"/> with its action definitions made from <paramref name="actions"/>.</summary>
    public static string Generate(string schemaText, IReadOnlyList<CatalogueAction> actions)
    {
        // Comments in the input are skipped and so do not reach the output. Malformed text, a root
        // that is not an object or a missing "$defs" ends in an exception, before anything is
        // generated.
        var root = JsonNode.Parse(schemaText, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        var defs = root["$defs"]!.AsObject();
        // Removing first means that an action gone from the catalogue leaves no definition behind.
        // ToList takes the keys before the loop, because removing while enumerating would throw.
        // "action" itself has no dot, so it stays here and is replaced below.
        foreach (var key in defs.Select(d => d.Key).Where(k => k.StartsWith("action.", StringComparison.Ordinal)).ToList()) defs.Remove(key);

        // The two name lists hold the same values but go to different places in the schema, and
        // one array node cannot sit under two parents.
        var names = new JsonArray();
        var classNames = new JsonArray();
        var branches = new JsonArray();
        foreach (var a in actions)
        {
            names.Add(a.Name);
            classNames.Add(a.Name);
            // Matches an action named by "type". "required" is needed because "properties" also
            // passes when the key is absent, which would make each branch apply. The "not" leaves
            // out objects that carry the other class key, where "type" is an ordinary parameter
            // whose value might happen to equal an action's name.
            branches.Add(new JsonObject
            {
                ["if"] = new JsonObject
                {
                    ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = a.Name } },
                    ["required"] = new JsonArray("type"),
                    ["not"] = new JsonObject { ["required"] = new JsonArray(GraphLoader.ClassKeyForTypeParameter) },
                },
                ["then"] = new JsonObject { ["$ref"] = $"#/$defs/action.{a.Name}" },
            });
            // Matches an action named by the other class key, whatever its "type" says. Both
            // branches lead to the same definition.
            branches.Add(new JsonObject
            {
                ["if"] = new JsonObject
                {
                    ["properties"] = new JsonObject { [GraphLoader.ClassKeyForTypeParameter] = new JsonObject { ["const"] = a.Name } },
                    ["required"] = new JsonArray(GraphLoader.ClassKeyForTypeParameter),
                },
                ["then"] = new JsonObject { ["$ref"] = $"#/$defs/action.{a.Name}" },
            });
        }
        // The if/then/else settles which key names the action and limits it to known names, so an
        // unknown name is reported even though no branch of "allOf" matches it. The branches then
        // check the parameters.
        defs["action"] = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "An action by its registered class name; every other key sets one of its parameters by exact name. Parameters left out keep the defaults the action gives itself. An action with a parameter called \"type\" is named by \"action\" instead. `Outpost.Desktop --actions` lists them all.",
            ["if"] = new JsonObject { ["required"] = new JsonArray(GraphLoader.ClassKeyForTypeParameter) },
            ["then"] = new JsonObject { ["properties"] = new JsonObject { [GraphLoader.ClassKeyForTypeParameter] = new JsonObject { ["enum"] = classNames, ["description"] = "The action's class name." } } },
            ["else"] = new JsonObject
            {
                ["required"] = new JsonArray("type"),
                ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = names, ["description"] = "The action's class name." } },
            },
            ["allOf"] = branches,
        };
        // Assigning through the indexer means that if two actions share a name, the later one's
        // definition stands.
        foreach (var a in actions) defs[$"action.{a.Name}"] = ActionSchema(a);
        // The event names are refreshed only where the schema already has this definition as an
        // object; otherwise none is added.
        if (defs["builtInEvent"] is JsonObject builtIn) builtIn["enum"] = new JsonArray(BuiltInEvents.Names.Select(n => (JsonNode)n).ToArray());
        return root.ToJsonString(Indented) + "\n";
    }

    private static JsonObject ActionSchema(CatalogueAction a)
    {
        // Both class keys must be listed, since "additionalProperties": false refuses any key that
        // is not here.
        var properties = new JsonObject
        {
            ["type"] = new JsonObject { ["const"] = a.Name },
            [GraphLoader.ClassKeyForTypeParameter] = new JsonObject { ["const"] = a.Name },
        };
        foreach (var p in a.Parameters)
        {
            var schema = ParameterSchema(p);
            // Named by "type", the action keeps that parameter's default; named by "action", "type" sets it.
            if (p.Name == "type") schema = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["const"] = a.Name }, schema) };
            // The indexer replaces the entry made above when a parameter is called "type"; Add
            // would throw on the duplicate key.
            properties[p.Name] = schema;
        }
        // With an empty description the text would be "Family: ", so the trailing colon and space
        // are trimmed.
        return new JsonObject
        {
            ["description"] = $"{a.Family}: {a.Description}".TrimEnd(' ', ':'),
            ["type"] = "object",
            ["properties"] = properties,
            ["additionalProperties"] = false,
        };
    }

    /// <summary>
    /// Used for an action's parameters and for group members alike. It writes into the object Shape
    /// returns, so Shape must hand out a new one on each call.
    /// </summary>
    private static JsonObject ParameterSchema(CatalogueParameter p)
    {
        var members = p.Members.Count == 0 ? "" : " Values: " + string.Join(", ", p.Members.Select(m => $"{m.Number} = {m.Name}")) + ".";
        var schema = Shape(p);
        // A kind that already ends in a full stop would give ".. " here, which the replacement
        // folds into ". ".
        schema["description"] = $"{p.Kind}. {p.Description}{members} Default: {p.Default}.".Replace(".. ", ". ", StringComparison.Ordinal);
        // A null from DefaultJson means the value has no simple written form, and the key is then
        // left out rather than written as null.
        if (DefaultJson(p.FreshValue) is { } d) schema["default"] = d;
        return schema;
    }

    private static JsonObject Shape(CatalogueParameter p)
    {
        var meta = p.Meta;
        // Null, not an empty array, marks a parameter without enumeration members; the cases below
        // test for that.
        var numbers = p.Members.Count == 0 ? null : new JsonArray(p.Members.Select(m => (JsonNode)m.Number).ToArray());
        // Order matters for bindables: a variable-only one must be caught before the enumeration
        // case, or it would be offered literal numbers. A bindable that is neither falls through
        // to the general "parameter" definition.
        switch (meta.Shape)
        {
            case ParameterShape.Bindable when meta.VariableOnly:
                return AnyOf(Ref("binding"), new JsonObject { ["type"] = "null" });
            case ParameterShape.Bindable when numbers != null:
                return AnyOf(Ref("binding"), new JsonObject { ["enum"] = numbers }, new JsonObject { ["type"] = "null" });
            case ParameterShape.Plain:
                return PlainShape(meta.ElementType, numbers);
            case ParameterShape.PlainArray:
                return new JsonObject { ["type"] = "array", ["items"] = PlainShape(meta.ElementType, numbers) };
            case ParameterShape.BindableArray:
            case ParameterShape.EventArray:
            case ParameterShape.CustomArray:
                return new JsonObject { ["type"] = "array", ["items"] = Ref("parameter") };
            case ParameterShape.Group:
            {
                // A group is an object of its members, each set like a parameter of its own, or null for a fresh group.
                var members = new JsonObject();
                // A null group gives no members, so only an empty object or null is then accepted.
                foreach (var m in p.Group ?? []) members[m.Name] = ParameterSchema(m);
                return AnyOf(new JsonObject { ["type"] = "object", ["properties"] = members, ["additionalProperties"] = false }, new JsonObject { ["type"] = "null" });
            }
            default:
                return Ref("parameter");
        }
    }

    private static JsonObject PlainShape(Type t, JsonArray? numbers)
    {
        // Enumeration numbers come first, because an enum type equals none of the types tested
        // below and would end up as the general "value".
        if (numbers != null) return new JsonObject { ["enum"] = numbers };
        if (t == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
        if (t == typeof(int)) return new JsonObject { ["type"] = "integer" };
        if (t == typeof(float)) return new JsonObject { ["type"] = "number" };
        if (t == typeof(string)) return new JsonObject { ["type"] = "string" };
        return Ref("value");
    }

    /// <summary>
    /// The targets used here, "binding", "parameter" and "value", must already be in the schema
    /// text; Generate does not create them.
    /// </summary>
    private static JsonObject Ref(string def) => new() { ["$ref"] = $"#/$defs/{def}" };

    private static JsonObject AnyOf(params JsonObject[] options) => new() { ["anyOf"] = new JsonArray(options) };

    // The fresh value as a file would write it, where a file can: numbers, bools, strings, vectors, "owner", none.
    private static JsonNode? DefaultJson(object? value) => value switch
    {
        TargetParam t => t.SelectsOwner ? "owner" : null,
        EventRef or EventTarget or ArrayParam => null,
        Param { IsNone: true } => null,
        Param p => Literal(ActionCatalogue.ParamValue(p)),
        Array { Length: 0 } => new JsonArray(),
        Array => null,
        _ => Literal(value),
    };

    /// <summary>
    /// NaN and infinities fall to the last case, as JSON cannot write them. Enumerations become
    /// numbers, matching the numbers Shape offers.
    /// </summary>
    private static JsonNode? Literal(object? v) => v switch
    {
        float f when float.IsFinite(f) => JsonValue.Create(Round(f)),
        int i => JsonValue.Create(i),
        bool b => JsonValue.Create(b),
        string s => JsonValue.Create(s),
        Enum e => JsonValue.Create(Convert.ToInt32(e, CultureInfo.InvariantCulture)),
        Vector2 v2 => Numbers(v2.X, v2.Y),
        Vector3 v3 => Numbers(v3.X, v3.Y, v3.Z),
        Vector4 v4 => Numbers(v4.X, v4.Y, v4.Z, v4.W),
        Quaternion q => Numbers(q.X, q.Y, q.Z, q.W),
        _ => null,
    };

    /// <summary>
    /// One component that is not finite drops the whole default, rather than leaving a gap in the
    /// vector.
    /// </summary>
    private static JsonArray? Numbers(params float[] values) =>
        values.All(float.IsFinite) ? new JsonArray(values.Select(x => (JsonNode)JsonValue.Create(Round(x))).ToArray()) : null;

    // Written as the shortest decimal that reads back as the same float, so 0.1f is 0.1 and not 0.10000000149011612.
    private static double Round(float f) => double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
