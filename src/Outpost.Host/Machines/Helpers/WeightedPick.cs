using Outpost.Host.Platform;

namespace Outpost.Host.Machines;

/// <summary>A random index picked with a weight per index.</summary>
public static class WeightedPick
{
    /// <summary>
    /// Draws r uniformly from [0, total of the weights) with <paramref name="random"/>; then for i from 0, returns
    /// i when r &lt; wᵢ, else subtracts wᵢ and goes on. A weight that is negative or not a number counts as 0, so
    /// all weights 0 never give an index (−1) and a weight of 0 is never picked. Whenever the total is positive
    /// an index is picked: a draw that round-off carries past the last entry falls to the last entry that weighs.
    /// </summary>
    public static int Pick(ReadOnlySpan<float> weights, GameRandom random)
    {
        var total = 0f;
        foreach (var w in weights) total += Weight(w);
        if (!(total > 0) || !float.IsFinite(total)) return -1;
        var r = random.Value() * total;
        var last = -1;
        for (var i = 0; i < weights.Length; i++)
        {
            var w = Weight(weights[i]);
            if (w <= 0) continue;
            if (r < w) return i;
            r -= w;
            last = i;
        }
        return last;
    }

    /// <summary>The same pick over weight parameters (a missing slot weighs 0).</summary>
    public static int Pick(FloatParam[]? weights, GameRandom random) => Pick(weights, int.MaxValue, random);

    /// <summary>The same pick over the first <paramref name="count"/> weight parameters only (a missing slot weighs 0).</summary>
    public static int Pick(FloatParam[]? weights, int count, GameRandom random)
    {
        if (weights == null) return -1;
        var n = Math.Min(weights.Length, Math.Max(0, count));
        var total = 0f;
        for (var i = 0; i < n; i++) total += Weight(weights[i]);
        if (!(total > 0) || !float.IsFinite(total)) return -1;
        var r = random.Value() * total;
        var last = -1;
        for (var i = 0; i < n; i++)
        {
            var w = Weight(weights[i]);
            if (w <= 0) continue;
            if (r < w) return i;
            r -= w;
            last = i;
        }
        return last;
    }

    private static float Weight(FloatParam? p) => p == null ? 0f : Weight(p.Value);

    private static float Weight(float w) => w > 0 ? w : 0f;
}
