/*
 * Turns the JSON elements of one scene test into typed values, and stops at the first fault by
 * throwing a ContentError built in one place from the file, the JSON path and what was expected.
 * The scalar readers check an element's kind before its value, and the vector, rotation, tolerance
 * and optional readers are built on them. Callers pass each element's path along, since an element
 * does not know where it sits. The readers that look up a key need an object as owner, because
 * TryGetProperty throws its own exception on other kinds; Keys makes that check.
 */
using System.Numerics;
using System.Text.Json;
using Outpost.Host.Content;
using Outpost.Host.Scene;

namespace Outpost.Desktop.SceneTests;

/// <summary>Reads the values of one test file; each fault is a <see cref="ContentError"/> with the file and JSON path.</summary>
internal sealed class TestJson(string file)
{
    public string File { get; } = file;

    public ContentError Error(string path, string expected) => new(File, path, expected);

    public void Keys(JsonElement e, string path, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"an object, not {Describe(e)}");
        // Names are compared exactly, case included, so a misspelt optional key is reported
        // instead of being silently ignored.
        foreach (var p in e.EnumerateObject())
            if (global::System.Array.IndexOf(allowed, p.Name) < 0)
                throw Error(ContentReader.PathOf(path, p.Name), $"one of the keys {string.Join(", ", allowed)}; \"{p.Name}\" is not one");
    }

    public string String(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String && e.GetString()!.Length > 0 ? e.GetString()! : throw Error(path, $"a non-empty string, not {Describe(e)}");

    public bool Bool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(path, $"true or false, not {Describe(e)}"),
    };

    public double Number(JsonElement e, string path, double min = double.MinValue)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Error(path, $"a number, not {Describe(e)}");
        var d = e.GetDouble();
        // A literal too large for a double, such as 1e999, can parse as infinity, hence the finite
        // check. With min 0, the value -1 gives "a finite number of at least 0, not -1".
        if (!double.IsFinite(d) || d < min) throw Error(path, min == double.MinValue ? "a finite number" : $"a finite number of at least {min}, not {e.GetRawText()}");
        return d;
    }

    public int Int(JsonElement e, string path, int min = int.MinValue)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number; it returns
        // false for 2.5 or a value beyond 32 bits.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var i) || i < min)
            throw Error(path, $"a whole number{(min == int.MinValue ? "" : $" of at least {min}")}, not {Describe(e)}");
        return i;
    }

    public Vector2 Vector2(JsonElement e, string path)
    {
        var v = Numbers(e, path, 2);
        return new Vector2(v[0], v[1]);
    }

    public Vector3 Vector3(JsonElement e, string path)
    {
        var v = Numbers(e, path, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    public Quaternion Euler(JsonElement e, string path) => Host.Scene.Euler.ToQuaternion(Vector3(e, path));

    /// <summary>
    /// Only an absent key gives null; a key present with a JSON null is a fault, as String rejects
    /// it.
    /// </summary>
    public string? OptionalString(JsonElement owner, string key, string path) =>
        owner.TryGetProperty(key, out var v) ? String(v, ContentReader.PathOf(path, key)) : null;

    public float Tolerance(JsonElement owner, string path, float fallback) =>
        owner.TryGetProperty("tolerance", out var t) ? (float)Number(t, path + ".tolerance", 0) : fallback;

    public JsonElement Required(JsonElement owner, string key, string path, string what) =>
        owner.TryGetProperty(key, out var v) ? v : throw Error(ContentReader.PathOf(path, key), what);

    public IEnumerable<(JsonElement Item, string Path)> Array(JsonElement owner, string key, string path)
    {
        // As an iterator, this runs only when enumerated, so a wrong kind is thrown then and not
        // at the call. An absent key gives an empty sequence.
        if (!owner.TryGetProperty(key, out var a)) yield break;
        var at = ContentReader.PathOf(path, key);
        if (a.ValueKind != JsonValueKind.Array) throw Error(at, $"an array, not {Describe(a)}");
        var i = 0;
        foreach (var item in a.EnumerateArray()) yield return (item, ContentReader.PathAt(at, i++));
    }

    private float[] Numbers(JsonElement e, string path, int n)
    {
        // The exact length lets the vector readers index the result without checks of their own.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) throw Error(path, $"an array of {n} numbers, not {Describe(e)}");
        var result = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = (float)Number(item, ContentReader.PathAt(path, i));
            i++;
        }
        return result;
    }

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
