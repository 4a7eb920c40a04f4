using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>
/// A variable holding an engine object (a material, a joint component, ...). <see cref="AssetType"/>, when set,
/// is the declared kind by type name: only parameters of that kind bind to it.
/// </summary>
public sealed class AssetVariable(string name, string? assetType = null, object? value = null) : Variable(name)
{
    private object? _value = value;

    /// <summary>The declared kind's type name ("Material"), or null when any engine object may be held.</summary>
    public string? AssetType { get; } = string.IsNullOrEmpty(assetType) ? null : assetType;

    /// <summary>The object, or null; a destroyed component reads as null.</summary>
    public object? Value
    {
        get => _value is Component { Exists: false } ? null : _value;
        set => _value = value;
    }

    /// <inheritdoc/>
    public override VariableKind Kind => VariableKind.Asset;

    /// <inheritdoc/>
    public override object? BoxedValue => Value;
}
