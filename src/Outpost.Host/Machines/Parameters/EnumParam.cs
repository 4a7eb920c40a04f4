using System.Runtime.CompilerServices;

namespace Outpost.Host.Machines;

/// <summary>What the loader needs of an enumeration parameter without knowing its type.</summary>
internal interface IEnumParam
{
    Type EnumType { get; }
    void SetLiteralNumber(int number);
}

/// <summary>
/// A bindable parameter holding a value of the enumeration <typeparamref name="T"/> (stored as int). It binds
/// to enumeration variables of the same enumeration.
/// </summary>
public sealed class EnumParam<T> : Param, IEnumParam where T : struct, Enum
{
    private int _value;
    private EnumVariable? _variable;

    static EnumParam()
    {
        if (Enum.GetUnderlyingType(typeof(T)) != typeof(int))
            throw new NotSupportedException($"{typeof(T).Name}: enumerations of parameters are stored as int");
    }

    /// <summary>A fresh parameter holding the value numbered 0.</summary>
    public EnumParam() { }

    /// <summary>A fresh parameter holding <paramref name="value"/>.</summary>
    public EnumParam(T value) => _value = Unsafe.As<T, int>(ref value);

    /// <summary>A new parameter that is none.</summary>
    public static EnumParam<T> None() { var p = new EnumParam<T>(); p.SetNone(); return p; }

    /// <summary>The value.</summary>
    public T Value
    {
        get
        {
            var n = Number;
            return Unsafe.As<int, T>(ref n);
        }
        set => Number = Unsafe.As<T, int>(ref value);
    }

    /// <summary>The value's number.</summary>
    public int Number
    {
        get => _variable is null ? _value : _variable.Value;
        set
        {
            if (_variable is null) _value = value;
            else _variable.Value = value;
        }
    }

    /// <summary>The enumeration.</summary>
    public Type EnumType => typeof(T);

    /// <inheritdoc/>
    public override Variable? BoundVariable => _variable;

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Enum;

    /// <inheritdoc/>
    public override string BindingDescription => $"an enum variable of {typeof(T).Name}";

    /// <inheritdoc/>
    public override bool Accepts(Variable variable) => variable is EnumVariable e && e.EnumType == typeof(T);

    /// <summary>Unbinds the parameter and gives it <paramref name="value"/>.</summary>
    public void SetLiteral(T value)
    {
        _variable = null;
        _value = Unsafe.As<T, int>(ref value);
        IsNone = false;
    }

    void IEnumParam.SetLiteralNumber(int number)
    {
        _variable = null;
        _value = number;
        IsNone = false;
    }

    private protected override void BindCore(Variable? variable) => _variable = (EnumVariable?)variable;

    private protected override void ClearLiteral() => _value = 0;

    private protected override string LiteralText() => Enum.ToObject(typeof(T), _value).ToString() ?? "";

    /// <summary>Reads the value.</summary>
    public static implicit operator T(EnumParam<T> p) => p.Value;
}
