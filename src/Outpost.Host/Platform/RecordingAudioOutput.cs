namespace Outpost.Host.Platform;

/// <summary>What an audio source asked of its output.</summary>
public enum AudioCallKind
{
    /// <summary><see cref="IAudioOutput.Play"/>.</summary>
    Play,
    /// <summary><see cref="IAudioOutput.PlayOneShot"/>.</summary>
    PlayOneShot,
    /// <summary><see cref="IAudioOutput.Stop"/>.</summary>
    Stop,
    /// <summary><see cref="IAudioOutput.SetVolume"/>.</summary>
    SetVolume,
    /// <summary><see cref="IAudioOutput.SetLoop"/>.</summary>
    SetLoop,
}

/// <summary>
/// One call to the output: its kind, the source, the clip (for plays), the volume (for <see cref="AudioCallKind.Play"/>
/// and <see cref="AudioCallKind.SetVolume"/>) or volume scale (for one-shots), and the loop flag.
/// </summary>
public readonly record struct AudioCall(AudioCallKind Kind, AudioSource Source, AudioClip? Clip, float Volume, bool Loop);

/// <summary>A silent output that records every call, for tests that check what was played.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<AudioCall> _calls = new();

    /// <summary>Every call so far, oldest first.</summary>
    public IReadOnlyList<AudioCall> Calls => _calls;

    /// <summary>Forgets every call.</summary>
    public void Clear() => _calls.Clear();

    /// <inheritdoc/>
    public void Play(AudioSource source, AudioClip clip, float volume, bool loop) => _calls.Add(new(AudioCallKind.Play, source, clip, volume, loop));

    /// <inheritdoc/>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => _calls.Add(new(AudioCallKind.PlayOneShot, source, clip, volumeScale, false));

    /// <inheritdoc/>
    public void Stop(AudioSource source) => _calls.Add(new(AudioCallKind.Stop, source, null, 0, false));

    /// <inheritdoc/>
    public void SetVolume(AudioSource source, float volume) => _calls.Add(new(AudioCallKind.SetVolume, source, null, volume, false));

    /// <inheritdoc/>
    public void SetLoop(AudioSource source, bool loop) => _calls.Add(new(AudioCallKind.SetLoop, source, null, 0, loop));
}
