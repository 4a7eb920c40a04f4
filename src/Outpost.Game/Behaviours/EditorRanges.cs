using System.Collections.Concurrent;
using System.Reflection;
using Outpost.Host.Platform;

namespace Outpost.Game.Behaviours;

/// <summary>Brings the ranged float fields of a settings record into their editor ranges.</summary>
public static class EditorRanges
{
    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, EditorRangeAttribute Range)[]> Ranged = new();

    /// <summary>
    /// Clamps every float field of <paramref name="record"/> that carries an <see cref="EditorRangeAttribute"/>
    /// into its range; a value outside it (or not a number) is logged as a warning naming the field and the
    /// value used instead. Returns how many fields were changed.
    /// </summary>
    public static int Clamp(object record, Log log, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(log);
        var changed = 0;
        foreach (var (field, range) in Ranged.GetOrAdd(record.GetType(), Find))
        {
            var value = (float)field.GetValue(record)!;
            var clamped = float.IsNaN(value) ? range.Min : Math.Clamp(value, range.Min, range.Max);
            if (clamped.Equals(value)) continue;
            log.Warning($"{record.GetType().Name}.{field.Name} is {value}, outside {range.Min} to {range.Max}; {clamped} is used", context);
            field.SetValue(record, clamped);
            changed++;
        }
        return changed;
    }

    private static (FieldInfo, EditorRangeAttribute)[] Find(Type type)
    {
        var list = new List<(FieldInfo, EditorRangeAttribute)>();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(float) && f.GetCustomAttribute<EditorRangeAttribute>() is { } r) list.Add((f, r));
        return list.ToArray();
    }
}
