namespace Outpost.Desktop.Rendering;

/// <summary>How much the renderer draws.</summary>
internal enum RenderQuality
{
    /// <summary>
    /// The low-detail path for software renderers: a smaller shadow map with single-sample shadows, no texture
    /// sampling (a textured surface takes its texture's average colour), at most four point
    /// lights, coarser round meshes far away, and objects too small to see at their distance left out.
    /// </summary>
    Low,

    /// <summary>Soft shadows from a large shadow map, textured surfaces, distance fog and up to eight point lights.</summary>
    High,
}
