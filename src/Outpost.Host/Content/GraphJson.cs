using System.Numerics;
using System.Text.Json;
using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Host.Content;

/// <summary>Reads the literal values of graph files, each fault a <see cref="ContentError"/> with file and JSON path.</summary>
internal static class GraphJson
{
    public static string Child(string path, string key)
    {
        foreach (var ch in key)
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '_') return $"{path}['{key.Replace("'", "\\'")}']";
        return key.Length == 0 ? $"{path}['']" : $"{path}.{key}";
    }

    public static string Index(string path, int i) => $"{path}[{i}]";

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    public static float ReadFloat(JsonElement e, string path, ContentReader r)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d))
            throw r.Error(path, $"a number; found {Describe(e)}");
        var f = (float)d;
        if (!float.IsFinite(f)) throw r.Error(path, $"a finite number; {e.GetRawText()} is out of range");
        return f;
    }

    public static int ReadInt(JsonElement e, string path, ContentReader r)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var i))
            throw r.Error(path, $"a whole number from {int.MinValue} to {int.MaxValue}; found {Describe(e)}");
        return i;
    }

    public static bool ReadBool(JsonElement e, string path, ContentReader r) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw r.Error(path, $"true or false; found {Describe(e)}"),
    };

    public static string ReadString(JsonElement e, string path, ContentReader r) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw r.Error(path, $"a string; found {Describe(e)}");

    private static void ReadNumbers(JsonElement e, string path, ContentReader r, Span<float> into, int minCount, string what)
    {
        if (e.ValueKind != JsonValueKind.Array) throw r.Error(path, $"{what}; found {Describe(e)}");
        var n = e.GetArrayLength();
        if (n < minCount || n > into.Length) throw r.Error(path, $"{what}; found {n} numbers");
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            into[i] = ReadFloat(item, Index(path, i), r);
            i++;
        }
    }

    public static Vector2 ReadVector2(JsonElement e, string path, ContentReader r)
    {
        Span<float> v = stackalloc float[2];
        ReadNumbers(e, path, r, v, 2, "an array of 2 numbers [x, y]");
        return new Vector2(v[0], v[1]);
    }

    public static Vector3 ReadVector3(JsonElement e, string path, ContentReader r)
    {
        Span<float> v = stackalloc float[3];
        ReadNumbers(e, path, r, v, 3, "an array of 3 numbers [x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    public static Quaternion ReadQuaternion(JsonElement e, string path, ContentReader r)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            JsonElement euler = default;
            foreach (var prop in e.EnumerateObject())
            {
                if (prop.Name != "euler") throw r.Error(Child(path, prop.Name), "only \"euler\": [x, y, z] (degrees) in a rotation object");
                euler = prop.Value;
            }
            if (euler.ValueKind == JsonValueKind.Undefined) throw r.Error(path, "{\"euler\": [x, y, z]} with angles in degrees");
            return Euler.ToQuaternion(ReadVector3(euler, Child(path, "euler"), r));
        }
        const string what = "a rotation: Euler angles in degrees [x, y, z] (as in scene files), a quaternion [x, y, z, w], or {\"euler\": [x, y, z]}";
        Span<float> v = stackalloc float[4];
        ReadNumbers(e, path, r, v, 3, what);
        if (e.GetArrayLength() == 3) return Euler.ToQuaternion(new Vector3(v[0], v[1], v[2]));
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        if (q.LengthSquared() < 1e-12f) throw r.Error(path, "a rotation of non-zero length");
        return Quaternion.Normalize(q);
    }

    public static Vector4 ReadColor(JsonElement e, string path, ContentReader r)
    {
        Span<float> v = stackalloc float[4];
        v[3] = 1;
        ReadNumbers(e, path, r, v, 3, "a colour [r, g, b] or [r, g, b, a] with values from 0 to 1");
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    public static SceneObject? ReadObject(JsonElement e, string path, ContentReader r) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => r.ResolveObject(e.GetString()!, path),
        _ => throw r.Error(path, $"the path of a scene object (\"Parent/Child\") or null; found {Describe(e)}"),
    };

    public static int ReadEnum(Type enumType, JsonElement e, string path, ContentReader r)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && Enum.IsDefined(enumType, n)) return n;
        throw r.Error(path, $"a number of {ActionRegistry.EnumName(enumType)} ({EnumChoices(enumType)}); found {Describe(e)}");
    }

    public static string EnumChoices(Type enumType)
    {
        var parts = new List<string>();
        foreach (var v in Enum.GetValues(enumType)) parts.Add($"{Convert.ToInt32(v)} = {v}");
        return string.Join(", ", parts);
    }

    public static object ReadPlain(Type t, JsonElement e, string path, ContentReader r)
    {
        if (t == typeof(bool)) return ReadBool(e, path, r);
        if (t == typeof(int)) return ReadInt(e, path, r);
        if (t == typeof(float)) return ReadFloat(e, path, r);
        if (t == typeof(string)) return ReadString(e, path, r);
        if (t == typeof(Vector2)) return ReadVector2(e, path, r);
        if (t == typeof(Vector3)) return ReadVector3(e, path, r);
        if (t == typeof(Vector4)) return ReadColor(e, path, r);
        if (t == typeof(Quaternion)) return ReadQuaternion(e, path, r);
        if (t.IsEnum) return Enum.ToObject(t, ReadEnum(t, e, path, r));
        throw r.Error(path, $"a value of {t.Name}, which files cannot hold");
    }

    /// <summary>Fills <paramref name="array"/> from a JSON array of element literals.</summary>
    public static void FillArray(ValueArray array, Type? enumType, JsonElement e, string path, ContentReader r)
    {
        if (e.ValueKind != JsonValueKind.Array) throw r.Error(path, $"an array of {VariableKinds.Name(array.ElementKind)} values; found {Describe(e)}");
        array.Resize(e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var p = Index(path, i);
            switch (array)
            {
                case ValueArray<float> a: a[i] = ReadFloat(item, p, r); break;
                case ValueArray<int> a when array.ElementKind == VariableKind.Enum:
                    a[i] = enumType == null ? ReadInt(item, p, r) : ReadEnum(enumType, item, p, r);
                    break;
                case ValueArray<int> a: a[i] = ReadInt(item, p, r); break;
                case ValueArray<bool> a: a[i] = ReadBool(item, p, r); break;
                case ValueArray<string> a: a[i] = ReadString(item, p, r); break;
                case ValueArray<Vector2> a: a[i] = ReadVector2(item, p, r); break;
                case ValueArray<Vector3> a: a[i] = ReadVector3(item, p, r); break;
                case ValueArray<Quaternion> a: a[i] = ReadQuaternion(item, p, r); break;
                case ValueArray<Vector4> a: a[i] = ReadColor(item, p, r); break;
                case ValueArray<SceneObject?> a: a[i] = ReadObject(item, p, r); break;
                case ValueArray<object?> when item.ValueKind == JsonValueKind.Null: break;
                default: throw r.Error(p, "null: asset elements cannot be written in a file");
            }
            i++;
        }
    }

    /// <summary>True when <paramref name="e"/> is a binding <c>{"var": "name"}</c>; a malformed one is an error.</summary>
    public static bool TryBinding(JsonElement e, string path, ContentReader r, out string name)
    {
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
