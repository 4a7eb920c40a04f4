using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// On entry, lists every object whose collider overlaps a sphere around the owner (or around
/// <see cref="OverlapActionBase.fromPosition"/>) in <see cref="OverlapActionBase.array"/>, and sends
/// <see cref="OverlapActionBase.onFoundGameObject"/> when the engine found anything. Triggers follow the engine's
/// global setting. The action stays active without finishing.
/// </summary>
public sealed class GetOverlapSphere : OverlapActionBase
{
    /// <summary>Radius of the sphere; exactly 0 queries nothing.</summary>
    public FloatParam radius = new();

    private readonly List<Collider> _found = new();

    /// <inheritdoc/>
    public override void GetOverlappedGameObject()
    {
        var mask = Scene.Layers.MaskOfNamedLayer(layerMask.Value);
        var r = radius.Value;
        if (r == 0) return;
        if (!TryGetCentre(out var go, out var centre))
        {
            ReportWarning(OverlapWarnings.NoOwner);
            return;
        }
        if (Physics.OverlapSphere(centre, r, _found, mask, TriggerInteraction.useGlobal) == 0) return;
        OverlapResults.Fill(array, _found, includeOwner.Value ? null : go);
        RaiseEvent(onFoundGameObject);
    }

    /// <inheritdoc/>
    public override void DrawDebug()
    {
        if (!drawGizmo) return;
        base.DrawDebug();
        if (!TryGetCentre(out _, out var centre)) return;
        Debug.WireSphere(centre, radius.Value, OverlapResults.GizmoColor);
    }
}
