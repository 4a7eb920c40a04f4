using Outpost.Host.Scene;

namespace Outpost.Host.Platform;

/// <summary>
/// Plays audio clips at its object: its own clip (<see cref="Play"/>, optionally looping) and any number of
/// overlapping one-shots (<see cref="PlayOneShot"/>). Whether it is playing follows the game clock: a clip
/// plays for its length in game time, whatever the sound output does with it, so the game behaves the same
/// with and without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private AudioClip? _playing;
    private double _playStart;
    private double _oneShotsUntil = double.NegativeInfinity;
    private float _volume = 1f;
    private bool _loop;

    /// <summary>The source's own clip, which <see cref="Play"/> starts. Changing it leaves a playing clip to finish.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>Volume from 0 to 1 (values outside are clamped); one-shots play at it times their own scale.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (Object != null && IsPlaying) Output.SetVolume(this, v);
        }
    }

    /// <summary>Whether the own clip starts over when it ends. Switched off while looping, the current pass plays out.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            var now = Now;
            var wasPlaying = OwnVoicePlaying(now);
            if (!wasPlaying) _playing = null;
            else if (!value && _playing!.Length > 0)
            {
                // Count the current pass as the one that started the clip, so it ends at this pass's end.
                var passes = Math.Floor((now - _playStart) / _playing.Length);
                _playStart += passes * _playing.Length;
            }
            _loop = value;
            if (wasPlaying) Output.SetLoop(this, value);
        }
    }

    /// <summary>Starts the own clip each time the source is enabled (off unless set).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the own clip or a one-shot has game time left to play.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var now = Now;
            return OwnVoicePlaying(now) || now < _oneShotsUntil;
        }
    }

    /// <summary>Seconds into the own clip's current pass, or 0 when it is not playing.</summary>
    public float Time
    {
        get
        {
            if (Object == null) return 0;
            var now = Now;
            if (!OwnVoicePlaying(now)) return 0;
            var elapsed = now - _playStart;
            return (float)(_loop && _playing!.Length > 0 ? elapsed % _playing.Length : elapsed);
        }
    }

    private IAudioOutput Output => Scene.Services.Audio;

    private double Now => Object == null ? 0 : Scene.Clock.TimeAsDouble;

    /// <summary>
    /// Starts <see cref="Clip"/> from its beginning, replacing what the own voice played (one-shots play on).
    /// Without a clip nothing starts and what plays goes on. A disabled source or one on an inactive object logs
    /// a warning.
    /// </summary>
    public void Play()
    {
        if (!CanPlay()) return;
        // Forgetting the playing clip here would leave the output playing a voice that Stop no longer reaches.
        if (_clip == null) return;
        _playing = _clip;
        _playStart = Now;
        Output.Play(this, _clip, _volume, _loop);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once over this source at <see cref="Volume"/> × <paramref name="volumeScale"/>,
    /// without touching what else the source plays; several one-shots may overlap.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Object?.Scene.Log.Warning("PlayOneShot was called with a null AudioClip.", Object);
            return;
        }
        if (!CanPlay()) return;
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        _oneShotsUntil = Math.Max(_oneShotsUntil, Now + clip.Length);
        Output.PlayOneShot(this, clip, scale);
    }

    /// <summary>Stops the own clip and every one-shot.</summary>
    public void Stop()
    {
        var had = _playing != null || _oneShotsUntil > double.NegativeInfinity;
        _playing = null;
        _oneShotsUntil = double.NegativeInfinity;
        if (had && Object != null) Output.Stop(this);
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled() => Stop();

    private bool OwnVoicePlaying(double now) =>
        _playing != null && (_loop ? _playing.Length > 0 : now - _playStart < _playing.Length);

    private bool CanPlay()
    {
        if (Object == null) return false;
        if (IsActiveAndEnabled) return true;
        Scene.Log.Warning("Can not play a disabled audio source", Object);
        return false;
    }
}
