using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Contact;

/// <summary>
/// Switches the colliders of one kind, every collider, or the rigid bodies of every active object that carries
/// <see cref="tag"/> on or off, optionally on their active descendants too and only on objects on <see cref="layer"/>.
/// A rigid body switched off becomes kinematic and stops detecting collisions. One-shot: works on entry, then finishes.
/// </summary>
public sealed class EnableColliderByTag : StateAction
{
    /// <summary>Which kind of component is switched.</summary>
    public enum Selection
    {
        /// <summary>Nothing chosen.</summary>
        None = 0,
        /// <summary>Box colliders.</summary>
        Box = 1,
        /// <summary>Sphere colliders.</summary>
        Sphere = 2,
        /// <summary>Capsule colliders.</summary>
        Capsule = 3,
        /// <summary>Mesh colliders.</summary>
        Mesh = 4,
        /// <summary>Rigid bodies.</summary>
        Rigidbody = 5,
        /// <summary>Wheel colliders.</summary>
        Wheel = 6,
        /// <summary>Terrain colliders.</summary>
        Terrain = 7,
    }

    /// <summary>The setup warning when neither a kind nor every collider is chosen.</summary>
    public const string SetupWarning = " !!! Check your setup - Collider Type Select = None";

    /// <summary>The start of the warning when no active object carries the tag; the tag follows directly.</summary>
    public const string NoTagWarning = "No object with tag:  ";

    /// <summary>Which kind of component is switched ("Collider Type Select"); set to None once every collider was chosen.</summary>
    public Selection colliderSelect;

    /// <summary>True: switch every collider whatever its kind, and ignore <see cref="colliderSelect"/>.</summary>
    public BoolParam allCollider = null!;

    /// <summary>True switches on, false switches off.</summary>
    public BoolParam enable = null!;

    /// <summary>Also switch the components on the objects' active descendants.</summary>
    public BoolParam inclChildren = null!;

    /// <summary>The tag that selects the objects.</summary>
    public StringParam tag = StringParam.None();

    /// <summary>Only objects on <see cref="layer"/> are switched.</summary>
    public BoolParam layerFilterOn = null!;

    /// <summary>With the layer filter and children: a descendant's components are switched only when it is on <see cref="layer"/> too.</summary>
    public BoolParam inclLayerFilterOnChild = null!;

    /// <summary>Layer number used by the layer filter.</summary>
    public int layer;

    private readonly List<SceneObject> _found = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        allCollider = new BoolParam(false);
        enable = new BoolParam(true);
        inclChildren = new BoolParam(false);
        layerFilterOn = new BoolParam(false);
        inclLayerFilterOnChild = new BoolParam(false);
        layer = 0;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        if (colliderSelect == Selection.None && !allCollider.Value)
        {
            EngineLog.Warning(SetupWarning, Machine);
            return;
        }
        if (allCollider.Value)
        {
            colliderSelect = Selection.None;
            if (!layerFilterOn.Value) DisableAllTag();
            else DisableAllTagFilter();
        }
        switch (colliderSelect)
        {
            case Selection.Box: DisableBoxCollider(); break;
            case Selection.Sphere: DisableSphereCollider(); break;
            case Selection.Capsule: DisableCapsuleCollider(); break;
            case Selection.Mesh: DisableMeshCollider(); break;
            case Selection.Rigidbody: DisableRigidbody(); break;
            case Selection.Wheel: DisableWheelCollider(); break;
            case Selection.Terrain: DisableTerrainCollider(); break;
        }
        Finish();
    }

    // Despite their names, each of these switches on or off as enable says.

    private void DisableAllTag() => SwitchColliders<Collider>(layerFilter: false);

    private void DisableAllTagFilter() => SwitchColliders<Collider>(layerFilter: true);

    private void DisableBoxCollider() => SwitchColliders<BoxCollider>(layerFilterOn.Value);

    private void DisableSphereCollider() => SwitchColliders<SphereCollider>(layerFilterOn.Value);

    private void DisableCapsuleCollider() => SwitchColliders<CapsuleCollider>(layerFilterOn.Value);

    private void DisableMeshCollider() => SwitchColliders<MeshCollider>(layerFilterOn.Value);

    private void DisableWheelCollider() => SwitchColliders<WheelCollider>(layerFilterOn.Value);

    private void DisableTerrainCollider() => SwitchColliders<TerrainCollider>(layerFilterOn.Value);

    private void DisableRigidbody()
    {
        if (!FindTagged()) return;
        var on = enable.Value;
        var filter = layerFilterOn.Value;
        for (var i = 0; i < _found.Count; i++)
        {
            var o = _found[i];
            if (filter && o.Layer != layer) continue;
            _bodies.Clear();
            o.GetComponents(_bodies);
            for (var j = 0; j < _bodies.Count; j++) Apply(_bodies[j], on);
            if (!inclChildren.Value) continue;
            _bodies.Clear();
            o.GetComponentsInChildren(_bodies);
            for (var j = 0; j < _bodies.Count; j++)
                if (ChildPasses(_bodies[j].Object, filter)) Apply(_bodies[j], on);
        }
        _bodies.Clear();
        _found.Clear();
    }

    private void SwitchColliders<T>(bool layerFilter) where T : Collider
    {
        if (!FindTagged()) return;
        var on = enable.Value;
        for (var i = 0; i < _found.Count; i++)
        {
            var o = _found[i];
            if (layerFilter && o.Layer != layer) continue;
            _colliders.Clear();
            Collect<T>(o, children: false);
            for (var j = 0; j < _colliders.Count; j++) _colliders[j].Enabled = on;
            if (!inclChildren.Value) continue;
            _colliders.Clear();
            Collect<T>(o, children: true);
            for (var j = 0; j < _colliders.Count; j++)
                if (ChildPasses(_colliders[j].Object, layerFilter)) _colliders[j].Enabled = on;
        }
        _colliders.Clear();
        _found.Clear();
    }

    private void Collect<T>(SceneObject o, bool children) where T : Collider
    {
        // Colliders that are switched off are still the object's components: they must be found to be switched on.
        var start = _colliders.Count;
        if (children) o.GetComponentsInChildren(_colliders);
        else o.GetComponents(_colliders);
        if (typeof(T) == typeof(Collider)) return;
        var kept = start;
        for (var j = start; j < _colliders.Count; j++)
            if (_colliders[j] is T) _colliders[kept++] = _colliders[j];
        _colliders.RemoveRange(kept, _colliders.Count - kept);
    }

    private bool ChildPasses(SceneObject o, bool layerFilter) =>
        !(layerFilter && inclLayerFilterOnChild.Value) || o.Layer == layer;

    private bool FindTagged()
    {
        _found.Clear();
        var value = tag.Value;
        // An empty tag finds nothing: no object carries it (untagged objects carry "Untagged").
        if (value.Length > 0) Scene.FindObjectsWithTag(value, _found);
        if (_found.Count > 0) return true;
        EngineLog.Warning(NoTagWarning + value, Machine);
        return false;
    }

    private static void Apply(RigidBody body, bool on)
    {
        body.IsKinematic = !on;
        body.DetectCollisions = on;
    }
}
