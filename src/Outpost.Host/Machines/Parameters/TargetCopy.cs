using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>
/// An action's copy of a <see cref="TargetParam"/> it resolves on every run (see <see cref="ParamCopy{T}"/>): the
/// owner choice, and the specified object's literal or variable, without a visit to the target's objects.
/// </summary>
public struct TargetCopy
{
    private TargetParam? _source;
    private ObjectVariable? _variable;
    private SceneObject? _literal;
    private bool _owner;
    private int _version;

    /// <summary>What <paramref name="target"/> (the action's field) selects for <paramref name="owner"/>: the owner, the specified object, or null.</summary>
    public SceneObject? Resolve(TargetParam target, SceneObject? owner)
    {
        if (!ReferenceEquals(target, _source) || _version != Param.CopyVersion) Take(target);
        if (_owner) return SceneObject.IsAlive(owner) ? owner : null;
        return _variable is null ? (SceneObject.IsAlive(_literal) ? _literal : null) : _variable.Value;
    }

    private void Take(TargetParam target)
    {
        target.Copied = true;
        _version = target.Specified.MarkCopied(value: true);
        _source = target;
        _owner = target.SelectsOwner;
        _variable = target.Specified.TypedVariable;
        _literal = _variable is null ? target.Specified.Value : null;
    }
}
