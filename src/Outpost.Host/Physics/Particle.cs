using System.Numerics;

namespace Outpost.Host.Physics;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age;

    /// <summary>Seconds the particle lives in all; collisions with lifetime loss shorten it.</summary>
    public float Lifetime;

    /// <summary>The particle's own start lifetime, against which lifetime loss is measured.</summary>
    public float StartLifetime;

    /// <summary>How far through its life the particle is, from 0 at emission to 1 at its end.</summary>
    public readonly float NormalizedAge => StartLifetime > 0 ? Math.Clamp(Age / StartLifetime, 0f, 1f) : 1f;
}

/// <summary>A burst of a <see cref="ParticleSystem"/>: <see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle.</summary>
public sealed class ParticleBurst
{
    /// <summary>Seconds into the cycle at which the burst fires (0 fires at the start of each cycle).</summary>
    public float Time { get; set; }

    /// <summary>How many particles the burst emits.</summary>
    public int Count { get; set; } = 10;
}
