using Outpost.Host.Platform;
using Raylib_cs;

namespace Outpost.Desktop.Audio;

/// <summary>
/// Plays the audio sources on the sound device through raylib. Each clip is loaded once; every voice (a
/// source's own clip, each one-shot) plays on an alias of it, so several one-shots of one clip overlap.
/// Looping voices are restarted when they end. Made only when the device is ready; see <see cref="TryOpen"/>.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // More voices than this at once and the oldest one-shot makes room.
    private const int MaxVoices = 32;

    private sealed class LoadedClip(RaylibAudioOutput owner, Sound sound)
    {
        public readonly RaylibAudioOutput Owner = owner;
        public readonly Sound Sound = sound;
        public readonly List<Sound> FreeAliases = new();
    }

    private struct Voice
    {
        // Null for the window's own sounds, which belong to no source.
        public AudioSource? Source;
        public LoadedClip Clip;
        public Sound Alias;
        public float Scale;
        public bool Own;
        public bool Loop;
    }

    private readonly List<Voice> _voices = new();
    private readonly List<LoadedClip> _clips = new();
    private readonly Log _log;
    private bool _paused;

    private RaylibAudioOutput(Log log) => _log = log;

    /// <summary>The line a player sees when the machine has no sound device.</summary>
    public const string NoDevice = "no sound device: playing silently";

    /// <summary>
    /// A device output, or null when no sound device is ready; then <see cref="NoDevice"/> goes to
    /// <paramref name="notices"/> as the only word about it.
    /// </summary>
    public static RaylibAudioOutput? TryOpen(Log log, TextWriter? notices)
    {
        AlsaQuiet.Apply();
        // Raylib's own report of a missing device reads like a fault; the game says it once, calmly.
        Window.RaylibLog.Muted = true;
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Window.RaylibLog.Muted = false;
        }
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput(log);
        notices?.WriteLine(NoDevice);
        return null;
    }

    /// <summary>The loudness of every sound, 0 to 1 (the player's volume setting).</summary>
    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    /// <inheritdoc/>
    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        StopOwn(source);
        Start(source, clip, 1f, own: true, loop, volume);
    }

    /// <inheritdoc/>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        Start(source, clip, volumeScale, own: false, loop: false, source.Volume);

    /// <inheritdoc/>
    public void Stop(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source) End(i);
    }

    /// <inheritdoc/>
    public void SetVolume(AudioSource source, float volume)
    {
        for (var i = 0; i < _voices.Count; i++)
            if (_voices[i].Source == source) Raylib.SetSoundVolume(_voices[i].Alias, Math.Clamp(volume * _voices[i].Scale, 0f, 1f));
    }

    /// <inheritdoc/>
    public void SetLoop(AudioSource source, bool loop)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Source != source || !_voices[i].Own) continue;
            var v = _voices[i];
            v.Loop = loop;
            _voices[i] = v;
        }
    }

    /// <summary>Plays one of the window's own sounds (a click of its menus), which no audio source owns.</summary>
    public void PlayInterface(AudioClip clip, float volume) => Start(null, clip, 1f, own: false, loop: false, volume);

    /// <summary>Restarts looping voices that ended and frees finished ones; the window calls it each frame.</summary>
    public void Update()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            // Paused voices read as not playing; they are neither restarted nor let go.
            if ((_paused && v.Source != null) || Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop && v.Source is { Exists: true, IsActiveAndEnabled: true }) Raylib.PlaySound(v.Alias);
            else End(i);
        }
    }

    /// <summary>Pauses every voice (the game is paused) or resumes them.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Source == null) continue;
            if (paused) Raylib.PauseSound(_voices[i].Alias);
            else Raylib.ResumeSound(_voices[i].Alias);
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        for (var i = _voices.Count - 1; i >= 0; i--) End(i);
        foreach (var c in _clips)
        {
            foreach (var a in c.FreeAliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(c.Sound);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private void Start(AudioSource? source, AudioClip clip, float scale, bool own, bool loop, float volume)
    {
        var loaded = Load(clip);
        if (loaded == null) return;
        if (_voices.Count >= MaxVoices) End(FirstOneShot());
        var alias = loaded.FreeAliases.Count > 0 ? Take(loaded.FreeAliases) : Raylib.LoadSoundAlias(loaded.Sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume * scale, 0f, 1f));
        Raylib.PlaySound(alias);
        // The window's own sounds are heard over a paused game.
        if (_paused && source != null) Raylib.PauseSound(alias);
        _voices.Add(new Voice { Source = source, Clip = loaded, Alias = alias, Scale = scale, Own = own, Loop = loop });
    }

    private LoadedClip? Load(AudioClip clip)
    {
        // A clip may still carry what an earlier device made of it; only this device's own sounds count.
        if (clip.OutputData is LoadedClip known && known.Owner == this) return known;
        if (ReferenceEquals(clip.OutputData, FailedClip)) return null;
        // A clip of silence, or one that the device cannot take, plays by the clock alone.
        if (!clip.HasSamples) return null;
        var pcm = clip.ToPcm16();
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                // The first field is raylib's frame count, whatever the binding calls it.
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        // Aliasing a sound that failed to load takes the process down, so a failed clip is never played.
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warning($"the sound device could not load the clip \"{clip.Name}\"; it plays silently");
            clip.OutputData = FailedClip;
            return null;
        }
        var loaded = new LoadedClip(this, sound);
        clip.OutputData = loaded;
        _clips.Add(loaded);
        return loaded;
    }

    private static readonly object FailedClip = new();

    private int FirstOneShot()
    {
        for (var i = 0; i < _voices.Count; i++)
            if (!_voices[i].Own) return i;
        return 0;
    }

    private void End(int index)
    {
        var v = _voices[index];
        Raylib.StopSound(v.Alias);
        v.Clip.FreeAliases.Add(v.Alias);
        _voices.RemoveAt(index);
    }

    private void StopOwn(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source && _voices[i].Own) End(i);
    }

    private static Sound Take(List<Sound> list)
    {
        var s = list[^1];
        list.RemoveAt(list.Count - 1);
        return s;
    }
}
