using System.Numerics;

namespace Outpost.Host.Platform;

/// <summary>
/// A sky drawn behind the scene: a gradient from <see cref="Horizon"/> up to <see cref="Zenith"/>, the
/// <see cref="Ground"/> colour below the horizon, and a sun disc in the direction the sun light comes from.
/// </summary>
public sealed class SkySettings
{
    /// <summary>The colour straight up.</summary>
    public Vector4 Zenith { get; set; } = new(0.22f, 0.42f, 0.72f, 1f);

    /// <summary>The colour at the horizon; distance fog takes it unless it has its own.</summary>
    public Vector4 Horizon { get; set; } = new(0.72f, 0.8f, 0.88f, 1f);

    /// <summary>The colour straight down (below the horizon, beyond the ground).</summary>
    public Vector4 Ground { get; set; } = new(0.62f, 0.66f, 0.7f, 1f);

    /// <summary>The sun disc's angular radius in degrees; 0 draws no disc.</summary>
    public float SunSize { get; set; } = 1.6f;
}

/// <summary>Distance fog: surfaces fade into <see cref="Color"/> between <see cref="Start"/> and <see cref="End"/> metres from the eye.</summary>
public sealed class FogSettings
{
    /// <summary>The fog's colour; null takes the sky's horizon colour (or the camera's background without a sky).</summary>
    public Vector4? Color { get; set; }

    /// <summary>Where the fog begins, in metres from the eye.</summary>
    public float Start { get; set; } = 30f;

    /// <summary>Where nothing but fog is seen, in metres from the eye; more than <see cref="Start"/>.</summary>
    public float End { get; set; } = 85f;
}
