using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// The base of the actions that write settings to a configurable joint: the joint is chosen by these two
/// parameters, ahead of each action's own, and written once on entry, then on every frame while
/// <see cref="EveryFrame"/> holds. The joint is kept while it exists and the selection still names what it was found
/// from; a joint that has ceased to exist, another target object or another component makes the next write look it
/// up again. Without a joint a write does nothing.
/// </summary>
public abstract class ConfigurableJointAction : StateAction
{
    /// <summary>The object carrying the configurable joint; used only when <see cref="OrComponent"/> is none.</summary>
    public TargetParam gameObject = null!;

    /// <summary>A specific configurable joint, for objects that carry several.</summary>
    public AssetParam<ConfigurableJoint> OrComponent = null!;

    private ConfigurableJoint? _joint;
    private object? _source;

    /// <summary>True keeps the action writing on every frame; false finishes it after the write on entry.</summary>
    protected abstract bool EveryFrame { get; }

    /// <summary>Writes the action's settings to <paramref name="joint"/>.</summary>
    protected abstract void Apply(ConfigurableJoint joint);

    /// <summary>Clears <see cref="gameObject"/> (it then selects the owner) and sets <see cref="OrComponent"/> to none.</summary>
    public override void ResetParameters()
    {
        gameObject = null!;
        OrComponent = AssetParam<ConfigurableJoint>.None();
    }

    /// <inheritdoc/>
    public override string Validate() =>
        OrComponent.IsNone && Resolve(gameObject) is { } obj && obj.GetComponent<ConfigurableJoint>() == null
            ? $"{obj.Name} has no ConfigurableJoint"
            : "";

    /// <inheritdoc/>
    public override void EnterState()
    {
        Write();
        if (!EveryFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => Write();

    private void Write()
    {
        if (Find() is { } joint) Apply(joint);
    }

    private ConfigurableJoint? Find()
    {
        object? source = OrComponent.IsNone ? gameObject.Resolve(Owner) : OrComponent.Value;
        if (_joint is { Exists: true } && ReferenceEquals(source, _source)) return _joint;
        _source = source;
        _joint = source switch
        {
            SceneObject obj => obj.GetComponent<ConfigurableJoint>(),
            ConfigurableJoint joint => joint,
            _ => null,
        };
        return _joint;
    }
}
