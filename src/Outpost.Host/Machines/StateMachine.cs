using System.Runtime.CompilerServices;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>
/// A state machine on its owner object. At start it prepares every action of every state, then enters the
/// start state; each frame it ticks the active state's unfinished actions, and it turns the owner's contact
/// notifications into action hooks and built-in events. Several machines may sit on one object.
/// In a scene file: <c>{"type": "StateMachine", "name": "...", "graph": {...} | "graphs/x.graph.json"}</c>.
/// </summary>
public sealed partial class StateMachine : Component, IContactReceiver
{
    private static readonly VariableSet NoVariables = new();
    private Graph? _graph;
    private bool _initialised;

    /// <summary>The machine's name, by which event targets may pick it among the machines of its object.</summary>
    public string MachineName { get; set; } = "StateMachine";

    /// <summary>
    /// The graph the machine runs. Setting it on a running machine leaves the old graph's active state and
    /// starts the new graph at once.
    /// </summary>
    public Graph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(value, _graph)) return;
            if (value?.Machine != null) throw new InvalidOperationException("the graph already belongs to another machine");
            Shutdown();
            KeepLastHit();
            if (_graph != null) _graph.Machine = null;
            _graph = value;
            if (value != null)
            {
                value.Machine = this;
                foreach (var state in value.States)
                    foreach (var action in state.ActionList)
                        action.Machine = this;
            }
            if (Started && Exists) Initialise();
        }
    }

    /// <summary>The graph's variables (an empty set when there is no graph).</summary>
    public VariableSet Variables => _graph?.Variables ?? NoVariables;

    /// <summary>The active state, or null.</summary>
    public State? ActiveState { get; private set; }

    /// <summary>True once the actions have been prepared and the start state entered.</summary>
    public bool IsInitialised => _initialised;

    /// <summary>The log that action reports and faults go to (the scene's log; entries carry this machine as context).</summary>
    public Log Log => Scene.Log;

    /// <summary>
    /// The last hit that a cast published (a miss record has no collider), read and written like a field. The slot is
    /// the machine's own, or the record of the cast action that published last (which then saves copying it here).
    /// </summary>
    public ref HitRecord lastRaycastHit => ref _hitFrom is { } action ? ref action.PublishedStores.Hit : ref _lastRaycastHit;

    private HitRecord _lastRaycastHit;

    // The action whose own record is the last published hit, while it is (see StateAction.PublishOwnHit).
    private StateAction? _hitFrom;

    /// <summary>Makes <paramref name="action"/>'s own record the last published hit.</summary>
    internal void PublishedBy(StateAction action)
    {
        if (!ReferenceEquals(_hitFrom, action)) _hitFrom = action;
    }

    /// <summary>Keeps the last published hit as it stands, apart from the action that holds it.</summary>
    private void KeepLastHit()
    {
        if (_hitFrom == null) return;
        _lastRaycastHit = _hitFrom.PublishedStores.Hit;
        _hitFrom = null;
    }

    /// <summary>The last collision delivered to the machine, or null.</summary>
    public CollisionRecord? lastCollision;

    /// <summary>The other collider of the last trigger notification delivered to the machine, or null.</summary>
    public Collider? lastTriggerCollider;

    /// <summary>The last 2D collision delivered to the machine, or null.</summary>
    public Physics2D.Collision2DRecord? lastCollision2D;

    /// <summary>The other collider of the last 2D trigger notification delivered to the machine, or null.</summary>
    public Physics2D.Collider2D? lastTriggerCollider2D;

    /// <summary>A machine without a graph; the physics and late ticks stay off until an action turns them on.</summary>
    public StateMachine() => QuietenHooks();

    /// <summary>Runs the prepare hooks and enters the start state.</summary>
    protected internal override void OnStart() => Initialise();

    /// <summary>
    /// Prefetches a tick's chain of objects, one level a stage: the rest of the machine, the action list and the owner;
    /// each action's first lines (what dispatch reads); the fields of each action the tick will run, and then the
    /// owner's transform; last what those actions read beyond themselves (<see cref="StateAction.PrefetchRun"/>). A
    /// tick that only counts down gets only the first two stages.
    /// </summary>
    internal override void Prefetch(int stage) => PrefetchStage(stage);

    /// <summary>
    /// <see cref="Prefetch"/> without the virtual call, for the passes that call thousands of machines a frame: inlined
    /// with a constant stage, it compiles to that stage's own code.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PrefetchStage(int stage)
    {
        switch (stage)
        {
            case 1: PrefetchOwnLines(); break;
            case 2: PrefetchActionHeads(); break;
            case 3: PrefetchActionFields(); break;
            default: PrefetchRuns(); break;
        }
    }

    private void PrefetchOwnLines()
    {
        CachePrefetch.Object(this, MachineBytes);
        CachePrefetch.Object(_activeActions, ActionListBytes);
        CachePrefetch.Object(Object, SceneObjectBytes);
    }

    private void PrefetchActionHeads()
    {
        var actions = _activeActions;
        for (var i = 0; i < actions.Length; i++) CachePrefetch.Object(actions[i], StateAction.DispatchBytes);
    }

    private void PrefetchActionFields()
    {
        var actions = _activeActions;
        var runs = false;
        for (var i = 0; i < actions.Length; i++)
        {
            if (!WillRun(actions[i])) continue;
            CachePrefetch.Object(actions[i], StateAction.PrefetchedBytes);
            runs = true;
        }
        // A tick that only counts down reads nothing of the owner's place.
        if (runs) CachePrefetch.Object(Object?.Transform, TransformBytes);
    }

    private void PrefetchRuns()
    {
        var actions = _activeActions;
        for (var i = 0; i < actions.Length; i++)
            if (WillRun(actions[i])) actions[i].PrefetchRun();
    }

    /// <summary>What a tick reads of the owner (active flags, the transform reference) and of its transform (parent, local position).</summary>
    private const int SceneObjectBytes = 64, TransformBytes = 64;

    /// <summary>What a tick reads of the machine itself: the state, the action list, the visit and frame counters.</summary>
    private const int MachineBytes = 192;

    /// <summary>What is prefetched of the action list: its length and the first few actions (reading the length to size it would wait for it).</summary>
    private const int ActionListBytes = 48;

    private static bool WillRun(StateAction a) => !a.Finished && a.Entered && a.DueNextTick;

    /// <summary>Ticks the active state.</summary>
    protected internal override void OnFrame() => RunTick();

    /// <summary>Runs the physics ticks when switched on.</summary>
    protected internal override void OnPhysicsStep()
    {
        if (_notifyPhysicsTick) RunPhysicsTick();
    }

    /// <summary>Runs the late ticks when switched on.</summary>
    protected internal override void OnAfterUpdate()
    {
        if (_notifyLateTick) RunLateTick();
    }

    /// <summary>Runs the debug drawing of the active state.</summary>
    protected internal override void OnDrawDebug()
    {
        if (Scene.Services.Debug.Enabled) RunDrawDebug();
    }

    /// <summary>Leaves the active state, so that its actions let go of what they registered.</summary>
    protected internal override void OnDestroyed() => Shutdown();

    /// <summary>
    /// Runs every action's <see cref="StateAction.Validate"/>: one line "state / action : text" per problem.
    /// </summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        if (_graph == null) return problems;
        foreach (var state in _graph.States)
            foreach (var action in state.ActionList)
            {
                string text;
                try
                {
                    text = action.Validate() ?? "";
                }
                catch (Exception e)
                {
                    text = $"{e.GetType().Name} in Validate: {e.Message}";
                }
                if (text.Length > 0) problems.Add($"{state.Name} / {action.Name} : {text}");
            }
        return problems;
    }

    private void Initialise()
    {
        if (_initialised || _graph == null || Object == null) return;
        _initialised = true;
        foreach (var state in _graph.States)
            foreach (var action in state.ActionList)
            {
                try
                {
                    action.Prepare();
                }
                catch (Exception e)
                {
                    LogFault(action, e, nameof(StateAction.Prepare));
                }
            }
        if (Scene.Services.Platform.IsEditor)
            foreach (var problem in Validate()) Log.Warning(problem, this);
        if (_initialised && _graph.StartState != null) RequestTransition(_graph.StartState, "(start)");
    }

    private void Shutdown()
    {
        if (!_initialised) return;
        // Also in the middle of a state change (an entered action destroyed the owner): the actions entered so far
        // let go of what they registered, the rest of the new state is not entered and no queued change follows.
        ExitActive();
        ActiveState = null;
        _activeActions = [];
        _pending = null;
        _pendingEvent = null;
        _initialised = false;
        _switches = 0;
        _notifyPhysicsTick = false;
        _notifyLateTick = false;
        QuietenHooks();
    }

    private void LogFault(StateAction action, Exception e, string hook) =>
        Log.Error($"{action.Name} : {e.GetType().Name} in {hook}: {e.Message}", this);

    /// <inheritdoc/>
    public override string ToString() => Object == null ? MachineName : $"{MachineName} on {Object.Name}";
}
