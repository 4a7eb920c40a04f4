using System.Runtime.CompilerServices;
using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>
/// An action's copy of a result parameter's binding (see <see cref="ParamCopy{T}"/>): a bound store is written
/// straight into its variable; a none or literal store is written into the parameter as always.
/// </summary>
public struct StoreCopy<T>
{
    private BindingCopy _binding;

    /// <summary>Prefetches the variable the last write went to (see <see cref="StateAction.PrefetchRun"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Prefetch() => _binding.Prefetch();

    /// <summary>Writes <paramref name="value"/> where <paramref name="param"/> (the action's field; null writes nothing) sends it.</summary>
    public void Write(ValueParam<T>? param, T value)
    {
        if (_binding.Variable(param) is Variable<T> variable) variable.Value = value;
        else if (param != null) param.Value = value;
    }
}

/// <summary>The same for a scene-object result: a bound store is written into its <see cref="ObjectVariable"/>.</summary>
public struct ObjectStoreCopy
{
    private BindingCopy _binding;

    /// <summary>Prefetches the variable the last write went to (see <see cref="StateAction.PrefetchRun"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Prefetch() => _binding.Prefetch();

    /// <summary>Writes <paramref name="value"/> where <paramref name="param"/> (null writes nothing) sends it.</summary>
    public void Write(ObjectParam? param, SceneObject? value)
    {
        if (_binding.Variable(param) is ObjectVariable variable) variable.Value = value;
        else if (param != null) param.Value = value;
    }
}

/// <summary>
/// The copied binding of a result parameter. Only the binding is copied, not the parameter's own value, so writes
/// into a none or literal store leave every other copy alone.
/// </summary>
internal struct BindingCopy
{
    private Param? _source;
    private Variable? _variable;
    private int _version;

    /// <summary>What a write reads of a variable: its value, a vector or a reference and the name before it.</summary>
    private const int VariableBytes = 32;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Prefetch() => CachePrefetch.Object(_variable, VariableBytes);

    /// <summary>The variable <paramref name="param"/> is bound to, or null (also for a null parameter).</summary>
    public Variable? Variable(Param? param)
    {
        if (ReferenceEquals(param, _source) && _version == Param.CopyVersion) return _variable;
        if (param is null) return null;
        _version = param.MarkCopied(value: false);
        _source = param;
        _variable = param.BoundVariable;
        return _variable;
    }
}
