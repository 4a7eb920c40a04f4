namespace Outpost.Host.Content;

/// <summary>
/// A content file could not be loaded: names the file, the JSON path of the fault and what was expected.
/// The load stops cleanly; nothing half-built is handed on. A fault inside an included file also names the
/// include that brought the file in, and the one that brought that in, out to the file being loaded.
/// </summary>
public sealed class ContentError : Exception
{
    /// <summary>Creates the error.</summary>
    public ContentError(string file, string jsonPath, string expected)
        : this(file, jsonPath, expected, [])
    {
    }

    /// <summary>Creates the error for a fault in a file that the includes in <paramref name="includedBy"/> brought in, innermost first.</summary>
    public ContentError(string file, string jsonPath, string expected, IReadOnlyList<ContentLocation> includedBy)
        : base(Describe(file, jsonPath, expected, includedBy))
    {
        File = file;
        JsonPath = jsonPath;
        Expected = OneLine(expected);
        IncludedBy = includedBy;
    }

    /// <summary>The file being loaded.</summary>
    public string File { get; }

    /// <summary>Where in the file, as a JSON path ("$.objects[2].components[0].size").</summary>
    public string JsonPath { get; }

    /// <summary>What was expected there.</summary>
    public string Expected { get; }

    /// <summary>The includes that led to <see cref="File"/>, innermost first; empty for the file that was asked for.</summary>
    public IReadOnlyList<ContentLocation> IncludedBy { get; }

    /// <summary>The same fault, reached through the includes of <paramref name="includedBy"/> (kept when it already names some).</summary>
    public ContentError Within(IReadOnlyList<ContentLocation> includedBy) =>
        IncludedBy.Count > 0 || includedBy.Count == 0 ? this : new ContentError(File, JsonPath, Expected, includedBy);

    /// <summary>Longest text an error quotes of what it found; the rest is cut.</summary>
    public const int MaxExpectedLength = 400;

    // An error is one line: line breaks and other control characters are written as escapes, long texts are cut.
    private static string OneLine(string text)
    {
        var needs = text.Length > MaxExpectedLength;
        foreach (var ch in text) needs |= char.IsControl(ch);
        if (!needs) return text;
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, MaxExpectedLength) + 8);
        foreach (var ch in text)
        {
            if (sb.Length >= MaxExpectedLength)
            {
                sb.Append('…');
                break;
            }
            _ = ch switch
            {
                '\n' => sb.Append("\\n"),
                '\r' => sb.Append("\\r"),
                '\t' => sb.Append("\\t"),
                _ when char.IsControl(ch) => sb.Append($"\\u{(int)ch:x4}"),
                _ => sb.Append(ch),
            };
        }
        return sb.ToString();
    }

    private static string Describe(string file, string jsonPath, string expected, IReadOnlyList<ContentLocation> includedBy)
    {
        var text = $"{file}: {jsonPath}: {OneLine(expected)}";
        foreach (var site in includedBy) text += $" (included by {site.File} at {site.JsonPath})";
        return text;
    }
}

/// <summary>A place in a content file: the file as errors name it and a JSON path in it.</summary>
public readonly record struct ContentLocation(string File, string JsonPath);
