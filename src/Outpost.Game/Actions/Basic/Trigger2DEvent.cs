using Outpost.Host.Machines;
using Outpost.Host.Physics2D;

namespace Outpost.Game.Actions.Basic;

/// <summary>
/// Raises an event when a 2D collider begins, goes on or stops overlapping a 2D trigger of the owner (one kind per
/// action), optionally only for objects with a tag, and stores the other object first. Never finishes.
/// </summary>
public sealed class Trigger2DEvent : StateAction
{
    /// <summary>The one kind of 2D trigger notification watched.</summary>
    public TriggerKind trigger;

    /// <summary>Tag the other object must carry; none or empty takes every object.</summary>
    public StringParam collideTag = null!;

    /// <summary>Raised for each overlap that passes.</summary>
    public EventRef sendEvent = null!;

    /// <summary>The other collider's object.</summary>
    [VariableOnly]
    public ObjectParam storeCollider = null!;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        trigger = TriggerKind.enter;
        collideTag = StringParam.None();
        sendEvent = new EventRef();
        storeCollider = ObjectParam.None();
    }

    /// <inheritdoc/>
    public override void Prepare() => Machine.TurnOnTrigger(trigger);

    /// <inheritdoc/>
    public override string Validate() => PhysicsSetupCheck(Owner);

    /// <inheritdoc/>
    public override void Trigger2DEntered(Collider2D other) => On(TriggerKind.enter, other);

    /// <inheritdoc/>
    public override void Trigger2DStayed(Collider2D other) => On(TriggerKind.stay, other);

    /// <inheritdoc/>
    public override void Trigger2DExited(Collider2D other) => On(TriggerKind.exit, other);

    private void On(TriggerKind kind, Collider2D other)
    {
        if (kind != trigger) return;
        var tag = collideTag.IsNone ? "" : collideTag.Value;
        if (tag.Length > 0 && !string.Equals(other.Object.Tag, tag, StringComparison.Ordinal)) return;
        storeCollider.Value = other.Object;
        RaiseEvent(sendEvent);
    }
}
