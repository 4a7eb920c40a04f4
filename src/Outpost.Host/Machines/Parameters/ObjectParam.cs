using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>
/// A bindable scene-object parameter. <see cref="ValueChanged"/> tells its subscribers when a different object
/// is written into the parameter, or into the variable it is bound to (by any writer). A destroyed object reads
/// as none.
/// </summary>
public sealed class ObjectParam : Param
{
    private SceneObject? _value;
    private ObjectVariable? _variable;
    private readonly ChangeListeners _ownListeners = new();

    /// <summary>A fresh parameter holding no object (not none).</summary>
    public ObjectParam() { }

    /// <summary>A fresh parameter holding <paramref name="value"/>.</summary>
    public ObjectParam(SceneObject? value) => _value = value;

    /// <summary>A new parameter that is none.</summary>
    public static ObjectParam None() { var p = new ObjectParam(); p.SetNone(); return p; }

    /// <summary>The object, or null.</summary>
    public SceneObject? Value
    {
        get => _variable is null ? (SceneObject.IsAlive(_value) ? _value : null) : _variable.Value;
        set
        {
            if (_variable is not null)
            {
                _variable.Value = value;
                return;
            }
            if (ReferenceEquals(_value, value)) return;
            _value = value;
            NoteValueWrite();
            _ownListeners.Raise();
        }
    }

    /// <summary>
    /// Subscribers told when a different object is written; identified by delegate (action and method).
    /// For a bound parameter these are the bound variable's subscribers.
    /// </summary>
    public ChangeListeners ValueChanged => _variable?.ValueChanged ?? _ownListeners;

    /// <inheritdoc/>
    public override Variable? BoundVariable => _variable;

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Object;

    /// <inheritdoc/>
    public override bool Accepts(Variable variable) => variable is ObjectVariable;

    /// <summary>Unbinds the parameter and gives it <paramref name="value"/>.</summary>
    public void SetLiteral(SceneObject? value)
    {
        _variable = null;
        _value = value;
        IsNone = false;
        NoteBindingChange();
    }

    /// <summary>The bound variable; null for a literal or none.</summary>
    internal ObjectVariable? TypedVariable => _variable;

    private protected override void BindCore(Variable? variable) => _variable = (ObjectVariable?)variable;

    private protected override void ClearLiteral() => _value = null;

    private protected override string LiteralText() => _value?.Name ?? "(no object)";

    /// <summary>Reads the value.</summary>
    public static implicit operator SceneObject?(ObjectParam p) => p.Value;
}
