using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

public sealed partial class StateMachine
{
    private int _visit;
    private StateAction[] _activeActions = [];
    private int _hookDepth;
    private bool _transitioning;
    private bool _exiting;
    private State? _pending;
    private string? _pendingEvent;
    private int _finishedCount;
    private bool _finishedRaised;
    private long _countFrame = -1;
    private int _countThisFrame;
    private long _haltFrame = -1;
    private bool _overflowLogged;

    /// <summary>
    /// How many state changes one machine may make within one frame. A chain longer than this is a runaway loop:
    /// an error is logged and the machine stops until the next frame.
    /// </summary>
    public int MaxTransitionsPerFrame { get; set; } = 1000;

    /// <summary>Told of every event the machine takes in (before its transition, if any); for tools and tests.</summary>
    public event Action<StateMachine, string>? EventReceived;

    /// <summary>Told of every state change: machine, state left (null at start), state entered.</summary>
    public event Action<StateMachine, State?, State>? StateChanged;

    /// <summary>The game time at which the active state was entered (for tools that show time in state).</summary>
    public double ActiveStateEnteredAt { get; private set; }

    /// <summary>True while the machine has stopped for the current frame after a runaway transition chain.</summary>
    public bool IsHalted => _haltFrame >= 0 && Object != null && _haltFrame == Scene.Clock.FrameCount;

    private bool CanRun => _initialised && IsActiveAndEnabled && !IsHalted;

    /// <summary>
    /// Raises <paramref name="eventName"/> in this machine from outside any action: the active state's
    /// transition (or a global one) is taken at once. Returns true when a transition was taken or queued.
    /// </summary>
    public bool SendEvent(string eventName) => !string.IsNullOrEmpty(eventName) && ProcessEvent(eventName, null);

    /// <summary>
    /// Raises <paramref name="eventName"/> in the machines on <paramref name="obj"/>: every machine, or only those
    /// called <paramref name="machineName"/> when it is not empty.
    /// </summary>
    public static void SendEvent(SceneObject obj, string eventName, string machineName = "") => SendEvent(obj, eventName, machineName, null);

    internal static void SendEvent(SceneObject obj, string eventName, string machineName, StateAction? source)
    {
        if (string.IsNullOrEmpty(eventName) || !SceneObject.IsAlive(obj)) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not StateMachine m) continue;
            if (machineName.Length != 0 && m.MachineName != machineName) continue;
            m.ProcessEvent(eventName, source != null && source.Machine == m ? source : null);
        }
    }

    internal bool IsCurrent(StateAction action) => action.Visit == _visit && ReferenceEquals(action.State, ActiveState);

    /// <summary>
    /// Takes an event in. Events of an action whose visit is over (its state was left, or is being left) are
    /// dropped: an action only drives its machine while its state is active.
    /// </summary>
    internal bool ProcessEvent(string eventName, StateAction? source)
    {
        // A machine that starts later in the same frame would otherwise lose events sent to it at scene start.
        if (!_initialised && Object != null && Exists && IsActiveAndEnabled && (!Scene.IsEditing || RunsWhileEditing)) Initialise();
        if (!CanRun || _exiting || _graph == null) return false;
        if (source != null && !IsCurrent(source)) return false;
        EventReceived?.Invoke(this, eventName);
        var target = ActiveState?.TransitionFor(eventName) ?? _graph.GlobalTransitionFor(eventName);
        if (target == null) return false;
        RequestTransition(target, eventName);
        return true;
    }

    internal void FinishAction(StateAction action)
    {
        if (action.Finished || !action.Entered || !IsCurrent(action)) return;
        action.Finished = true;
        _finishedCount++;
        if (_hookDepth == 0 && !_transitioning) CheckFinished();
    }

    private void CheckFinished()
    {
        // The state's list only grows, so fewer finished than were entered settles it without a visit to the list.
        if (_finishedCount < _activeActions.Length) return;
        var state = ActiveState;
        if (state == null || _finishedRaised || _finishedCount < state.ActionList.Count || !CanRun) return;
        _finishedRaised = true;
        ProcessEvent(BuiltInEvents.Finished, null);
    }

    /// <summary>
    /// How deep transitions raised from inside other transitions (an action's <c>enterState</c> raising an event)
    /// are taken at once. Past it a change is queued and taken by the enclosing change's loop instead, so that a long
    /// chain of entries that raise events runs in a loop rather than in ever deeper calls.
    /// </summary>
    private const int MaxNestedTransitions = 32;

    private int _nesting;

    /// <summary>
    /// Changes state now, before the caller goes on: an event raised from an action's hook (entry included) has left
    /// the state and entered the next one when <see cref="StateAction.RaiseEvent(EventRef?)"/> returns. Only past
    /// <see cref="MaxNestedTransitions"/> nested changes is the change queued for the enclosing one.
    /// </summary>
    private void RequestTransition(State target, string eventName)
    {
        if (_nesting >= MaxNestedTransitions)
        {
            if (_pending == null)
            {
                _pending = target;
                _pendingEvent = eventName;
                _visit++;
            }
            return;
        }
        var outermost = !_transitioning;
        _transitioning = true;
        _nesting++;
        try
        {
            State? next = target;
            var why = eventName;
            while (next != null)
            {
                if (!CountTransition(next, why))
                {
                    AdoptEnteredActions();
                    break;
                }
                var from = ActiveState;
                ExitActive();
                if (!_initialised) break;   // an exit hook shut the machine down
                ActiveState = next;
                _activeActions = next.ActionArray;
                QuietenHooks();
                ActiveStateEnteredAt = Scene.Clock.TimeAsDouble;
                _visit++;
                StateChanged?.Invoke(this, from, next);
                EnterActive();
                if (IsHalted) break;
                next = _pending;
                why = _pendingEvent ?? "";
                _pending = null;
                _pendingEvent = null;
            }
        }
        finally
        {
            _nesting--;
            if (outermost)
            {
                _transitioning = false;
                _pending = null;
                _pendingEvent = null;
            }
        }
    }

    /// <summary>
    /// After a halted chain the machine stays in its state; the actions entered before the dropped change become
    /// current again, so that from the next frame on they can finish and raise events.
    /// </summary>
    private void AdoptEnteredActions()
    {
        var state = ActiveState;
        if (state == null) return;
        _visit++;
        var actions = state.ActionList;
        for (var i = 0; i < actions.Count; i++)
            if (actions[i].Entered) actions[i].Visit = _visit;
    }

    private bool CountTransition(State next, string eventName)
    {
        var frame = Scene.Clock.FrameCount;
        if (frame != _countFrame)
        {
            _countFrame = frame;
            _countThisFrame = 0;
        }
        if (++_countThisFrame <= MaxTransitionsPerFrame) return true;
        _haltFrame = frame;
        if (!_overflowLogged)
        {
            _overflowLogged = true;
            Log.Error($"{this}: more than {MaxTransitionsPerFrame} state changes in one frame (last: \"{ActiveState?.Name}\" to \"{next.Name}\" on \"{eventName}\"); the machine stops until the next frame. Further overflows of this machine are not logged.", this);
        }
        return false;
    }

    private void ExitActive()
    {
        var state = ActiveState;
        if (state == null) return;
        var wasExiting = _exiting;
        _exiting = true;
        _visit++;
        try
        {
            var actions = state.ActionList;
            for (var i = 0; i < actions.Count; i++)
            {
                var a = actions[i];
                if (!a.Entered) continue;
                a.Entered = false;
                try
                {
                    a.ExitState();
                }
                catch (Exception e)
                {
                    LogFault(a, e, nameof(StateAction.ExitState));
                }
            }
        }
        finally
        {
            _exiting = wasExiting;
        }
    }

    private void EnterActive()
    {
        var state = ActiveState!;
        var visit = _visit;
        var actions = state.ActionList;
        _finishedCount = 0;
        _finishedRaised = false;
        for (var i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            a.Finished = false;
            a.Entered = false;
            a.Visit = visit;
        }
        _hookDepth++;
        try
        {
            for (var i = 0; i < actions.Count; i++)
            {
                var a = actions[i];
                a.Entered = true;
                try
                {
                    a.EnterState();
                }
                catch (Exception e)
                {
                    Fault(a, e, nameof(StateAction.EnterState));
                }
                if (_visit != visit || IsHalted) return;
            }
        }
        finally
        {
            _hookDepth--;
        }
        CheckFinished();
    }

    /// <summary>A handler of an action (a proxy callback, a change subscriber) threw: treated like a hook fault.</summary>
    internal void HandlerFault(StateAction action, Exception e, string method)
    {
        Fault(action, e, method);
        if (_hookDepth == 0 && !_transitioning) CheckFinished();
    }

    /// <summary>An action's hook threw: log it with the action's class name and finish the action for this visit.</summary>
    private void Fault(StateAction action, Exception e, string hook)
    {
        LogFault(action, e, hook);
        if (!action.Finished && action.Entered && IsCurrent(action))
        {
            action.Finished = true;
            _finishedCount++;
        }
    }

    /// <summary>
    /// Calls <paramref name="call"/> on every entered, unfinished action of the active state in list order, until
    /// one of them changes the state; then raises <paramref name="builtInEvent"/> unless the state changed.
    /// </summary>
    private void Dispatch<TArg>(Action<StateAction, TArg> call, TArg arg, ActionHook hook, string? builtInEvent)
        => Dispatch(new ActionCalls.Delegate<TArg>(call), arg, hook, builtInEvent);

    /// <summary>As the delegate form, with the call compiled in: what the per-frame ticks use.</summary>
    private void Dispatch<TCall, TArg>(TCall call, TArg arg, ActionHook hook, string? builtInEvent) where TCall : struct, IActionCall<TArg>
    {
        if (ActiveState == null) return;
        var visit = _visit;
        // Actions added to the state after its entry were not entered and would be skipped: the array taken at
        // entry dispatches the same calls.
        var actions = _activeActions;
        _hookDepth++;
        try
        {
            for (var i = 0; i < actions.Length; i++)
            {
                var a = actions[i];
                // A class that leaves the hook empty has nothing to run: skipping it changes nothing.
                if (a.Finished || !a.Entered || !a.Implements(hook)) continue;
                try
                {
                    call.Call(a, arg);
                }
                catch (Exception e)
                {
                    Fault(a, e, hook.ToString());
                }
                if (_visit != visit || IsHalted) return;
            }
        }
        finally
        {
            _hookDepth--;
        }
        if (builtInEvent != null) ProcessEvent(builtInEvent, null);
        if (_visit == visit && _hookDepth == 0 && !_transitioning) CheckFinished();
    }

    internal void RunTick()
    {
        if (CanRun) Dispatch(new ActionCalls.Tick(), 0, ActionHook.Tick, null);
    }

    internal void RunPhysicsTick()
    {
        if (CanRun) Dispatch(new ActionCalls.PhysicsTick(), 0, ActionHook.PhysicsTick, null);
    }

    internal void RunLateTick()
    {
        if (CanRun) Dispatch(new ActionCalls.LateTick(), 0, ActionHook.LateTick, null);
    }

    internal void RunDrawDebug()
    {
        if (CanRun) Dispatch(new ActionCalls.DrawDebug(), 0, ActionHook.DrawDebug, null);
    }
}
