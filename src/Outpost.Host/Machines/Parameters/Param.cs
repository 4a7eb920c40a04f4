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

    /// <summary>
    /// Counts changes of parameters that an action keeps a copy of (see <see cref="ParamCopy{T}"/>). A copy taken at
    /// another count is stale: one shared number tells a machine's tick that its copies hold, without a visit to
    /// each parameter's object. Starts at 1 so that a copy never taken (count 0) is never current.
    /// </summary>
    internal static int CopyVersion = 1;

    /// <summary>An action copied the parameter's binding: a new binding, literal or none moves <see cref="CopyVersion"/>.</summary>
    internal bool BindingCopied;

    /// <summary>An action copied the parameter's own value too: writing that value moves <see cref="CopyVersion"/> as well.</summary>
    internal bool ValueCopied;

    /// <summary>Marks the parameter copied (its value too when <paramref name="value"/>) and returns the count the copy holds at.</summary>
    internal int MarkCopied(bool value)
    {
        BindingCopied = true;
        if (value) ValueCopied = true;
        return Volatile.Read(ref CopyVersion);
    }

    /// <summary>A new binding, literal or none: every copy taken of this parameter is stale.</summary>
    private protected void NoteBindingChange()
    {
        if (BindingCopied) Interlocked.Increment(ref CopyVersion);
    }

    /// <summary>The parameter's own value was written: a copy of that value is stale.</summary>
    private protected void NoteValueWrite()
    {
        if (ValueCopied) Interlocked.Increment(ref CopyVersion);
    }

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
        NoteBindingChange();
    }

    /// <summary>Makes the parameter none: unbound, holding its kind's zero.</summary>
    public void SetNone()
    {
        BindCore(null);
        ClearLiteral();
        IsNone = true;
        NoteBindingChange();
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
