using System.Numerics;

namespace Outpost.Host.Platform;

public sealed partial class Texture
{
    /// <summary>
    /// A cloudy texture of <paramref name="size"/> × <paramref name="size"/> pixels that repeats without a seam: smooth
    /// noise with <paramref name="cells"/> blobs across at its coarsest, and finer layers over it, shading from
    /// <paramref name="first"/> to <paramref name="second"/>. The same <paramref name="seed"/> gives the same pixels.
    /// </summary>
    public static Texture Noise(string name, int size, int cells, Vector4 first, Vector4 second, int seed)
    {
        if (size is < 1 or > MaxSize) throw new ArgumentOutOfRangeException(nameof(size), $"a texture is 1 to {MaxSize} pixels wide, not {size}");
        if (cells < 1 || cells > size) throw new ArgumentOutOfRangeException(nameof(cells), $"1 to {size} blobs a side, not {cells}");
        var pixels = new byte[size * size * 4];
        Span<byte> colour = stackalloc byte[4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float sum = 0, weight = 0, amplitude = 1;
                // Each layer halves the blobs' size while the lattice still divides the texture, so it tiles.
                for (int octave = 0, period = cells; octave < 4 && period <= size; octave++, period *= 2, amplitude *= 0.5f)
                {
                    sum += amplitude * Smooth((float)x * period / size, (float)y * period / size, period, seed + octave * 7919);
                    weight += amplitude;
                }
                Bytes(Vector4.Lerp(first, second, sum / weight), colour);
                colour.CopyTo(pixels.AsSpan((y * size + x) * 4, 4));
            }
        return new Texture(name, size, size, pixels);
    }

    // Value noise on a lattice of period × period points that wraps round.
    private static float Smooth(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Lattice(x0, y0, period, seed);
        var b = Lattice(x0 + 1, y0, period, seed);
        var c = Lattice(x0, y0 + 1, period, seed);
        var d = Lattice(x0 + 1, y0 + 1, period, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Lattice(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
