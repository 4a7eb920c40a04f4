using System.Text.Json;
using Outpost.Host.Platform;

namespace Outpost.Host.Content;

/// <summary>
/// Reads a texture declaration. Textures are generated: "generate": "checker" or "noise", with "size" (pixels a side,
/// 128 when left out), "cells" (squares, or the coarsest blobs, a side; 8 when left out), "colors" (the two colours,
/// white and grey when left out); a checker's "line" (a colour edging every square; none when left out) and a noise's
/// "seed" (0 when left out).
/// </summary>
internal static class TextureReader
{
    public static Texture Read(ContentReader r, JsonElement e, string path, string name)
    {
        r.ExpectObject(e, path, "generate", "size", "cells", "colors", "line", "seed");
        if (!e.TryGetProperty("generate", out var generate)) throw r.Error(path + ".generate", "how the texture is made: \"checker\" or \"noise\"");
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
