using System.Text.Json;
using Outpost.Host.Scene;

namespace Outpost.Host.Content;

public sealed partial class SceneLoader
{
    private static readonly string[] IncludeKeys = ["name", "include", "position", "rotation", "scale", "active"];

    /// <summary>
    /// An object that instances another scene file (a station, a prefab): <c>{"name": "...", "include":
    /// "stations/x.scene.json", "position": [...], "rotation": [...]}</c>. The object is made at that pose and
    /// the file's root objects become its children, with their components and graphs. Inside the file, object
    /// paths start among its own objects and file paths are looked up beside it first. The included file may
    /// declare tags and layer names (they join the scene's) but not the scene-wide ambient colour or physics.
    /// </summary>
    private void ReadInclude(ContentReader r, JsonElement e, string path, SceneObject? parent, LoadPass pass)
    {
        r.ExpectObject(e, path, IncludeKeys);
        var includePath = path + ".include";
        var relative = (string?)r.ReadValue(typeof(string), e.GetProperty("include"), includePath);
        if (string.IsNullOrWhiteSpace(relative)) throw r.Error(includePath, "the path of a scene file to include");
        var full = r.ResolveContentPath(relative, includePath);
        var chain = r.IncludeChain;
        for (var i = 0; i < chain.Count; i++)
        {
            if (!string.Equals(chain[i], full, StringComparison.Ordinal)) continue;
            var loop = string.Join(" -> ", chain.Skip(i).Append(full).Select(r.ShownName));
            throw r.Error(includePath, $"a file that does not include itself again; this include closes a cycle ({loop})");
        }

        var obj = CreatePlaced(r, e, path, parent);
        ReadActive(r, e, path, obj);
        var inner = r.ForInclude(full, path, obj);
        try
        {
            var document = ContentReader.ParseFile(full, inner.File);
            pass.Documents.Add(document);
            var root = document.RootElement;
            inner.ExpectObject(root, "$", TopLevelKeys);
            if (root.TryGetProperty("settings", out var settings)) ReadIncludedSettings(inner, settings);
            ReadAssets(inner, root);
            if (root.TryGetProperty("objects", out var objects)) ReadObjects(inner, objects, "$.objects", obj, pass);
        }
        catch (ContentError error)
        {
            throw error.Within(inner.IncludedBy);
        }
    }

    private static void ReadIncludedSettings(ContentReader r, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var sceneWide in (string[])["ambientColor", "physics", "sky", "fog"])
                if (e.TryGetProperty(sceneWide, out _))
                    throw r.Error("$.settings." + sceneWide, "settings of an included file to be only tags and layers; the scene-wide ambient colour, sky, fog and physics belong to the file that includes it");
        ReadSettings(r, e);
    }
}
