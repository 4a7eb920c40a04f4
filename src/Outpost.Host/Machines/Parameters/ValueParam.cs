using System.Globalization;

namespace Outpost.Host.Machines;

/// <summary>A bindable parameter holding a plain value of type <typeparamref name="T"/>.</summary>
public abstract class ValueParam<T> : Param
{
    private T _value;
    private Variable<T>? _variable;

    /// <summary>Creates a parameter holding <paramref name="value"/>, not none and unbound.</summary>
    private protected ValueParam(T value) => _value = value;

    /// <summary>The value: the bound variable's when bound, else the parameter's own.</summary>
    public T Value
    {
        get => _variable is null ? _value : _variable.Value;
        set
        {
            if (_variable is null)
            {
                _value = value;
                NoteValueWrite();
            }
            else _variable.Value = value;
        }
    }

    /// <inheritdoc/>
    public override Variable? BoundVariable => _variable;

    /// <inheritdoc/>
    public override bool Accepts(Variable variable) => variable is Variable<T> && variable.Kind == Kind;

    /// <summary>Unbinds the parameter and gives it <paramref name="value"/> of its own; it is no longer none.</summary>
    public void SetLiteral(T value)
    {
        _variable = null;
        _value = value;
        IsNone = false;
        NoteBindingChange();
    }

    /// <summary>The bound variable, typed; null for a literal or none.</summary>
    internal Variable<T>? TypedVariable => _variable;

    /// <summary>The kind's zero.</summary>
    private protected virtual T Zero => default!;

    private protected override void BindCore(Variable? variable) => _variable = (Variable<T>?)variable;

    private protected override void ClearLiteral() => _value = Zero;

    private protected override string LiteralText() => Convert.ToString(_value, CultureInfo.InvariantCulture) ?? "";
}
