using System.Text.Json;

namespace Outpost.Host.Content;

/// <summary>
/// Reads an audio clip declaration: a generated one ("generate": "tone" or "noise", with "frequency" in hertz,
/// "length" in seconds and "volume" 0 to 1), or a WAV file under the content folder ("file").
/// </summary>
internal static class AudioClipReader
{
    public static object Read(ContentReader r, JsonElement e, string path, string name)
    {
        r.ExpectObject(e, path, "generate", "frequency", "length", "volume", "file");
        var hasFile = e.TryGetProperty("file", out var file);
        var hasGenerate = e.TryGetProperty("generate", out var generate);
        if (hasFile == hasGenerate) throw r.Error(path, "exactly one of \"generate\" (tone or noise) and \"file\" (a WAV file under the content folder)");
        if (hasFile)
        {
            foreach (var key in (string[])["frequency", "length", "volume"])
                if (e.TryGetProperty(key, out _)) throw r.Error(ContentReader.PathOf(path, key), "no generator settings on a clip read from a file");
            var relative = (string?)r.ReadValue(typeof(string), file, path + ".file");
            var full = r.ResolveContentPath(relative ?? "", path + ".file");
            return new AudioClipSource(name, full, "", 0, 0, 0);
        }
        var kind = (string?)r.ReadValue(typeof(string), generate, path + ".generate");
        if (kind is not ("tone" or "noise")) throw r.Error(path + ".generate", $"\"tone\" or \"noise\", not \"{kind}\"");
        var frequency = Optional(r, e, path, "frequency", 440f, 1f, 24000f);
        var length = Optional(r, e, path, "length", 0.25f, 0.001f, 60f);
        var volume = Optional(r, e, path, "volume", 1f, 0f, 1f);
        return new AudioClipSource(name, "", kind, frequency, length, volume);
    }

    private static float Optional(ContentReader r, JsonElement e, string path, string key, float fallback, float min, float max)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        var at = ContentReader.PathOf(path, key);
        var f = ContentValues.ReadFloat(r, v, at);
        if (f < min || f > max) throw r.Error(at, $"a {key} from {min} to {max}, not {f}");
        return f;
    }
}

/// <summary>Where a declared clip's sound comes from: a WAV file or a generator with its settings.</summary>
internal readonly record struct AudioClipSource(string Name, string File, string Generator, float Frequency, float Length, float Volume);
