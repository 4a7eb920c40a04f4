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

    /// <inheritdoc/>
    public override string ToString() => Name;
}
