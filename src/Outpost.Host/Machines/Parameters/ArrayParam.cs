namespace Outpost.Host.Machines;

/// <summary>
/// A bindable array parameter: elements of one kind (<see cref="ElementKind"/>), held by the parameter or by
/// the array variable it is bound to. Fields declare their element kind with <see cref="ArrayOfAttribute"/>
/// (scene objects when they do not).
/// </summary>
public sealed class ArrayParam : Param
{
    private readonly ValueArray _own;
    private ArrayVariable? _variable;

    /// <summary>A fresh, empty array parameter for scene objects.</summary>
    public ArrayParam() : this(VariableKind.Object) { }

    /// <summary>A fresh, empty array parameter for elements of <paramref name="elementKind"/>.</summary>
    public ArrayParam(VariableKind elementKind)
    {
        _own = ValueArray.Create(elementKind);
        ElementKind = elementKind;
    }

    /// <summary>The kind of the elements.</summary>
    public VariableKind ElementKind { get; }

    /// <summary>The elements: the bound variable's when bound, else the parameter's own.</summary>
    public ValueArray Value => _variable?.Value ?? _own;

    /// <summary>The elements typed as <typeparamref name="T"/> (see <see cref="ValueArray.ElementType"/>).</summary>
    public ValueArray<T> Items<T>() => (ValueArray<T>)Value;

    /// <summary>The number of elements.</summary>
    public int Length => Value.Length;

    /// <summary>Sets the number of elements.</summary>
    public void Resize(int length) => Value.Resize(length);

    /// <inheritdoc/>
    public override Variable? BoundVariable => _variable;

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Array;

    /// <inheritdoc/>
    public override string BindingDescription => $"an array variable of {VariableKinds.Name(ElementKind)}";

    /// <inheritdoc/>
    public override bool Accepts(Variable variable) => variable is ArrayVariable a && a.ElementKind == ElementKind;

    /// <summary>Unbinds the parameter; it holds its own elements again and is no longer none.</summary>
    public void SetLiteral()
    {
        _variable = null;
        IsNone = false;
    }

    private protected override void BindCore(Variable? variable) => _variable = (ArrayVariable?)variable;

    private protected override void ClearLiteral() => _own.Resize(0);

    private protected override string LiteralText() => $"[{_own.Length} {VariableKinds.Name(ElementKind)}]";
}
