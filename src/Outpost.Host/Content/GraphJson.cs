/*
 * Reads the JSON forms that graph files use for rotations, object references, array elements and
 * variable bindings, leaving plain scalars to JsonScalars. ReadPlain chooses a reader by declared
 * type and FillArray by the array's element type; both send rotations through ReadQuaternion, so
 * the euler form works in either place. Child and Index extend the JSON path handed along with
 * each element, so an error names the exact spot. The class holds no state: object lookup and
 * error creation come from the ContentReader passed in.
 */
using System.Numerics;
using System.Text.Json;
using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Host.Content;

/// <summary>
/// What graph files read beyond the plain scalars of <see cref="JsonScalars"/>: JSON paths, rotations given as
/// {"euler": [x, y, z]}, object paths, array elements and bindings; each fault a <see cref="ContentError"/> with file and JSON path.
/// </summary>
internal static class GraphJson
{
    /// <summary>
    /// Keys of ASCII letters, digits and underscores are joined with a dot, others are quoted:
    /// under $.a, "speed" gives $.a.speed and "max speed" gives $.a['max speed'].
    /// ContentReader.PathOf draws the line elsewhere: "2d" is dotted here but quoted there.
    /// </summary>
    public static string Child(string path, string key)
    {
        foreach (var ch in key)
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '_') return $"{path}['{key.Replace("'", "\\'")}']";
        // The loop finds nothing to reject in an empty key, so it is handled here; a bare trailing
        // dot would name nothing.
        return key.Length == 0 ? $"{path}['']" : $"{path}.{key}";
    }

    public static string Index(string path, int i) => $"{path}[{i}]";

    public static Quaternion ReadQuaternion(JsonElement e, string path, ContentReader r)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // A default element has the kind Undefined, which no parsed value has, so it still
            // marks "no euler key seen" after the loop. Thus {} is an error, and of two euler keys
            // the later counts.
            JsonElement euler = default;
            foreach (var prop in e.EnumerateObject())
            {
                if (prop.Name != "euler") throw r.Error(Child(path, prop.Name), "only \"euler\": [x, y, z] (degrees) in a rotation object");
                euler = prop.Value;
            }
            if (euler.ValueKind == JsonValueKind.Undefined) throw r.Error(path, "{\"euler\": [x, y, z]} with angles in degrees");
            return Euler.ToQuaternion(JsonScalars.ReadVector3(r, euler, Child(path, "euler")));
        }
        return JsonScalars.ReadRotation(r, e, path);
    }

    public static SceneObject? ReadObject(JsonElement e, string path, ContentReader r) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => r.ResolveObject(e.GetString()!, path),
        _ => throw r.Error(path, JsonScalars.Expected("the path of a scene object (\"Parent/Child\") or null", e)),
    };

    /// <summary>
    /// Convert.ToInt32 takes a boxed enum of any underlying integer type, where unboxing straight
    /// to int would throw for one based on byte.
    /// </summary>
    public static int ReadEnum(Type enumType, JsonElement e, string path, ContentReader r) =>
        Convert.ToInt32(JsonScalars.ReadEnum(r, enumType, e, path, byName: false), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the value boxed and never null. The set is narrower than that of ContentValues.Read:
    /// long, double, object references and lists end in the error.
    /// </summary>
    public static object ReadPlain(Type t, JsonElement e, string path, ContentReader r)
    {
        if (t == typeof(bool)) return JsonScalars.ReadBool(r, e, path);
        if (t == typeof(int)) return JsonScalars.ReadInt(r, e, path);
        if (t == typeof(float)) return JsonScalars.ReadFloat(r, e, path);
        if (t == typeof(string)) return JsonScalars.ReadString(r, e, path);
        if (t == typeof(Vector2)) return JsonScalars.ReadVector2(r, e, path);
        if (t == typeof(Vector3)) return JsonScalars.ReadVector3(r, e, path);
        if (t == typeof(Vector4)) return JsonScalars.ReadColor(r, e, path);
        if (t == typeof(Quaternion)) return ReadQuaternion(e, path, r);
        if (t.IsEnum) return JsonScalars.ReadEnum(r, t, e, path, byName: false);
        throw r.Error(path, $"a value of {t.Name}, which files cannot hold");
    }

    /// <summary>Fills <paramref name="array"/> from a JSON array of element literals.</summary>
    public static void FillArray(ValueArray array, Type? enumType, JsonElement e, string path, ContentReader r)
    {
        if (e.ValueKind != JsonValueKind.Array) throw r.Error(path, JsonScalars.Expected($"an array of {VariableKinds.Name(array.ElementKind)} values", e));
        // Sized first so that the indexed writes below are in range, and only after the kind
        // check, so a non-array leaves the array as it was. A bad element throws midway, leaving
        // the new length and the elements written before it.
        array.Resize(e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var p = Index(path, i);
            switch (array)
            {
                case ValueArray<float> a: a[i] = JsonScalars.ReadFloat(r, item, p); break;
                // Enum arrays are stored as ValueArray<int>, so this case must stand before the
                // plain int one, which would otherwise take them and skip the enum's own reading.
                // Without an enum type the elements are read as plain ints.
                case ValueArray<int> a when array.ElementKind == VariableKind.Enum:
                    a[i] = enumType == null ? JsonScalars.ReadInt(r, item, p) : ReadEnum(enumType, item, p, r);
                    break;
                case ValueArray<int> a: a[i] = JsonScalars.ReadInt(r, item, p); break;
                case ValueArray<bool> a: a[i] = JsonScalars.ReadBool(r, item, p); break;
                case ValueArray<string> a: a[i] = JsonScalars.ReadString(r, item, p); break;
                case ValueArray<Vector2> a: a[i] = JsonScalars.ReadVector2(r, item, p); break;
                case ValueArray<Vector3> a: a[i] = JsonScalars.ReadVector3(r, item, p); break;
                case ValueArray<Quaternion> a: a[i] = ReadQuaternion(item, p, r); break;
                case ValueArray<Vector4> a: a[i] = JsonScalars.ReadColor(r, item, p); break;
                case ValueArray<SceneObject?> a: a[i] = ReadObject(item, p, r); break;
                // For asset arrays a file sets the length and nothing else: [null, null] resizes
                // to two and writes no element, while anything but null falls to the error below.
                case ValueArray<object?> when item.ValueKind == JsonValueKind.Null: break;
                default: throw r.Error(p, "null: asset elements cannot be written in a file");
            }
            i++;
        }
    }

    /// <summary>True when <paramref name="e"/> is a binding <c>{"var": "name"}</c>; a malformed one is an error.</summary>
    public static bool TryBinding(JsonElement e, string path, ContentReader r, out string name)
    {
        // False means "not a binding", leaving the caller free to read the element as a literal,
        // such as {"euler": [0, 90, 0]}. Once "var" is present the element must be a binding:
        // {"var": "speed"} gives "speed", {"var": "speed", "x": 1} fails at .x and {"var": ""}
        // fails at .var. Whether the graph has that variable is not checked here.
        name = "";
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("var", out var v)) return false;
        foreach (var prop in e.EnumerateObject())
            if (prop.Name != "var") throw r.Error(Child(path, prop.Name), "only \"var\" in a binding {\"var\": \"name\"}");
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
            throw r.Error(Child(path, "var"), "the name of a variable of the graph");
        name = v.GetString()!;
        return true;
    }
}
