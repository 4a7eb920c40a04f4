namespace Outpost.Host.Machines;

/// <summary>The kinds of value a machine variable holds; parameters bind only to variables of their own kind.</summary>
public enum VariableKind
{
    /// <summary>A 32-bit float.</summary>
    Float,
    /// <summary>A 32-bit signed integer.</summary>
    Int,
    /// <summary>A bool.</summary>
    Bool,
    /// <summary>A string (never null; none reads as the empty string).</summary>
    String,
    /// <summary>A <see cref="System.Numerics.Vector2"/>.</summary>
    Vector2,
    /// <summary>A <see cref="System.Numerics.Vector3"/>.</summary>
    Vector3,
    /// <summary>A <see cref="System.Numerics.Quaternion"/> (identity when fresh).</summary>
    Quaternion,
    /// <summary>A colour as four floats in [0, 1] (<see cref="System.Numerics.Vector4"/>).</summary>
    Color,
    /// <summary>A scene object, or none.</summary>
    Object,
    /// <summary>An engine object of a declared kind (material, joint, ...), or none.</summary>
    Asset,
    /// <summary>A value of a registered enumeration, stored by number.</summary>
    Enum,
    /// <summary>An array whose elements are of one of the other kinds.</summary>
    Array,
}

/// <summary>Names of the variable kinds as graph files write them.</summary>
public static class VariableKinds
{
    private static readonly string[] Names = ["float", "int", "bool", "string", "vector2", "vector3", "quaternion", "color", "object", "asset", "enum", "array"];

    /// <summary>The file name of <paramref name="kind"/> ("float", "vector3", ...).</summary>
    public static string Name(VariableKind kind) => Names[(int)kind];

    /// <summary>The kind a file name stands for.</summary>
    public static bool TryParse(string? name, out VariableKind kind)
    {
        var i = System.Array.IndexOf(Names, name);
        kind = i < 0 ? default : (VariableKind)i;
        return i >= 0;
    }

    /// <summary>"a float variable", "an int variable", ...: the kind with its article, for messages.</summary>
    public static string WithArticle(VariableKind kind)
    {
        var n = Name(kind);
        return ("aeiou".Contains(n[0]) ? "an " : "a ") + n;
    }

    /// <summary>Every file name, for messages.</summary>
    public static string AllNames => string.Join(", ", Names);
}
