using Outpost.Host.Platform;

namespace Outpost.Host.Machines;

/// <summary>A random index picked with a weight per index.</summary>
public static class WeightedPick
{
    /// <summary>
    /// Draws r uniformly from [0, total of the weights] with <paramref name="random"/>; then for i from 0, returns
    /// i when r &lt; wᵢ, else subtracts wᵢ and goes on. Returns −1 when the list runs out, so all weights 0 never
    /// give an index and a weight of 0 is never picked.
    /// </summary>
    public static int Pick(ReadOnlySpan<float> weights, GameRandom random)
    {
        var total = 0f;
        foreach (var w in weights) total += w;
        var r = random.Range(0f, total);
        for (var i = 0; i < weights.Length; i++)
        {
            if (r < weights[i]) return i;
            r -= weights[i];
        }
        return -1;
    }

    /// <summary>The same pick over weight parameters (a missing slot weighs 0).</summary>
    public static int Pick(FloatParam[]? weights, GameRandom random)
    {
        if (weights == null || weights.Length == 0) return -1;
        var total = 0f;
        for (var i = 0; i < weights.Length; i++) total += weights[i]?.Value ?? 0f;
        var r = random.Range(0f, total);
        for (var i = 0; i < weights.Length; i++)
        {
            var w = weights[i]?.Value ?? 0f;
            if (r < w) return i;
            r -= w;
        }
        return -1;
    }
}
