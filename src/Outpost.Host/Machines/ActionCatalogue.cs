using System.Globalization;
using System.Numerics;
using System.Text;
using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>One parameter as the designer catalogue shows it.</summary>
/// <param name="Name">The field name, as graph files name it.</param>
/// <param name="Kind">What it holds ("FloatParam", "IntParam[]", "Space", ...).</param>
/// <param name="Default">The value of a freshly created action, as text ("100", "none", "owner", "(empty)").</param>
/// <param name="Description">The one-line summary from the code's documentation.</param>
/// <param name="Members">For enumerations, the members by number and name; otherwise empty.</param>
/// <param name="Meta">The parameter's description in the runtime.</param>
/// <param name="FreshValue">The value a fresh action holds in the field.</param>
/// <param name="Group">For a group of parameters, its members as the catalogue shows them; otherwise null.</param>
public sealed record CatalogueParameter(string Name, string Kind, string Default, string Description,
    IReadOnlyList<(int Number, string Name)> Members, ActionParameter Meta, object? FreshValue,
    IReadOnlyList<CatalogueParameter>? Group = null);

/// <summary>One action as the designer catalogue shows it.</summary>
/// <param name="Family">The family folder it belongs to ("Query", "Contact", ...).</param>
/// <param name="Name">The class name, as graph files name it.</param>
/// <param name="Description">The one-line summary from the code's documentation.</param>
/// <param name="Parameters">The parameters in declared order.</param>
public sealed record CatalogueAction(string Family, string Name, string Description, IReadOnlyList<CatalogueParameter> Parameters);

/// <summary>
/// What designers can put in a state: every registered action with its family, its parameters in declared order,
/// the kind and the default of each (from a freshly created action), enumeration numbers and the documentation's
/// summaries. The graph schema and the command line's action list are both made from it.
/// </summary>
public static class ActionCatalogue
{
    /// <summary>Every registered action, by family, then by name.</summary>
    public static List<CatalogueAction> Build()
    {
        var list = new List<CatalogueAction>();
        foreach (var name in ActionRegistry.Names())
        {
            ActionRegistry.TryGet(name, out var type);
            list.Add(Describe(type));
        }
        list.Sort(static (a, b) => a.Family != b.Family ? string.CompareOrdinal(a.Family, b.Family) : string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    /// <summary>The catalogue entry of one action class.</summary>
    public static CatalogueAction Describe(ActionType type)
    {
        var docs = XmlDocs.Of(type.Type.Assembly);
        StateAction? fresh;
        try
        {
            fresh = ActionRegistry.Create(type);
        }
        catch (Exception)
        {
            fresh = null;   // an action that cannot be created still lists its parameters
        }
        return new CatalogueAction(FamilyOf(type.Type), type.Name, docs.Summary(type.Type), ParametersOf(type, fresh));
    }

    private static List<CatalogueParameter> ParametersOf(ActionType type, StateAction? fresh)
    {
        var parameters = new List<CatalogueParameter>();
        foreach (var p in type.Parameters)
        {
            var value = fresh == null ? null : p.Field.GetValue(fresh);
            var group = p.Group is { } g ? ParametersOf(g, value as StateAction) : null;
            parameters.Add(new CatalogueParameter(p.Name, KindOf(p), DefaultText(value), XmlDocs.Of(p.Field.DeclaringType!.Assembly).Summary(p.Field),
                MembersOf(p), p, value, group));
        }
        return parameters;
    }

    /// <summary>The family of an action class: the last part of its namespace ("Outpost.Game.Actions.Query" is "Query").</summary>
    public static string FamilyOf(Type t)
    {
        var ns = t.Namespace ?? "";
        return ns[(ns.LastIndexOf('.') + 1)..];
    }

    /// <summary>The catalogue as text: one block per family, one line per action and per parameter.</summary>
    public static string Text(IEnumerable<CatalogueAction> actions)
    {
        var sb = new StringBuilder();
        string? family = null;
        var count = 0;
        foreach (var a in actions)
        {
            count++;
            if (a.Family != family)
            {
                family = a.Family;
                sb.Append('\n').Append(family).Append('\n');
            }
            sb.Append("  ").Append(a.Name);
            if (a.Description.Length > 0) sb.Append(" — ").Append(a.Description);
            sb.Append('\n');
            AppendParameters(sb, a.Parameters, "      ");
        }
        sb.Insert(0, $"{count} actions");
        return sb.ToString();
    }

    private static void AppendParameters(StringBuilder sb, IReadOnlyList<CatalogueParameter> parameters, string indent)
    {
        foreach (var p in parameters)
        {
            sb.Append(indent).Append(p.Name).Append(" : ").Append(p.Kind).Append(" = ").Append(p.Default);
            if (p.Members.Count > 0) sb.Append("  {").Append(string.Join(", ", p.Members.Select(m => $"{m.Number} {m.Name}"))).Append('}');
            sb.Append('\n');
            if (p.Group != null) AppendParameters(sb, p.Group, indent + "    ");
        }
    }

    /// <summary>The enumeration a parameter chooses from (a plain enumeration or an <see cref="EnumParam{T}"/>, alone or in an array), or null.</summary>
    public static Type? EnumOf(ActionParameter p)
    {
        var t = p.ElementType;
        if (t.IsEnum) return t;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(EnumParam<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private static IReadOnlyList<(int, string)> MembersOf(ActionParameter p)
    {
        if (EnumOf(p) is not { } e) return [];
        var members = new List<(int, string)>();
        foreach (var v in Enum.GetValues(e)) members.Add((Convert.ToInt32(v, CultureInfo.InvariantCulture), v.ToString()!));
        return members;
    }

    private static string KindOf(ActionParameter p)
    {
        var name = TypeName(p.ElementType);
        if (p.ElementType == typeof(ArrayParam)) name += $"<{p.ArrayElementKind}>";
        if (p.VariableOnly) name += " (variable only)";
        if (p.Shape == ParameterShape.Group) name += " (group)";
        return p.Field.FieldType.IsArray ? name + "[]" : name;
    }

    private static string TypeName(Type t)
    {
        if (t.IsGenericType) return $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
        if (t.IsNested) return $"{TypeName(t.DeclaringType!)}.{t.Name}";
        return t == typeof(float) ? "float" : t == typeof(int) ? "int" : t == typeof(bool) ? "bool" : t == typeof(string) ? "string" : t.Name;
    }

    /// <summary>A value as the catalogue writes it: numbers invariant, vectors as [x, y, z], none and empty spelled out.</summary>
    public static string DefaultText(object? value) => value switch
    {
        null => "none",
        Param { IsNone: true } => "none",
        TargetParam t => t.SelectsOwner ? "owner" : t.Specified.IsNone ? "none" : ValueText(t.Specified.Value),
        EventRef e => e.IsEmpty ? "(empty)" : e.Name,
        EventTarget t => t.IsUnset ? "(owning machine)" : t.ToString() ?? "",
        ArrayParam a => a.Length == 0 ? "[]" : $"[{a.Length} elements]",
        Param p => ValueText(ParamValue(p)),
        StateAction => "{ members below }",
        Array a => a.Length == 0 ? "[]" : "[" + string.Join(", ", a.Cast<object?>().Select(DefaultText)) + "]",
        _ => ValueText(value),
    };

    /// <summary>The value a bindable parameter holds (its own, as it is unbound when fresh).</summary>
    public static object? ParamValue(Param p) =>
        p.GetType().GetProperty("Value", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly)?.GetValue(p)
        ?? p.GetType().BaseType?.GetProperty("Value")?.GetValue(p);

    private static string ValueText(object? v) => v switch
    {
        null => "none",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        string s => $"\"{s}\"",
        Vector2 v2 => $"[{ValueText(v2.X)}, {ValueText(v2.Y)}]",
        Vector3 v3 => $"[{ValueText(v3.X)}, {ValueText(v3.Y)}, {ValueText(v3.Z)}]",
        Vector4 v4 => $"[{ValueText(v4.X)}, {ValueText(v4.Y)}, {ValueText(v4.Z)}, {ValueText(v4.W)}]",
        Quaternion q => $"[{ValueText(q.X)}, {ValueText(q.Y)}, {ValueText(q.Z)}, {ValueText(q.W)}]",
        Enum e => $"{Convert.ToInt32(e, CultureInfo.InvariantCulture)} ({e})",
        SceneObject o => $"\"{o.Name}\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
