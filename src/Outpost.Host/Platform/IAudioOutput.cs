namespace Outpost.Host.Platform;

/// <summary>
/// Where the sound of audio sources goes. Sources tell the output what they start and stop; game logic never
/// asks it anything (whether a source is playing follows the game clock), so a silent output and a sound
/// device give the game the same behaviour. Every call comes on the main thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>
    /// <paramref name="source"/>'s own voice starts <paramref name="clip"/> from its beginning at
    /// <paramref name="volume"/> (0 to 1), looping when <paramref name="loop"/> is set. It replaces the voice
    /// the source had; the source's one-shots play on.
    /// </summary>
    void Play(AudioSource source, AudioClip clip, float volume, bool loop);

    /// <summary>
    /// Starts an extra voice of <paramref name="clip"/> over <paramref name="source"/>, at the source's volume
    /// times <paramref name="volumeScale"/> (following later volume changes). It ends by itself; several, also
    /// of one clip, may overlap each other and the source's own voice.
    /// </summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>Stops every voice of <paramref name="source"/>: its own and its one-shots.</summary>
    void Stop(AudioSource source);

    /// <summary>The volume (0 to 1) of <paramref name="source"/> changed; its voices follow.</summary>
    void SetVolume(AudioSource source, float volume);

    /// <summary>
    /// Whether <paramref name="source"/>'s own voice loops changed; a voice that stops looping ends at the end of
    /// its current pass.
    /// </summary>
    void SetLoop(AudioSource source, bool loop);
}
