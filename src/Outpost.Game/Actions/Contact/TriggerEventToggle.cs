using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Contact;

/// <summary>
/// Watches overlap begin and end on the owner, or on any object through its contact proxies, for objects that
/// match <see cref="collideTag"/> (empty: every object): raises <see cref="triggerEnterEvent"/> and
/// <see cref="triggerExitEvent"/> and keeps <see cref="isTriggered"/> true from a matching begin to a matching end.
/// Follows the watched object when the parameter naming it changes. Never finishes.
/// </summary>
public sealed class TriggerEventToggle : StateAction
{
    /// <summary>The object whose trigger notifications are watched: the owner, or an object through its proxies.</summary>
    public TargetParam gameObject = null!;

    /// <summary>Tag the other object must carry (none or empty: every object).</summary>
    public StringParam collideTag = null!;

    /// <summary>Raised in the owning machine when a matching overlap begins.</summary>
    public EventRef triggerEnterEvent = null!;

    /// <summary>Raised in the owning machine when a matching overlap ends.</summary>
    public EventRef triggerExitEvent = null!;

    /// <summary>Written true at a matching begin and false at a matching end (a toggle: it does not count objects).</summary>
    public BoolParam isTriggered = null!;

    /// <summary>The object of the other collider of the last match, begin or end.</summary>
    [VariableOnly] public ObjectParam storeCollider = null!;

    private readonly ProxyLink _cachedEnterProxy = new();
    private readonly ProxyLink _cachedExitProxy = new();
    private readonly Action<Collider> _onEnter;
    private readonly Action<Collider> _onExit;
    private readonly Action _onWatchedChanged;
    private ChangeListeners? _subscribed;

    /// <summary>Creates the action with its handlers bound once, so that registering them allocates nothing.</summary>
    public TriggerEventToggle()
    {
        _onEnter = TriggerEnter;
        _onExit = TriggerExit;
        _onWatchedChanged = UpdateCallback;
    }

    private bool ObjectMode => !gameObject.SelectsOwner;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = new TargetParam();
        collideTag = new StringParam("");
        triggerEnterEvent = new EventRef();
        triggerExitEvent = new EventRef();
        isTriggered = BoolParam.None();
        storeCollider = ObjectParam.None();
    }

    /// <inheritdoc/>
    public override void Prepare()
    {
        gameObject ??= new TargetParam();
        if (ObjectMode)
        {
            GetProxyComponent();
            return;
        }
        Machine.notifyTriggerEnter = true;
        Machine.notifyTriggerExit = true;
    }

    /// <inheritdoc/>
    public override string Validate() => PhysicsSetupCheck(Resolve(gameObject));

    /// <inheritdoc/>
    public override void EnterState()
    {
        if (!ObjectMode) return;
        // The watched object may have changed while the state was inactive: the cached proxies must follow it.
        var watched = gameObject.Specified.Value;
        if (!_cachedEnterProxy.Follows(watched) || !_cachedExitProxy.Follows(watched)) GetProxyComponent();
        AddCallback();
        _subscribed = gameObject.Specified.ValueChanged;
        _subscribed.Add(_onWatchedChanged);
    }

    /// <inheritdoc/>
    public override void ExitState()
    {
        if (!ObjectMode) return;
        RemoveCallback();
        _subscribed?.Remove(_onWatchedChanged);
        _subscribed = null;
    }

    /// <inheritdoc/>
    public override void TriggerEntered(Collider other)
    {
        if (!ObjectMode) TriggerEnter(other);
    }

    /// <inheritdoc/>
    public override void TriggerExited(Collider other)
    {
        if (!ObjectMode) TriggerExit(other);
    }

    private void TriggerEnter(Collider other)
    {
        if (!TagMatches(collideTag, other)) return;
        isTriggered.Value = true;
        storeCollider.Value = other.Object;
        RaiseEvent(triggerEnterEvent);
    }

    private void TriggerExit(Collider other)
    {
        if (!TagMatches(collideTag, other)) return;
        isTriggered.Value = false;
        storeCollider.Value = other.Object;
        RaiseEvent(triggerExitEvent);
    }

    private void GetProxyComponent()
    {
        var watched = gameObject.Specified.Value;
        _cachedEnterProxy.Fetch(watched, TriggerKind.enter);
        _cachedExitProxy.Fetch(watched, TriggerKind.exit);
    }

    private void AddCallback()
    {
        _cachedEnterProxy.Attach(_onEnter);
        _cachedExitProxy.Attach(_onExit);
    }

    private void RemoveCallback()
    {
        _cachedEnterProxy.Detach(_onEnter);
        _cachedExitProxy.Detach(_onExit);
    }

    private void UpdateCallback()
    {
        RemoveCallback();
        GetProxyComponent();
        AddCallback();
    }
}
