using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Desktop.SceneTests;

/// <summary>Compares a value of the running game with the JSON value a test expects, and writes values the way reports show them.</summary>
internal static class ValueMatch
{
    /// <summary>
    /// True when <paramref name="seen"/> matches <paramref name="expected"/>: numbers within
    /// <paramref name="tolerance"/>, vectors, colours and rotations component by component within it, enumerations
    /// by number or member name, objects by name or path from the root (null for none), arrays element by element.
    /// </summary>
    public static bool Matches(object? seen, JsonElement expected, float tolerance)
    {
        switch (seen)
        {
            case null:
                return expected.ValueKind == JsonValueKind.Null;
            case bool b:
                return expected.ValueKind == (b ? JsonValueKind.True : JsonValueKind.False);
            case string s:
                return expected.ValueKind == JsonValueKind.String && expected.GetString() == s;
            case Enum e:
                return expected.ValueKind == JsonValueKind.String
                    ? expected.GetString() == e.ToString()
                    : Number(expected) is { } n && n == Convert.ToDouble(e, CultureInfo.InvariantCulture);
            case float or double or int or long:
                return Number(expected) is { } x && Math.Abs(x - Convert.ToDouble(seen, CultureInfo.InvariantCulture)) <= tolerance;
            case Vector2 v:
                return Components(expected, [v.X, v.Y], tolerance);
            case Vector3 v:
                return Components(expected, [v.X, v.Y, v.Z], tolerance);
            case Vector4 v:
                return Components(expected, [v.X, v.Y, v.Z, v.W], tolerance);
            case Quaternion q:
                return Components(expected, [q.X, q.Y, q.Z, q.W], tolerance) || Components(expected, [-q.X, -q.Y, -q.Z, -q.W], tolerance);
            case SceneObject o:
                return expected.ValueKind == JsonValueKind.String && (expected.GetString() == o.Name || expected.GetString() == PathOf(o));
            case ValueArray a:
                if (expected.ValueKind != JsonValueKind.Array || expected.GetArrayLength() != a.Length) return false;
                var i = 0;
                foreach (var item in expected.EnumerateArray())
                    if (!Matches(a.GetBoxed(i++), item, tolerance)) return false;
                return true;
            default:
                return expected.ValueKind == JsonValueKind.String && expected.GetString() == seen.ToString();
        }
    }

    /// <summary>A value as reports show it: JSON-like, numbers in invariant culture.</summary>
    public static string Show(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        string s => $"\"{s}\"",
        Enum e => $"{Convert.ToInt64(e, CultureInfo.InvariantCulture)} ({e})",
        float f => Num(f),
        double d => Num(d),
        int or long => Convert.ToString(value, CultureInfo.InvariantCulture)!,
        Vector2 v => $"[{Num(v.X)}, {Num(v.Y)}]",
        Vector3 v => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]",
        Vector4 v => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}, {Num(v.W)}]",
        Quaternion q => $"[{Num(q.X)}, {Num(q.Y)}, {Num(q.Z)}, {Num(q.W)}]",
        SceneObject o => $"\"{PathOf(o)}\"",
        ValueArray a => "[" + string.Join(", ", Enumerable.Range(0, a.Length).Select(i => Show(a.GetBoxed(i)))) + "]",
        _ => $"\"{value}\"",
    };

    /// <summary>The path of names from the scene's root to <paramref name="o"/>.</summary>
    public static string PathOf(SceneObject o)
    {
        var path = o.Name;
        for (var t = o.Transform.Parent; t != null; t = t.Parent) path = t.Object.Name + "/" + path;
        return path;
    }

    private static string Num(double d) => d.ToString("0.####", CultureInfo.InvariantCulture);

    private static double? Number(JsonElement e) => e.ValueKind == JsonValueKind.Number ? e.GetDouble() : null;

    private static bool Components(JsonElement expected, ReadOnlySpan<float> seen, float tolerance)
    {
        if (expected.ValueKind != JsonValueKind.Array || expected.GetArrayLength() != seen.Length) return false;
        var i = 0;
        foreach (var item in expected.EnumerateArray())
            if (Number(item) is not { } x || Math.Abs(x - seen[i++]) > tolerance) return false;
        return true;
    }
}
