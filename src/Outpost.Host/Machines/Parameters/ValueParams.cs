using System.Numerics;

namespace Outpost.Host.Machines;

/// <summary>A bindable float parameter.</summary>
public sealed class FloatParam : ValueParam<float>
{
    /// <summary>A fresh parameter holding its kind's zero.</summary>
    public FloatParam() : base(0) { }

    /// <summary>A fresh parameter holding <paramref name="value"/>.</summary>
    public FloatParam(float value) : base(value) { }

    /// <summary>A new parameter that is none.</summary>
    public static FloatParam None() { var p = new FloatParam(); p.SetNone(); return p; }

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Float;

    /// <summary>Reads the value.</summary>
    public static implicit operator float(FloatParam p) => p.Value;
}

/// <summary>A bindable 32-bit integer parameter.</summary>
public sealed class IntParam : ValueParam<int>
{
    /// <summary>A fresh parameter holding its kind's zero.</summary>
    public IntParam() : base(0) { }

    /// <summary>A fresh parameter holding <paramref name="value"/>.</summary>
    public IntParam(int value) : base(value) { }

    /// <summary>A new parameter that is none.</summary>
    public static IntParam None() { var p = new IntParam(); p.SetNone(); return p; }

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Int;

    /// <summary>Reads the value.</summary>
    public static implicit operator int(IntParam p) => p.Value;
}

/// <summary>A bindable bool parameter.</summary>
public sealed class BoolParam : ValueParam<bool>
{
    /// <summary>A fresh parameter holding its kind's zero.</summary>
    public BoolParam() : base(false) { }

    /// <summary>A fresh parameter holding <paramref name="value"/>.</summary>
    public BoolParam(bool value) : base(value) { }

    /// <summary>A new parameter that is none.</summary>
    public static BoolParam None() { var p = new BoolParam(); p.SetNone(); return p; }

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Bool;

    /// <summary>Reads the value.</summary>
    public static implicit operator bool(BoolParam p) => p.Value;
}

/// <summary>A bindable string parameter; it never reads null (none reads as the empty string).</summary>
public sealed class StringParam : ValueParam<string>
{
    /// <summary>A fresh parameter holding its kind's zero.</summary>
    public StringParam() : base("") { }

    /// <summary>A fresh parameter holding <paramref name="value"/>.</summary>
    public StringParam(string value) : base(value ?? "") { }

    /// <summary>A new parameter that is none.</summary>
    public static StringParam None() { var p = new StringParam(); p.SetNone(); return p; }

    /// <summary>The value; null written in reads back as the empty string.</summary>
    public new string Value
    {
        get => base.Value ?? "";
        set => base.Value = value ?? "";
    }

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.String;

    private protected override string Zero => "";

    /// <summary>Reads the value.</summary>
    public static implicit operator string(StringParam p) => p.Value;
}

/// <summary>A bindable two-component vector parameter.</summary>
public sealed class Vector2Param : ValueParam<Vector2>
{
    /// <summary>A fresh parameter holding its kind's zero.</summary>
    public Vector2Param() : base(default) { }

    /// <summary>A fresh parameter holding <paramref name="value"/>.</summary>
    public Vector2Param(Vector2 value) : base(value) { }

    /// <summary>A new parameter that is none.</summary>
    public static Vector2Param None() { var p = new Vector2Param(); p.SetNone(); return p; }

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Vector2;

    /// <summary>Reads the value.</summary>
    public static implicit operator Vector2(Vector2Param p) => p.Value;
}

/// <summary>A bindable three-component vector parameter.</summary>
public sealed class Vector3Param : ValueParam<Vector3>
{
    /// <summary>A fresh parameter holding its kind's zero.</summary>
    public Vector3Param() : base(default) { }

    /// <summary>A fresh parameter holding <paramref name="value"/>.</summary>
    public Vector3Param(Vector3 value) : base(value) { }

    /// <summary>A new parameter that is none.</summary>
    public static Vector3Param None() { var p = new Vector3Param(); p.SetNone(); return p; }

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Vector3;

    /// <summary>Reads the value.</summary>
    public static implicit operator Vector3(Vector3Param p) => p.Value;
}

/// <summary>
/// A bindable rotation parameter. Its zero is the identity rotation: the all-zero quaternion is no rotation
/// at all and would turn every vector into zero.
/// </summary>
public sealed class QuaternionParam : ValueParam<Quaternion>
{
    /// <summary>A fresh parameter holding the identity rotation.</summary>
    public QuaternionParam() : base(Quaternion.Identity) { }

    /// <summary>A fresh parameter holding <paramref name="value"/>.</summary>
    public QuaternionParam(Quaternion value) : base(value) { }

    /// <summary>A new parameter that is none.</summary>
    public static QuaternionParam None() { var p = new QuaternionParam(); p.SetNone(); return p; }

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Quaternion;

    private protected override Quaternion Zero => Quaternion.Identity;

    /// <summary>Reads the value.</summary>
    public static implicit operator Quaternion(QuaternionParam p) => p.Value;
}

/// <summary>A bindable colour parameter (r, g, b, a in [0, 1]).</summary>
public sealed class ColorParam : ValueParam<Vector4>
{
    /// <summary>A fresh parameter holding its kind's zero.</summary>
    public ColorParam() : base(default) { }

    /// <summary>A fresh parameter holding <paramref name="value"/>.</summary>
    public ColorParam(Vector4 value) : base(value) { }

    /// <summary>A new parameter that is none.</summary>
    public static ColorParam None() { var p = new ColorParam(); p.SetNone(); return p; }

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Color;

    /// <summary>Reads the value.</summary>
    public static implicit operator Vector4(ColorParam p) => p.Value;
}
