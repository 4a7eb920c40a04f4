namespace Outpost.Host.Content;

/// <summary>
/// A content file could not be loaded: names the file, the JSON path of the fault and what was expected.
/// The load stops cleanly; nothing half-built is handed on.
/// </summary>
public sealed class ContentError : Exception
{
    /// <summary>Creates the error.</summary>
    public ContentError(string file, string jsonPath, string expected)
        : base($"{file}: {jsonPath}: {expected}")
    {
        File = file;
        JsonPath = jsonPath;
        Expected = expected;
    }

    /// <summary>The file being loaded.</summary>
    public string File { get; }

    /// <summary>Where in the file, as a JSON path ("$.objects[2].components[0].size").</summary>
    public string JsonPath { get; }

    /// <summary>What was expected there.</summary>
    public string Expected { get; }
}
