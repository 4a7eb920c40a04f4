namespace Outpost.Host.Platform;

/// <summary>The engine's seedable random source; the same seed gives the same sequence on every machine.</summary>
public sealed class GameRandom
{
    // 2^24 steps: every value a float can hold exactly in [0, 1], both ends included.
    private const int Steps = 1 << 24;

    private Random _random;

    /// <summary>Creates a source with <paramref name="seed"/>, or a time-based seed when null.</summary>
    public GameRandom(int? seed = null)
    {
        Seed = seed ?? Environment.TickCount;
        _random = new Random(Seed);
    }

    /// <summary>The seed the current sequence started from.</summary>
    public int Seed { get; private set; }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A number in [0, 1), never 1.</summary>
    public float Value() => _random.Next(Steps) / (float)Steps;

    /// <summary>A float in [min, max], both ends included, as designers expect of a range.</summary>
    public float Range(float min, float max) => min + (max - min) * (_random.Next(Steps + 1) / (float)Steps);

    /// <summary>An integer in [min, max) (max exclusive); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
