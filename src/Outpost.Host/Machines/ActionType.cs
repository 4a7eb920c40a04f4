using System.Reflection;

namespace Outpost.Host.Machines;

/// <summary>
/// What the runtime knows of one action class: its name and its designer-visible parameters in declared order
/// (the fields of base classes first, each class's fields in declaration order).
/// </summary>
public sealed class ActionType
{
    private readonly Dictionary<string, ActionParameter> _byName;

    internal ActionType(Type type)
    {
        Type = type;
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(StateAction); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var list = new List<ActionParameter>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
            {
                if (f.IsInitOnly) continue;
                var shape = ActionParameter.ShapeOf(f.FieldType);
                if (shape != null) list.Add(new ActionParameter(f, shape.Value));
            }
        }
        Parameters = list;
        _byName = new Dictionary<string, ActionParameter>(StringComparer.Ordinal);
        foreach (var p in list) _byName.TryAdd(p.Name, p);
    }

    /// <summary>The class name, as graph files name it.</summary>
    public string Name => Type.Name;

    /// <summary>The class.</summary>
    public Type Type { get; }

    /// <summary>The designer-visible parameters in declared order.</summary>
    public IReadOnlyList<ActionParameter> Parameters { get; }

    /// <summary>The parameter called <paramref name="name"/>, or null.</summary>
    public ActionParameter? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>
    /// Gives every cleared (null) parameter of <paramref name="action"/> a fresh value: a target selects the owner,
    /// an event reference is empty, a bindable value holds its kind's zero (not none, unbound), an array is empty,
    /// a group of parameters is created as a graph file creates an action (its own defaults, then fresh values).
    /// </summary>
    public void FillFresh(StateAction action)
    {
        foreach (var p in Parameters)
        {
            var value = p.Field.GetValue(action);
            switch (p.Shape)
            {
                case ParameterShape.Bindable:
                case ParameterShape.Target:
                case ParameterShape.Event:
                case ParameterShape.EventTarget:
                    if (value == null) p.Field.SetValue(action, Fresh(p, p.Field.FieldType));
                    break;
                case ParameterShape.BindableArray:
                case ParameterShape.EventArray:
                    if (value == null)
                    {
                        p.Field.SetValue(action, Array.CreateInstance(p.ElementType, 0));
                        break;
                    }
                    var arr = (Array)value;
                    for (var i = 0; i < arr.Length; i++)
                        if (arr.GetValue(i) == null) arr.SetValue(Fresh(p, p.ElementType), i);
                    break;
                case ParameterShape.PlainArray:
                case ParameterShape.CustomArray:
                    if (value == null) p.Field.SetValue(action, Array.CreateInstance(p.ElementType, 0));
                    break;
                case ParameterShape.Plain:
                    if (value == null && p.Field.FieldType == typeof(string)) p.Field.SetValue(action, "");
                    break;
                case ParameterShape.Group:
                    if (value == null) p.Field.SetValue(action, ActionRegistry.Create(p.Group!));
                    else p.Group!.FillFresh((StateAction)value);
                    break;
            }
        }
    }

    /// <summary>A fresh value for a parameter of type <paramref name="type"/>.</summary>
    internal static object Fresh(ActionParameter p, Type type) =>
        type == typeof(ArrayParam) ? new ArrayParam(p.ArrayElementKind) : Activator.CreateInstance(type)!;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
