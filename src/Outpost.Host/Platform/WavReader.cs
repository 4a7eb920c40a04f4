using System.Buffers.Binary;

namespace Outpost.Host.Platform;

/// <summary>
/// Reads RIFF WAV files of PCM samples, 8-bit (unsigned) or 16-bit (signed), mono or stereo, into
/// <see cref="AudioClip"/>s. Chunks other than "fmt " and "data" are skipped. Anything else is refused with an
/// <see cref="InvalidDataException"/> whose message names the clip and what is wrong.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>The largest WAV file read, in bytes; a sound effect is far smaller.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>Reads the WAV file at <paramref name="path"/>; the clip is named after the file without its extension.</summary>
    /// <exception cref="InvalidDataException">The file is not a WAV file this reader takes.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static AudioClip ReadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"{path}: no such WAV file", path);
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"{path}: {info.Length} bytes is larger than the {MaxFileBytes} bytes a WAV file may have");
        return Read(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), path);
    }

    /// <summary>Reads a WAV file held in <paramref name="data"/> as the clip <paramref name="name"/>.</summary>
    /// <exception cref="InvalidDataException">The data are not a WAV file this reader takes.</exception>
    public static AudioClip Read(string name, ReadOnlySpan<byte> data) => Read(name, data, name);

    private static AudioClip Read(string name, ReadOnlySpan<byte> data, string shownAs)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad(shownAs, "not a WAV file (it does not start with a RIFF header of kind WAVE)");

        var fmtFound = false;
        ushort channels = 0, bits = 0, blockAlign = 0;
        uint rate = 0;
        var at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            var body = at + 8;
            if (size > (uint)(data.Length - body))
                throw Bad(shownAs, $"the \"{Ascii(id)}\" chunk claims {size} bytes but only {data.Length - body} follow (the file is cut short)");
            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) throw Bad(shownAs, $"the \"fmt \" chunk has {chunk.Length} bytes, fewer than the 16 it needs");
                var format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible header names the real format in the first two bytes of its sub-format GUID.
                if (format == FormatExtensible && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                if (format != FormatPcm) throw Bad(shownAs, $"sample format {format} is not PCM (1); save the sound as 8-bit or 16-bit PCM");
                if (bits is not (8 or 16)) throw Bad(shownAs, $"{bits}-bit samples; only 8-bit and 16-bit PCM are read");
                if (channels is not (1 or 2)) throw Bad(shownAs, $"{channels} channels; only mono and stereo are read");
                if (rate is < 1 or > 384000) throw Bad(shownAs, $"a sample rate of {rate} Hz; expected 1 to 384000");
                if (blockAlign != channels * bits / 8) throw Bad(shownAs, $"a block size of {blockAlign} bytes where {channels} channels of {bits} bits take {channels * bits / 8}");
                fmtFound = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!fmtFound) throw Bad(shownAs, "the \"data\" chunk comes before any \"fmt \" chunk");
                if (chunk.Length % blockAlign != 0) throw Bad(shownAs, $"the \"data\" chunk holds {chunk.Length} bytes, not a whole number of {blockAlign}-byte sample frames");
                return new AudioClip(name, Decode(chunk, bits), channels, (int)rate);
            }
            // Chunks are padded to an even size.
            at = body + (int)size + (int)(size & 1);
        }
        throw Bad(shownAs, fmtFound ? "no \"data\" chunk" : "no \"fmt \" chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int bits)
    {
        if (bits == 8)
        {
            var samples8 = new float[data.Length];
            for (var i = 0; i < samples8.Length; i++) samples8[i] = (data[i] - 128) / 128f;
            return samples8;
        }
        var samples = new float[data.Length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f;
        return samples;
    }

    private static string Ascii(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++) chars[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(chars);
    }

    private static InvalidDataException Bad(string name, string what) => new($"{name}: {what}");
}
