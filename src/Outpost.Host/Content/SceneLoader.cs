using System.Text.Json;
using Outpost.Host.Platform;

namespace Outpost.Host.Content;

/// <summary>
/// Turns a scene file into a live scene: settings, declared materials, meshes, physics materials and audio
/// clips, then the objects with their transforms, tags, layers, components and references. The scene is
/// built apart and handed back only when the whole file has loaded; a fault throws a
/// <see cref="ContentError"/> naming the file, the JSON path and what was expected, and nothing of the file
/// reaches a running scene. Lifecycle calls begin once every object is wired.
/// </summary>
public sealed partial class SceneLoader
{
    private static readonly string[] TopLevelKeys = ["$schema", "name", "settings", "textures", "materials", "meshes", "physicsMaterials", "audioClips", "objects"];

    /// <summary>Creates a loader that lets files name the components of <paramref name="registry"/> (the shared registry when null).</summary>
    public SceneLoader(ComponentRegistry? registry = null) => Registry = registry ?? ComponentRegistry.Shared;

    /// <summary>The component types that files may name.</summary>
    public ComponentRegistry Registry { get; }

    /// <summary>
    /// Loads the scene file at <paramref name="path"/>. Content paths inside it (sound files) are relative to
    /// <paramref name="contentRoot"/> and may not leave it. Errors name the file relative to the content root
    /// when it lies inside it.
    /// </summary>
    public Scene.Scene LoadFile(string path, string contentRoot, SceneServices? services = null)
    {
        var shown = ShownName(path, contentRoot);
        if (!File.Exists(path)) throw new ContentError(shown, "$", "an existing scene file");
        using var document = ContentReader.ParseFile(path, shown);
        return Contained(shown, () => Build(document.RootElement, shown, contentRoot, services, SceneName(path), path));
    }

    /// <summary>Loads a scene from the JSON text <paramref name="json"/>, named <paramref name="file"/> in errors.</summary>
    public Scene.Scene LoadText(string json, string file, string contentRoot, SceneServices? services = null)
    {
        using var document = ContentReader.ParseText(json, file);
        return Contained(file, () => Build(document.RootElement, file, contentRoot, services, SceneName(file), null));
    }

    /// <summary>
    /// Runs a load so that whatever fails in it reaches the caller as a <see cref="ContentError"/>: the loader's own
    /// faults name their place; anything else thrown while building (a component's setter, a library) names the file.
    /// </summary>
    internal static T Contained<T>(string file, Func<T> load)
    {
        try
        {
            return load();
        }
        catch (Exception e) when (e is not ContentError and not OutOfMemoryException)
        {
            throw new ContentError(file, "$", $"content that can be loaded ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>
    /// Checks the scene file at <paramref name="path"/> without playing it: every fault it can find, each with its
    /// file and JSON path, the files it includes and the graph files it names too. A part with a fault is left out
    /// and the check goes on with the next part. The scene built on the way is handed back for further checks of
    /// its machines (none of its components has been created or enabled); it is null when the file could not be parsed.
    /// With <paramref name="included"/> the file is one that other scenes include (a station): paths starting with '/'
    /// reach into the including scene, which settles them, so here they are not faults.
    /// </summary>
    public (IReadOnlyList<ContentError> Errors, Scene.Scene? Scene) Check(string path, string contentRoot, SceneServices? services = null, bool included = false)
    {
        var errors = new List<ContentError>();
        var shown = ShownName(path, contentRoot);
        try
        {
            if (!File.Exists(path)) throw new ContentError(shown, "$", "an existing scene file");
            using var document = ContentReader.ParseFile(path, shown);
            var scene = Build(document.RootElement, shown, contentRoot, services, SceneName(path), path, errors, included);
            return (errors, scene);
        }
        catch (ContentError e)
        {
            errors.Add(e);
            return (errors, null);
        }
    }

    /// <summary>
    /// Checks the graph file at <paramref name="path"/> on its own, as <see cref="Check"/> does a scene: every fault
    /// but those of object paths and declared names, which only a scene that uses the graph can settle. The graph comes
    /// back on a machine of a scratch scene; null when the file could not be read as a graph. Its actions' own checks
    /// need the scene's objects, so they belong to the check of a scene that uses it.
    /// </summary>
    public static (IReadOnlyList<ContentError> Errors, Machines.StateMachine? Machine) CheckGraph(string path, string contentRoot)
    {
        var errors = new List<ContentError>();
        var scene = new Scene.Scene();
        scene.BeginLoad();
        var reader = new ContentReader(scene, ShownName(path, contentRoot), contentRoot);
        reader.CollectInto(errors, placeholders: true);
        try
        {
            var relative = Path.GetRelativePath(reader.ContentRoot, Path.GetFullPath(path));
            var graph = GraphLoader.LoadFile(relative, "$", reader);
            var machine = scene.CreateObject("Owner").AddComponent<Machines.StateMachine>();
            machine.Graph = graph;
            return (errors, machine);
        }
        catch (ContentError e)
        {
            errors.Add(e);
            return (errors, null);
        }
    }

    /// <summary>Loads <paramref name="path"/> with the shared registry.</summary>
    public static Scene.Scene Load(string path, string contentRoot, SceneServices? services = null) =>
        new SceneLoader().LoadFile(path, contentRoot, services);

    private Scene.Scene Build(JsonElement root, string file, string contentRoot, SceneServices? services, string defaultName, string? fullPath,
        List<ContentError>? collected = null, bool included = false)
    {
        var scene = new Scene.Scene(services);
        var reader = new ContentReader(scene, file, contentRoot, Registry, fullPath);
        if (collected != null) reader.CollectInto(collected, placeholders: false, outsidePlaceholders: included);
        reader.ExpectObject(root, "$", TopLevelKeys);
        scene.Name = root.TryGetProperty("name", out var name)
            ? (string?)reader.ReadValue(typeof(string), name, "$.name") ?? defaultName
            : defaultName;

        scene.BeginLoad();
        if (root.TryGetProperty("settings", out var settings)) reader.Recover(() => ReadSettings(reader, settings));
        ReadAssets(reader, root);

        using var pass = new LoadPass();
        if (root.TryGetProperty("objects", out var objects)) ReadObjects(reader, objects, "$.objects", null, pass);
        foreach (var p in pass.Pending)
        {
            try
            {
                p.Reader.Recover(() => ReadComponentFields(p));
            }
            catch (ContentError e)
            {
                // Faults raised outside the reader's own helpers (a malformed graph file) still name the includes.
                throw e.Within(p.Reader.IncludedBy);
            }
        }

        // A check of the file ends here: no component of it is ever created or enabled.
        if (collected != null) return scene;
        // Everything is wired: now the components get their created and enabled calls, in file order.
        scene.EndLoad();
        return scene;
    }

    internal static string ShownName(string path, string contentRoot)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetFullPath(contentRoot);
        var relative = Path.GetRelativePath(root, full);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)
            ? path
            : relative.Replace(Path.DirectorySeparatorChar, '/');
    }

    private static string SceneName(string path)
    {
        var name = Path.GetFileName(path);
        foreach (var suffix in (string[])[".scene.json", ".json"])
            if (name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) return name[..^suffix.Length];
        return name;
    }
}
