using System.Text.Json;
using Outpost.Host.Platform;

namespace Outpost.Host.Content;

/// <summary>
/// Reads a texture declaration. Textures are generated: "generate": "checker" with "size" (pixels a side, 128 when
/// left out), "cells" (squares a side, 8 when left out), "colors" (the two colours of the squares, white and grey
/// when left out) and "line" (a colour edging every square; none when left out).
/// </summary>
internal static class TextureReader
{
    public static Texture Read(ContentReader r, JsonElement e, string path, string name)
    {
        r.ExpectObject(e, path, "generate", "size", "cells", "colors", "line");
        if (!e.TryGetProperty("generate", out var generate)) throw r.Error(path + ".generate", "how the texture is made: \"checker\"");
        var kind = JsonScalars.ReadString(r, generate, path + ".generate");
        if (kind != "checker") throw r.Error(path + ".generate", $"\"checker\", not \"{kind}\"");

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
        return Texture.Checker(name, size, cells, first, second, line);
    }
}
