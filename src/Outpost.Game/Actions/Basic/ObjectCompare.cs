using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Basic;

/// <summary>
/// Tells whether an object (a variable filled by a cast, say) is a given one, the owner by default: sends
/// <see cref="equalEvent"/> when it is and <see cref="notEqualEvent"/> when it is not, on entry and, with
/// <see cref="everyFrame"/>, on every frame. Nothing equals a missing or destroyed object.
/// </summary>
public sealed class ObjectCompare : StateAction
{
    /// <summary>The object to test.</summary>
    public ObjectParam objectVariable = null!;

    /// <summary>The object it should be: the owner, or a specified one.</summary>
    public TargetParam compareTo = null!;

    /// <summary>Sent when both are the same live object.</summary>
    public EventRef equalEvent = null!;

    /// <summary>Sent when they are not.</summary>
    public EventRef notEqualEvent = null!;

    /// <summary>True when both are the same live object.</summary>
    public BoolParam storeResult = null!;

    /// <summary>Compare again on every frame while the state is active.</summary>
    public bool everyFrame;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        objectVariable = ObjectParam.None();
        compareTo = new TargetParam();
        equalEvent = new EventRef();
        notEqualEvent = new EventRef();
        storeResult = BoolParam.None();
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        Compare();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => Compare();

    private void Compare()
    {
        var obj = objectVariable.Value;
        var same = SceneObject.IsAlive(obj) && ReferenceEquals(obj, Resolve(compareTo));
        storeResult.Value = same;
        RaiseEvent(same ? equalEvent : notEqualEvent);
    }
}
