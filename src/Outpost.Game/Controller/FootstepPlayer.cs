using Outpost.Game.Behaviours;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Controller;

/// <summary>
/// Chooses footstep sounds from a list of <see cref="Footsteps"/> entries by the tag of the ground: the entry
/// whose <c>SurfaceTag</c> is the ground's tag, else the "Untagged" entry, and from it a random step sound,
/// never the same one twice in a row when the entry has more.
/// </summary>
public sealed class FootstepPlayer
{
    private AudioClip? _last;

    /// <summary>The entry for ground tagged <paramref name="groundTag"/>, or null when neither it nor "Untagged" has one.</summary>
    public static Footsteps? EntryFor(IReadOnlyList<Footsteps?>? entries, string? groundTag)
    {
        if (entries == null) return null;
        Footsteps? fallback = null;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e == null) continue;
            if (e.SurfaceTag == groundTag) return e;
            if (fallback == null && e.SurfaceTag == SceneObject.Untagged) fallback = e;
        }
        return fallback;
    }

    /// <summary>A step sound for ground tagged <paramref name="groundTag"/>, or null when the list has none for it.</summary>
    public AudioClip? Pick(IReadOnlyList<Footsteps?>? entries, string? groundTag, GameRandom random)
    {
        var sounds = EntryFor(entries, groundTag)?.stepSounds;
        if (sounds == null) return null;
        var avoid = _last;
        var candidates = Count(sounds, avoid);
        if (candidates == 0)
        {
            avoid = null;
            candidates = Count(sounds, null);
            if (candidates == 0) return null;
        }
        var pick = random.Range(0, candidates);
        for (var i = 0; i < sounds.Length; i++)
        {
            var s = sounds[i];
            if (s == null || ReferenceEquals(s, avoid)) continue;
            if (pick-- == 0)
            {
                _last = s;
                return s;
            }
        }
        return null;
    }

    private static int Count(AudioClip?[] sounds, AudioClip? except)
    {
        var n = 0;
        for (var i = 0; i < sounds.Length; i++)
            if (sounds[i] != null && !ReferenceEquals(sounds[i], except)) n++;
        return n;
    }
}
