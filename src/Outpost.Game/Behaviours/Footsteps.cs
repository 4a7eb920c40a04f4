using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Behaviours;

/// <summary>One entry of the footstep list: the sounds of steps on ground carrying <see cref="SurfaceTag"/>.</summary>
public sealed class Footsteps
{
    /// <summary>The tag of the ground these sounds belong to.</summary>
    public string SurfaceTag = SceneObject.Untagged;

    /// <summary>The step sounds; each step plays one of them at random.</summary>
    public AudioClip[]? stepSounds;
}
