/*
 * Reads the declaration sections of a scene file (textures, materials, physics materials, meshes,
 * audio clips) into the reader's SceneAssets. ReadAssets lists a section through Declarations,
 * then reads and adds its entries one by one, each inside Recover so that a check can report a
 * faulty entry and go on. Textures must come before materials, because ReadMaterial resolves
 * texture names against what is already stored. Build and ReadInclude call ReadAssets before they
 * read the objects, whose components refer to these names.
 */
using System.Numerics;
using System.Text.Json;
using Outpost.Host.Platform;

namespace Outpost.Host.Content;

public sealed partial class SceneLoader
{
    private static void ReadAssets(ContentReader r, JsonElement root)
    {
        if (root.TryGetProperty("textures", out var textures))
            foreach (var (name, e, at) in Declarations(r, textures, "$.textures"))
                r.Recover(() =>
                {
                    // Until it is read (and when it cannot be), materials naming it take their colour without a fault of their own.
                    r.Assets.AddUnreadableTexture(name);
                    // A null result leaves the name marked unreadable, and so does an exception;
                    // AddTexture clears the mark.
                    if (TextureReader.Read(r, e, at, name) is { } texture) r.Assets.AddTexture(name, texture);
                });
        if (root.TryGetProperty("materials", out var materials))
            foreach (var (name, e, at) in Declarations(r, materials, "$.materials"))
                r.Recover(() => r.Assets.AddMaterial(name, ReadMaterial(r, e, at, name)));
        if (root.TryGetProperty("physicsMaterials", out var physicsMaterials))
            foreach (var (name, e, at) in Declarations(r, physicsMaterials, "$.physicsMaterials"))
                r.Recover(() => r.Assets.AddPhysicsMaterial(name, PhysicsMaterialReader.Read(r, e, at, name)));
        if (root.TryGetProperty("meshes", out var meshes))
            foreach (var (name, e, at) in Declarations(r, meshes, "$.meshes"))
                r.Recover(() =>
                {
                    // FindMesh looks at declared meshes before built-in ones, so a declared mesh
                    // with a built-in name would hide the built-in. Create returns null for a name
                    // it does not know, and that is the case let through.
                    if (MeshPrimitives.Create(name) != null) throw r.Error(at, $"a mesh name other than the built-in ones ({string.Join(", ", MeshPrimitives.Names)})");
                    r.Assets.AddMesh(name, MeshReader.Read(r, e, at, name));
                });
        if (root.TryGetProperty("audioClips", out var clips))
            foreach (var (name, e, at) in Declarations(r, clips, "$.audioClips"))
                r.Recover(() => r.Assets.AddAudioClip(name, AudioClipReader.Read(r, e, at, name)));
    }

    /// <summary>
    /// Lists the whole section before the caller reads its first entry, so an empty name throws
    /// before anything of the section is stored. A name given twice is listed twice, and the later
    /// entry, once read, replaces the earlier one in the asset dictionaries.
    /// </summary>
    private static List<(string Name, JsonElement Element, string Path)> Declarations(ContentReader r, JsonElement section, string path)
    {
        if (section.ValueKind != JsonValueKind.Object) throw r.Error(path, JsonScalars.Expected("an object of names", section));
        var list = new List<(string, JsonElement, string)>();
        foreach (var property in section.EnumerateObject())
        {
            var at = ContentReader.PathOf(path, property.Name);
            if (property.Name.Length == 0) throw r.Error(at, "a non-empty name");
            list.Add((property.Name, property.Value, at));
        }
        return list;
    }

    private static Material ReadMaterial(ContentReader r, JsonElement e, string path, string name)
    {
        r.ExpectObject(e, path, "color", "emission", "texture", "tiling", "scroll", "wave");
        var color = e.TryGetProperty("color", out var c) ? JsonScalars.ReadColor(r, c, path + ".color") : Vector4.One;
        var material = new Material(name, color);
        if (e.TryGetProperty("emission", out var emission)) material.Emission = JsonScalars.ReadColor(r, emission, path + ".emission");
        if (e.TryGetProperty("tiling", out var tiling))
        {
            var t = JsonScalars.ReadVector2(r, tiling, path + ".tiling");
            // Zero is refused and 10000 is allowed: [1, 10000] passes, [0, 1] does not. Testing
            // for the valid range and negating the result refuses NaN as well.
            if (!(t.X is > 0 and <= 10000 && t.Y is > 0 and <= 10000)) throw r.Error(path + ".tiling", $"repeats in u and v above 0 and at most 10000, not {t}");
            material.Tiling = t;
        }
        if (e.TryGetProperty("scroll", out var scroll))
        {
            var s = JsonScalars.ReadVector2(r, scroll, path + ".scroll");
            if (!(MathF.Abs(s.X) <= 100 && MathF.Abs(s.Y) <= 100)) throw r.Error(path + ".scroll", $"a slide of at most 100 texture widths a second, not {s}");
            material.Scroll = s;
        }
        if (e.TryGetProperty("wave", out var wave))
        {
            var w = JsonScalars.ReadFloat(r, wave, path + ".wave");
            if (!(w is >= 0 and <= 100)) throw r.Error(path + ".wave", $"a ripple height from 0 to 100, not {w}");
            material.Wave = w;
        }
        // The texture is read last because an unreadable one returns early; a property read below
        // this block would be skipped for such a material.
        if (e.TryGetProperty("texture", out var texture))
        {
            var at = path + ".texture";
            var textureName = JsonScalars.ReadString(r, texture, at);
            // A texture whose file could not be read has been reported; the surface keeps its colour.
            if (r.Assets.IsUnreadableTexture(textureName)) return material;
            if (!r.Assets.Textures.TryGetValue(textureName, out var found))
            {
                var known = r.Assets.Textures.Count == 0 ? "none is declared" : "declared: " + string.Join(", ", r.Assets.Textures.Keys);
                throw r.Error(at, $"the name of a texture under $.textures ({known}), not \"{textureName}\"");
            }
            material.MainTexture = found;
        }
        return material;
    }
}
