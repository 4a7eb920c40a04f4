namespace Outpost.Host.Machines;

/// <summary>A variable holding a value of one enumeration, stored by its number.</summary>
public sealed class EnumVariable : Variable
{
    /// <summary>Creates the variable for <paramref name="enumType"/> with the number <paramref name="value"/>.</summary>
    public EnumVariable(string name, Type enumType, int value = 0) : base(name)
    {
        if (!enumType.IsEnum || Enum.GetUnderlyingType(enumType) != typeof(int))
            throw new ArgumentException($"{enumType.Name} is not an enumeration stored as int", nameof(enumType));
        EnumType = enumType;
        Value = value;
    }

    /// <summary>The enumeration.</summary>
    public Type EnumType { get; }

    /// <summary>The number of the current value.</summary>
    public int Value;

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Enum;

    /// <inheritdoc/>
    public override object? BoxedValue => Enum.ToObject(EnumType, Value);
}
