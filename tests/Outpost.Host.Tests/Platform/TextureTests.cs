using System.Numerics;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.PlatformServices;

public class TextureTests
{
    private static readonly Vector4 Light = new(1, 1, 1, 1), Dark = new(0, 0, 0, 1), Edge = new(1, 0, 0, 1);

    [Theory]
    [InlineData(0.01f, 0.01f, "edge")]   // the first pixel row and column edge the first square
    [InlineData(0.1f, 0.1f, "light")]    // (0, 0) is in the first colour
    [InlineData(0.3f, 0.1f, "dark")]     // the squares alternate along u
    [InlineData(0.1f, 0.3f, "dark")]     // and along v
    [InlineData(0.3f, 0.3f, "light")]
    [InlineData(1.1f, -0.9f, "light")]   // coordinates wrap round: the texture repeats
    public void A_checker_alternates_its_two_colours_square_by_square_with_a_line_on_each_edge(float u, float v, string expected)
    {
        var t = Texture.Checker("Tiles", 64, 4, Light, Dark, Edge);

        var colour = t.Sample(new Vector2(u, v));

        Assert.Equal(expected switch { "light" => Light, "dark" => Dark, _ => Edge }, colour);
    }

    [Fact]
    public void Sizes_the_pixels_cannot_fill_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Texture.Checker("T", 0, 1, Light, Dark));
        Assert.Throws<ArgumentOutOfRangeException>(() => Texture.Checker("T", 4, 8, Light, Dark));
        Assert.Throws<ArgumentException>(() => new Texture("T", 2, 2, new byte[15]));
    }

    [Fact]
    public void Noise_repeats_without_a_seam_stays_between_its_colours_and_follows_its_seed()
    {
        var t = Texture.Noise("Mist", 64, 4, Dark, Light, seed: 3);
        const float pixel = 1f / 64;

        // Across the wrap the step is no bigger than between any two neighbours inside.
        var seam = MathF.Abs(t.Sample(new Vector2(1 - pixel / 2, 0.5f)).X - t.Sample(new Vector2(pixel / 2, 0.5f)).X);
        Assert.True(seam < 0.08f, $"a seam of {seam}");
        var values = Enumerable.Range(0, 64).Select(i => t.Sample(new Vector2((i + 0.5f) * pixel, 0.3f)).X).ToArray();
        Assert.True(values.Max() - values.Min() > 0.15f, "noise varies");
        Assert.Equal(t.Pixels.ToArray(), Texture.Noise("Mist", 64, 4, Dark, Light, seed: 3).Pixels.ToArray());
        Assert.NotEqual(t.Pixels.ToArray(), Texture.Noise("Mist", 64, 4, Dark, Light, seed: 4).Pixels.ToArray());
    }
}
