/*
 * Reads variable declarations and initial values into a Graph. ReadVariable checks one
 * declaration, creates the Variable subclass for its kind, sets the optional value and adds the
 * variable to graph.Variables. SetVariableValue chooses the JSON reader from the variable's class
 * and serves both declarations and the overrides of a machine component. Actions and overrides
 * find variables by name in the graph, so declarations have to be read before them.
 */
using System.Text.Json;
using Outpost.Host.Machines;

namespace Outpost.Host.Content;

public static partial class GraphLoader
{
    /// <summary>
    /// The variable joins the graph in the last statement, so a declaration that fails at any
    /// check, or in its value, leaves graph.Variables without it.
    /// </summary>
    private static void ReadVariable(Graph graph, JsonElement e, string path, ContentReader reader)
    {
        if (e.ValueKind != JsonValueKind.Object) throw reader.Error(path, JsonScalars.Expected($"a variable declaration {{\"name\", \"kind\", \"value\"}}", e));
        CheckKeys(e, path, reader, VariableKeys);
        if (!e.TryGetProperty("name", out var n)) throw reader.Error(path, "a \"name\" for the variable");
        var name = JsonScalars.ReadString(reader, n, GraphJson.Child(path, "name"));
        if (name.Length == 0) throw reader.Error(GraphJson.Child(path, "name"), "a non-empty variable name");
        // Names must be unique because bindings and overrides refer to a variable by name alone.
        if (graph.Variables.Contains(name)) throw reader.Error(GraphJson.Child(path, "name"), $"a variable name used once; \"{name}\" is declared twice");
        if (!e.TryGetProperty("kind", out var k)) throw reader.Error(path, $"a \"kind\": one of {VariableKinds.AllNames}");
        var kindPath = GraphJson.Child(path, "kind");
        // A "kind" that is not a string is passed on as null, because GetString throws its own
        // exception on a number or an object, without the JSON path.
        if (!VariableKinds.TryParse(k.ValueKind == JsonValueKind.String ? k.GetString() : null, out var kind))
            throw reader.Error(kindPath, JsonScalars.Expected($"one of {VariableKinds.AllNames}", k));

        // Resolved before the kind is looked at, since both enum variables and arrays of enums
        // need it. Whether it was allowed at all is checked after the variable is built.
        Type? enumType = null;
        if (e.TryGetProperty("enumType", out var et))
        {
            var p = GraphJson.Child(path, "enumType");
            var en = JsonScalars.ReadString(reader, et, p);
            if (!ActionRegistry.TryGetEnum(en, out enumType)) throw reader.Error(p, $"a registered enumeration; \"{en}\" is not one");
        }
        var hasElementKind = e.TryGetProperty("elementKind", out var ek);
        if (hasElementKind && kind != VariableKind.Array) throw reader.Error(GraphJson.Child(path, "elementKind"), "no \"elementKind\": only array variables have one");
        // If the key is absent, "at" is a default JsonElement whose ValueKind is Undefined; the
        // Asset case below relies on that to tell a missing type from a given one.
        if (e.TryGetProperty("assetType", out var at) && kind != VariableKind.Asset) throw reader.Error(GraphJson.Child(path, "assetType"), "no \"assetType\": only asset variables have one");

        Variable variable;
        switch (kind)
        {
            case VariableKind.Float: variable = new FloatVariable(name); break;
            case VariableKind.Int: variable = new IntVariable(name); break;
            case VariableKind.Bool: variable = new BoolVariable(name); break;
            case VariableKind.String: variable = new StringVariable(name); break;
            case VariableKind.Vector2: variable = new Vector2Variable(name); break;
            case VariableKind.Vector3: variable = new Vector3Variable(name); break;
            case VariableKind.Quaternion: variable = new QuaternionVariable(name); break;
            case VariableKind.Color: variable = new ColorVariable(name); break;
            case VariableKind.Object: variable = new ObjectVariable(name); break;
            case VariableKind.Asset:
                // An asset variable may leave out its type, in which case null is passed to the
                // constructor.
                variable = new AssetVariable(name, at.ValueKind == JsonValueKind.Undefined ? null : JsonScalars.ReadString(reader, at, GraphJson.Child(path, "assetType")));
                break;
            case VariableKind.Enum:
                if (enumType == null) throw reader.Error(path, "an \"enumType\" naming a registered enumeration");
                variable = new EnumVariable(name, enumType);
                break;
            // Arrays are handled here without a label of their own. A kind added to VariableKind
            // needs its own case above, or it would be treated as an array.
            default:
                if (!hasElementKind) throw reader.Error(path, "an \"elementKind\" for the array");
                var ekPath = GraphJson.Child(path, "elementKind");
                // Arrays of arrays are refused: "elementKind" must parse and must not be Array.
                // The parsed kind is compared only if TryParse succeeded.
                if (!VariableKinds.TryParse(ek.ValueKind == JsonValueKind.String ? ek.GetString() : null, out var elementKind) || elementKind == VariableKind.Array)
                    throw reader.Error(ekPath, JsonScalars.Expected($"a plain kind (not array): one of {VariableKinds.AllNames}", ek));
                // Only enum elements need the type; for other element kinds enumType is still null
                // here unless the file gave one.
                if (elementKind == VariableKind.Enum && enumType == null) throw reader.Error(path, "an \"enumType\" for the enumeration elements");
                variable = new ArrayVariable(name, elementKind, enumType);
                break;
        }
        // Rejects an "enumType" that nothing uses. A Float declaration with one fails here, and so
        // does an array of floats, while an array of enums passes. The array case needs the
        // finished variable, because its element kind is known only then.
        if (enumType != null && kind != VariableKind.Enum && !(variable is ArrayVariable { ElementKind: VariableKind.Enum }))
            throw reader.Error(GraphJson.Child(path, "enumType"), "no \"enumType\": only enumeration variables have one");
        // Without "value" the variable keeps what its constructor set. An explicit null is not the
        // same as a missing key: it goes to SetVariableValue like any other value.
        if (e.TryGetProperty("value", out var value)) SetVariableValue(variable, value, GraphJson.Child(path, "value"), reader);
        graph.Variables.Add(variable);
    }

    /// <summary>
    /// Changes an existing variable in place. There is no default case, so a new variable class
    /// needs its own case for its "value" to be read.
    /// </summary>
    private static void SetVariableValue(Variable variable, JsonElement e, string path, ContentReader reader)
    {
        switch (variable)
        {
            case FloatVariable v: v.Value = JsonScalars.ReadFloat(reader, e, path); break;
            case IntVariable v: v.Value = JsonScalars.ReadInt(reader, e, path); break;
            case BoolVariable v: v.Value = JsonScalars.ReadBool(reader, e, path); break;
            case StringVariable v: v.Value = JsonScalars.ReadString(reader, e, path); break;
            case Vector2Variable v: v.Value = JsonScalars.ReadVector2(reader, e, path); break;
            case Vector3Variable v: v.Value = JsonScalars.ReadVector3(reader, e, path); break;
            case QuaternionVariable v: v.Value = GraphJson.ReadQuaternion(e, path, reader); break;
            case ColorVariable v: v.Value = JsonScalars.ReadColor(reader, e, path); break;
            case ObjectVariable v: v.Value = GraphJson.ReadObject(e, path, reader); break;
            case EnumVariable v: v.Value = GraphJson.ReadEnum(v.EnumType, e, path, reader); break;
            // Fills the variable's own Value instead of assigning a new one. EnumType is passed
            // along so that enum elements can be read against their type.
            case ArrayVariable v: GraphJson.FillArray(v.Value, v.EnumType, e, path, reader); break;
            case AssetVariable:
                // null is accepted and changes nothing; any other value is an error, in a
                // declaration as well as in an override.
                if (e.ValueKind != JsonValueKind.Null) throw reader.Error(path, "null: asset variables start empty in a file and are filled by actions");
                break;
        }
    }
}
