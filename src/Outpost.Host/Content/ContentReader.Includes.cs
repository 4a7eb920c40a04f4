using Outpost.Host.Scene;

namespace Outpost.Host.Content;

public sealed partial class ContentReader
{
    /// <summary>
    /// The object an included file was placed under: object paths in that file (and in the graphs it names)
    /// start among its children. Null for the file that was asked for, whose paths start at the scene's root.
    /// </summary>
    public SceneObject? Root { get; }

    /// <summary>The folder of the file being read (full path), where relative file paths are looked up first; null for text without a file.</summary>
    public string? Folder { get; }

    /// <summary>The includes that led to this file, innermost first; empty for the file that was asked for.</summary>
    public IReadOnlyList<ContentLocation> IncludedBy { get; } = [];

    /// <summary>The full paths of the files being read, outermost first, ending with this one: an include of any of them is a cycle.</summary>
    internal IReadOnlyList<string> IncludeChain { get; }

    /// <summary>
    /// A reader for the file at <paramref name="fullPath"/>, included at <paramref name="jsonPath"/> of this file
    /// under <paramref name="root"/>. Its declarations start as a copy of this file's, so an included file may use
    /// the including file's materials and clips, while its own declarations of the same names win inside it.
    /// </summary>
    internal ContentReader ForInclude(string fullPath, string jsonPath, SceneObject root) =>
        new(this, fullPath, jsonPath, root);

    private ContentReader(ContentReader parent, string fullPath, string jsonPath, SceneObject root)
    {
        Scene = parent.Scene;
        ContentRoot = parent.ContentRoot;
        Registry = parent.Registry;
        _root = parent._root;
        File = parent.ShownName(fullPath);
        Folder = Path.GetDirectoryName(fullPath);
        Root = root;
        Assets = new SceneAssets(parent.Assets);
        IncludeChain = [.. parent.IncludeChain, fullPath];
        IncludedBy = [new ContentLocation(parent.File, jsonPath), .. parent.IncludedBy];
        _collected = parent._collected;
        _placeholders = parent._placeholders;
        _outsidePlaceholders = parent._outsidePlaceholders;
    }

    /// <summary>The name errors give the file at <paramref name="fullPath"/>: relative to the content root when inside it.</summary>
    public string ShownName(string fullPath)
    {
        var relative = Path.GetRelativePath(ContentRoot, Path.GetFullPath(fullPath));
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)
            ? fullPath
            : relative.Replace(Path.DirectorySeparatorChar, '/');
    }

    private List<ContentError>? _collected;
    private bool _placeholders;
    private bool _outsidePlaceholders;

    /// <summary>True when the reader notes faults and reads on (a check of the file) instead of stopping at the first.</summary>
    public bool Collecting => _collected != null;

    /// <summary>
    /// Runs <paramref name="read"/>, one part of the file that the rest does not depend on (a declaration, an object,
    /// a field, an action). Loading for play stops at the first fault; a check notes it and goes on with the next part.
    /// </summary>
    public void Recover(Action read)
    {
        ArgumentNullException.ThrowIfNull(read);
        if (_collected == null)
        {
            read();
            return;
        }
        try
        {
            read();
        }
        catch (ContentError e)
        {
            _collected.Add(e.Within(IncludedBy));
        }
    }

    /// <summary>
    /// Makes this reader (and those made from it) note faults instead of stopping at them, into <paramref name="errors"/>.
    /// With <paramref name="placeholders"/>, an object path that names nothing gives a stand-in object: a graph file
    /// checked on its own cannot know the objects of the scenes that will use it.
    /// </summary>
    internal void CollectInto(List<ContentError> errors, bool placeholders, bool outsidePlaceholders = false)
    {
        _collected = errors;
        _placeholders = placeholders;
        _outsidePlaceholders = outsidePlaceholders;
    }

    /// <summary>
    /// True for a graph checked on its own: the names of objects and declared materials, meshes, clips and physics
    /// materials are settled by the scenes that use the graph, so a name found nowhere reads as a stand-in or nothing.
    /// </summary>
    internal bool NamesSettledElsewhere => _placeholders;

    private SceneObject? Placeholder(string objectPath) =>
        _placeholders || (_outsidePlaceholders && objectPath.StartsWith('/')) ? Scene.CreateObject(objectPath.Replace('/', '|')) : null;

    private SceneObject? FindObject(string objectPath)
    {
        if (objectPath.StartsWith('/')) return Scene.Find(objectPath[1..]);
        return Root == null ? Scene.Find(objectPath) : Root.Transform.Find(objectPath)?.Object;
    }

    private string MissingObject(string objectPath) =>
        Root == null || objectPath.StartsWith('/')
            ? $"a path to an object of the scene; no object \"{objectPath}\" exists"
            : $"a path to an object of this file (or one starting with '/' from the scene's root); no object \"{objectPath}\" exists here";
}
