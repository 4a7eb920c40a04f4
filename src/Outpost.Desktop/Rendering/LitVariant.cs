namespace Outpost.Desktop.Rendering;

/// <summary>How the sun's shadow is read in the lit program.</summary>
internal enum ShadowReads
{
    /// <summary>No shadow map: everything facing the sun is lit.</summary>
    None = 0,

    /// <summary>One read a pixel: hard edges.</summary>
    Hard = 1,

    /// <summary>Four weighed reads a pixel: edges that fade over a few texels.</summary>
    Soft = 2,
}

/// <summary>One compiled form of the lit program: what it reads and how many point and spot lights it sums.</summary>
internal readonly record struct LitVariant(int Lights, ShadowReads Shadow, bool Textured, bool Fog)
{
    /// <summary>How many variants there are.</summary>
    public const int Count = (Shaders.MaxPointLights + 1) * 3 * 2 * 2;

    /// <summary>A dense number of this variant in [0, <see cref="Count"/>).</summary>
    public int Index => Lights + (Shaders.MaxPointLights + 1) * ((int)Shadow + 3 * ((Textured ? 1 : 0) + 2 * (Fog ? 1 : 0)));
}
