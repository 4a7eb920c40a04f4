using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// The configurable joint that a joint action writes to: the given component, else the first configurable joint on
/// the target object. It is kept while it exists and the selection still names what it was found from; a joint that
/// has ceased to exist, another target object or another component makes the next application look it up again.
/// </summary>
internal struct JointLookup
{
    private ConfigurableJoint? _joint;
    private object? _source;

    /// <summary>The joint to write to now, or null when there is none (the application then does nothing).</summary>
    public ConfigurableJoint? Find(TargetParam gameObject, AssetParam<ConfigurableJoint> orComponent, SceneObject owner)
    {
        object? source = orComponent.IsNone ? gameObject.Resolve(owner) : orComponent.Value;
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
