using System.Reflection;

namespace Outpost.Host.Scene;

/// <summary>
/// Which of a base class's empty virtual hooks a concrete type overrides, found once per class, so that frame loops
/// call only the hooks that do something. Hidden or overloaded hooks count as overridden: skipping is only ever an
/// optimisation, never a change of behaviour.
/// </summary>
internal static class Overrides
{
    private static readonly Lock Gate = new();

    // The names of the methods each class declares itself, read once per class: every hook asked of it, and of the
    // classes derived from it, is a look-up in the same set.
    private static readonly Dictionary<Type, HashSet<string>> Declared = new();

    /// <summary>True when <paramref name="type"/> (or a class between it and <paramref name="baseType"/>) overrides the parameterless hook <paramref name="name"/>.</summary>
    public static bool Hook(Type type, Type baseType, string name)
    {
        for (var t = type; t != null && t != baseType; t = t.BaseType)
            if (DeclaredBy(t).Contains(name)) return true;
        return false;
    }

    private static HashSet<string> DeclaredBy(Type type)
    {
        lock (Gate)
        {
            if (Declared.TryGetValue(type, out var names)) return names;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var m in type.GetMethods(flags)) names.Add(m.Name);
            Declared.Add(type, names);
            return names;
        }
    }
}
