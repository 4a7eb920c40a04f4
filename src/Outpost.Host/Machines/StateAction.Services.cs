using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

public abstract partial class StateAction
{
    private PhysicsWorld? _physics;

    /// <summary>The physics world of the scene the machine runs in (created on first use, cached per scene).</summary>
    protected PhysicsWorld Physics
    {
        get
        {
            var scene = Scene;
            if (_physics == null || !ReferenceEquals(_physics.Scene, scene)) _physics = PhysicsWorld.Of(scene);
            return _physics;
        }
    }

    /// <summary>
    /// Publishes one cast result: copies <paramref name="hit"/> into the machine's <see cref="StateMachine.lastRaycastHit"/>
    /// (hit or miss), writes did-hit, and on a hit the object, point, normal and distance; a store left out (null) is
    /// not written. Call it before raising the events that report the cast, so that the states they reach read the
    /// new results. Returns <c>hit.Hit</c>.
    /// </summary>
    protected bool PublishHit(in HitRecord hit, BoolParam? storeDidHit, ObjectParam? storeHitObject = null,
        Vector3Param? storeHitPoint = null, Vector3Param? storeHitNormal = null, FloatParam? storeHitDistance = null)
    {
        var once = default(HitStores);
        return PublishHit(hit, ref once, storeDidHit, storeHitObject, storeHitPoint, storeHitNormal, storeHitDistance);
    }

    /// <summary>
    /// The same through the action's <paramref name="stores"/>, its copies of the five result parameters: an action
    /// that casts every frame keeps them so that publishing writes the bound variables without visiting the parameters.
    /// </summary>
    protected bool PublishHit(in HitRecord hit, ref HitStores stores, BoolParam? storeDidHit, ObjectParam? storeHitObject,
        Vector3Param? storeHitPoint, Vector3Param? storeHitNormal, FloatParam? storeHitDistance)
    {
        Machine.lastRaycastHit = hit;
        return stores.Write(hit, storeDidHit, storeHitObject, storeHitPoint, storeHitNormal, storeHitDistance);
    }

    /// <summary>
    /// Publishes the cast the action has just written into its own <see cref="PublishedStores"/>' <c>Hit</c>: the
    /// machine's <see cref="StateMachine.lastRaycastHit"/> reads that record from then on, without a copy, until
    /// something else is published; then the results are written as by the other overloads. An action casting every
    /// frame saves copying the record into the machine's memory.
    /// </summary>
    protected bool PublishOwnHit(BoolParam? storeDidHit, ObjectParam? storeHitObject,
        Vector3Param? storeHitPoint, Vector3Param? storeHitNormal, FloatParam? storeHitDistance)
    {
        ref var stores = ref PublishedStores;
        Machine.PublishedBy(this);
        return stores.Write(stores.Hit, storeDidHit, storeHitObject, storeHitPoint, storeHitNormal, storeHitDistance);
    }

    /// <summary>
    /// The result block of an action that publishes its casts in place (see <see cref="PublishOwnHit"/>): it casts into
    /// the block's <c>Hit</c>. Others have none.
    /// </summary>
    protected internal virtual ref HitStores PublishedStores
        => throw new NotSupportedException($"{GetType().Name} does not publish its casts in place");

    /// <summary>The scene the machine runs in.</summary>
    protected Scene.Scene Scene => Machine.Scene;

    /// <summary>The engine log, for plain lines without the action's prefix.</summary>
    protected Log EngineLog => Machine.Log;

    /// <summary>This frame's debug lines and wire shapes.</summary>
    protected DebugDraw Debug => Machine.Scene.Services.Debug;

    /// <summary>The engine's random source.</summary>
    protected GameRandom Random => Machine.Scene.Services.Random;

    /// <summary>The game clock.</summary>
    protected GameClock Clock => Machine.Scene.Clock;

    /// <summary>The owner or the specified object of <paramref name="target"/>, or null.</summary>
    protected SceneObject? Resolve(TargetParam target) => target.Resolve(Owner);

    /// <summary>The query mask of a list of layer numbers; see <see cref="LayerMasks.FromLayers(IntParam[], bool)"/>.</summary>
    protected static int LayerMask(IntParam[]? layers, bool invert) => LayerMasks.FromLayers(layers, invert);

    /// <summary>True when <paramref name="tag"/> is none or empty, or equals the tag of <paramref name="collider"/>'s object.</summary>
    protected static bool TagMatches(StringParam? tag, Collider? collider) => ContactHelpers.TagMatches(tag, collider);

    /// <summary>An error text when <paramref name="obj"/> carries neither a collider nor a rigid body, else "".</summary>
    protected static string PhysicsSetupCheck(SceneObject? obj) => ContactHelpers.PhysicsSetupCheck(obj);

    /// <summary>The weighted pick over <paramref name="weights"/> with the engine's random source; −1 for no result.</summary>
    protected int WeightedPick(FloatParam[]? weights) => Machines.WeightedPick.Pick(weights, Random);

    /// <summary>The weighted pick over the first <paramref name="count"/> of <paramref name="weights"/> only; −1 for no result.</summary>
    protected int WeightedPick(FloatParam[]? weights, int count) => Machines.WeightedPick.Pick(weights, count, Random);

    /// <summary>The contact proxy of <paramref name="kind"/> on <paramref name="obj"/>, added when it has none; null for no object.</summary>
    protected static ContactProxy? FindOrAddProxy(SceneObject? obj, TriggerKind kind) => ContactProxy.FindOrAdd(obj, kind);

    /// <summary>Registers <paramref name="handler"/> with <paramref name="proxy"/>; nothing for a missing proxy.</summary>
    protected static void AddTriggerCallback(ContactProxy? proxy, Action<Collider> handler) => ContactProxy.AddTriggerCallback(proxy, handler);

    /// <summary>Removes one registration of <paramref name="handler"/> from <paramref name="proxy"/>; nothing when absent.</summary>
    protected static void RemoveTriggerCallback(ContactProxy? proxy, Action<Collider> handler) => ContactProxy.RemoveTriggerCallback(proxy, handler);
}
