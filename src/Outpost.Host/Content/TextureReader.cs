using System.Text.Json;
using Outpost.Host.Platform;

namespace Outpost.Host.Content;

/// <summary>
/// Reads a texture declaration: a PNG image under the content folder ("file"), or a generated one.
/// Generated textures: "generate": "checker" or "noise", with "size" (pixels a side,
/// 128 when left out), "cells" (squares, or the coarsest blobs, a side; 8 when left out), "colors" (the two colours,
/// white and grey when left out); a checker's "line" (a colour edging every square; none when left out) and a noise's
/// "seed" (0 when left out).
/// </summary>
internal static class TextureReader
{
    private static readonly string[] Keys = ["file", "generate", "size", "cells", "colors", "line", "seed"];

    /// <summary>
    /// The texture declared at <paramref name="path"/>, or null when its PNG file cannot be used while loading for
    /// play: the fault is logged and the materials that name it show their colour. A check of the file reports it.
    /// </summary>
    public static Texture? Read(ContentReader r, JsonElement e, string path, string name)
    {
        r.ExpectObject(e, path, Keys);
        var hasFile = e.TryGetProperty("file", out var file);
        if (!hasFile) return Generate(r, e, path, name);
        foreach (var key in Keys)
            if (key != "file" && e.TryGetProperty(key, out _)) throw r.Error(ContentReader.PathOf(path, key), "no generator settings on a texture read from a PNG file");
        var at = path + ".file";
        var relative = JsonScalars.ReadString(r, file, at);
        try
        {
            var full = r.ResolveContentPath(relative, at);
            try
            {
                var (width, height) = PngCheck.Read(ContentFiles.Read(full, r.File, PngCheck.MaxFileBytes, at), Texture.MaxSize);
                return Texture.FromFile(name, full, width, height, $"{r.File}: {at}");
            }
            catch (InvalidDataException ex)
            {
                throw r.Error(at, $"a PNG image; \"{relative}\" is {ex.Message}");
            }
        }
        catch (ContentError error) when (!r.Collecting)
        {
            r.Scene.Log.Error($"{error.Message} The materials that use texture \"{name}\" show their colour.");
            return null;
        }
    }

    private static Texture Generate(ContentReader r, JsonElement e, string path, string name)
    {
        if (!e.TryGetProperty("generate", out var generate)) throw r.Error(path + ".generate", "how the texture is made: \"file\" (a PNG image under the content folder), or \"generate\": \"checker\" or \"noise\"");
        var kind = JsonScalars.ReadString(r, generate, path + ".generate");
        if (kind is not ("checker" or "noise")) throw r.Error(path + ".generate", $"\"checker\" or \"noise\", not \"{kind}\"");
        if (kind == "noise" && e.TryGetProperty("line", out _)) throw r.Error(path + ".line", "no line on a noise texture (only a checker has one)");
        if (kind == "checker" && e.TryGetProperty("seed", out _)) throw r.Error(path + ".seed", "no seed on a checker texture (only a noise has one)");

        var size = e.TryGetProperty("size", out var s) ? (int)JsonScalars.ReadInteger(r, s, path + ".size", 1, Texture.MaxSize) : 128;
        var cells = e.TryGetProperty("cells", out var c) ? (int)JsonScalars.ReadInteger(r, c, path + ".cells", 1, size) : Math.Min(8, size);
        var first = new System.Numerics.Vector4(1, 1, 1, 1);
        var second = new System.Numerics.Vector4(0.5f, 0.5f, 0.5f, 1);
        if (e.TryGetProperty("colors", out var colors))
        {
            var at = path + ".colors";
            if (colors.ValueKind != JsonValueKind.Array || colors.GetArrayLength() != 2)
                throw r.Error(at, JsonScalars.Expected("the two colours of the squares", colors));
            first = JsonScalars.ReadColor(r, colors[0], ContentReader.PathAt(at, 0));
            second = JsonScalars.ReadColor(r, colors[1], ContentReader.PathAt(at, 1));
        }
        System.Numerics.Vector4? line = e.TryGetProperty("line", out var l) ? JsonScalars.ReadColor(r, l, path + ".line") : null;
        if (kind == "noise")
        {
            var seed = e.TryGetProperty("seed", out var sd) ? JsonScalars.ReadInt(r, sd, path + ".seed") : 0;
            return Texture.Noise(name, size, cells, first, second, seed);
        }
        return Texture.Checker(name, size, cells, first, second, line);
    }
}
