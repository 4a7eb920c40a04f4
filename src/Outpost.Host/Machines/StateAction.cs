using Outpost.Host.Physics;
using Outpost.Host.Physics2D;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>
/// The base of every action a state runs. The machine calls the hooks in the order of the state's action list;
/// each does nothing unless the action implements it. Designer-visible parameters are the public fields of the
/// action class, in declaration order (base class fields first).
/// </summary>
public abstract partial class StateAction
{
    internal bool Finished;
    internal bool Entered;
    internal int Visit = -1;
    private int _hooks = -1;

    /// <summary>Whether this action's class implements <paramref name="hook"/>; the others are empty and need no call.</summary>
    internal bool Implements(ActionHook hook)
    {
        if (_hooks < 0) _hooks = ActionHooks.Of(GetType());
        return (_hooks & (1 << (int)hook)) != 0;
    }

    /// <summary>What dispatch reads of an action: the flags and the schedule, declared first.</summary>
    internal const int DispatchBytes = 64;

    /// <summary>
    /// What of an action is prefetched before it runs: its fields, and the parameters allocated after it. It covers the
    /// largest casting action whole (a ray cast with its copies and its hit record: 576 bytes), whose last lines the
    /// run writes.
    /// </summary>
    internal const int PrefetchedBytes = 640;

    /// <summary>
    /// The frames until a repeating action's next run (<see cref="RepeatingAction"/>; kept here, beside the flags the
    /// dispatch reads, so that the prefetch before a tick reads it without a call). Other actions leave it at 1.
    /// </summary>
    internal RepeatSchedule Schedule = new() { repeat = 1 };

    /// <summary>False when the next tick will not run the action's work (a repeating action between its runs), so nothing is prefetched for it.</summary>
    internal bool DueNextTick => Schedule.DueNext;

    /// <summary>
    /// Called just before a tick that runs this action, with the action's fields (and the parameters allocated after
    /// it) in cache: prefetch (<see cref="CachePrefetch.Object"/>) the objects the run reads beyond those, such as the
    /// variables its copies write (<see cref="HitStores.Prefetch"/>) or an event it raises. A hint only: read no
    /// parameter, change nothing. By default nothing.
    /// </summary>
    public virtual void PrefetchRun() { }

    /// <summary>The machine that runs this action.</summary>
    public StateMachine Machine { get; internal set; } = null!;

    /// <summary>The state whose list holds this action.</summary>
    public State State { get; internal set; } = null!;

    /// <summary>The scene object that carries the machine.</summary>
    public SceneObject Owner => Machine.Object;

    /// <summary>The action's class name, as designers see it and as reports are prefixed with.</summary>
    public string Name => GetType().Name;

    /// <summary>True once the action has called <see cref="Finish"/> in the current visit of its state.</summary>
    public bool IsFinished => Finished;

    /// <summary>True while the action's state is active and the action has been entered in this visit.</summary>
    public bool IsActive => Entered && Machine != null && Machine.IsCurrent(this);

    /// <summary>Gives the parameters their designer defaults; runs when the action is created, before a file's values.</summary>
    public virtual void ResetParameters() { }

    /// <summary>Runs once when the machine initialises, for every action of every state (turn on notification switches here).</summary>
    public virtual void Prepare() { }

    /// <summary>Runs when the action's state is entered.</summary>
    public virtual void EnterState() { }

    /// <summary>Runs every frame while the state is active, until the action finishes.</summary>
    public virtual void Tick() { }

    /// <summary>Runs every physics step while the state is active, once an action has turned on <see cref="StateMachine.notifyPhysicsTick"/>.</summary>
    public virtual void PhysicsTick() { }

    /// <summary>Runs every frame after the per-frame updates, once an action has turned on <see cref="StateMachine.notifyLateTick"/>.</summary>
    public virtual void LateTick() { }

    /// <summary>Runs when the state is left (for every action entered in that visit).</summary>
    public virtual void ExitState() { }

    /// <summary>A configuration check for the editor: an error text, or the empty string when all is well.</summary>
    public virtual string Validate() => "";

    /// <summary>Draws wire shapes and lines for the frame while the state is active.</summary>
    public virtual void DrawDebug() { }

    /// <summary>A collision of the owner began.</summary>
    public virtual void CollisionEntered(CollisionRecord collision) { }

    /// <summary>A collision of the owner goes on (once per physics step).</summary>
    public virtual void CollisionStayed(CollisionRecord collision) { }

    /// <summary>A collision of the owner ended.</summary>
    public virtual void CollisionExited(CollisionRecord collision) { }

    /// <summary>The owner's character controller hit a collider while moving.</summary>
    public virtual void ControllerCollided(ControllerHitRecord hit) { }

    /// <summary>A particle hit the owner; <paramref name="other"/> is the particles' object.</summary>
    public virtual void ParticleCollided(SceneObject other) { }

    /// <summary>Another collider began to overlap a trigger of the owner.</summary>
    public virtual void TriggerEntered(Collider other) { }

    /// <summary>Another collider goes on overlapping a trigger of the owner (once per physics step).</summary>
    public virtual void TriggerStayed(Collider other) { }

    /// <summary>Another collider stopped overlapping a trigger of the owner.</summary>
    public virtual void TriggerExited(Collider other) { }

    /// <summary>A 2D collision of the owner began.</summary>
    public virtual void Collision2DEntered(Collision2DRecord collision) { }

    /// <summary>A 2D collision of the owner goes on (once per physics step).</summary>
    public virtual void Collision2DStayed(Collision2DRecord collision) { }

    /// <summary>A 2D collision of the owner ended.</summary>
    public virtual void Collision2DExited(Collision2DRecord collision) { }

    /// <summary>Another 2D collider began to overlap a 2D trigger of the owner.</summary>
    public virtual void Trigger2DEntered(Collider2D other) { }

    /// <summary>Another 2D collider goes on overlapping a 2D trigger of the owner (once per physics step).</summary>
    public virtual void Trigger2DStayed(Collider2D other) { }

    /// <summary>Another 2D collider stopped overlapping a 2D trigger of the owner.</summary>
    public virtual void Trigger2DExited(Collider2D other) { }

    /// <summary>
    /// Marks the action finished for this visit of its state: it gets no further per-frame or contact hooks
    /// until the state is entered again. When every action of the state has finished, the state raises "FINISHED".
    /// </summary>
    public void Finish() => Machine?.FinishAction(this);

    /// <summary>Raises <paramref name="ev"/> in the owning machine; an empty reference raises nothing.</summary>
    public void RaiseEvent(EventRef? ev)
    {
        if (ev == null || ev.IsEmpty || Machine == null) return;
        Machine.ProcessEvent(ev.Name, this);
    }

    /// <summary>
    /// Raises <paramref name="ev"/> towards <paramref name="target"/>: the owning machine when the target is unset,
    /// else the machines of the target's object (all, or the one it names). An empty reference raises nothing.
    /// </summary>
    public void RaiseEvent(EventRef? ev, EventTarget? target)
    {
        if (ev == null || ev.IsEmpty || Machine == null) return;
        if (target == null || target.IsUnset)
        {
            Machine.ProcessEvent(ev.Name, this);
            return;
        }
        var obj = target.GameObject.Resolve(Owner);
        if (obj == null) return;
        StateMachine.SendEvent(obj, ev.Name, target.MachineName, this);
    }

    /// <summary>Records <paramref name="text"/> as an error entry of the machine's log, prefixed by the class name and " : ".</summary>
    public void ReportError(string text) => Report(LogLevel.Error, text);

    /// <summary>Records <paramref name="text"/> as a warning entry of the machine's log, prefixed by the class name and " : ".</summary>
    public void ReportWarning(string text) => Report(LogLevel.Warning, text);

    /// <summary>Records <paramref name="text"/> as an information entry of the machine's log, prefixed by the class name and " : ".</summary>
    public void ReportInformation(string text) => Report(LogLevel.Information, text);

    private void Report(LogLevel level, string text) => Machine.Log.Write(level, Name + " : " + text, Machine);

    /// <inheritdoc/>
    public override string ToString() => State == null ? Name : $"{Name} in \"{State.Name}\"";
}
