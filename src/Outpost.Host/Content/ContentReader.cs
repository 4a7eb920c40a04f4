using System.Text.Json;
using Outpost.Host.Scene;

namespace Outpost.Host.Content;

/// <summary>
/// What a loader hands to the pieces it loads: the file being read, the content root, the scene being built,
/// and helpers that turn faults into <see cref="ContentError"/>s naming the file and JSON path.
/// </summary>
public sealed class ContentReader
{
    /// <summary>Options for every content file: comments and trailing commas allowed.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Creates a reader for <paramref name="file"/> (as shown in errors) under <paramref name="contentRoot"/>.</summary>
    public ContentReader(Scene.Scene scene, string file, string contentRoot)
    {
        Scene = scene;
        File = file;
        ContentRoot = Path.GetFullPath(contentRoot);
    }

    /// <summary>The scene being built.</summary>
    public Scene.Scene Scene { get; }

    /// <summary>The file being read, as errors name it.</summary>
    public string File { get; }

    /// <summary>The folder that content paths in the file are relative to.</summary>
    public string ContentRoot { get; }

    /// <summary>An error at <paramref name="jsonPath"/> of this file.</summary>
    public ContentError Error(string jsonPath, string expected) => new(File, jsonPath, expected);

    /// <summary>The object at <paramref name="objectPath"/> ("Parent/Child"); a dangling path is an error.</summary>
    public SceneObject ResolveObject(string objectPath, string jsonPath) =>
        Scene.Find(objectPath) ?? throw Error(jsonPath, $"a path to an object of the scene; no object \"{objectPath}\" exists");

    /// <summary>
    /// The full path of a content file named relative to the content root. Paths that would leave the content
    /// root (absolute paths, "..") are refused, so a data file can only reach the game's own content.
    /// </summary>
    public string ResolveContentPath(string relativePath, string jsonPath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath))
            throw Error(jsonPath, "a path relative to the content folder");
        var full = Path.GetFullPath(Path.Combine(ContentRoot, relativePath));
        var root = ContentRoot.EndsWith(Path.DirectorySeparatorChar) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw Error(jsonPath, "a path inside the content folder");
        if (!System.IO.File.Exists(full))
            throw Error(jsonPath, $"an existing content file; \"{relativePath}\" was not found");
        return full;
    }

    /// <summary>Reads and parses a JSON content file; a malformed file is an error naming that file and position.</summary>
    public static JsonDocument ParseFile(string fullPath, string shownName)
    {
        try
        {
            return JsonDocument.Parse(System.IO.File.ReadAllText(fullPath), DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new ContentError(shownName, $"line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}", $"well-formed JSON ({e.Message})");
        }
        catch (IOException e)
        {
            throw new ContentError(shownName, "$", $"a readable file ({e.Message})");
        }
    }
}

/// <summary>
/// Implemented by components whose fields are more than plain values (a state machine's graph). The scene
/// loader hands such a component its whole JSON object instead of setting fields one by one.
/// </summary>
public interface IContentLoadable
{
    /// <summary>Reads the component's settings from <paramref name="element"/>, found at <paramref name="jsonPath"/>.</summary>
    void Load(JsonElement element, string jsonPath, ContentReader reader);
}
