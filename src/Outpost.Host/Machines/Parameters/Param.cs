namespace Outpost.Host.Machines;

/// <summary>
/// A bindable parameter of an action: it holds a value of its own and may instead be bound to a machine
/// variable of its kind, in which case reads and writes go straight to the variable. A parameter the designer
/// left unset is none: it is bound to nothing, reads as its kind's zero until something writes it, and a write
/// changes only the parameter itself.
/// </summary>
public abstract class Param
{
    /// <summary>True when the designer left the parameter unset.</summary>
    public bool IsNone { get; private protected set; }

    /// <summary>The variable the parameter is bound to, or null.</summary>
    public abstract Variable? BoundVariable { get; }

    /// <summary>True when bound to a variable.</summary>
    public bool IsBound => BoundVariable != null;

    /// <summary>The kind of variable the parameter binds to.</summary>
    public abstract VariableKind Kind { get; }

    /// <summary>What the parameter binds to, for messages ("a float variable").</summary>
    public virtual string BindingDescription => $"{VariableKinds.WithArticle(Kind)} variable";

    /// <summary>Whether the parameter may be bound to <paramref name="variable"/>.</summary>
    public abstract bool Accepts(Variable variable);

    /// <summary>Binds the parameter to <paramref name="variable"/>; it is no longer none.</summary>
    /// <exception cref="ArgumentException">The variable is of another kind.</exception>
    public void Bind(Variable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (!Accepts(variable))
            throw new ArgumentException($"{GetType().Name} binds to {BindingDescription}; \"{variable.Name}\" is {VariableKinds.WithArticle(variable.Kind)} variable", nameof(variable));
        BindCore(variable);
        IsNone = false;
    }

    /// <summary>Makes the parameter none: unbound, holding its kind's zero.</summary>
    public void SetNone()
    {
        BindCore(null);
        ClearLiteral();
        IsNone = true;
    }

    /// <summary>Sets or clears the binding without checks.</summary>
    private protected abstract void BindCore(Variable? variable);

    /// <summary>Puts the kind's zero into the parameter's own value.</summary>
    private protected abstract void ClearLiteral();

    /// <inheritdoc/>
    public override string ToString() => IsNone ? "(none)" : BoundVariable is { } v ? $"{{var {v.Name}}}" : $"{LiteralText()}";

    /// <summary>The parameter's own value as text.</summary>
    private protected abstract string LiteralText();
}
