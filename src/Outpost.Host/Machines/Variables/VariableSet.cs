using System.Diagnostics.CodeAnalysis;

namespace Outpost.Host.Machines;

/// <summary>The variables of one machine, by name, in the order they were declared.</summary>
public sealed class VariableSet
{
    private readonly Dictionary<string, Variable> _byName = new(StringComparer.Ordinal);
    private readonly List<Variable> _ordered = new();

    /// <summary>Every variable, in declaration order.</summary>
    public IReadOnlyList<Variable> All => _ordered;

    /// <summary>How many variables there are.</summary>
    public int Count => _ordered.Count;

    /// <summary>Adds <paramref name="variable"/>; a second variable of the same name is refused.</summary>
    public T Add<T>(T variable) where T : Variable
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (!_byName.TryAdd(variable.Name, variable))
            throw new ArgumentException($"a variable called \"{variable.Name}\" already exists", nameof(variable));
        _ordered.Add(variable);
        return variable;
    }

    /// <summary>The variable called <paramref name="name"/>, or null.</summary>
    public Variable? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The variable called <paramref name="name"/> when it is a <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(string name, [NotNullWhen(true)] out T? variable) where T : Variable
    {
        variable = _byName.GetValueOrDefault(name) as T;
        return variable != null;
    }

    /// <summary>The variable called <paramref name="name"/>, which must exist and be a <typeparamref name="T"/>.</summary>
    public T Get<T>(string name) where T : Variable =>
        _byName.GetValueOrDefault(name) switch
        {
            T t => t,
            null => throw new KeyNotFoundException($"no variable called \"{name}\""),
            var other => throw new InvalidCastException($"variable \"{name}\" is a {VariableKinds.Name(other.Kind)} variable, not a {typeof(T).Name}"),
        };

    /// <summary>Whether a variable called <paramref name="name"/> exists.</summary>
    public bool Contains(string name) => _byName.ContainsKey(name);
}
