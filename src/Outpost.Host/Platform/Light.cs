using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Platform;

/// <summary>Kind of light.</summary>
public enum LightType
{
    /// <summary>Spot light.</summary>
    Spot = 0,
    /// <summary>Directional light: parallel rays along the object's +Z.</summary>
    Directional = 1,
    /// <summary>Point light.</summary>
    Point = 2,
}

/// <summary>A light source.</summary>
public sealed class Light : Component
{
    /// <summary>Kind of light.</summary>
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>Colour of the light.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Whether the light casts shadows (directional lights only, in the window).</summary>
    public bool Shadows { get; set; } = true;
}
