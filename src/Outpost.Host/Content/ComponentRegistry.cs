using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Outpost.Host.Scene;

namespace Outpost.Host.Content;

/// <summary>
/// The component types that scene files may name, by class name. Nothing outside the registry can be
/// created from a data file. <see cref="Shared"/> starts with the engine's own components; the game adds
/// its assembly at start-up.
/// </summary>
public sealed class ComponentRegistry
{
    private static readonly Lazy<ComponentRegistry> SharedInstance = new(CreateShared);

    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Lock _lock = new();

    /// <summary>The registry that scene loading uses unless told otherwise; it holds the engine's components.</summary>
    public static ComponentRegistry Shared => SharedInstance.Value;

    /// <summary>The registered class names, in no particular order.</summary>
    public IReadOnlyCollection<string> Names
    {
        get
        {
            lock (_lock) return _types.Keys.ToArray();
        }
    }

    /// <summary>
    /// Registers <paramref name="type"/> under its class name. Registering a type twice is harmless; a
    /// different type under a name already taken is refused, so a scene file can never be ambiguous.
    /// </summary>
    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsNameable(type))
            throw new ArgumentException($"{type.FullName} is not a public, non-abstract component with a public parameterless constructor", nameof(type));
        lock (_lock) RegisterLocked(type);
    }

    /// <summary>Registers <typeparamref name="T"/> under its class name.</summary>
    public void Register<T>() where T : Component, new() => Register(typeof(T));

    /// <summary>
    /// Registers every public, non-abstract component of <paramref name="assembly"/> that has a public
    /// parameterless constructor. Returns how many types were newly registered.
    /// </summary>
    public int AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var added = 0;
        lock (_lock)
        {
            foreach (var type in assembly.GetExportedTypes())
            {
                if (!IsNameable(type) || type.IsNested) continue;
                if (RegisterLocked(type)) added++;
            }
            _assemblies.Add(assembly);
        }
        return added;
    }

    /// <summary>The type registered as <paramref name="name"/>, if any.</summary>
    public bool TryGetType(string name, [NotNullWhen(true)] out Type? type)
    {
        lock (_lock) return _types.TryGetValue(name, out type);
    }

    /// <summary>True when <paramref name="type"/> is registered.</summary>
    public bool Contains(Type type)
    {
        lock (_lock) return _types.TryGetValue(type.Name, out var t) && t == type;
    }

    /// <summary>
    /// True when plain settings types (records held in component fields) of <paramref name="assembly"/> may be
    /// built from a file: only assemblies that contributed components qualify.
    /// </summary>
    public bool TrustsAssembly(Assembly assembly)
    {
        lock (_lock) return _assemblies.Contains(assembly);
    }

    private bool RegisterLocked(Type type)
    {
        if (_types.TryGetValue(type.Name, out var existing))
        {
            if (existing == type) return false;
            throw new InvalidOperationException($"component name \"{type.Name}\" is taken by {existing.FullName}; {type.FullName} cannot be registered under it");
        }
        _types.Add(type.Name, type);
        _assemblies.Add(type.Assembly);
        return true;
    }

    private static bool IsNameable(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters
        && (type.IsPublic || type.IsNestedPublic)
        && typeof(Component).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) != null;

    private static ComponentRegistry CreateShared()
    {
        var registry = new ComponentRegistry();
        registry.AddAssembly(typeof(Component).Assembly);
        return registry;
    }
}
