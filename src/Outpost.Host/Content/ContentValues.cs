/*
 * Turns JSON elements into .NET values according to the declared type of the member being set, and
 * stores them on objects by reflection. Read picks the rule for a type; ReadMembers matches JSON
 * keys to members and calls back into Read through ReadElement, so arrays, lists and nested
 * records recurse, each step extending the JSON path that errors name. Two static dictionaries are
 * shared by all readers: the registered kinds, asked before the built-in rules, and the settable
 * members of each type. ReadMembers passes each member through the reader's Recover, which decides
 * whether a fault stops the load or is noted.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Outpost.Host.Scene;

namespace Outpost.Host.Content;

/// <summary>Reads one value of a special kind (a mesh, an audio clip, ...) from a content file.</summary>
public delegate object? ContentValueReader(ContentReader reader, JsonElement element, string jsonPath);

/// <summary>
/// The scene file's value rules, by the declared type of the field being set. Types never come from the file:
/// a settings record is only built when the field declares it and its assembly contributed components.
/// </summary>
internal static class ContentValues
{
    /// <summary>
    /// Keys match by exact type, after a nullable type is unwrapped: a kind registered for a base
    /// class does not serve a field declared as a derived one.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ContentValueReader> Kinds = new();
    /// <summary>
    /// Each table is filled before it is stored here and only read afterwards; code that gets one
    /// from MembersOf must not change it, since other readers share it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> Members = new();

    /// <summary>
    /// Static field initialisers run before this constructor, so both dictionaries exist by now. It
    /// runs before the first outside call to RegisterKind gets in, so a caller's registration comes
    /// after the built-in ones.
    /// </summary>
    static ContentValues() => AssetValues.RegisterBuiltInKinds();

    public static void RegisterKind(Type type, ContentValueReader read) => Kinds[type] = read;

    /// <summary>
    /// The first matching rule wins, so the order matters. Enums and components must be tested
    /// before settings records: IsSettingsRecord could accept either, and a component field would
    /// then get a new component instead of a reference to one in the scene.
    /// </summary>
    public static object? Read(ContentReader r, Type type, JsonElement e, string path)
    {
        // An int? field takes JSON null as null, and any other element is read as int. Null is
        // settled here, so a kind registered for the inner type is not asked about it.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }
        if (Kinds.TryGetValue(type, out var kind)) return kind(r, e, path);
        if (type == typeof(bool)) return JsonScalars.ReadBool(r, e, path);
        if (type == typeof(float)) return JsonScalars.ReadFloat(r, e, path);
        if (type == typeof(double)) return JsonScalars.ReadDouble(r, e, path);
        if (type == typeof(int)) return JsonScalars.ReadInt(r, e, path);
        if (type == typeof(long)) return JsonScalars.ReadInteger(r, e, path, long.MinValue, long.MaxValue);
        if (type == typeof(string))
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                _ => throw r.Error(path, JsonScalars.Expected("a string", e)),
            };
        if (type.IsEnum) return JsonScalars.ReadEnum(r, type, e, path, byName: true);
        if (type == typeof(Vector2)) return JsonScalars.ReadVector2(r, e, path);
        if (type == typeof(Vector3)) return JsonScalars.ReadVector3(r, e, path);
        if (type == typeof(Vector4)) return JsonScalars.ReadColor(r, e, path);
        if (type == typeof(Quaternion)) return JsonScalars.ReadRotation(r, e, path);
        if (typeof(Component).IsAssignableFrom(type)) return ReadComponentReference(r, type, e, path);
        // Jagged arrays work by recursion, as float[][] has rank 1 and element type float[]. A
        // float[,] has rank 2 and ends in the error below.
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(r, type.GetElementType()!, e, path);
        // Matches List<T> itself; a field declared as IList<T> or IReadOnlyList<T> ends in the
        // error below unless a kind is registered for it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(r, type, e, path);
        if (IsSettingsRecord(r, type)) return ReadRecord(r, type, e, path);
        throw r.Error(path, $"a field of a kind scene files can set ({type.Name} is not one)");
    }

    /// <summary>
    /// Members the JSON does not name keep their present values, and when a key is repeated the
    /// later one wins. A struct target must arrive boxed, because the values are written into the
    /// object passed in.
    /// </summary>
    public static void ReadMembers(ContentReader r, object target, JsonElement e, string path, string[] skip)
    {
        if (e.ValueKind != JsonValueKind.Object) throw r.Error(path, JsonScalars.Expected("an object", e));
        var type = target.GetType();
        var members = MembersOf(type);
        foreach (var property in e.EnumerateObject())
        {
            // Skipped keys are passed over before the name lookup, so a key that names no member
            // can be allowed this way.
            if (Array.IndexOf(skip, property.Name) >= 0) continue;
            // Each field on its own: a check of the file reports every bad field, not only the first.
            r.Recover(() =>
            {
                var at = ContentReader.PathOf(path, property.Name);
                if (!members.TryGetValue(property.Name, out var member))
                {
                    // Sorted so that the message lists the fields in the same order each time,
                    // which a dictionary does not promise.
                    var names = members.Keys.Order(StringComparer.Ordinal);
                    throw r.Error(at, $"a field of {type.Name}; it has no \"{property.Name}\" (its fields: {string.Join(", ", names)})");
                }
                var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                // The value is read before refusals are collected. A nested record goes through
                // ReadMembers with a collection of its own, so the check after the assignment
                // concerns this member's setter.
                var value = ReadElement(r, memberType, property.Value, at);
                using var refusals = ValueRefusal.Collect();
                // Reflection wraps whatever a setter throws in TargetInvocationException. Argument
                // exceptions (including ArgumentOutOfRangeException) and InvalidOperationException
                // become content errors; others travel on unchanged, even during a check, because
                // Recover catches only ContentError.
                try
                {
                    if (member is FieldInfo field) field.SetValue(target, value);
                    else ((PropertyInfo)member).SetValue(target, value);
                }
                catch (TargetInvocationException ex) when (ex.InnerException is ArgumentException or InvalidOperationException)
                {
                    throw r.Error(at, $"a value {type.Name}.{property.Name} accepts ({ex.InnerException.Message})");
                }
                // A setter that refuses a value (too large to simulate, negative where a size is meant) makes it this file's error.
                if (refusals.Refused is { } accepts) throw r.Error(at, accepts);
            });
        }
    }

    private static object? ReadComponentReference(ContentReader r, Type type, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String) throw r.Error(path, JsonScalars.Expected($"a path to an object with a {type.Name} (a string) or null", e));
        var obj = r.ResolveObject(e.GetString()!, path);
        // The first component that fits is taken, in the object's component order. A field
        // declared as a base class therefore accepts any derived component.
        foreach (var c in obj.Components)
            if (type.IsInstanceOfType(c)) return c;
        throw r.Error(path, $"an object with a {type.Name}; \"{e.GetString()}\" has none");
    }

    /// <summary>
    /// JSON null gives a null array, while [] gives an empty one. Elements are not recovered one by
    /// one: a bad number at [2] fails the whole member, though records inside the array still
    /// recover member by member.
    /// </summary>
    private static Array? ReadArray(ContentReader r, Type elementType, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw r.Error(path, JsonScalars.Expected("an array", e));
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            array.SetValue(ReadElement(r, elementType, item, ContentReader.PathAt(path, i)), i);
            i++;
        }
        return array;
    }

    private static object? ReadList(ContentReader r, Type listType, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw r.Error(path, JsonScalars.Expected("an array", e));
        var elementType = listType.GetGenericArguments()[0];
        // Filled through the non-generic IList because the element type is known only at run time;
        // Add unboxes each value.
        var list = (IList)Activator.CreateInstance(listType)!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            list.Add(ReadElement(r, elementType, item, ContentReader.PathAt(path, i)));
            i++;
        }
        return list;
    }

    /// <summary>
    /// Stops a null from reaching a place that cannot hold it, such as when a registered kind
    /// returns null for a struct. Array.SetValue would quietly store a zero value there. Nullable
    /// elements pass, so [1, null] is fine for a List&lt;int?&gt;.
    /// </summary>
    private static object? ReadElement(ContentReader r, Type elementType, JsonElement item, string path)
    {
        var value = Read(r, elementType, item, path);
        if (value == null && elementType.IsValueType && Nullable.GetUnderlyingType(elementType) == null)
            throw r.Error(path, JsonScalars.Expected("a value", item));
        return value;
    }

    /// <summary>
    /// A class needs a public parameterless constructor; a struct does not, as Activator can create
    /// its default. The assembly test keeps a field of some library type from being built out of
    /// file data.
    /// </summary>
    private static bool IsSettingsRecord(ContentReader r, Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !type.ContainsGenericParameters
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null)
        && r.Registry.TrustsAssembly(type.Assembly);

    private static object? ReadRecord(ContentReader r, Type type, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
        if (e.ValueKind != JsonValueKind.Object) throw r.Error(path, JsonScalars.Expected($"an object of {type.Name}'s fields", e));
        // Kept as object so that a struct stays in one box: ReadMembers writes into that box and
        // the same box is returned. A typed local would be copied and lose the values.
        var record = Activator.CreateInstance(type)!;
        ReadMembers(r, record, e, path, []);
        return record;
    }

    /// <summary>
    /// Two threads may build the same table at once, but GetOrAdd keeps one, and both would be
    /// equal.
    /// </summary>
    private static Dictionary<string, MemberInfo> MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        var result = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        // Walk from the most derived class up so that a member hidden with "new" resolves to the derived one.
        for (var at = t; at != null && at != typeof(object); at = at.BaseType)
        {
            foreach (var f in at.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral) result.TryAdd(f.Name, f);
            // Init-only properties count as settable, since their setter is public and reflection
            // may call it. Indexers are left out because a JSON key gives no index argument.
            foreach (var p in at.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) result.TryAdd(p.Name, p);
        }
        return result;
    });
}
