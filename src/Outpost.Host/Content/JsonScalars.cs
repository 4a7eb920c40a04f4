using System.Numerics;
using System.Text.Json;
using Outpost.Host.Scene;

namespace Outpost.Host.Content;

/// <summary>
/// The one set of rules by which scene and graph files read plain values (bools, numbers, strings, vectors, colours,
/// rotations, enumerations), with one wording for what was expected: "what, not what was found", at file and JSON path.
/// </summary>
internal static class JsonScalars
{
    /// <summary>"<paramref name="what"/>, not (a description of <paramref name="found"/>)".</summary>
    public static string Expected(string what, JsonElement found) => $"{what}, not {Describe(found)}";

    /// <summary>What an element is, for messages: "the number 3", "the string \"x\"", "an array", ...</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    public static bool ReadBool(ContentReader r, JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw r.Error(path, Expected("true or false", e)),
    };

    public static string ReadString(ContentReader r, JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw r.Error(path, Expected("a string", e));

    public static double ReadDouble(ContentReader r, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw r.Error(path, Expected("a number", e));
        var d = e.GetDouble();
        if (!double.IsFinite(d)) throw r.Error(path, $"a finite number, not {e.GetRawText()}");
        return d;
    }

    public static float ReadFloat(ContentReader r, JsonElement e, string path)
    {
        var d = ReadDouble(r, e, path);
        var f = (float)d;
        if (!float.IsFinite(f)) throw r.Error(path, $"a finite number within the range of a float, not {e.GetRawText()}");
        return f;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; 3.0 counts as whole.</summary>
    public static long ReadInteger(ContentReader r, JsonElement e, string path, long min, long max)
    {
        if (e.ValueKind != JsonValueKind.Number) throw r.Error(path, Expected("a whole number", e));
        if (e.TryGetInt64(out var l) && l >= min && l <= max) return l;
        var d = e.GetDouble();
        if (d == Math.Floor(d) && d >= min && d <= max) return (long)d;
        throw r.Error(path, $"a whole number from {min} to {max}, not {e.GetRawText()}");
    }

    public static int ReadInt(ContentReader r, JsonElement e, string path) => (int)ReadInteger(r, e, path, int.MinValue, int.MaxValue);

    /// <summary>From <paramref name="min"/> to <paramref name="into"/>.Length numbers into <paramref name="into"/>; returns how many.</summary>
    public static int ReadNumbers(ContentReader r, JsonElement e, string path, Span<float> into, int min)
    {
        var max = into.Length;
        var what = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (e.ValueKind != JsonValueKind.Array) throw r.Error(path, Expected(what, e));
        var n = e.GetArrayLength();
        if (n < min || n > max) throw r.Error(path, $"{what}, not {n}");
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            into[i] = ReadFloat(r, item, ContentReader.PathAt(path, i));
            i++;
        }
        return n;
    }

    public static Vector2 ReadVector2(ContentReader r, JsonElement e, string path)
    {
        Span<float> v = stackalloc float[2];
        ReadNumbers(r, e, path, v, 2);
        return new Vector2(v[0], v[1]);
    }

    public static Vector3 ReadVector3(ContentReader r, JsonElement e, string path)
    {
        Span<float> v = stackalloc float[3];
        ReadNumbers(r, e, path, v, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>A colour or 4-vector: three numbers (the fourth is then 1) or four.</summary>
    public static Vector4 ReadColor(ContentReader r, JsonElement e, string path)
    {
        Span<float> v = stackalloc float[4];
        v[3] = 1f;
        ReadNumbers(r, e, path, v, 3);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>Three numbers are Euler angles in degrees; four are a quaternion (x, y, z, w), normalised.</summary>
    public static Quaternion ReadRotation(ContentReader r, JsonElement e, string path)
    {
        Span<float> v = stackalloc float[4];
        if (ReadNumbers(r, e, path, v, 3) == 3) return Euler.ToQuaternion(new Vector3(v[0], v[1], v[2]));
        // In single precision the squared length of large components overflows and normalising gives zero.
        var length = Math.Sqrt((double)v[0] * v[0] + (double)v[1] * v[1] + (double)v[2] * v[2] + (double)v[3] * v[3]);
        if (length < 1e-6) throw r.Error(path, "a quaternion of non-zero length");
        return new Quaternion((float)(v[0] / length), (float)(v[1] / length), (float)(v[2] / length), (float)(v[3] / length));
    }

    /// <summary>A member of <paramref name="type"/> by its number (or, with <paramref name="byName"/>, its name).</summary>
    public static object ReadEnum(ContentReader r, Type type, JsonElement e, string path, bool byName)
    {
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n) && n >= int.MinValue && n <= int.MaxValue)
        {
            var value = Enum.ToObject(type, (int)n);
            if (flags || Enum.IsDefined(type, value)) return value;
        }
        else if (byName && e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString()!;
            foreach (var member in Enum.GetNames(type))
                if (member == name) return Enum.Parse(type, name);
        }
        var how = byName ? " or its name" : "";
        throw r.Error(path, Expected($"a number of {EnumDisplayName(type)}{how} ({EnumChoices(type)})", e));
    }

    /// <summary>"0 = world, 1 = self".</summary>
    public static string EnumChoices(Type type)
    {
        var parts = new List<string>();
        foreach (var v in Enum.GetValues(type)) parts.Add($"{Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)} = {v}");
        return string.Join(", ", parts);
    }

    private static string EnumDisplayName(Type t) => t.IsNested ? $"{EnumDisplayName(t.DeclaringType!)}.{t.Name}" : t.Name;
}
