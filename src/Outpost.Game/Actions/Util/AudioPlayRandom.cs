using Outpost.Host.Machines;
using Outpost.Host.Platform;

namespace Outpost.Game.Actions.Util;

/// <summary>
/// Plays one clip picked at random from a list, each with its own weight, over an object's audio source, and sends
/// <see cref="finishedEvent"/> when the source has stopped playing. A picked slot without a clip starts the source's
/// own clip instead.
/// </summary>
public sealed class AudioPlayRandom : StateAction
{
    /// <summary>The object whose audio source plays the sound.</summary>
    public TargetParam gameObject = null!;

    /// <summary>The clips to choose from; a slot may be empty.</summary>
    public AudioClip?[] audioClips = null!;

    /// <summary>Relative chance of the clip in the same slot (0 to 1 in the editor); 0 is never picked.</summary>
    public FloatParam[] weights = null!;

    /// <summary>Volume to play at; none: the audio source's volume is left as it was.</summary>
    public FloatParam volume = null!;

    /// <summary>Sent when the sound has stopped playing; empty: the action does not wait for the sound.</summary>
    public EventRef finishedEvent = null!;

    private AudioSource? _audio;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = new TargetParam();
        audioClips = new AudioClip?[3];
        weights = [new FloatParam(1f), new FloatParam(1f), new FloatParam(1f)];
        volume = new FloatParam(1f);
        finishedEvent = new EventRef();
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        if (audioClips == null || audioClips.Length == 0) return;
        // Weights past the last clip slot have nothing to play, so they take no part in the draw.
        var i = WeightedPick(weights, audioClips.Length);
        if (i < 0)
        {
            Finish();
            return;
        }
        var go = Resolve(gameObject);
        if (go == null || !go.Exists)
        {
            Finish();
            return;
        }
        var source = go.GetComponent<AudioSource>();
        if (source == null)
        {
            Finish();
            return;
        }
        _audio = source;
        var clip = audioClips[i];
        if (clip == null)
        {
            source.Play();
            if (!volume.IsNone) source.Volume = volume.Value;
        }
        else
        {
            source.PlayOneShot(clip, volume.IsNone ? 1f : volume.Value);
        }
    }

    /// <inheritdoc/>
    public override void Tick()
    {
        if (_audio is not { Exists: true } audio)
        {
            Finish();
            return;
        }
        if (finishedEvent.IsEmpty)
        {
            Finish();
            return;
        }
        if (audio.IsPlaying)
        {
            if (!volume.IsNone && volume.Value != audio.Volume) audio.Volume = volume.Value;
            return;
        }
        RaiseEvent(finishedEvent);
        Finish();
    }
}
