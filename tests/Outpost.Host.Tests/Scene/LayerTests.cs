/*
 * Checks that a LayerSet maps names to layer numbers and back, and builds bit masks from names.
 * Layers 0 and 2 have names without being set; the helper adds 8 and 31, the latter being the
 * highest valid number.
 */
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.SceneCore;

public class LayerTests
{
    private static LayerSet Layers()
    {
        var layers = new LayerSet();
        layers.SetName(8, "Player");
        layers.SetName(31, "Props");
        return layers;
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Player", 8)]
    [InlineData("Props", 31)]
    [InlineData("Nothing", -1)]
    [InlineData("", -1)]
    public void Names_map_to_layer_numbers_and_back(string name, int layer)
    {
        var layers = Layers();
        Assert.Equal(layer, layers.NameToLayer(name));
        if (layer >= 0) Assert.Equal(name, layers.LayerToName(layer));
    }

    [Fact]
    public void Masks_set_the_bit_of_each_known_name_and_the_default_query_mask_leaves_out_layer_2()
    {
        var layers = Layers();
        // Layer 31 is the sign bit, hence int.MinValue; the unknown name adds no bit.
        Assert.Equal((1 << 8) | 1 | int.MinValue, layers.GetMask("Player", "Default", "Props", "Nothing"));
        Assert.Equal(0, layers.GetMask());
        Assert.Equal(~(1 << LayerSet.IgnoreRaycast), LayerSet.DefaultQueryMask);
        // Reading a name out of range gives an empty string, while setting one throws.
        Assert.Equal("", layers.LayerToName(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.SetName(32, "x"));
    }
}
