using System.Numerics;

namespace Outpost.Host.Platform;

/// <summary>A render material: a name, a colour (four floats in [0, 1]) and optionally a texture.</summary>
public sealed class Material
{
    /// <summary>Creates a material.</summary>
    public Material(string name, Vector4 color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>The material's name.</summary>
    public string Name { get; set; }

    /// <summary>The base colour.</summary>
    public Vector4 Color { get; set; }

    /// <summary>Light the surface gives off by itself (added to the lit colour); black by default.</summary>
    public Vector4 Emission { get; set; }

    /// <summary>The image laid over the surface along the mesh's texture coordinates, tinted by <see cref="Color"/>; none by default.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>How many times the texture repeats across the mesh's texture coordinates, in u and v; (1, 1) by default.</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;

    /// <summary>How far the texture slides each second, in texture coordinates (drifting mist, running water); still by default.</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>
    /// A ripple of this height (in the mesh's own units) that runs along the texture's u coordinate, still where u is 0:
    /// a flag fixed to its pole at u = 0. 0 by default; only the drawing ripples, never the colliders.
    /// </summary>
    public float Wave { get; set; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
