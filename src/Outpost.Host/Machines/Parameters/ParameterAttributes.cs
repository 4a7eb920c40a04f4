namespace Outpost.Host.Machines;

/// <summary>
/// Marks a parameter that is offered for variables only: a graph file may bind it or leave it none, never
/// give it a literal.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class VariableOnlyAttribute : Attribute
{
}

/// <summary>Declares the element kind of an <see cref="ArrayParam"/> field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ArrayOfAttribute(VariableKind elementKind) : Attribute
{
    /// <summary>The kind of the elements.</summary>
    public VariableKind ElementKind { get; } = elementKind;
}

/// <summary>
/// Marks a <see cref="StateAction"/> class that only serves as a group of parameters inside other actions (a field
/// of an action declared as this class): graph files set its members, but cannot place it in a state as an action.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ParameterGroupAttribute : Attribute
{
}
