using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// On entry, lists every object whose collider overlaps a box aligned with the world axes, centred on the owner
/// (or on <see cref="OverlapActionBase.fromPosition"/>), in <see cref="OverlapActionBase.array"/>, and sends
/// <see cref="OverlapActionBase.onFoundGameObject"/> when the engine found anything. Triggers follow the engine's
/// global setting. The action stays active without finishing.
/// </summary>
public sealed class GetOverlapBox : OverlapActionBase
{
    /// <summary>Full size of the box along the world axes; a zero size queries nothing.</summary>
    public Vector3Param boxSize = new();

    private readonly List<Collider> _found = new();

    /// <inheritdoc/>
    public override void GetOverlappedGameObject()
    {
        var mask = Scene.Layers.MaskOfNamedLayer(layerMask.Value);
        var size = boxSize.Value;
        if (size.LengthSquared() <= 0) return;
        if (!TryGetCentre(out var go, out var centre))
        {
            ReportWarning(OverlapWarnings.NoOwner);
            return;
        }
        if (Physics.OverlapBox(centre, size * 0.5f, Quaternion.Identity, _found, mask, TriggerInteraction.useGlobal) == 0) return;
        OverlapResults.Fill(array, _found, includeOwner.Value ? null : go);
        RaiseEvent(onFoundGameObject);
    }

    /// <inheritdoc/>
    public override void DrawDebug()
    {
        if (!drawGizmo) return;
        base.DrawDebug();
        if (!TryGetCentre(out _, out var centre)) return;
        Debug.WireBox(centre, boxSize.Value * 0.5f, Quaternion.Identity, OverlapResults.GizmoColor);
    }
}
