using System.Collections.Concurrent;
using System.Reflection;
using Outpost.Host.Physics;

namespace Outpost.Host.Machines;

/// <summary>
/// The action classes that graph files may name, and the enumerations that enum variables may use. An assembly is
/// scanned once, by an explicit call at start-up (<see cref="AddAssembly"/>); nothing else can be named in a file.
/// </summary>
public static class ActionRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, ActionType> Actions = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> Enums = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly ConcurrentDictionary<Type, ActionType> Described = new();

    static ActionRegistry()
    {
        foreach (var t in new[] { typeof(TriggerKind), typeof(Space), typeof(CollisionKind), typeof(Collision2DKind), typeof(TriggerInteraction), typeof(ForceMode) })
            Enums[EnumName(t)] = t;
    }

    /// <summary>
    /// Registers every public, concrete <see cref="StateAction"/> class with a public parameterless constructor in
    /// <paramref name="assembly"/> (except groups of parameters, <see cref="ParameterGroupAttribute"/>), and its public enumerations. Scanning an assembly again does nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">Two registered action classes share a name.</exception>
    public static void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Scanned.Add(assembly)) return;
            foreach (var t in assembly.GetTypes())
            {
                if (!IsPublic(t)) continue;
                if (t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int))
                {
                    Enums.TryAdd(EnumName(t), t);
                    continue;
                }
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(StateAction).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
                if (t.IsDefined(typeof(ParameterGroupAttribute), false)) continue;
                if (Actions.TryGetValue(t.Name, out var existing) && existing.Type != t)
                    throw new InvalidOperationException($"two action classes are called {t.Name}: {existing.Type.FullName} and {t.FullName}");
                Actions[t.Name] = Describe(t);
            }
        }
    }

    /// <summary>The registered action class called <paramref name="name"/>.</summary>
    public static bool TryGet(string name, out ActionType type)
    {
        lock (Gate) return Actions.TryGetValue(name, out type!);
    }

    /// <summary>The names of every registered action class, sorted.</summary>
    public static List<string> Names()
    {
        lock (Gate)
        {
            var names = new List<string>(Actions.Keys);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>The registered enumeration called <paramref name="name"/> ("TriggerKind", or "Outer.Inner" for a nested one).</summary>
    public static bool TryGetEnum(string name, out Type type)
    {
        lock (Gate) return Enums.TryGetValue(name, out type!);
    }

    /// <summary>The name by which files name the enumeration <paramref name="t"/>.</summary>
    public static string EnumName(Type t) => t.IsNested ? $"{EnumName(t.DeclaringType!)}.{t.Name}" : t.Name;

    /// <summary>The parameters of any action class (registered or not).</summary>
    public static ActionType Describe(Type actionType)
    {
        if (!typeof(StateAction).IsAssignableFrom(actionType)) throw new ArgumentException($"{actionType.Name} is not a state action", nameof(actionType));
        return Described.GetOrAdd(actionType, static t => new ActionType(t));
    }

    /// <summary>Creates <typeparamref name="T"/> the way a graph file does: fresh parameters, then its <see cref="StateAction.ResetParameters"/>.</summary>
    public static T Create<T>() where T : StateAction, new() => (T)Create(Describe(typeof(T)));

    /// <summary>Creates an action of <paramref name="type"/>: fresh parameters, <see cref="StateAction.ResetParameters"/>, fresh again for what it cleared.</summary>
    public static StateAction Create(ActionType type)
    {
        var action = (StateAction)Activator.CreateInstance(type.Type)!;
        type.FillFresh(action);
        action.ResetParameters();
        type.FillFresh(action);
        return action;
    }

    private static bool IsPublic(Type t) => t.IsPublic || (t.IsNestedPublic && IsPublic(t.DeclaringType!));
}
