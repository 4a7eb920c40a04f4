using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// Reads the render material that the machine's <c>lastRaycastHit</c> struck: finds the sub-mesh of the hit triangle
/// in the hit mesh collider's mesh and writes the matching shared material of <see cref="meshRenderer"/>'s renderer
/// into <see cref="material"/>. Finishes on entry unless <see cref="everyFrame"/> is set.
/// </summary>
public sealed class GetRaycastHitInfoMaterial : StateAction
{
    /// <summary>Result: the material of the sub-mesh hit.</summary>
    public AssetParam<Material> material = null!;

    /// <summary>The object whose mesh renderer (or skinned mesh renderer) holds the materials, one per sub-mesh.</summary>
    public TargetParam meshRenderer = new();

    /// <summary>Read again on every frame instead of finishing.</summary>
    public bool everyFrame;

    private const string MissingRenderer = "meshRenderer must have a MeshRenderer Component or a SkinnedMeshRenderer component attached";

    private MeshCollider? _meshCollider;
    private MeshRenderer? _meshRenderer;
    private SkinnedMeshRenderer? _skinnedMeshRenderer;
    private bool _warnedThisEntry;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        material = AssetParam<Material>.None();
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        _warnedThisEntry = false;
        GetRaycastInfo();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => GetRaycastInfo();

    /// <inheritdoc/>
    public override string Validate()
    {
        if (Machine == null) return "";
        RefreshRenderers();
        return Live(_meshRenderer) == null && Live(_skinnedMeshRenderer) == null ? MissingRenderer : "";
    }

    private void GetRaycastInfo()
    {
        var hit = Machine.lastRaycastHit;
        if (!hit.Hit || material.IsNone) return;
        _meshCollider = hit.Collider as MeshCollider;
        RefreshRenderers();

        var mesh = _meshCollider?.EffectiveMesh;
        if (mesh == null)
        {
            Warn("the last hit is not on a mesh collider with a mesh; no material is read");
            return;
        }
        var subMesh = mesh.SubMeshOfTriangle(hit.TriangleIndex);
        if (subMesh < 0)
        {
            Warn($"triangle {hit.TriangleIndex} lies past the sub-meshes of mesh \"{mesh.Name}\"; no material is read");
            return;
        }
        var renderer = Live(_meshRenderer) ?? Live(_skinnedMeshRenderer);
        if (renderer == null) return;
        var materials = renderer.SharedMaterials;
        if (subMesh >= materials.Length)
        {
            Warn($"the renderer on \"{renderer.Object.Name}\" holds {materials.Length} materials, none for sub-mesh {subMesh}; no material is read");
            return;
        }
        material.Value = materials[subMesh];
    }

    private void RefreshRenderers()
    {
        var obj = Resolve(meshRenderer);
        if (obj == null) return;
        _skinnedMeshRenderer = obj.GetComponent<SkinnedMeshRenderer>();
        _meshRenderer = PlainRenderer(obj);
    }

    private static MeshRenderer? PlainRenderer(Host.Scene.SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { Exists: true } r and not SkinnedMeshRenderer) return r;
        return null;
    }

    private static T? Live<T>(T? c) where T : MeshRenderer => c is { Exists: true } ? c : null;

    private void Warn(string text)
    {
        // With everyFrame the same fault would repeat every frame; once per entry says it.
        if (_warnedThisEntry) return;
        _warnedThisEntry = true;
        ReportWarning(text);
    }
}
