namespace Outpost.Host.Platform;

/// <summary>The headless sound output: it plays nothing. Sources still play by the game clock.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    /// <inheritdoc/>
    public void Play(AudioSource source, AudioClip clip, float volume, bool loop) { }

    /// <inheritdoc/>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }

    /// <inheritdoc/>
    public void Stop(AudioSource source) { }

    /// <inheritdoc/>
    public void SetVolume(AudioSource source, float volume) { }

    /// <inheritdoc/>
    public void SetLoop(AudioSource source, bool loop) { }
}
