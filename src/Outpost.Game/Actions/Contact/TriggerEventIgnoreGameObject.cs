using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Contact;

/// <summary>
/// Turns one kind of trigger notification of the owner into <see cref="sendEvent"/> when the other object carries
/// <see cref="collideTag"/>, except for the one object that <see cref="ignoreThis"/> specifies.
/// <see cref="gameObjectHit"/> shows the object of every notification of the kind, matched or not. Never finishes.
/// </summary>
public sealed class TriggerEventIgnoreGameObject : StateAction
{
    /// <summary>The object whose notifications raise nothing; selecting the owner (or none) ignores nothing.</summary>
    public TargetParam ignoreThis = null!;

    /// <summary>The one kind of notification watched.</summary>
    public TriggerKind trigger;

    /// <summary>Tag the other object must carry (exact; empty matches nothing).</summary>
    public StringParam collideTag = null!;

    /// <summary>Raised in the owning machine on a match.</summary>
    public EventRef sendEvent = null!;

    /// <summary>The object of the other collider of the last match.</summary>
    [VariableOnly] public ObjectParam storeCollider = null!;

    /// <summary>The object of the other collider of the last notification of the watched kind, matched or not.</summary>
    public ObjectParam gameObjectHit = null!;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        ignoreThis = null!;
        trigger = TriggerKind.enter;
        collideTag = new StringParam(Host.Scene.SceneObject.Untagged);
        sendEvent = new EventRef();
        storeCollider = ObjectParam.None();
        gameObjectHit = ObjectParam.None();
    }

    /// <inheritdoc/>
    public override void Prepare() => Machine.TurnOnTrigger(trigger);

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
        var hit = Machine.lastTriggerCollider?.Object ?? other.Object;
        gameObjectHit.Value = hit;
        if (!CollisionFilter.TagPasses(collideTag, hit)) return;
        if (!ignoreThis.SelectsOwner && ReferenceEquals(ignoreThis.Specified.Value, hit)) return;
        storeCollider.Value = other.Object;
        RaiseEvent(sendEvent);
    }
}
