using System.Collections.Concurrent;
using System.Reflection;

namespace Outpost.Host.Scene;

/// <summary>
/// Which of a base class's empty virtual hooks a concrete type overrides, found once per type, so that frame loops
/// call only the hooks that do something. Hidden or overloaded hooks count as overridden: skipping is only ever an
/// optimisation, never a change of behaviour.
/// </summary>
internal static class Overrides
{
    private static readonly ConcurrentDictionary<(Type Type, Type Base, string Name), bool> Known = new();

    /// <summary>True when <paramref name="type"/> (or a class between it and <paramref name="baseType"/>) overrides the parameterless hook <paramref name="name"/>.</summary>
    public static bool Hook(Type type, Type baseType, string name) => Known.GetOrAdd((type, baseType, name), static k => Find(k.Type, k.Base, k.Name));

    private static bool Find(Type type, Type baseType, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != baseType; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                if (m.Name == name) return true;
        }
        return false;
    }
}
