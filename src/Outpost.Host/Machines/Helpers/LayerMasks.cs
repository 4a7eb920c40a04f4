using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>Query masks from lists of layer numbers.</summary>
public static class LayerMasks
{
    /// <summary>
    /// Sets bit n for each listed layer n, inverts the mask when <paramref name="invert"/> is set, and replaces a
    /// result of 0 by the default query mask (every layer but layer 2: −5). So an empty list gives −5 and an empty
    /// list with invert gives −1. Numbers outside 0..31 name no layer and add nothing.
    /// </summary>
    public static int FromLayers(IntParam[]? layers, bool invert)
    {
        var mask = 0;
        if (layers != null)
            for (var i = 0; i < layers.Length; i++)
            {
                var p = layers[i];
                if (p == null) continue;
                var n = p.Value;
                if ((uint)n < 32) mask |= 1 << n;
            }
        if (invert) mask = ~mask;
        return mask == 0 ? LayerSet.DefaultQueryMask : mask;
    }

    /// <summary>The same rule over plain layer numbers.</summary>
    public static int FromLayers(ReadOnlySpan<int> layers, bool invert)
    {
        var mask = 0;
        foreach (var n in layers)
            if ((uint)n < 32) mask |= 1 << n;
        if (invert) mask = ~mask;
        return mask == 0 ? LayerSet.DefaultQueryMask : mask;
    }
}
