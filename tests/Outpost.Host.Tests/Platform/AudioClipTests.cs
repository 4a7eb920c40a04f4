/*
 * Tests audio clips as plain sample data: length arithmetic, generated tones and noise, refusal of
 * bad generator settings, and conversion to 16 bits. Clips are built directly or by the static
 * generators and then inspected, with no scene or audio output involved.
 */
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.PlatformServices;

public class AudioClipTests
{
    [Theory]
    [InlineData(1, 48000, 48000, 1f)]
    [InlineData(2, 44100, 88200, 1f)]
    [InlineData(1, 22050, 11025, 0.5f)]
    public void Length_follows_frames_and_sample_rate(int channels, int rate, int samples, float length)
    {
        var clip = new AudioClip("c", new float[samples], channels, rate);
        // The sample count covers all channels: 88200 stereo samples are 44100 frames, which last
        // 1 s at 44100 Hz.
        Assert.Equal(samples / channels, clip.Frames);
        Assert.Equal(length, clip.Length, 6);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Sawtooth)]
    public void A_tone_has_its_length_frequency_and_volume_and_starts_and_ends_quietly(Waveform waveform)
    {
        var clip = AudioClip.Tone("beep", 440, 0.5f, 0.6f, waveform);
        // Half a second in 24000 frames means that tones are generated at 48000 Hz.
        Assert.Equal(24000, clip.Frames);
        Assert.Equal(0.5f, clip.Length, 6);
        Assert.InRange(clip.Samples.Max(), 0.55f, 0.6f);
        Assert.InRange(clip.Samples.Min(), -0.6f, -0.55f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f);
        // 440 Hz over half a second: 440 falling zero crossings.
        var crossings = 0;
        // A falling pass through 0.05 happens once per cycle, so 440 Hz for 0.5 s gives 220. One
        // either way is allowed for the quiet ends.
        for (var i = 1; i < clip.Samples.Length; i++)
            if (clip.Samples[i - 1] > 0.05f && clip.Samples[i] <= 0.05f) crossings++;
        Assert.InRange(crossings, 219, 221);
    }

    [Fact]
    public void Noise_repeats_for_a_seed_and_differs_between_seeds()
    {
        var a = AudioClip.Noise("n", 0.1f, 0.5f, seed: 3);
        Assert.Equal(a.Samples, AudioClip.Noise("n", 0.1f, 0.5f, seed: 3).Samples);
        Assert.NotEqual(a.Samples, AudioClip.Noise("n", 0.1f, 0.5f, seed: 4).Samples);
        Assert.All(a.Samples, s => Assert.InRange(s, -0.5f, 0.5f));
    }

    /// <summary>
    /// Each row breaks one setting. 30000 Hz lies above 24000, half the generator's sample rate,
    /// which is the highest frequency such samples can represent.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(440f, 0f, 1f)]
    [InlineData(440f, 61f, 1f)]
    [InlineData(440f, 1f, 1.5f)]
    [InlineData(30000f, 1f, 1f)]
    [InlineData(float.NaN, 1f, 1f)]
    public void Generator_settings_out_of_range_are_refused(float frequency, float length, float volume) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Tone("bad", frequency, length, volume));

    [Fact]
    public void Samples_convert_to_16_bit_with_clamping()
    {
        var clip = new AudioClip("c", [0f, 1f, -1f, 0.5f, 2f, -2f], 1, 8000);
        // Full scale is 32767 both ways, so -1 gives -32767 and not -32768. Half gives 16383.5,
        // rounded to 16384, and values beyond 1 are clamped instead of wrapping round.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767 }, clip.ToPcm16());
    }
}
