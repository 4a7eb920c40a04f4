/*
 * Supplies the actions that the machine tests place in states, either built in code or named in
 * graph JSON. Some record or count hook calls, some throw on demand, and others expose parameters,
 * targets, caches or contact proxies through small public members. They hold little logic of their
 * own, so a test result reflects the machine, loader or base class that drives them.
 */
using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Machines;

/// <summary>Records every hook as "tag.hook" and runs optional behaviour per hook.</summary>
public sealed class Probe : StateAction
{
    public string Tag = "probe";
    /// <summary>
    /// When null, hooks are not noted but Ticks and the callbacks still work, as for a probe
    /// created from a graph file.
    /// </summary>
    public List<string>? Record;
    public Action<Probe>? OnPrepare, OnEnter, OnTick, OnPhysicsTick, OnLateTick, OnExit;
    public Action<Probe, Collider>? OnTrigger;
    public Action<Probe, CollisionRecord>? OnCollision;
    public int Ticks;

    private void Note(string hook) => Record?.Add($"{Tag}.{hook}");

    public override void Prepare() { Note("prepare"); OnPrepare?.Invoke(this); }
    public override void EnterState() { Note("enter"); OnEnter?.Invoke(this); }
    /// <summary>
    /// Ticks is raised before the callback, so OnTick sees 1 on the first tick.
    /// </summary>
    public override void Tick() { Ticks++; Note("tick"); OnTick?.Invoke(this); }
    public override void PhysicsTick() { Note("physicsTick"); OnPhysicsTick?.Invoke(this); }
    public override void LateTick() { Note("lateTick"); OnLateTick?.Invoke(this); }
    public override void ExitState() { Note("exit"); OnExit?.Invoke(this); }
    /// <summary>
    /// Entering and leaving share OnTrigger; only the recorded hook name tells them apart.
    /// </summary>
    public override void TriggerEntered(Collider other) { Note("triggerEntered"); OnTrigger?.Invoke(this, other); }
    public override void TriggerExited(Collider other) { Note("triggerExited"); OnTrigger?.Invoke(this, other); }
    public override void CollisionEntered(CollisionRecord collision) { Note("collisionEntered"); OnCollision?.Invoke(this, collision); }

    /// <summary>
    /// Gives test callbacks a public way to raise an event as this action.
    /// </summary>
    public void Raise(string name) => RaiseEvent(new EventRef(name));

    /// <summary>
    /// Has the shape of Action&lt;Collider&gt;, so it can serve as a failing contact handler.
    /// </summary>
    public void Explode(Collider other) => throw new InvalidOperationException("handler failed");

    /// <summary>
    /// Takes no argument, so it can serve as a failing change subscriber.
    /// </summary>
    public void ExplodeOnChange() => throw new InvalidOperationException("subscriber failed");
}

/// <summary>Throws from the hook it is told to.</summary>
public sealed class Thrower : StateAction
{
    public string ThrowIn = nameof(Tick);
    public int Calls;

    private void Maybe(string hook)
    {
        // Counted before the throw, so a call that fails is included.
        Calls++;
        if (hook == ThrowIn) throw new InvalidOperationException("boom");
    }

    public override void EnterState() => Maybe(nameof(EnterState));
    public override void Tick() => Maybe(nameof(Tick));
}

/// <summary>An action with a parameter of every kind, for loading and binding tests.</summary>
public sealed class AllKinds : StateAction
{
    /// <summary>
    /// The gap between 1 and 5 lets tests use 3 as a number that is no member.
    /// </summary>
    public enum Mode { first = 0, second = 1, fifth = 5 }

    public FloatParam aFloat = new();
    public IntParam anInt = new();
    public BoolParam aBool = new();
    public StringParam aString = new();
    public Vector2Param aVector2 = new();
    public Vector3Param aVector3 = new();
    public QuaternionParam aQuaternion = new();
    public ColorParam aColor = new();
    public ObjectParam anObject = new();
    public EnumParam<Mode> anEnum = new();
    public EnumParam<TriggerInteraction> triggers = new();
    [ArrayOf(VariableKind.Float)] public ArrayParam floatArray = new(VariableKind.Float);
    public ArrayParam objects = new();
    public AssetParam<BoxCollider> box = new();
    /// <summary>
    /// An array of separate parameters, unlike ArrayParam: each element can be a literal or have
    /// its own binding.
    /// </summary>
    public IntParam[] layers = [];
    public EventRef hitEvent = new();
    public EventRef[] sendEvents = [];
    public TargetParam gameObject = new();
    public EventTarget eventTarget = new();
    [VariableOnly] public FloatParam storeForce = FloatParam.None();
    /// <summary>
    /// A plain field rather than a parameter, so it takes a literal and cannot be bound to a
    /// variable.
    /// </summary>
    public bool everyFrame;
    public TriggerKind trigger;
    public Vector3 plainVector;
    public string description = "";
    public Platform.Mesh? mesh;
    public Transform? anchor;

    /// <summary>
    /// Gives values that differ from the field initialisers, including a parameter left null, so
    /// tests can tell which defaults are in force.
    /// </summary>
    public override void ResetParameters()
    {
        aFloat = new(100);
        anInt = IntParam.None();
        aString = null!;
        everyFrame = true;
    }
}

/// <summary>A derived overlap action, to check that base parameters come first.</summary>
public sealed class FakeOverlap : OverlapActionBase
{
    public Vector3Param boxSize = new();
    /// <summary>
    /// Counts calls to the overridden query; no real overlap test is made.
    /// </summary>
    public int Queries { get; private set; }

    public override void GetOverlappedGameObject() => Queries++;
}

/// <summary>Sends an event towards a target on entry.</summary>
public sealed class Sender : StateAction
{
    public EventRef sendEvent = new();
    public EventTarget eventTarget = new();

    public override void EnterState() => RaiseEvent(sendEvent, eventTarget);
}

/// <summary>Caches the transform of its target.</summary>
public sealed class TransformUser : CachedComponentAction<Transform>
{
    public TargetParam gameObject = new();

    /// <summary>
    /// Returns null when UpdateCache reports failure, rather than a component cached earlier.
    /// </summary>
    public Transform? Use() => UpdateCache(gameObject) ? CachedComponent : null;
}

/// <summary>Caches a box collider of its target.</summary>
public sealed class BoxUser : CachedComponentAction<BoxCollider>
{
    public BoxCollider? Use(SceneObject? obj) => UpdateCache(obj) ? CachedComponent : null;

    public SceneObject? CachedFor => CachedObject;
}


/// <summary>Watches another object's trigger-enter notifications through its proxy, following the watched object.</summary>
public sealed class ProxyWatcher : StateAction
{
    public TargetParam gameObject = new();
    public EventRef hitEvent = new();
    private ContactProxy? _proxy;
    /// <summary>
    /// Kept in a field so that adding and removing use the same delegate.
    /// </summary>
    private Action<Collider>? _handler;
    private Action? _update;

    public override void Prepare()
    {
        _handler = TriggerEnter;
        _update = UpdateCallback;
        Fetch();
    }

    public override void EnterState()
    {
        // Looks the proxy up again when there is none or when the one from Prepare no longer
        // exists.
        if (_proxy is not { Exists: true }) Fetch();
        AddTriggerCallback(_proxy, _handler!);
        // Subscribed on entry and removed in ExitState, so changes to the watched object move the
        // handler while the state is active.
        gameObject.Specified.ValueChanged.Add(_update!);
    }

    public override void ExitState()
    {
        RemoveTriggerCallback(_proxy, _handler!);
        gameObject.Specified.ValueChanged.Remove(_update!);
    }

    private void Fetch() => _proxy = FindOrAddProxy(gameObject.Specified.Value, TriggerKind.enter);

    private void UpdateCallback()
    {
        // Must come before Fetch, which overwrites _proxy. In the other order the handler would
        // stay on the old object's proxy and keep raising hitEvent.
        RemoveTriggerCallback(_proxy, _handler!);
        Fetch();
        AddTriggerCallback(_proxy, _handler!);
    }

    private void TriggerEnter(Collider other) => RaiseEvent(hitEvent);
}

/// <summary>Holds a render material named in a graph file.</summary>
public sealed class Painter : StateAction
{
    public AssetParam<Platform.Material> material = new();
}

/// <summary>An action with a parameter called "type", which a graph file can set only when "action" names the class.</summary>
public sealed class Kinded : StateAction
{
    public enum Kind { First = 0, Second = 1, Third = 2 }

    public Kind type;
    /// <summary>
    /// Starts null, so an amount given in a graph file needs a parameter object created by the
    /// loader.
    /// </summary>
    public FloatParam amount = null!;
}

/// <summary>Counts its debug-drawing calls.</summary>
public sealed class DebugCounter : StateAction
{
    public int Draws;

    public override void DrawDebug() => Draws++;
}
