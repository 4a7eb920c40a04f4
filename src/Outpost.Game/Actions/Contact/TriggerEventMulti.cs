using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Contact;

/// <summary>
/// Watches one kind of trigger notification of the owner, or of any object through its contact proxy, and raises
/// the event of every tag/event pair whose tag matches the other object (an empty tag matches every object), in
/// list order. Follows the watched object when the parameter naming it changes. Never finishes.
/// </summary>
public sealed class TriggerEventMulti : StateAction
{
    /// <summary>Tag of each pair (none or empty: every object).</summary>
    public StringParam[] collideTags = null!;

    /// <summary>Event of each pair: <c>sendEvents[i]</c> belongs to <c>collideTags[i]</c>.</summary>
    public EventRef[] sendEvents = null!;

    /// <summary>The object whose trigger notifications are watched: the owner, or an object through its proxy.</summary>
    public TargetParam gameObject = null!;

    /// <summary>The one kind of notification watched.</summary>
    public TriggerKind trigger;

    /// <summary>The object of the other collider of the last match.</summary>
    [VariableOnly] public ObjectParam storeCollider = null!;

    private readonly ProxyLink _cachedProxy = new();
    private readonly Action<Collider> _onEnter;
    private readonly Action<Collider> _onStay;
    private readonly Action<Collider> _onExit;
    private readonly Action _onWatchedChanged;
    private ChangeListeners? _subscribed;

    /// <summary>Creates the action with its handlers bound once, so that registering them allocates nothing.</summary>
    public TriggerEventMulti()
    {
        _onEnter = TriggerEnter;
        _onStay = TriggerStay;
        _onExit = TriggerExit;
        _onWatchedChanged = UpdateCallback;
    }

    private bool ObjectMode => !gameObject.SelectsOwner;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        collideTags = [];
        sendEvents = [];
        gameObject = new TargetParam();
        trigger = TriggerKind.enter;
        storeCollider = ObjectParam.None();
    }

    /// <inheritdoc/>
    public override void Prepare()
    {
        gameObject ??= new TargetParam();
        if (ObjectMode) GetProxyComponent();
        else Machine.TurnOnTrigger(trigger);
    }

    /// <inheritdoc/>
    public override string Validate() => PhysicsSetupCheck(Resolve(gameObject));

    /// <inheritdoc/>
    public override void EnterState()
    {
        if (!ObjectMode) return;
        // The watched object may have changed while the state was inactive: the cached proxy must follow it.
        if (!_cachedProxy.Follows(gameObject.Specified.Value)) GetProxyComponent();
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
    public override void TriggerStayed(Collider other)
    {
        if (!ObjectMode) TriggerStay(other);
    }

    /// <inheritdoc/>
    public override void TriggerExited(Collider other)
    {
        if (!ObjectMode) TriggerExit(other);
    }

    private void TriggerEnter(Collider other) => OnTrigger(TriggerKind.enter, other);

    private void TriggerStay(Collider other) => OnTrigger(TriggerKind.stay, other);

    private void TriggerExit(Collider other) => OnTrigger(TriggerKind.exit, other);

    private void OnTrigger(TriggerKind kind, Collider other)
    {
        if (trigger != kind) return;
        // Only whole pairs count: a tag without an event, or an event without a tag, takes no part.
        var pairs = Math.Min(collideTags.Length, sendEvents.Length);
        for (var i = 0; i < pairs; i++)
        {
            if (!TagMatches(collideTags[i], other)) continue;
            StoreCollisionInfo(other);
            RaiseEvent(sendEvents[i]);
        }
    }

    private void StoreCollisionInfo(Collider other) => storeCollider.Value = other.Object;

    private void GetProxyComponent() => _cachedProxy.Fetch(gameObject.Specified.Value, trigger);

    private void AddCallback() => _cachedProxy.Attach(Handler);

    private void RemoveCallback() => _cachedProxy.Detach(Handler);

    private Action<Collider>? Handler => trigger switch
    {
        TriggerKind.enter => _onEnter,
        TriggerKind.stay => _onStay,
        TriggerKind.exit => _onExit,
        _ => null,
    };

    private void UpdateCallback()
    {
        RemoveCallback();
        GetProxyComponent();
        AddCallback();
    }
}
