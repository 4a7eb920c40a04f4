using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>
/// The base of the array-filling overlap actions: shared parameters in this declared order, ahead of each
/// action's own. <see cref="EnterState"/> runs <see cref="GetOverlappedGameObject"/> once and nothing else; the
/// action stays active without finishing.
/// </summary>
public abstract class OverlapActionBase : StateAction
{
    /// <summary>The object whose position centres the query (unless <see cref="fromPosition"/> is given) and whose colliders are left out unless <see cref="includeOwner"/>.</summary>
    public TargetParam owner = new();

    /// <summary>When not none, the world position of the query's centre.</summary>
    public Vector3Param fromPosition = new();

    /// <summary>Result: receives the overlapping objects.</summary>
    [ArrayOf(VariableKind.Object)]
    public ArrayParam array = new(VariableKind.Object);

    /// <summary>True keeps the colliders of the <see cref="owner"/> object in the result.</summary>
    public BoolParam includeOwner = new();

    /// <summary>One layer number, from the engine's layer list (not a list of layers).</summary>
    public IntParam layerMask = new();

    /// <summary>Sent after the array was filled.</summary>
    public EventRef onFoundGameObject = new();

    /// <summary>Draw the query shape in debug drawing.</summary>
    public bool drawGizmo;

    /// <summary>Sets <see cref="fromPosition"/> to none, clears <see cref="array"/> and turns <see cref="drawGizmo"/> off; the rest is left as it is.</summary>
    public override void ResetParameters()
    {
        fromPosition = Vector3Param.None();
        array = null!;
        drawGizmo = false;
    }

    /// <summary>Runs the query once.</summary>
    public override void EnterState() => GetOverlappedGameObject();

    /// <summary>The query; the base does nothing.</summary>
    public virtual void GetOverlappedGameObject() { }

    /// <summary>The base's own debug drawing: nothing.</summary>
    public override void DrawDebug() { }

    /// <summary>
    /// Resolves <see cref="owner"/> and the query's centre: <see cref="fromPosition"/> when it is set, else the owner
    /// object's position. False when the owner resolves to no object (the centre is then zero).
    /// </summary>
    protected bool TryGetCentre([NotNullWhen(true)] out SceneObject? ownerObject, out Vector3 centre)
    {
        ownerObject = Resolve(owner);
        if (ownerObject == null)
        {
            centre = default;
            return false;
        }
        centre = fromPosition.IsNone ? ownerObject.Transform.Position : fromPosition.Value;
        return true;
    }
}
