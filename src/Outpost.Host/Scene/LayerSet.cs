namespace Outpost.Host.Scene;

/// <summary>The 32 named layers of a scene, with name-to-mask and number-to-name lookups.</summary>
public sealed class LayerSet
{
    /// <summary>Layer number that the default query mask leaves out.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>The default query mask: every layer but layer 2.</summary>
    public const int DefaultQueryMask = -5;

    private readonly string[] _names = new string[32];

    /// <summary>Creates the set with the built-in names of layers 0, 1, 2, 4 and 5.</summary>
    public LayerSet()
    {
        for (var i = 0; i < 32; i++) _names[i] = "";
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>The name of layer <paramref name="layer"/>, or "" when it has none or is out of range.</summary>
    public string LayerToName(int layer) => (uint)layer < 32 ? _names[layer] : "";

    /// <summary>The number of the layer called <paramref name="name"/>, or −1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask with the bit of every named layer set; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// The query mask of one layer chosen from the layer list: the bit of <paramref name="layer"/> when that layer
    /// has a name, else 0 (a mask on which nothing is found). The number itself picks the bit, so a layer whose
    /// name another layer also carries still gives its own bit, never the other's.
    /// </summary>
    public int MaskOfNamedLayer(int layer) => (uint)layer < 32 && _names[layer].Length > 0 ? 1 << layer : 0;

    /// <summary>Names layer <paramref name="layer"/>.</summary>
    public void SetName(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is a number from 0 to 31");
        _names[layer] = name ?? "";
    }
}
