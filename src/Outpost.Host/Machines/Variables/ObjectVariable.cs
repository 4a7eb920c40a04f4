using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>
/// A scene-object variable. Writing a different object into it tells <see cref="ValueChanged"/>'s subscribers;
/// an object that has been destroyed reads as none.
/// </summary>
public sealed class ObjectVariable(string name, SceneObject? value = null) : Variable(name)
{
    private SceneObject? _value = value;

    /// <summary>Subscribers told when a different object is written.</summary>
    public ChangeListeners ValueChanged { get; } = new();

    /// <summary>The object, or null when none or destroyed.</summary>
    public SceneObject? Value
    {
        get => SceneObject.IsAlive(_value) ? _value : null;
        set
        {
            if (ReferenceEquals(_value, value)) return;
            _value = value;
            ValueChanged.Raise();
        }
    }

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Object;

    /// <inheritdoc/>
    public override object? BoxedValue => Value;
}
