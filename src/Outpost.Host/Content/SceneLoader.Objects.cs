/*
 * Builds the objects of a scene file in the first of two passes. ReadObjects and ReadObject walk
 * the tree recursively, create each object under its parent and attach its components unfilled,
 * noting them in LoadPass.Pending. Once the tree is complete, Build runs ReadComponentFields over
 * that list, so a field can refer to an object or component that stands later in the file.
 * Included files go through ReadInclude, which comes back to ReadObjects with the same LoadPass.
 * Settings must be read before, since tags and layer names are checked against the scene.
 */
using System.Numerics;
using System.Text.Json;
using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Host.Content;

public sealed partial class SceneLoader
{
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];

    /// <summary>A component made in the first pass, whose fields are set, by the reader of its file, once every object and component exists.</summary>
    private readonly record struct PendingComponent(Component Component, JsonElement Element, string Path, ContentReader Reader);

    /// <summary>What one load collects before the second pass: the components to fill in and the included files' documents they point into.</summary>
    private sealed class LoadPass : IDisposable
    {
        /// <summary>
        /// Filled in file order, an object's components before those of its children, and worked
        /// through in that order.
        /// </summary>
        public List<PendingComponent> Pending { get; } = new();

        /// <summary>
        /// A JsonElement is a view into its JsonDocument and cannot be read once that is disposed,
        /// so included documents stay open until the second pass is over. The main file's document
        /// is not listed here; LoadFile, LoadText or Check disposes it.
        /// </summary>
        public List<JsonDocument> Documents { get; } = new();

        public void Dispose()
        {
            foreach (var d in Documents) d.Dispose();
        }
    }

    private void ReadObjects(ContentReader r, JsonElement e, string path, SceneObject? parent, LoadPass pass)
    {
        if (e.ValueKind != JsonValueKind.Array) throw r.Error(path, JsonScalars.Expected("an array of objects", e));
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var at = ContentReader.PathAt(path, i++);
            r.Recover(() => ReadObject(r, item, at, parent, pass));
        }
    }

    private void ReadObject(ContentReader r, JsonElement e, string path, SceneObject? parent, LoadPass pass)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object.
        // Includes branch off before the key check, as ObjectKeys has no "include".
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("include", out _))
        {
            ReadInclude(r, e, path, parent, pass);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) throw r.Error(path, JsonScalars.Expected("an object", e));
        r.Recover(() => r.ExpectObject(e, path, ObjectKeys));
        // Not wrapped in Recover: without a valid name there is no object to hang the rest on, so
        // the fault goes up to ReadObjects and the children are not read either.
        var obj = CreatePlaced(r, e, path, parent);
        if (e.TryGetProperty("tag", out var tag))
            r.Recover(() =>
            {
                var t = (string?)r.ReadValue(typeof(string), tag, path + ".tag");
                if (t == null || !r.Scene.Tags.Contains(t))
                    throw r.Error(path + ".tag", $"a declared tag ({string.Join(", ", r.Scene.Tags)}; declare more under $.settings.tags), not \"{t}\"");
                obj.Tag = t;
            });
        if (e.TryGetProperty("layer", out var layer)) r.Recover(() => obj.Layer = ReadLayer(r, layer, path + ".layer"));
        r.Recover(() => ReadActive(r, e, path, obj));

        if (e.TryGetProperty("components", out var components))
        {
            var componentsPath = path + ".components";
            // Thrown inside Recover so that a check still goes on to the children.
            if (components.ValueKind != JsonValueKind.Array)
                r.Recover(() => throw r.Error(componentsPath, JsonScalars.Expected("an array of components", components)));
            else
            {
                var i = 0;
                foreach (var c in components.EnumerateArray())
                {
                    var at = ContentReader.PathAt(componentsPath, i++);
                    // The reader is stored with the component because an included file has a
                    // reader of its own, which must also read the fields later. If CreateComponent
                    // throws, nothing is added to Pending.
                    r.Recover(() => pass.Pending.Add(new PendingComponent(obj.AddComponent(CreateComponent(r, c, at)), c, at, r)));
                }
            }
        }
        if (e.TryGetProperty("children", out var children)) r.Recover(() => ReadObjects(r, children, path + ".children", obj, pass));
    }

    /// <summary>A new object with the name and local pose of <paramref name="e"/>.</summary>
    private static SceneObject CreatePlaced(ContentReader r, JsonElement e, string path, SceneObject? parent)
    {
        if (!e.TryGetProperty("name", out var nameElement)) throw r.Error(path + ".name", "the object's name");
        var name = (string?)r.ReadValue(typeof(string), nameElement, path + ".name");
        if (string.IsNullOrEmpty(name) || name.Contains('/', StringComparison.Ordinal))
            throw r.Error(path + ".name", "a non-empty object name without '/' (paths use '/' between names)");

        // The object exists before its pose is read, so in a check a faulty position leaves that
        // value as created, and the rotation and scale are still read.
        var obj = r.Scene.CreateObject(name, parent);
        var transform = obj.Transform;
        if (e.TryGetProperty("position", out var position)) r.Recover(() => transform.LocalPosition = ReadPosition(r, position, path + ".position"));
        if (e.TryGetProperty("rotation", out var rotation)) r.Recover(() => transform.LocalRotation = JsonScalars.ReadRotation(r, rotation, path + ".rotation"));
        if (e.TryGetProperty("scale", out var scale)) r.Recover(() => transform.LocalScale = ReadScale(r, scale, path + ".scale"));
        return obj;
    }

    /// <summary>
    /// Only false has an effect; a missing key or true leaves the object as it was created.
    /// </summary>
    private static void ReadActive(ContentReader r, JsonElement e, string path, SceneObject obj)
    {
        if (e.TryGetProperty("active", out var active) && !(bool)r.ReadValue(typeof(bool), active, path + ".active")!) obj.SetActive(false);
    }

    private static Vector3 ReadPosition(ContentReader r, JsonElement e, string path)
    {
        var p = JsonScalars.ReadVector3(r, e, path);
        return ValueLimits.Within(p, ValueLimits.MaxCoordinate) ? p : throw r.Error(path, $"a position within {ValueLimits.MaxCoordinate} m of the origin on each axis, not {p}");
    }

    private static Vector3 ReadScale(ContentReader r, JsonElement e, string path)
    {
        Vector3 s;
        // One number fills all three axes: 2 gives (2, 2, 2).
        if (e.ValueKind == JsonValueKind.Number) s = new Vector3(JsonScalars.ReadFloat(r, e, path));
        else if (e.ValueKind == JsonValueKind.Array) s = JsonScalars.ReadVector3(r, e, path);
        else throw r.Error(path, JsonScalars.Expected("a scale: one number for all axes or [x, y, z]", e));
        return ValueLimits.Within(s, ValueLimits.MaxScale) ? s : throw r.Error(path, $"a scale of at most {ValueLimits.MaxScale} on each axis, not {s}");
    }

    private Component CreateComponent(ContentReader r, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw r.Error(path, JsonScalars.Expected("a component object with a \"type\"", e));
        if (!e.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw r.Error(path + ".type", "the component's type name (a string)");
        var typeName = typeElement.GetString()!;
        if (!Registry.TryGetType(typeName, out var type))
        {
            var known = Registry.Names.Order(StringComparer.Ordinal);
            // The name found and the nearest ones come first: the list of every type is long and an error line is cut.
            throw r.Error(path + ".type", $"a registered component type, not \"{typeName}\"{NearestNames.Hint(typeName, known)}; the types are {string.Join(", ", known)}");
        }
        // The type needs a public parameterless constructor. No field from the file is set yet;
        // ReadComponentFields does that in the second pass.
        return (Component)Activator.CreateInstance(type)!;
    }

    /// <summary>
    /// Takes one of three routes, tried in this order: a StateMachine is filled by GraphLoader, an
    /// IContentLoadable reads its own element, and anything else has its members set by
    /// ReadMembers. The first two return early, so the "enabled" step at the end belongs to the
    /// third route alone.
    /// </summary>
    private static void ReadComponentFields(PendingComponent p)
    {
        var r = p.Reader;
        if (p.Component is StateMachine machine)
        {
            GraphLoader.LoadMachine(machine, p.Element, p.Path, r);
            return;
        }
        if (p.Component is IContentLoadable loadable)
        {
            loadable.Load(p.Element, p.Path, r);
            return;
        }
        // "type" and "enabled" are the component's own keys, in lower case like the object's; the rest are fields.
        r.ReadMembers(p.Component, p.Element, p.Path, "type", "enabled");
        if (p.Element.TryGetProperty("enabled", out var enabled))
            p.Component.Enabled = (bool)r.ReadValue(typeof(bool), enabled, p.Path + ".enabled")!;
    }
}
