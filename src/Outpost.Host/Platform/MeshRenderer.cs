using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Platform;

/// <summary>Draws a mesh at its object's transform, sub-mesh n with shared material n.</summary>
public class MeshRenderer : Component
{
    /// <summary>The mesh drawn.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The materials, one per sub-mesh; shared with every renderer that uses them.</summary>
    public Material[] SharedMaterials { get; set; } = [];

    /// <summary>The first shared material, or null.</summary>
    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set => SharedMaterials = value == null ? [] : [value];
    }

    /// <summary>Whether the renderer casts shadows from the directional light.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Light-map scale (x, y) and offset (z, w) applied to the mesh's secondary texture coordinate.</summary>
    public Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);

    /// <summary>World bounds of the mesh under the object's transform.</summary>
    public Bounds WorldBounds => Mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transform(Transform.LocalToWorld);
}

/// <summary>A renderer of a skinned mesh; here it draws its shared mesh like a mesh renderer.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
}
