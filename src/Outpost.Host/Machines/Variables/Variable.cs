using System.Numerics;

namespace Outpost.Host.Machines;

/// <summary>A named, typed variable of a machine. Parameters bound to it read and write it directly.</summary>
public abstract class Variable
{
    /// <summary>Creates a variable called <paramref name="name"/>.</summary>
    protected Variable(string name) => Name = name;

    /// <summary>The variable's name, unique within its machine.</summary>
    public string Name { get; }

    /// <summary>The kind of value it holds.</summary>
    public abstract VariableKind Kind { get; }

    /// <summary>The value as an object, for tools and messages (boxes value types; not for per-frame use).</summary>
    public abstract object? BoxedValue { get; }

    /// <inheritdoc/>
    public override string ToString() => $"{VariableKinds.Name(Kind)} {Name} = {BoxedValue}";
}

/// <summary>A variable holding a plain value of type <typeparamref name="T"/>.</summary>
public abstract class Variable<T> : Variable
{
    /// <summary>Creates the variable with its initial value.</summary>
    protected Variable(string name, T value) : base(name) => Value = value;

    /// <summary>The current value.</summary>
    public T Value;

    /// <inheritdoc/>
    public override object? BoxedValue => Value;
}

/// <summary>A float variable.</summary>
public sealed class FloatVariable(string name, float value = 0) : Variable<float>(name, value)
{
    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Float;
}

/// <summary>An integer variable.</summary>
public sealed class IntVariable(string name, int value = 0) : Variable<int>(name, value)
{
    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Int;
}

/// <summary>A bool variable.</summary>
public sealed class BoolVariable(string name, bool value = false) : Variable<bool>(name, value)
{
    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Bool;
}

/// <summary>A string variable; a null written into it reads back as the empty string through parameters.</summary>
public sealed class StringVariable(string name, string value = "") : Variable<string>(name, value)
{
    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.String;
}

/// <summary>A two-component vector variable.</summary>
public sealed class Vector2Variable(string name, Vector2 value = default) : Variable<Vector2>(name, value)
{
    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Vector2;
}

/// <summary>A three-component vector variable.</summary>
public sealed class Vector3Variable(string name, Vector3 value = default) : Variable<Vector3>(name, value)
{
    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Vector3;
}

/// <summary>A rotation variable; identity unless given.</summary>
public sealed class QuaternionVariable : Variable<Quaternion>
{
    /// <summary>Creates the variable holding the identity rotation.</summary>
    public QuaternionVariable(string name) : base(name, Quaternion.Identity) { }

    /// <summary>Creates the variable holding <paramref name="value"/>.</summary>
    public QuaternionVariable(string name, Quaternion value) : base(name, value) { }

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Quaternion;
}

/// <summary>A colour variable (r, g, b, a in [0, 1]).</summary>
public sealed class ColorVariable(string name, Vector4 value = default) : Variable<Vector4>(name, value)
{
    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Color;
}
