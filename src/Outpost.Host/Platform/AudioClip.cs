namespace Outpost.Host.Platform;

/// <summary>
/// A sound: interleaved samples in [−1, 1] at a sample rate, one or two channels. Clips are read from WAV files
/// (<see cref="WavReader"/>) or generated (<see cref="Tone"/>, <see cref="Noise"/>); a clip may also carry only a
/// length, for tests and placeholders, and then plays as silence.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The longest clip the generators make, in seconds.</summary>
    public const float MaxGeneratedLength = 60f;

    /// <summary>The sample rate of generated clips.</summary>
    public const int GeneratedSampleRate = 48000;

    // A few milliseconds of fade at each end of a generated clip keep it from clicking on and off.
    private const float FadeSeconds = 0.005f;

    // Longer generated clips are made on another core: a second of tone is 48,000 sines, and the scene that declares it
    // has more to load meanwhile. Shorter ones cost less than handing them over.
    private const int MadeAsideFrom = 8192;

    private readonly float _length;
    private readonly int _sampleCount;
    private float[]? _samples;
    private readonly Task<float[]>? _making;

    /// <summary>
    /// Creates a clip from interleaved <paramref name="samples"/> (frame after frame, channel after channel).
    /// The array is kept, not copied.
    /// </summary>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has one or two channels");
        if (sampleRate is < 1 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a sample rate from 1 to 384000 Hz");
        if (samples.Length % channels != 0) throw new ArgumentException("the samples do not make whole frames of every channel", nameof(samples));
        Name = name;
        _samples = samples;
        _sampleCount = samples.Length;
        Channels = channels;
        SampleRate = sampleRate;
        _length = (float)((double)(samples.Length / channels) / sampleRate);
    }

    // A mono clip whose samples are being made by the task; they are waited for when first read.
    private AudioClip(string name, Task<float[]> making, int sampleCount, int sampleRate)
    {
        Name = name;
        _making = making;
        _sampleCount = sampleCount;
        Channels = 1;
        SampleRate = sampleRate;
        _length = (float)((double)sampleCount / sampleRate);
    }

    /// <summary>Creates a clip of <paramref name="length"/> seconds without samples; it plays as silence.</summary>
    public AudioClip(string name, float length)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "a length of at least 0 seconds");
        Name = name;
        _samples = [];
        Channels = 1;
        SampleRate = GeneratedSampleRate;
        _length = length;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>
    /// Interleaved samples in [−1, 1]; empty for a clip that carries only a length. A long generated clip is made on
    /// another core, and the first read waits until it is done.
    /// </summary>
    public float[] Samples => _samples ??= _making!.GetAwaiter().GetResult();

    /// <summary>Channels per frame: 1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of sample frames (samples per channel).</summary>
    public int Frames => _sampleCount / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => _length;

    /// <summary>True when the clip has samples to play.</summary>
    public bool HasSamples => _sampleCount > 0;

    /// <summary>
    /// A place for the sound output to keep what it made of this clip (a loaded device sound); the host
    /// never reads it.
    /// </summary>
    public object? OutputData { get; set; }

    /// <summary>The samples as signed 16-bit integers, the form most sound devices take.</summary>
    public short[] ToPcm16()
    {
        var samples = Samples;
        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>
    /// A mono tone of <paramref name="frequency"/> Hz lasting <paramref name="length"/> seconds at
    /// <paramref name="volume"/> (0 to 1), with a short fade at each end.
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float length, float volume = 1f, Waveform waveform = Waveform.Sine)
    {
        const int rate = GeneratedSampleRate;
        if (!float.IsFinite(frequency) || frequency <= 0 || frequency > rate / 2f)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"a frequency above 0 and at most {rate / 2} Hz");
        var samples = Generated(length, volume, rate);
        return Made(name, samples, rate, () =>
        {
            FillTone(samples, frequency / rate, waveform);
            Finish(samples, volume, rate);
        });
    }

    private static void FillTone(float[] samples, float cycles, Waveform waveform)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            // The fractional part, as the remainder of 1 would give it (exactly, for these positive values) at a fraction of its cost.
            var turns = i * (double)cycles;
            var phase = turns - Math.Floor(turns);
            var v = waveform switch
            {
                Waveform.Square => phase < 0.5 ? 1.0 : -1.0,
                Waveform.Triangle => 1.0 - 4.0 * Math.Abs(phase - 0.5),
                Waveform.Sawtooth => 2.0 * phase - 1.0,
                _ => Math.Sin(2.0 * Math.PI * phase),
            };
            samples[i] = (float)v;
        }
    }

    /// <summary>
    /// Mono white noise lasting <paramref name="length"/> seconds at <paramref name="volume"/> (0 to 1); the same
    /// <paramref name="seed"/> gives the same noise.
    /// </summary>
    public static AudioClip Noise(string name, float length, float volume = 1f, int seed = 0)
    {
        const int rate = GeneratedSampleRate;
        var samples = Generated(length, volume, rate);
        return Made(name, samples, rate, () =>
        {
            var random = new Random(seed);
            for (var i = 0; i < samples.Length; i++) samples[i] = (float)(random.NextDouble() * 2.0 - 1.0);
            Finish(samples, volume, rate);
        });
    }

    // A generated clip whose samples fill makes: here for a short one, on another core for a long one.
    private static AudioClip Made(string name, float[] samples, int rate, Action fill)
    {
        if (samples.Length < MadeAsideFrom)
        {
            fill();
            return new AudioClip(name, samples, 1, rate);
        }
        return new AudioClip(name, Task.Run(() =>
        {
            fill();
            return samples;
        }), samples.Length, rate);
    }

    /// <summary>Reads a WAV file (PCM, 8 or 16 bits, mono or stereo); the clip is named after the file.</summary>
    /// <exception cref="InvalidDataException">The file is not such a WAV file; the message says what is wrong.</exception>
    public static AudioClip LoadWav(string path) => WavReader.ReadFile(path);

    /// <inheritdoc/>
    public override string ToString() => Name;

    private static float[] Generated(float length, float volume, int rate)
    {
        if (!float.IsFinite(length) || length <= 0 || length > MaxGeneratedLength)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"a length above 0 and at most {MaxGeneratedLength} seconds");
        if (!float.IsFinite(volume) || volume < 0 || volume > 1)
            throw new ArgumentOutOfRangeException(nameof(volume), volume, "a volume from 0 to 1");
        return new float[Math.Max(1, (int)Math.Round(length * (double)rate))];
    }

    private static void Finish(float[] samples, float volume, int rate)
    {
        var fade = Math.Min((int)(FadeSeconds * rate), samples.Length / 2);
        for (var i = 0; i < samples.Length; i++)
        {
            var edge = Math.Min(i, samples.Length - 1 - i);
            var gain = edge < fade ? volume * (edge + 1) / (fade + 1f) : volume;
            samples[i] *= gain;
        }
    }
}
