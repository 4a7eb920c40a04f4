/*
 * Builds an AudioClip from one JSON declaration, either by decoding a WAV file or by generating a
 * tone or noise. Read checks the keys, then hands over to ReadFile or Generate according to which
 * of "file" and "generate" is present. Settings that do not fit the chosen form are refused rather
 * than ignored, and Optional refuses out-of-range numbers rather than clamping them.
 */
using System.Text.Json;
using Outpost.Host.Platform;

namespace Outpost.Host.Content;

/// <summary>
/// Reads an audio clip declaration: a generated one ("generate": "tone" or "noise", with "frequency" in hertz,
/// "length" in seconds, "volume" 0 to 1, a tone's "waveform" and a noise's "seed"), or a WAV file under the
/// content folder ("file").
/// </summary>
internal static class AudioClipReader
{
    /// <summary>
    /// Serves both as the set of allowed keys and as ReadFile's list of settings to refuse. A key
    /// added here is therefore refused on file clips at once, while Generate needs its own check
    /// for it.
    /// </summary>
    private static readonly string[] Keys = ["generate", "frequency", "length", "volume", "waveform", "seed", "file"];

    public static AudioClip Read(ContentReader r, JsonElement e, string path, string name)
    {
        r.ExpectObject(e, path, Keys);
        var hasFile = e.TryGetProperty("file", out var file);
        var hasGenerate = e.TryGetProperty("generate", out var generate);
        // Equal flags cover both bad cases, neither key and both keys. Presence alone counts, so
        // "file": null still selects the file form.
        if (hasFile == hasGenerate) throw r.Error(path, "exactly one of \"generate\" (tone or noise) and \"file\" (a WAV file under the content folder)");
        return hasFile ? ReadFile(r, e, file, path, name) : Generate(r, e, generate, path, name);
    }

    private static AudioClip ReadFile(ContentReader r, JsonElement e, JsonElement file, string path, string name)
    {
        foreach (var key in Keys)
            if (key != "file" && e.TryGetProperty(key, out _)) throw r.Error(ContentReader.PathOf(path, key), "no generator settings on a clip read from a file");
        var at = path + ".file";
        var full = r.ResolveContentPath((string?)r.ReadValue(typeof(string), file, at) ?? "", at);
        try
        {
            // An oversized or unreadable file already leaves ContentFiles.Read as a ContentError,
            // which neither catch below matches, so it passes through unchanged.
            return WavReader.Read(name, ContentFiles.Read(full, r.File, WavReader.MaxFileBytes, at));
        }
        catch (InvalidDataException ex)
        {
            throw r.Error(at, $"a PCM WAV file ({ex.Message})");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw r.Error(at, $"a readable file ({ex.Message})");
        }
    }

    private static AudioClip Generate(ContentReader r, JsonElement e, JsonElement generate, string path, string name)
    {
        var kind = (string?)r.ReadValue(typeof(string), generate, path + ".generate");
        // The match is case-sensitive and null fails it too, so below this line anything other
        // than "noise" is "tone".
        if (kind is not ("tone" or "noise")) throw r.Error(path + ".generate", $"\"tone\" or \"noise\", not \"{kind}\"");
        var length = Optional(r, e, path, "length", 0.25f, 0.001f, AudioClip.MaxGeneratedLength);
        var volume = Optional(r, e, path, "volume", 1f, 0f, 1f);
        if (kind == "noise")
        {
            foreach (var key in (string[])["frequency", "waveform"])
                if (e.TryGetProperty(key, out _)) throw r.Error(ContentReader.PathOf(path, key), "no tone settings on generated noise");
            // The bounds are those of int, so the cast keeps the value. Noise clips without a seed
            // all use 0.
            var seed = e.TryGetProperty("seed", out var s) ? (int)JsonScalars.ReadInteger(r, s, path + ".seed", int.MinValue, int.MaxValue) : 0;
            return AudioClip.Noise(name, length, volume, seed);
        }
        if (e.TryGetProperty("seed", out _)) throw r.Error(path + ".seed", "no seed on a tone (only noise has one)");
        // Half the sample rate is the highest frequency that samples can represent; a higher tone
        // would alias to a lower one.
        var frequency = Optional(r, e, path, "frequency", 440f, 1f, AudioClip.GeneratedSampleRate / 2f);
        var waveform = e.TryGetProperty("waveform", out var w) ? (Waveform)r.ReadValue(typeof(Waveform), w, path + ".waveform")! : Waveform.Sine;
        return AudioClip.Tone(name, frequency, length, volume, waveform);
    }

    /// <summary>
    /// Returns the fallback, unchecked, when the key is absent. Both bounds are inclusive: for
    /// volume, 1 is accepted and 1.5 is an error.
    /// </summary>
    private static float Optional(ContentReader r, JsonElement e, string path, string key, float fallback, float min, float max)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        var at = ContentReader.PathOf(path, key);
        var f = JsonScalars.ReadFloat(r, v, at);
        if (f < min || f > max) throw r.Error(at, $"a {key} from {min} to {max}, not {f}");
        return f;
    }
}
