/*
 * Turns the JSON of one action into a StateAction by setting its fields through reflection.
 * ReadAction finds the class in ActionRegistry, creates an instance and hands each remaining key
 * to ReadParameter, which switches on the parameter's shape and stores the result. Array shapes
 * mostly go through ReadArray with a callback per item, and groups go through ReadGroup, which
 * calls ReadParameter again for its members. Bindings and event names are looked up in the Graph
 * passed along, so its variables and events must be filled before an action is read. Faults are
 * thrown as reader.Error with the JSON path of the value.
 */
using System.Text.Json;
using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Host.Content;

public static partial class GraphLoader
{
    /// <summary>The key that names an action's class when its "type" key sets a parameter of that name.</summary>
    public const string ClassKeyForTypeParameter = "action";

    /// <summary>
    /// A wrong element kind, an unknown class or a failed creation throws out of this method, so
    /// the caller gets no action. Parameter faults are raised inside reader.Recover instead, one
    /// call per key. Parameters absent from the JSON keep what ActionRegistry.Create gave them.
    /// </summary>
    private static StateAction ReadAction(Graph graph, JsonElement e, string path, ContentReader reader)
    {
        if (e.ValueKind != JsonValueKind.Object) throw reader.Error(path, JsonScalars.Expected($"an action object {{\"type\": \"ClassName\", parameters...}}", e));
        // An action with a parameter called "type" is named by "action" instead, which frees "type" for the parameter.
        var classKey = e.TryGetProperty(ClassKeyForTypeParameter, out _) ? ClassKeyForTypeParameter : "type";
        // Fails only for an object with neither key, since "action" is chosen just when it is
        // present.
        if (!e.TryGetProperty(classKey, out var typeElement)) throw reader.Error(path, "a \"type\" naming a registered action class");
        var typePath = GraphJson.Child(path, classKey);
        var typeName = JsonScalars.ReadString(reader, typeElement, typePath);
        if (!ActionRegistry.TryGet(typeName, out var type))
            throw reader.Error(typePath, $"a registered action class; \"{typeName}\" is not one{NearestNames.Hint(typeName, ActionRegistry.Names())} (Outpost.Desktop --actions lists them)");

        StateAction action;
        // Creation can run code of the action class, which may throw any exception. Converting it
        // to a reader error ties it to the action's place in the JSON.
        try
        {
            action = ActionRegistry.Create(type);
        }
        catch (Exception ex)
        {
            throw reader.Error(path, $"an action that can be created; {typeName} threw {ex.GetType().Name} in ResetParameters: {ex.Message}");
        }

        foreach (var prop in e.EnumerateObject())
        {
            // Only the key that named the class is skipped. In {"action": "A", "type": 1} the
            // class is A and "type" goes on to type.Find as a parameter; in {"type": "A"} nothing
            // is left to read.
            if (prop.Name == classKey) continue;
            var p = GraphJson.Child(path, prop.Name);
            // Lookup and read form one Recover step per key, and the steps all work on the same
            // action instance. A plain parameter written twice is read twice in file order, so the
            // later value stays in the field.
            reader.Recover(() =>
            {
                var meta = type.Find(prop.Name)
                    ?? throw reader.Error(p, $"a parameter of {typeName} ({ParameterList(type)}); \"{prop.Name}\" is not one{NearestNames.Hint(prop.Name, type.Parameters.Select(q => q.Name))}");
                ReadParameter(graph, action, meta, prop.Value, p, reader);
            });
        }
        return action;
    }

    /// <summary>
    /// Supplies the list shown in error messages: the names in the order of Parameters, such as
    /// "speed, loop", or a phrase when there are none, so the message does not show empty brackets.
    /// </summary>
    private static string ParameterList(ActionType type)
    {
        if (type.Parameters.Count == 0) return "it has none";
        var names = new List<string>();
        foreach (var p in type.Parameters) names.Add(p.Name);
        return string.Join(", ", names);
    }

    /// <summary>
    /// Serves an action's own parameters and the members of a group; in the second case "action" is
    /// the group object. Each branch finishes reading before it calls field.SetValue, so a throw on
    /// the way skips the assignment.
    /// </summary>
    private static void ReadParameter(Graph graph, StateAction action, ActionParameter meta, JsonElement e, string path, ContentReader reader)
    {
        var field = meta.Field;
        switch (meta.Shape)
        {
            case ParameterShape.Bindable:
            {
                // Reuses the Param already held by the action and makes a fresh one only if the
                // field is null. The write-back after the read matters for the fresh one, which
                // the field does not refer to yet.
                var param = (Param?)field.GetValue(action) ?? (Param)ActionType.Fresh(meta, field.FieldType);
                ReadBindable(graph, param, meta, e, path, reader);
                field.SetValue(action, param);
                break;
            }
            case ParameterShape.BindableArray:
                // Items get fresh Params because the new array replaces the old one as a whole.
                // Each item is read on its own, so for float elements [1, {"var": "x"}] gives one
                // literal and one bound Param.
                field.SetValue(action, ReadArray(meta, e, path, reader, (item, p) =>
                {
                    var param = (Param)ActionType.Fresh(meta, meta.ElementType);
                    ReadBindable(graph, param, meta, item, p, reader);
                    return param;
                }));
                break;
            case ParameterShape.Target:
                field.SetValue(action, ReadTarget(graph, e, path, reader));
                break;
            case ParameterShape.Event:
                field.SetValue(action, ReadEvent(graph, e, path, reader));
                break;
            case ParameterShape.EventArray:
            {
                if (e.ValueKind != JsonValueKind.Array) throw reader.Error(path, JsonScalars.Expected($"an array of event names", e));
                // Sized from the JSON, so an empty array gives an empty EventRef[] and not null. A
                // null item is allowed and becomes a new EventRef().
                var arr = new EventRef[e.GetArrayLength()];
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    arr[i] = ReadEvent(graph, item, GraphJson.Index(path, i), reader);
                    i++;
                }
                field.SetValue(action, arr);
                break;
            }
            case ParameterShape.EventTarget:
                field.SetValue(action, ReadEventTarget(graph, e, path, reader));
                break;
            case ParameterShape.Plain:
                // The binding test comes first so that {"var": "x"} is refused with a message
                // about bindings, before ReadPlain tries to convert it to the field's type.
                RefuseBinding(e, path, reader, meta);
                field.SetValue(action, GraphJson.ReadPlain(field.FieldType, e, path, reader));
                break;
            case ParameterShape.PlainArray:
                field.SetValue(action, ReadArray(meta, e, path, reader, (item, p) =>
                {
                    RefuseBinding(item, p, reader, meta);
                    return GraphJson.ReadPlain(meta.ElementType, item, p, reader);
                }));
                break;
            case ParameterShape.Custom:
                RefuseBinding(e, path, reader, meta);
                // Custom types are handed to reader.ReadValue with the field's declared type, not
                // to GraphJson.ReadPlain. Without the test before it, a binding object would be
                // passed on as if it were the value itself.
                field.SetValue(action, reader.ReadValue(field.FieldType, e, path));
                break;
            case ParameterShape.CustomArray:
                field.SetValue(action, ReadArray(meta, e, path, reader, (item, p) =>
                {
                    RefuseBinding(item, p, reader, meta);
                    return reader.ReadValue(meta.ElementType, item, p);
                }));
                break;
            case ParameterShape.Group:
                // The current group is passed in so that the JSON changes only the members it
                // names. The result is stored again because ReadGroup returns a new object when
                // the JSON or the field is null.
                field.SetValue(action, ReadGroup(graph, (StateAction?)field.GetValue(action), meta, e, path, reader));
                break;
        }
    }


    /// <summary>A group of parameters: null (a fresh group) or an object that sets members by name, each as its own parameter.</summary>
    private static StateAction ReadGroup(Graph graph, StateAction? group, ActionParameter meta, JsonElement e, string path, ContentReader reader)
    {
        // Callers must pass a parameter of Group shape, as meta.Group is taken to be non-null
        // here.
        var type = meta.Group!;
        // null and {} differ: null returns a newly created group and drops the values of the old
        // one, while {} returns the existing group with its members unchanged.
        if (e.ValueKind == JsonValueKind.Null) return ActionRegistry.Create(type);
        // A binding is itself a JSON object, so it has to be caught before the member loop, where
        // "var" would be looked up as a member name.
        if (GraphJson.TryBinding(e, path, reader, out _))
            throw reader.Error(path, $"an object of {type.Name} members ({ParameterList(type)}): {meta.Name} is a group and cannot be bound as a whole; bind its members");
        if (e.ValueKind != JsonValueKind.Object) throw reader.Error(path, JsonScalars.Expected($"an object of {type.Name} members ({ParameterList(type)}) or null", e));
        group ??= ActionRegistry.Create(type);
        foreach (var prop in e.EnumerateObject())
        {
            var p = GraphJson.Child(path, prop.Name);
            var member = type.Find(prop.Name) ?? throw reader.Error(p, $"a member of {type.Name} ({ParameterList(type)}); \"{prop.Name}\" is not one");
            // Recursion lets a group hold another group, with the path growing by one key per
            // level. Members have no Recover step of their own here, so a fault in one ends the
            // reading of the whole group.
            ReadParameter(graph, group, member, prop.Value, p, reader);
        }
        return group;
    }

    // Reads a JSON array into a new array of the parameter's element type, one item at a time.
    private static Array ReadArray(ActionParameter meta, JsonElement e, string path, ContentReader reader, Func<JsonElement, string, object?> readItem)
    {
        if (e.ValueKind != JsonValueKind.Array) throw reader.Error(path, JsonScalars.Expected($"an array of {meta.ElementType.Name} values", e));
        // The array is created with the run-time element type because field.SetValue would reject
        // an object[] for a field declared as, say, float[]. It has the JSON array's length, so []
        // gives an empty array.
        var arr = Array.CreateInstance(meta.ElementType, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index serves both the error path and the slot, so a fault in the second item is
            // reported at index 1. The array is returned only once every item has been read.
            arr.SetValue(readItem(item, GraphJson.Index(path, i)), i);
            i++;
        }
        return arr;
    }
    /// <summary>
    /// Used for shapes whose field holds a bare value and not a Param, so there is nothing in it
    /// that could keep a reference to a variable.
    /// </summary>
    private static void RefuseBinding(JsonElement e, string path, ContentReader reader, ActionParameter meta)
    {
        if (GraphJson.TryBinding(e, path, reader, out _))
            throw reader.Error(path, $"a literal value: {meta.Name} is a plain setting and cannot be bound to a variable");
    }

    /// <summary>A bindable parameter: null (none), a binding <c>{"var": "name"}</c>, or a literal of its kind.</summary>
    private static void ReadBindable(Graph graph, Param param, ActionParameter meta, JsonElement e, string path, ContentReader reader)
    {
        // null is settled first, so it means "none" for each kind of Param, including those that
        // accept only variables, and the literal readers below are not called for it.
        if (e.ValueKind == JsonValueKind.Null)
        {
            param.SetNone();
            return;
        }
        if (GraphJson.TryBinding(e, path, reader, out var name))
        {
            // A missing variable and one of the wrong kind are separate faults, both placed on the
            // "var" key. Accepts has to be asked before Bind, so that a refused variable is not
            // bound.
            var variable = graph.Variables.Find(name) ?? throw reader.Error(GraphJson.Child(path, "var"), $"{param.BindingDescription}; no variable \"{name}\" is declared");
            if (!param.Accepts(variable))
                throw reader.Error(GraphJson.Child(path, "var"), $"{param.BindingDescription}; \"{name}\" is {Article(variable)}");
            param.Bind(variable);
            return;
        }
        // Only literals get this far, because null and bindings have already returned.
        if (meta.VariableOnly) throw reader.Error(path, $"a binding {{\"var\": \"name\"}} or null: {meta.Name} accepts only a variable");
        // The Param's run-time type, not the JSON, decides how the literal is read. A Param class
        // without a case here can still be bound or set to null, but a literal for it ends in the
        // default error.
        switch (param)
        {
            case FloatParam p: p.SetLiteral(JsonScalars.ReadFloat(reader, e, path)); break;
            case IntParam p: p.SetLiteral(JsonScalars.ReadInt(reader, e, path)); break;
            case BoolParam p: p.SetLiteral(JsonScalars.ReadBool(reader, e, path)); break;
            case StringParam p: p.SetLiteral(JsonScalars.ReadString(reader, e, path)); break;
            case Vector2Param p: p.SetLiteral(JsonScalars.ReadVector2(reader, e, path)); break;
            case Vector3Param p: p.SetLiteral(JsonScalars.ReadVector3(reader, e, path)); break;
            case QuaternionParam p: p.SetLiteral(GraphJson.ReadQuaternion(e, path, reader)); break;
            case ColorParam p: p.SetLiteral(JsonScalars.ReadColor(reader, e, path)); break;
            case ObjectParam p: p.SetLiteral(GraphJson.ReadObject(e, path, reader)); break;
            case IEnumParam p: p.SetLiteralNumber(GraphJson.ReadEnum(p.EnumType, e, path, reader)); break;
            case ArrayParam p:
                // The Param is switched to a literal first, and FillArray then writes the items
                // into its Value.
                p.SetLiteral();
                GraphJson.FillArray(p.Value, null, e, path, reader);
                break;
            case IAssetParam p: p.SetLiteralObject(ReadAsset(p.AssetType, e, path, reader)); break;
            default: throw reader.Error(path, $"a binding {{\"var\": \"name\"}} or null for {param.GetType().Name}");
        }
    }

    /// <summary>
    /// ReadBindable has dealt with null and bindings by now, so what arrives is a literal.
    /// ActionParameter.IsContentValue decides whether the asset type can be written as one;
    /// otherwise the error lists the two remaining choices.
    /// </summary>
    private static object? ReadAsset(Type assetType, JsonElement e, string path, ContentReader reader)
    {
        if (ActionParameter.IsContentValue(assetType)) return reader.ReadValue(assetType, e, path);
        throw reader.Error(path, $"a binding {{\"var\": \"name\"}} or null: a {assetType.Name} cannot be written in a file");
    }

    /// <summary>
    /// Completes the sentence "x is ..." in binding errors with what the variable really is. The
    /// AssetType pattern needs a non-null type, so an untyped asset variable drops to the last arm
    /// and is described by its kind alone.
    /// </summary>
    private static string Article(Variable v) => v switch
    {
        EnumVariable e => $"an enum variable of {ActionRegistry.EnumName(e.EnumType)}",
        ArrayVariable a => $"an array variable of {VariableKinds.Name(a.ElementKind)}",
        AssetVariable { AssetType: { } t } => $"an asset variable of {t}",
        _ => $"{VariableKinds.WithArticle(v.Kind)} variable",
    };

    /// <summary>A target: "owner", an object path, null (a specified object that is none), <c>{"object": "path"}</c> or <c>{"var": "name"}</c>.</summary>
    private static TargetParam ReadTarget(Graph graph, JsonElement e, string path, ContentReader reader)
    {
        // Left as created, the TargetParam stands for the owner, which is why "owner" returns it
        // without a call to Specify. The other accepted forms call Specify exactly once.
        var target = new TargetParam();
        if (e.ValueKind == JsonValueKind.String)
        {
            // "owner" selects the owner; any other string is an object path ({"object": "owner"} names an object called so).
            var text = e.GetString()!;
            if (text != "owner") target.Specify(GraphJson.ReadObject(e, path, reader));
            return target;
        }
        if (e.ValueKind == JsonValueKind.Null)
        {
            // The cast picks the overload of Specify that takes an object, not the one for a
            // variable. The result is a specified target with no object, which is not the same as
            // the owner.
            target.Specify((SceneObject?)null);
            return target;
        }
        if (GraphJson.TryBinding(e, path, reader, out var name))
        {
            var variable = graph.Variables.Find(name) ?? throw reader.Error(GraphJson.Child(path, "var"), $"an object variable; no variable \"{name}\" is declared");
            // The pattern both rejects other kinds of variable and gives ov the static type that
            // selects the variable overload of Specify.
            if (variable is not ObjectVariable ov) throw reader.Error(GraphJson.Child(path, "var"), $"an object variable; \"{name}\" is {Article(variable)}");
            target.Specify(ov);
            return target;
        }
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("object", out var o))
        {
            // Stray keys are refused rather than ignored: {"object": "A", "x": 1} fails at "x"
            // before the object is looked up.
            foreach (var prop in e.EnumerateObject())
                if (prop.Name != "object") throw reader.Error(GraphJson.Child(path, prop.Name), "only \"object\" in a target object");
            target.Specify(GraphJson.ReadObject(o, GraphJson.Child(path, "object"), reader));
            return target;
        }
        throw reader.Error(path, JsonScalars.Expected($"a target: \"owner\", \"Path/To/Object\", {{\"object\": \"Path/To/Object\"}}, {{\"var\": \"name\"}} or null", e));
    }

    private static EventRef ReadEvent(Graph graph, JsonElement e, string path, ContentReader reader)
    {
        if (e.ValueKind == JsonValueKind.Null) return new EventRef();
        var name = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw reader.Error(path, JsonScalars.Expected($"an event name or null", e));
        // An empty name skips the lookup and gives an EventRef of "". Any other name must already
        // be known to the graph, so a misspelt event fails here, at load time.
        if (name.Length != 0 && !graph.HasEvent(name)) throw reader.Error(path, $"a declared or built-in event; \"{name}\" is not declared in \"events\"");
        return new EventRef(name);
    }

    /// <summary>An event target: null (the owning machine) or <c>{"gameObject": target, "machine": "name"}</c>.</summary>
    private static EventTarget ReadEventTarget(Graph graph, JsonElement e, string path, ContentReader reader)
    {
        if (e.ValueKind == JsonValueKind.Null) return new EventTarget();
        if (e.ValueKind != JsonValueKind.Object) throw reader.Error(path, JsonScalars.Expected($"an event target {{\"gameObject\": target, \"machine\": \"name\"}} or null", e));
        // Stays null only if "gameObject" is absent. {"gameObject": null} still gets a TargetParam
        // from ReadTarget and passes the final check, while {"machine": "M"} alone fails it.
        // Without "machine" the name stays empty.
        TargetParam? obj = null;
        var machine = "";
        foreach (var prop in e.EnumerateObject())
        {
            var p = GraphJson.Child(path, prop.Name);
            switch (prop.Name)
            {
                case "gameObject": obj = ReadTarget(graph, prop.Value, p, reader); break;
                case "machine": machine = JsonScalars.ReadString(reader, prop.Value, p); break;
                default: throw reader.Error(p, "\"gameObject\" or \"machine\" in an event target");
            }
        }
        return obj == null ? throw reader.Error(path, "a \"gameObject\" naming whose machines receive the event") : EventTarget.Object(obj, machine);
    }
}
