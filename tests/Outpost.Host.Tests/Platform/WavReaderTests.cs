/*
 * Checks the WAV reader by building files byte by byte in memory, writing them to a temporary
 * folder and reading them back. Fmt and Pcm16 make chunk bodies, Riff wraps them into a container,
 * and the tests compare the clip's channels, rate, frames and scaled samples with what went in.
 * Malformed files come from BadFiles, and each must end in an InvalidDataException that gives the
 * path and the fault. The folder belongs to the test instance and goes when xUnit disposes it.
 */
using System.Text;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.PlatformServices;

public class WavReaderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // A RIFF file of the given chunks; each chunk is (id, body), padded to even length as WAV requires.
    private static byte[] Riff(params (string Id, byte[] Body)[] chunks) => Riff("WAVE", chunks);

    /// <summary>
    /// Takes the form type as an argument so that a case can build a RIFF file that is not WAVE.
    /// </summary>
    private static byte[] Riff(string kind, params (string Id, byte[] Body)[] chunks)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Holds the place of the size field, which is known only once the chunks are written.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes(kind));
        foreach (var (id, body) in chunks)
        {
            w.Write(Encoding.ASCII.GetBytes(id));
            w.Write(body.Length);
            w.Write(body);
            // The pad byte is left out of the length written above: a 3-byte body declares 3 and
            // takes up 4.
            if (body.Length % 2 == 1) w.Write((byte)0);
        }
        w.Flush();
        var bytes = ms.ToArray();
        // The size counts what follows the first 8 bytes, and goes in at offset 4, over the zero
        // written earlier.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    /// <summary>
    /// Builds the 16-byte PCM form of the chunk. Two channels of 16 bits give a block of 4 bytes;
    /// blockAlign overrides that so a case can state a size that contradicts the other fields.
    /// </summary>
    private static byte[] Fmt(int format, int channels, int rate, int bits, int? blockAlign = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var align = blockAlign ?? channels * bits / 8;
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * align);
        w.Write((short)align);
        w.Write((short)bits);
        w.Flush();
        return ms.ToArray();
    }

    private static byte[] Pcm16(params short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BitConverter.GetBytes(samples[i]).CopyTo(bytes, i * 2);
        return bytes;
    }

    [Fact]
    public void A_16_bit_stereo_file_reads_back_with_its_samples_and_length()
    {
        var path = _folder.File("step.wav");
        // The LIST chunk has a 3-byte body, so the reader must step over an unknown chunk and its
        // pad byte to find the data. Six samples over two channels make 3 frames.
        File.WriteAllBytes(path, Riff(("fmt ", Fmt(1, 2, 8000, 16)), ("LIST", "odd"u8.ToArray()), ("data", Pcm16(0, 16384, -32768, 32767, 8192, -8192))));

        var clip = AudioClip.LoadWav(path);
        Assert.Equal("step", clip.Name);
        Assert.Equal((2, 8000, 3), (clip.Channels, clip.SampleRate, clip.Frames));
        Assert.Equal(3f / 8000, clip.Length, 7);
        // Samples are divided by 32768, so -32768 reads as exactly -1 while 32767 stays just below
        // 1.
        Assert.Equal([0f, 0.5f, -1f, 32767 / 32768f, 0.25f, -0.25f], clip.Samples);
    }

    [Fact]
    public void An_8_bit_mono_file_reads_back_centred_on_128()
    {
        var path = _folder.File("click.wav");
        File.WriteAllBytes(path, Riff(("fmt ", Fmt(1, 1, 11025, 8)), ("data", [128, 255, 0, 192, 64])));
        var clip = WavReader.ReadFile(path);
        Assert.Equal((1, 11025, 5), (clip.Channels, clip.SampleRate, clip.Frames));
        // Unsigned bytes map as (value - 128) / 128: 192 gives 0.5 and 0 gives -1. The odd body is
        // followed by a pad byte, which must not turn up as a sixth frame.
        Assert.Equal([0f, 127 / 128f, -1f, 0.5f, -0.5f], clip.Samples);
    }

    /// <summary>
    /// Each row holds a name that also becomes the file name, the bytes, and a fragment the message
    /// must contain. The "cut short" row drops the last 3 of 8 sample bytes while its header still
    /// declares 8; "partial frame" has 6 bytes where a frame takes 4.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles() => new()
    {
        { "not riff", "just some text, not a sound"u8.ToArray(), "not a WAV file" },
        { "another riff kind", Riff("AVI ", ("fmt ", Fmt(1, 1, 8000, 16))), "not a WAV file" },
        { "no fmt", Riff(("data", Pcm16(1, 2))), "the \"data\" chunk comes before any \"fmt \" chunk" },
        { "no data", Riff(("fmt ", Fmt(1, 1, 8000, 16))), "no \"data\" chunk" },
        { "cut short", Riff(("fmt ", Fmt(1, 1, 8000, 16)), ("data", Pcm16(1, 2, 3, 4)))[..^3], "cut short" },
        { "24-bit", Riff(("fmt ", Fmt(1, 1, 8000, 24)), ("data", new byte[6])), "24-bit samples" },
        { "float", Riff(("fmt ", Fmt(3, 1, 8000, 32)), ("data", new byte[8])), "sample format 3 is not PCM" },
        { "three channels", Riff(("fmt ", Fmt(1, 3, 8000, 16)), ("data", new byte[6])), "3 channels" },
        { "zero rate", Riff(("fmt ", Fmt(1, 1, 0, 16)), ("data", new byte[2])), "sample rate of 0 Hz" },
        { "bad block size", Riff(("fmt ", Fmt(1, 2, 8000, 16, blockAlign: 2)), ("data", new byte[8])), "block size of 2 bytes" },
        { "partial frame", Riff(("fmt ", Fmt(1, 2, 8000, 16)), ("data", new byte[6])), "not a whole number of 4-byte sample frames" },
        { "short fmt", Riff(("fmt ", new byte[10]), ("data", new byte[2])), "fewer than the 16 it needs" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_name_and_what_is_wrong(string name, byte[] content, string expected)
    {
        var path = _folder.File(name + ".wav");
        File.WriteAllBytes(path, content);
        var e = Assert.Throws<InvalidDataException>(() => WavReader.ReadFile(path));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
