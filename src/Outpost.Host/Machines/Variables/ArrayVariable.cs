namespace Outpost.Host.Machines;

/// <summary>A variable holding an array of elements of one kind.</summary>
public sealed class ArrayVariable : Variable
{
    /// <summary>Creates an empty array variable for elements of <paramref name="elementKind"/>.</summary>
    /// <param name="name">The variable's name.</param>
    /// <param name="elementKind">The kind of the elements.</param>
    /// <param name="enumType">For enumeration elements, the enumeration.</param>
    public ArrayVariable(string name, VariableKind elementKind, Type? enumType = null) : base(name)
    {
        Value = ValueArray.Create(elementKind);
        EnumType = enumType;
    }

    /// <summary>The elements.</summary>
    public ValueArray Value { get; }

    /// <summary>The kind of the elements.</summary>
    public VariableKind ElementKind => Value.ElementKind;

    /// <summary>For enumeration elements, the enumeration; else null.</summary>
    public Type? EnumType { get; }

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Array;

    /// <inheritdoc/>
    public override object? BoxedValue => $"[{Value.Length} {VariableKinds.Name(ElementKind)}]";
}
