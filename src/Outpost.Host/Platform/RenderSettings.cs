using System.Numerics;

namespace Outpost.Host.Platform;

/// <summary>Scene-wide lighting settings.</summary>
public sealed class RenderSettings
{
    /// <summary>Ambient light added to every surface.</summary>
    public Vector4 AmbientColor { get; set; } = new(0.35f, 0.37f, 0.42f, 1f);

    /// <summary>The sky behind the scene; null shows the camera's background colour.</summary>
    public SkySettings? Sky { get; set; }

    /// <summary>Distance fog; null for none.</summary>
    public FogSettings? Fog { get; set; }

    /// <summary>The directional light that casts shadows and that the light synchroniser follows; null picks the first one.</summary>
    public Light? Sun { get; set; }
}
