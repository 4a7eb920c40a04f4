namespace Outpost.Host.Machines;

/// <summary>
/// An action's copy of a parameter it reads on every run, held in the action itself, so that a machine's tick reads
/// the action's own memory instead of visiting the parameter's object (with thousands of machines, each such visit
/// is a cache miss). A literal is copied on the first read; a bound parameter keeps its variable and reads it each
/// time. A new literal, binding or none, a write to the literal, or another parameter object put in the field is
/// seen at the next read, so the copy always reads what the parameter would.
/// </summary>
/// <example>
/// <code>
/// public FloatParam distance = null!;
/// private ParamCopy&lt;float&gt; _distance;
/// protected override void Run() { var d = _distance.Read(distance); ... }
/// </code>
/// </example>
public struct ParamCopy<T>
{
    private ValueParam<T>? _source;
    private Variable<T>? _variable;
    private T _value;
    private int _version;

    /// <summary>The value of <paramref name="param"/>, the action's field: from the copy while it holds, else read and copied.</summary>
    public T Read(ValueParam<T> param)
    {
        if (ReferenceEquals(param, _source) && _version == Param.CopyVersion)
            return _variable is null ? _value : _variable.Value;
        return Take(param);
    }

    private T Take(ValueParam<T> param)
    {
        _version = param.MarkCopied(value: true);
        _source = param;
        _variable = param.TypedVariable;
        _value = param.Value;
        return _value;
    }
}
