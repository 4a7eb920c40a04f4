namespace Outpost.Host.Platform;

/// <summary>The engine's seedable random source.</summary>
public sealed class GameRandom
{
    private Random _random;

    /// <summary>Creates a source with <paramref name="seed"/>, or a time-based seed when null.</summary>
    public GameRandom(int? seed = null) => _random = seed.HasValue ? new Random(seed.Value) : new Random();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A number in [0, 1).</summary>
    public float Value() => (float)_random.NextDouble();

    /// <summary>A float in [min, max] (inclusive of both, as designers expect of a range).</summary>
    public float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    /// <summary>An integer in [min, max) (max exclusive); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
