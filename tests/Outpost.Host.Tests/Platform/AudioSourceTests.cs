/*
 * Tests how an audio source plays its clip and one-shots in game time, and which calls it makes to
 * the audio output. The scene is given a RecordingAudioOutput, so nothing has to sound: a test
 * drives the source, advances frames with Run, then checks IsPlaying and the recorded calls. The
 * test class is constructed anew for each case, so source, scene and recorded calls start fresh.
 * The order of calls matters, as several checks look at the last one or the whole list.
 */
using Outpost.Host.Platform;
using SceneGraph = Outpost.Host.Scene.Scene;

namespace Outpost.Host.Tests.PlatformServices;

public class AudioSourceTests
{
    private readonly RecordingAudioOutput _output = new();
    private readonly SceneGraph _scene;
    private readonly AudioSource _source;
    private readonly AudioClip _second = new("second", 1f);

    public AudioSourceTests()
    {
        _scene = new SceneGraph(new SceneServices { Audio = _output });
        _source = _scene.CreateObject("speaker").AddComponent<AudioSource>();
    }

    // Runs frames of 0.25 s (exact in binary) and returns IsPlaying after each.
    private bool[] Run(int frames)
    {
        var playing = new bool[frames];
        for (var i = 0; i < frames; i++)
        {
            _scene.Frame(0.25f);
            playing[i] = _source.IsPlaying;
        }
        return playing;
    }

    /// <summary>
    /// At 0.25 s a frame a 1 s clip plays after three frames and has ended after the fourth. At
    /// half time scale a frame counts 0.125 s, so the end comes with the eighth. A clip of 0.6 s
    /// ends in the frame that reaches 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, new[] { true, true, true, false, false })]
    [InlineData(1f, 0.5f, new[] { true, true, true, true, true, true, true, false })]
    [InlineData(0.6f, 1f, new[] { true, true, false })]
    [InlineData(0f, 1f, new[] { false })]
    public void A_clip_plays_for_its_length_in_game_time(float length, float timeScale, bool[] expected)
    {
        _scene.Clock.TimeScale = timeScale;
        _source.Clip = new AudioClip("clip", length);
        _source.Play();
        // Checked before any frame: a clip without length does not count as playing even right
        // after Play.
        Assert.Equal(length > 0, _source.IsPlaying);
        Assert.Equal(expected, Run(expected.Length));
    }

    [Fact]
    public void A_looping_clip_plays_on_and_plays_out_its_pass_when_looping_stops()
    {
        _source.Clip = new AudioClip("loop", 1f);
        _source.Loop = true;
        _source.Play();
        Run(10);
        Assert.True(_source.IsPlaying);
        // Ten frames are 2.5 s, two whole passes and half of the third; Time gives the position
        // within the pass.
        Assert.Equal(0.5f, _source.Time, 4);
        _source.Loop = false; // half-way through its third pass
        Assert.Equal([true, false], Run(2));
        // The last call is still SetLoop, so a clip that runs out by itself sends no Stop to the
        // output.
        Assert.Equal(AudioCallKind.SetLoop, _output.Calls[^1].Kind);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_own_clip()
    {
        _source.Clip = new AudioClip("own", 0.5f);
        _source.Volume = 0.8f;
        _source.Play();
        // The output receives 0.5, the one-shot's own scale, not that scale multiplied by the
        // source volume of 0.8.
        _source.PlayOneShot(_second, 0.5f);
        _source.PlayOneShot(_second);
        Run(2);
        // The own clip has ended; the 1 s one-shots play to 1.0, past this later, shorter one.
        _source.PlayOneShot(new AudioClip("short", 0.25f));
        // The short clip ends at 0.75 s but the earlier ones last until 1.0. A later one-shot must
        // therefore not pull the end of playing forward.
        Assert.Equal([true, false], Run(2));

        Assert.Equal(
            [(AudioCallKind.Play, "own", 0.8f), (AudioCallKind.PlayOneShot, "second", 0.5f), (AudioCallKind.PlayOneShot, "second", 1f), (AudioCallKind.PlayOneShot, "short", 1f)],
            _output.Calls.Select(c => (c.Kind, c.Clip!.Name, c.Volume)));
    }

    [Fact]
    public void Stop_and_disabling_end_every_voice()
    {
        _source.Clip = new AudioClip("own", 5f);
        _source.Play();
        _source.PlayOneShot(_second);
        // A single Stop reaches the output for both the clip and the one-shot.
        _source.Stop();
        Assert.False(_source.IsPlaying);

        _source.Play();
        _source.Object.SetActive(false);
        Assert.False(_source.IsPlaying);
        // Activating the object again does not resume what deactivating it stopped.
        _source.Object.SetActive(true);
        Assert.False(_source.IsPlaying);
        Assert.Equal([AudioCallKind.Play, AudioCallKind.PlayOneShot, AudioCallKind.Stop, AudioCallKind.Play, AudioCallKind.Stop], _output.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void Play_without_a_clip_leaves_a_looping_voice_playing_and_stop_still_reaches_it()
    {
        _source.Clip = new AudioClip("hum", 1f);
        _source.Loop = true;
        _source.Play();
        _source.Clip = null;
        // With no clip, Play returns without touching the voice already looping. That voice must
        // stay known to the source, or the Stop below could not end it.
        _source.Play();
        Assert.True(_source.IsPlaying);

        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.Equal([AudioCallKind.Play, AudioCallKind.Stop], _output.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void A_disabled_source_or_a_missing_clip_plays_nothing_and_says_why()
    {
        _source.Enabled = false;
        _source.Clip = _second;
        _source.Play();
        // While the source is disabled, both ways of playing warn and neither reaches the output.
        _source.PlayOneShot(_second);
        Assert.False(_source.IsPlaying);
        _source.Enabled = true;
        _source.PlayOneShot(null!);
        _source.Clip = null;
        // Play without a clip is silent, whereas a null one-shot warns: four failed calls give
        // three warnings.
        _source.Play();
        Assert.False(_source.IsPlaying);
        Assert.Empty(_output.Calls);
        Assert.Equal(
            ["Can not play a disabled audio source", "Can not play a disabled audio source", "PlayOneShot was called with a null AudioClip."],
            _scene.Services.MemoryLog!.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Volume_is_clamped_and_a_change_reaches_the_playing_voices()
    {
        _source.Volume = 3f;
        Assert.Equal(1f, _source.Volume);
        // NaN becomes 0 here and is not refused, so the volume stays a number from 0 to 1.
        _source.Volume = float.NaN;
        Assert.Equal(0f, _source.Volume);
        Assert.Empty(_output.Calls); // nothing plays, nothing to tell

        _source.PlayOneShot(_second);
        _source.Volume = 0.25f;
        // A one-shot alone is enough for a change to be passed on, and the call carries the new
        // source volume.
        Assert.Equal((AudioCallKind.SetVolume, 0.25f), (_output.Calls[^1].Kind, _output.Calls[^1].Volume));
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_enabled()
    {
        var obj = _scene.CreateObject("ambience");
        // Inactive first, so that adding the component does not enable it; the clip must wait for
        // SetActive(true).
        obj.SetActive(false);
        // The source is configured before it is added, so PlayOnAwake and the clip are already set
        // when it is first enabled.
        var source = obj.AddComponent(new AudioSource { Clip = _second, PlayOnAwake = true });
        Assert.Empty(_output.Calls);
        obj.SetActive(true);
        Assert.True(((AudioSource)source).IsPlaying);
    }
}
