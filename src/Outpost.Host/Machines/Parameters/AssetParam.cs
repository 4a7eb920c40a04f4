using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>What the loader needs of an asset parameter without knowing its type.</summary>
internal interface IAssetParam
{
    Type AssetType { get; }
    void SetLiteralObject(object? value);
}

/// <summary>
/// A bindable parameter holding an engine object of the declared kind <typeparamref name="T"/> (a material,
/// a joint component, ...). It binds to asset variables declared with that kind, or with none.
/// </summary>
public sealed class AssetParam<T> : Param, IAssetParam where T : class
{
    private T? _value;
    private AssetVariable? _variable;

    /// <summary>A fresh parameter holding no object (not none).</summary>
    public AssetParam() { }

    /// <summary>A fresh parameter holding <paramref name="value"/>.</summary>
    public AssetParam(T? value) => _value = value;

    /// <summary>A new parameter that is none.</summary>
    public static AssetParam<T> None() { var p = new AssetParam<T>(); p.SetNone(); return p; }

    /// <summary>The object, or null (also when the bound variable holds an object of another kind).</summary>
    public T? Value
    {
        get
        {
            var v = _variable is null ? _value : _variable.Value as T;
            return v is Component { Exists: false } ? null : v;
        }
        set
        {
            if (_variable is null) _value = value;
            else _variable.Value = value;
        }
    }

    /// <summary>The declared kind.</summary>
    public Type AssetType => typeof(T);

    /// <inheritdoc/>
    public override Variable? BoundVariable => _variable;

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Asset;

    /// <inheritdoc/>
    public override string BindingDescription => $"an asset variable of {typeof(T).Name}";

    /// <inheritdoc/>
    public override bool Accepts(Variable variable) =>
        variable is AssetVariable a && (a.AssetType == null || a.AssetType == typeof(T).Name);

    /// <summary>Unbinds the parameter and gives it <paramref name="value"/>.</summary>
    public void SetLiteral(T? value)
    {
        _variable = null;
        _value = value;
        IsNone = false;
    }

    void IAssetParam.SetLiteralObject(object? value) => SetLiteral((T?)value);

    private protected override void BindCore(Variable? variable) => _variable = (AssetVariable?)variable;

    private protected override void ClearLiteral() => _value = null;

    private protected override string LiteralText() => _value?.ToString() ?? "(none)";
}
