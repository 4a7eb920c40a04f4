using System.Numerics;
using System.Reflection;
using Outpost.Host.Content;

namespace Outpost.Host.Machines;

/// <summary>How a designer-visible field of an action is set from a graph file.</summary>
public enum ParameterShape
{
    /// <summary>A bindable parameter (<see cref="Param"/> subclass).</summary>
    Bindable,
    /// <summary>An array of bindable parameters.</summary>
    BindableArray,
    /// <summary>A <see cref="TargetParam"/>.</summary>
    Target,
    /// <summary>An <see cref="EventRef"/>.</summary>
    Event,
    /// <summary>An array of <see cref="EventRef"/>s.</summary>
    EventArray,
    /// <summary>An <see cref="Machines.EventTarget"/>.</summary>
    EventTarget,
    /// <summary>A plain value: bool, int, float, string, an enumeration, a vector, a quaternion; not bindable.</summary>
    Plain,
    /// <summary>An array of plain values.</summary>
    PlainArray,
    /// <summary>Any other value, read by the scene files' value rules: an object, a component, a mesh, a material, an audio clip, ...</summary>
    Custom,
    /// <summary>An array of such references.</summary>
    CustomArray,
    /// <summary>
    /// A group of parameters: a field declared as a <see cref="StateAction"/> class (usually one marked
    /// <see cref="ParameterGroupAttribute"/>) whose own parameters are set member by member.
    /// </summary>
    Group,
}

/// <summary>One designer-visible parameter of an action class: a public instance field.</summary>
public sealed class ActionParameter
{
    internal ActionParameter(FieldInfo field, ParameterShape shape)
    {
        Field = field;
        Shape = shape;
        VariableOnly = field.GetCustomAttribute<VariableOnlyAttribute>() != null;
        ArrayElementKind = field.GetCustomAttribute<ArrayOfAttribute>()?.ElementKind ?? VariableKind.Object;
        ElementType = field.FieldType.IsArray ? field.FieldType.GetElementType()! : field.FieldType;
    }

    /// <summary>The parameter's name (the field's name).</summary>
    public string Name => Field.Name;

    /// <summary>The field.</summary>
    public FieldInfo Field { get; }

    /// <summary>How the field is set.</summary>
    public ParameterShape Shape { get; }

    /// <summary>The field type, or its element type for arrays.</summary>
    public Type ElementType { get; }

    /// <summary>True when only a binding (or none) may be given.</summary>
    public bool VariableOnly { get; }

    /// <summary>For <see cref="ArrayParam"/> fields, the element kind.</summary>
    public VariableKind ArrayElementKind { get; }

    /// <summary>For a <see cref="ParameterShape.Group"/>, its class and members in declared order; null for other shapes.</summary>
    public ActionType? Group => Shape == ParameterShape.Group ? ActionRegistry.Describe(Field.FieldType) : null;

    internal static ParameterShape? ShapeOf(Type t)
    {
        if (t.IsArray)
        {
            var e = t.GetElementType()!;
            if (typeof(Param).IsAssignableFrom(e)) return ParameterShape.BindableArray;
            if (e == typeof(EventRef)) return ParameterShape.EventArray;
            if (IsPlain(e)) return ParameterShape.PlainArray;
            if (IsContentValue(e)) return ParameterShape.CustomArray;
            return null;
        }
        if (typeof(Param).IsAssignableFrom(t)) return ParameterShape.Bindable;
        if (typeof(StateAction).IsAssignableFrom(t))
            return !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null ? ParameterShape.Group : null;
        if (t == typeof(TargetParam)) return ParameterShape.Target;
        if (t == typeof(EventRef)) return ParameterShape.Event;
        if (t == typeof(EventTarget)) return ParameterShape.EventTarget;
        if (IsPlain(t)) return ParameterShape.Plain;
        if (IsContentValue(t)) return ParameterShape.Custom;
        return null;
    }

    /// <summary>
    /// Other field types are read by the scene files' value rules (<see cref="ContentReader.ReadValue"/>): objects and
    /// transforms by path, components by the path of their object, meshes, materials, physics materials and audio
    /// clips by name, kinds added with <see cref="ContentReader.RegisterValueKind"/>. Delegates are never parameters.
    /// </summary>
    internal static bool IsContentValue(Type t) => !typeof(Delegate).IsAssignableFrom(t) && !t.IsPointer && !t.IsByRef;

    internal static bool IsPlain(Type t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(string) ||
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) ||
        (t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int));

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Field.FieldType.Name})";
}
