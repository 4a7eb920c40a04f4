using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Contact;

/// <summary>
/// Turns one kind of trigger notification of the owner into <see cref="sendEvent"/> at most once per object that
/// carries <see cref="collideTag"/>, remembering the objects that raised it until <see cref="resetFlag"/> is set.
/// The memory survives leaving and re-entering the state; destroyed objects drop out of it. Never finishes.
/// </summary>
public sealed class TriggerEventOncePerObject : StateAction
{
    private const int FirstPrune = 16;

    /// <summary>The one kind of notification watched.</summary>
    public TriggerKind trigger;

    /// <summary>Tag the other object must carry (exact; empty matches nothing).</summary>
    public StringParam collideTag = null!;

    /// <summary>Raised in the owning machine on the first match of each object.</summary>
    public EventRef sendEvent = null!;

    /// <summary>The object of the other collider of the last match.</summary>
    [VariableOnly] public ObjectParam storeCollider = null!;

    /// <summary>Read true at a notification of the watched kind: the memory is cleared first and the flag written back to false.</summary>
    public BoolParam resetFlag = null!;

    /// <summary>The object of the other collider of the last notification of the watched kind, matched or not.</summary>
    public ObjectParam gameObjectHit = null!;

    private readonly List<SceneObject> _alreadyHit = new();
    private int _pruneAt = FirstPrune;

    /// <summary>How many objects the memory holds.</summary>
    public int RememberedCount => _alreadyHit.Count;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        trigger = TriggerKind.enter;
        collideTag = new StringParam(SceneObject.Untagged);
        sendEvent = new EventRef();
        storeCollider = ObjectParam.None();
        resetFlag = BoolParam.None();
        gameObjectHit = ObjectParam.None();
        Forget();
    }

    /// <inheritdoc/>
    public override void Prepare()
    {
        Forget();
        Machine.TurnOnTrigger(trigger);
    }

    /// <inheritdoc/>
    public override string Validate() => PhysicsSetupCheck(Owner);

    /// <inheritdoc/>
    public override void TriggerEntered(Collider other) => OnTrigger(TriggerKind.enter, other);

    /// <inheritdoc/>
    public override void TriggerStayed(Collider other) => OnTrigger(TriggerKind.stay, other);

    /// <inheritdoc/>
    public override void TriggerExited(Collider other) => OnTrigger(TriggerKind.exit, other);

    private void OnTrigger(TriggerKind kind, Collider other)
    {
        if (trigger != kind) return;
        if (resetFlag.Value)
        {
            Forget();
            resetFlag.Value = false;
        }
        var hit = Machine.lastTriggerCollider?.Object ?? other.Object;
        gameObjectHit.Value = hit;
        if (!CollisionFilter.TagPasses(collideTag, hit) || Remembers(hit)) return;
        storeCollider.Value = other.Object;
        RaiseEvent(sendEvent);
        Remember(hit);
    }

    private bool Remembers(SceneObject obj)
    {
        for (var i = 0; i < _alreadyHit.Count; i++)
            if (ReferenceEquals(_alreadyHit[i], obj)) return true;
        return false;
    }

    private void Remember(SceneObject obj)
    {
        // Spawned objects come and go for a whole session: destroyed ones are dropped whenever the memory has
        // doubled since the last sweep, which keeps it to about the objects still alive at no per-notification cost.
        if (_alreadyHit.Count >= _pruneAt)
        {
            _alreadyHit.RemoveAll(static o => !SceneObject.IsAlive(o));
            _pruneAt = Math.Max(FirstPrune, _alreadyHit.Count * 2);
        }
        _alreadyHit.Add(obj);
    }

    private void Forget()
    {
        _alreadyHit.Clear();
        _pruneAt = FirstPrune;
    }
}
