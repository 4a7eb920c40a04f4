using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>
/// The storage of an array variable or array parameter: elements of one kind. Growing keeps the storage, so
/// resizing to a length already reached before allocates nothing.
/// </summary>
public abstract class ValueArray
{
    /// <summary>The kind of the elements.</summary>
    public abstract VariableKind ElementKind { get; }

    /// <summary>The number of elements.</summary>
    public abstract int Length { get; }

    /// <summary>Sets the number of elements; new elements hold their kind's zero.</summary>
    public abstract void Resize(int length);

    /// <summary>Element <paramref name="index"/> as an object, for tools and messages.</summary>
    public abstract object? GetBoxed(int index);

    /// <summary>A new, empty array for elements of <paramref name="kind"/>.</summary>
    public static ValueArray Create(VariableKind kind) => kind switch
    {
        VariableKind.Float => new ValueArray<float>(kind),
        VariableKind.Int or VariableKind.Enum => new ValueArray<int>(kind),
        VariableKind.Bool => new ValueArray<bool>(kind),
        VariableKind.String => new ValueArray<string>(kind),
        VariableKind.Vector2 => new ValueArray<Vector2>(kind),
        VariableKind.Vector3 => new ValueArray<Vector3>(kind),
        VariableKind.Quaternion => new ValueArray<Quaternion>(kind),
        VariableKind.Color => new ValueArray<Vector4>(kind),
        VariableKind.Object => new ValueArray<SceneObject?>(kind),
        VariableKind.Asset => new ValueArray<object?>(kind),
        _ => throw new ArgumentException("an array holds elements of a plain kind, not arrays", nameof(kind)),
    };

    /// <summary>The element type that stores <paramref name="kind"/>.</summary>
    public static Type ElementType(VariableKind kind) => kind switch
    {
        VariableKind.Float => typeof(float),
        VariableKind.Int or VariableKind.Enum => typeof(int),
        VariableKind.Bool => typeof(bool),
        VariableKind.String => typeof(string),
        VariableKind.Vector2 => typeof(Vector2),
        VariableKind.Vector3 => typeof(Vector3),
        VariableKind.Quaternion => typeof(Quaternion),
        VariableKind.Color => typeof(Vector4),
        VariableKind.Object => typeof(SceneObject),
        VariableKind.Asset => typeof(object),
        _ => throw new ArgumentException("an array holds elements of a plain kind, not arrays", nameof(kind)),
    };
}

/// <summary>An array of <typeparamref name="T"/> elements.</summary>
public sealed class ValueArray<T> : ValueArray
{
    private T[] _items = [];
    private int _length;

    internal ValueArray(VariableKind kind) => ElementKind = kind;

    /// <inheritdoc/>
    public override VariableKind ElementKind { get; }

    /// <inheritdoc/>
    public override int Length => _length;

    /// <summary>Element <paramref name="index"/>.</summary>
    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_length) throw new IndexOutOfRangeException($"index {index} is outside an array of {_length}");
            return ref _items[index];
        }
    }

    /// <summary>The elements as a span (valid until the next resize).</summary>
    public Span<T> AsSpan() => _items.AsSpan(0, _length);

    /// <inheritdoc/>
    public override void Resize(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length > _items.Length) System.Array.Resize(ref _items, Math.Max(length, _items.Length * 2));
        if (length < _length) System.Array.Clear(_items, length, _length - length);
        else if (typeof(T) == typeof(Quaternion))
            for (var i = _length; i < length; i++) _items[i] = (T)(object)Quaternion.Identity;
        else if (typeof(T) == typeof(string))
            for (var i = _length; i < length; i++) _items[i] = (T)(object)"";
        _length = length;
    }

    /// <summary>Appends <paramref name="value"/>.</summary>
    public void Add(T value)
    {
        Resize(_length + 1);
        _items[_length - 1] = value;
    }

    /// <summary>Removes every element.</summary>
    public void Clear() => Resize(0);

    /// <inheritdoc/>
    public override object? GetBoxed(int index) => this[index];
}
