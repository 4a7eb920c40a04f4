namespace Outpost.Host.Scene;

/// <summary>
/// A piece of behaviour or data carried by a <see cref="SceneObject"/>. The scene calls the lifecycle
/// methods at fixed moments of the frame; each does nothing unless a subclass overrides it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool CreatedCalled;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool Destroyed;
    internal bool Destroying;

    /// <summary>
    /// Repeating hooks the component overrides but has nothing to do in for now, one bit per <see cref="FrameHook"/>
    /// (and <see cref="QuietUnlessDebugging"/>): the frame leaves them uncalled, which changes nothing but the cost.
    /// </summary>
    internal int QuietHooks;

    /// <summary>A quiet bit: the debug-drawing hook is called only while debug drawing is on.</summary>
    internal const int QuietUnlessDebugging = 1 << 4;

    /// <summary>
    /// Called before this component's next repeating call, while the frame works on earlier components, to prefetch
    /// (<see cref="CachePrefetch"/>) what that call reads: stage 1 a few components ahead, with the component's own
    /// first lines in cache; each later stage one component nearer, when what the stage before asked for has had a
    /// call's time to arrive, so each follows one more level of references; the last comes just before the call.
    /// Only hints: nothing is read beyond those references and nothing changes.
    /// </summary>
    internal virtual void Prefetch(int stage) { }

    /// <summary>The object that carries this component.</summary>
    public SceneObject Object { get; internal set; } = null!;

    /// <summary>The scene of <see cref="Object"/>.</summary>
    public Scene Scene => Object.Scene;

    /// <summary>The transform of <see cref="Object"/>.</summary>
    public Transform Transform => Object.Transform;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool Exists => !Destroyed;

    /// <summary>
    /// When true the component also receives its calls while the scene is in editing mode
    /// (<see cref="Scene.IsEditing"/>); otherwise it is left alone there.
    /// </summary>
    public virtual bool RunsWhileEditing => false;

    /// <summary>Whether the component is switched on. Disabled components get no per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Set before the component joins an object, the flag simply takes effect when it is added.
            if (!Destroyed && Object != null) Object.Scene.Lifecycle.Refresh(this);
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !Destroyed && _enabled && Object != null && Object.ActiveInHierarchy;

    /// <summary>Destroys this component: it is disabled, told it is destroyed and removed from its object.</summary>
    public void Destroy()
    {
        if (Destroyed || Object == null) return;
        Object.Scene.Lifecycle.DestroyComponent(this);
    }

    /// <summary>
    /// Calls a method declared on this component's own class, by name, after <paramref name="delay"/> seconds
    /// of game time. An unknown name is logged as a warning and nothing is scheduled.
    /// </summary>
    public void Invoke(string methodName, float delay) => Object.Scene.DelayedCalls.Schedule(this, methodName, delay);

    /// <summary>True while a delayed call of this component is waiting.</summary>
    public bool IsInvoking() => Object != null && Object.Scene.DelayedCalls.IsPending(this);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Object.Scene.DelayedCalls.Cancel(this);

    /// <summary>Finds a component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>Called once when the component first becomes part of an active object.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Tells the component its object's layer changed, for what it keeps derived from the layer.</summary>
    internal virtual void LayerChanged() { }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Called once before the component's first frame.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Called once per fixed physics step, before the physics world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Called once per rendered frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Called once per frame after every component's <see cref="OnFrame"/> and the due delayed calls.</summary>
    protected internal virtual void OnAfterUpdate() { }

    /// <summary>Called once per frame when debug drawing is collected.</summary>
    protected internal virtual void OnDrawDebug() { }

    /// <summary>Called each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Called once when the component is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// True when <paramref name="ok"/>; otherwise refuses <paramref name="value"/> for <paramref name="field"/> (a content error
    /// while a file is read, one warning at run time; see <see cref="ValueRefusal"/>) and returns false, so the setter keeps the old value.
    /// </summary>
    protected bool Accept<T>(bool ok, string field, T value, string accepts)
    {
        // Generic so that a setter that accepts (every frame, for some) boxes nothing; only a refusal does.
        if (!ok) ValueRefusal.Refuse(this, field, value, accepts);
        return ok;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} on {Object?.Name}";
}
