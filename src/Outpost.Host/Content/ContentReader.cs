using System.Text.Json;
using Outpost.Host.Scene;

namespace Outpost.Host.Content;

/// <summary>
/// What a loader hands to the pieces it loads: the file being read, the content root, the scene being built,
/// and helpers that turn faults into <see cref="ContentError"/>s naming the file and JSON path.
/// </summary>
public sealed partial class ContentReader
{
    /// <summary>Options for every content file: comments and trailing commas allowed.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Creates a reader for <paramref name="file"/> (as shown in errors) under <paramref name="contentRoot"/>;
    /// component types come from <paramref name="registry"/> (the shared registry when null).
    /// </summary>
    public ContentReader(Scene.Scene scene, string file, string contentRoot, ComponentRegistry? registry = null)
        : this(scene, file, contentRoot, registry, null)
    {
    }

    /// <summary>A reader for the file at <paramref name="fullPath"/> (null for text without a file), whose paths are looked up beside it first.</summary>
    internal ContentReader(Scene.Scene scene, string file, string contentRoot, ComponentRegistry? registry, string? fullPath)
    {
        Scene = scene;
        File = file;
        ContentRoot = Path.GetFullPath(contentRoot);
        Registry = registry ?? ComponentRegistry.Shared;
        _root = new RootLocation(ContentRoot);
        Assets = new SceneAssets(null);
        Folder = fullPath == null ? null : Path.GetDirectoryName(Path.GetFullPath(fullPath));
        IncludeChain = fullPath == null ? [] : [Path.GetFullPath(fullPath)];
    }

    /// <summary>The scene being built.</summary>
    public Scene.Scene Scene { get; }

    /// <summary>The file being read, as errors name it.</summary>
    public string File { get; }

    /// <summary>The folder that content paths in the file are relative to.</summary>
    public string ContentRoot { get; }

    /// <summary>
    /// A reader for another file loaded on behalf of this one (a graph file named by a scene): errors name
    /// <paramref name="file"/>, while the scene, content root, registry, declared assets and the objects that
    /// paths resolve among stay the same.
    /// </summary>
    public ContentReader ForFile(string file) => new(this, file);

    private ContentReader(ContentReader parent, string file)
    {
        Scene = parent.Scene;
        File = file;
        ContentRoot = parent.ContentRoot;
        Registry = parent.Registry;
        _root = parent._root;
        Assets = parent.Assets;
        Root = parent.Root;
        Folder = parent.Folder;
        IncludeChain = parent.IncludeChain;
        IncludedBy = parent.IncludedBy;
        _collected = parent._collected;
        _placeholders = parent._placeholders;
        _outsidePlaceholders = parent._outsidePlaceholders;
    }

    /// <summary>The component types this file may name.</summary>
    public ComponentRegistry Registry { get; }

    /// <summary>The materials, meshes, audio clips and physics materials declared in the file, by name.</summary>
    public SceneAssets Assets { get; }

    /// <summary>
    /// Reads a value of <paramref name="type"/> from <paramref name="element"/> by the scene file's rules:
    /// numbers, booleans, strings, enumerations (number or member name), vectors and colours as arrays,
    /// object references by path, meshes, materials, audio clips, physics materials, arrays and lists, and
    /// plain settings records of the game's own types. A value of the wrong kind is an error.
    /// </summary>
    public object? ReadValue(Type type, JsonElement element, string jsonPath) => ContentValues.Read(this, type, element, jsonPath);

    /// <summary>
    /// Teaches every content file a value kind of its own: fields declared as <paramref name="type"/> are read by
    /// <paramref name="read"/> instead of the built-in rules (later registrations replace earlier ones).
    /// </summary>
    public static void RegisterValueKind(Type type, ContentValueReader read)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(read);
        ContentValues.RegisterKind(type, read);
    }

    /// <summary>
    /// Sets the public fields and settable properties of <paramref name="target"/> from the members of the
    /// JSON object <paramref name="element"/>, by exact name. Keys in <paramref name="skip"/> are left alone;
    /// any other key that names no member is an error.
    /// </summary>
    public void ReadMembers(object target, JsonElement element, string jsonPath, params string[] skip) =>
        ContentValues.ReadMembers(this, target, element, jsonPath, skip);

    /// <summary>
    /// Checks that <paramref name="element"/> is a JSON object whose keys are all among
    /// <paramref name="allowedKeys"/>; a misspelt key is an error that lists the allowed ones.
    /// </summary>
    public void ExpectObject(JsonElement element, string jsonPath, params string[] allowedKeys)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error(jsonPath, JsonScalars.Expected("an object", element));
        foreach (var property in element.EnumerateObject())
            if (Array.IndexOf(allowedKeys, property.Name) < 0)
                throw Error(PathOf(jsonPath, property.Name), $"one of the keys {string.Join(", ", allowedKeys)}; \"{property.Name}\" is not one");
    }

    /// <summary>The JSON path of member <paramref name="name"/> under <paramref name="parent"/>.</summary>
    public static string PathOf(string parent, string name) =>
        IsPlainName(name)
            ? parent + "." + name
            : parent + "['" + name.Replace("'", "\\'", StringComparison.Ordinal) + "']";

    // Asked for every key of every file a load reads.
    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || !(char.IsLetter(name[0]) || name[0] == '_')) return false;
        foreach (var c in name)
            if (!char.IsLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    /// <summary>The JSON path of element <paramref name="index"/> of the array at <paramref name="parent"/>.</summary>
    public static string PathAt(string parent, int index) => $"{parent}[{index}]";

    /// <summary>An error at <paramref name="jsonPath"/> of this file.</summary>
    public ContentError Error(string jsonPath, string expected) => new(File, jsonPath, expected, IncludedBy);

    /// <summary>
    /// The object at <paramref name="objectPath"/> ("Parent/Child"); a dangling path is an error. In an included
    /// file the path starts among that file's own objects; a leading '/' starts at the scene's root objects.
    /// </summary>
    public SceneObject ResolveObject(string objectPath, string jsonPath)
    {
        var found = FindObject(objectPath) ?? Placeholder(objectPath) ?? throw Error(jsonPath, MissingObject(objectPath));
        // A path through a name that siblings share reaches the first of them; say so, as the file may mean another.
        for (var t = found.Transform; t != null; t = t.Parent)
        {
            var named = 0;
            if (t.Parent == null)
            {
                foreach (var root in Scene.RootObjects)
                    if (root.Name == t.Object.Name) named++;
            }
            else
            {
                foreach (var sibling in t.Parent.Children)
                    if (sibling.Object.Name == t.Object.Name) named++;
            }
            if (named > 1)
            {
                Scene.Log.Warning($"{File}: {jsonPath}: the path \"{objectPath}\" passes through \"{t.Object.Name}\", a name {named} objects share; it reaches the first of them.");
                break;
            }
        }
        return found;
    }

    /// <summary>
    /// The full path of a content file named by a relative path: looked up beside the file being read first,
    /// then from the content root. Paths that would leave the content root (absolute paths, "..") are refused,
    /// so a data file can only reach the game's own content.
    /// </summary>
    public string ResolveContentPath(string relativePath, string jsonPath)
    {
        // A NUL character makes the framework's path calls throw instead of answering; refuse it as a bad path.
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath) || relativePath.Contains('\0', StringComparison.Ordinal))
            throw Error(jsonPath, "a path relative to the content folder");
        var root = ContentRoot.EndsWith(Path.DirectorySeparatorChar) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
        var inside = false;
        foreach (var folder in (string?[])[Folder, ContentRoot])
        {
            if (folder == null) continue;
            var full = Path.GetFullPath(Path.Combine(folder, relativePath));
            if (!full.StartsWith(root, StringComparison.Ordinal)) continue;
            inside = true;
            if (!System.IO.File.Exists(full)) continue;
            // A link may lead out of the content folder; what it reaches must lie inside it too.
            return ContentFiles.RealPathInside(full, ContentRoot, _root.Real) ?? throw Error(jsonPath, "a file inside the content folder (a link that leads out of it is not followed)");
        }
        if (!inside) throw Error(jsonPath, "a path inside the content folder");
        var beside = Folder == null || Folder == ContentRoot ? "" : $" beside {ShownName(Folder)}/ or";
        throw Error(jsonPath, $"an existing content file; \"{relativePath}\" was not found{beside} in the content folder");
    }

    private readonly RootLocation _root;

    /// <summary>Where the content root really lies, found once for a load and shared by the readers of all its files.</summary>
    private sealed class RootLocation(string root)
    {
        public string Real => field ??= ContentFiles.RealRoot(root);
    }

    /// <summary>Reads and parses a JSON content file; a malformed file is an error naming that file and position.</summary>
    public static JsonDocument ParseFile(string fullPath, string shownName)
    {
        var bytes = ContentFiles.Read(fullPath, shownName, ContentFiles.MaxJsonBytes);
        // A file of whole UTF-8 characters (nearly every one) is parsed as read, not turned into text and back; any other
        // is decoded leniently (a broken sequence reads as U+FFFD) and parsed as that text.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return ParseText(new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF'), shownName);
        var start = 0;
        while (bytes.Length - start >= 3 && bytes[start] == 0xEF && bytes[start + 1] == 0xBB && bytes[start + 2] == 0xBF) start += 3;
        var utf8 = bytes.AsMemory(start);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw JsonErrorLocator.Error(shownName, System.Text.Encoding.UTF8.GetString(utf8.Span), e);
        }
        try
        {
            JsonErrorLocator.CheckStrings(shownName, utf8.Span, document.RootElement);
        }
        catch
        {
            document.Dispose();
            throw;
        }
        return document;
    }

    /// <summary>
    /// Parses JSON content text; a malformed text is an error naming <paramref name="shownName"/>, the JSON path
    /// of the value being read, and the line and byte where parsing stopped.
    /// </summary>
    public static JsonDocument ParseText(string text, string shownName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw JsonErrorLocator.Error(shownName, text, e);
        }
        try
        {
            JsonErrorLocator.CheckStrings(shownName, text, document.RootElement);
        }
        catch
        {
            document.Dispose();
            throw;
        }
        return document;
    }
}

/// <summary>
/// Implemented by components whose fields are more than plain values (a state machine's graph). The scene
/// loader hands such a component its whole JSON object (the "type" key included) instead of setting fields
/// one by one. It is called once every object and component of the scene exists, in file order, so paths to
/// other objects resolve; lifecycle calls have not begun yet.
/// </summary>
public interface IContentLoadable
{
    /// <summary>Reads the component's settings from <paramref name="element"/>, found at <paramref name="jsonPath"/>.</summary>
    void Load(JsonElement element, string jsonPath, ContentReader reader);
}
