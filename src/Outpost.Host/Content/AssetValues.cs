/*
 * Turns JSON values into scene objects, transforms, meshes, materials, physics materials and audio
 * clips. RegisterBuiltInKinds gives ContentValues one reader per type, and each reader gets the
 * ContentReader, the JSON element and the path used in errors. The readers branch on the JSON
 * kind: null stays null, and a string is a path or name looked up through the ContentReader.
 * Meshes, physics materials and audio clips may also be written inline as an object. The class
 * holds no state of its own.
 */
using System.Text.Json;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Content;

/// <summary>
/// Value kinds that refer to something rather than hold a plain value: objects and transforms by path,
/// meshes, render materials and physics materials by name (or inline), audio clips.
/// </summary>
internal static class AssetValues
{
    public static void RegisterBuiltInKinds()
    {
        ContentValues.RegisterKind(typeof(SceneObject), static (r, e, p) => ReadObject(r, e, p));
        // A transform is written as the path of its object, so the object lookup is reused; the
        // conditional access keeps a null reference null.
        ContentValues.RegisterKind(typeof(Transform), static (r, e, p) => ReadObject(r, e, p)?.Transform);
        ContentValues.RegisterKind(typeof(Mesh), ReadMesh);
        ContentValues.RegisterKind(typeof(Material), ReadMaterial);
        ContentValues.RegisterKind(typeof(PhysicsMaterial), ReadPhysicsMaterial);
        ContentValues.RegisterKind(typeof(AudioClip), ReadAudioClip);
    }

    /// <summary>
    /// Accepts only null or a string; what happens to a path that matches nothing is decided in
    /// ResolveObject.
    /// </summary>
    private static SceneObject? ReadObject(ContentReader r, JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => r.ResolveObject(e.GetString()!, path),
        _ => throw r.Error(path, JsonScalars.Expected("a path to an object of the scene (\"Parent/Child\") or null", e)),
    };

    private static object? ReadMesh(ContentReader r, JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.Object:
                return MeshReader.Read(r, e, path, "Mesh");
            case JsonValueKind.String:
                var name = e.GetString()!;
                // A miss gives null only when NamesSettledElsewhere is set, so under that setting
                // null can mean an unknown name as well as a JSON null. Otherwise the load stops
                // here, and the message lists the built-in names.
                return r.Assets.FindMesh(name) ?? (r.NamesSettledElsewhere ? null : throw r.Error(path, $"a built-in mesh ({string.Join(", ", MeshPrimitives.Names)}) or a mesh declared under $.meshes; there is no \"{name}\""));
            default:
                throw r.Error(path, JsonScalars.Expected("a mesh name or an inline mesh object", e));
        }
    }

    /// <summary>
    /// Materials have no inline form: an object is refused like a number, so a material has to be
    /// declared under $.materials and named here.
    /// </summary>
    private static object? ReadMaterial(ContentReader r, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String) throw r.Error(path, JsonScalars.Expected("the name of a material declared under $.materials", e));
        var name = e.GetString()!;
        return r.Assets.Materials.TryGetValue(name, out var m)
            ? m
            : r.NamesSettledElsewhere ? null : throw r.Error(path, $"the name of a material declared under $.materials; there is no \"{name}\"");
    }

    private static object? ReadAudioClip(ContentReader r, JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.Object:
                // Inline clips are all given the name "Inline" and are not added to Assets here,
                // so a string elsewhere cannot refer to one.
                return AudioClipReader.Read(r, e, path, "Inline");
            case JsonValueKind.String:
                var name = e.GetString()!;
                return r.Assets.AudioClips.TryGetValue(name, out var clip)
                    ? clip
                    : r.NamesSettledElsewhere ? null : throw r.Error(path, $"the name of an audio clip declared under $.audioClips; there is no \"{name}\"");
            default:
                throw r.Error(path, JsonScalars.Expected("an audio clip name or an inline audio clip object", e));
        }
    }

    private static object? ReadPhysicsMaterial(ContentReader r, JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.Object:
                return PhysicsMaterialReader.Read(r, e, path, "Inline");
            case JsonValueKind.String:
                var name = e.GetString()!;
                // Only declared physics materials are searched; unlike the mesh branch, the error
                // offers no built-in names.
                return r.Assets.PhysicsMaterials.TryGetValue(name, out var m)
                    ? m
                    : r.NamesSettledElsewhere ? null : throw r.Error(path, $"the name of a physics material declared under $.physicsMaterials; there is no \"{name}\"");
            default:
                throw r.Error(path, JsonScalars.Expected("a physics material name or an inline physics material object", e));
        }
    }
}
