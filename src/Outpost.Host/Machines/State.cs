namespace Outpost.Host.Machines;

/// <summary>A state of a graph: an ordered list of actions and the transitions taken on events.</summary>
public sealed class State
{
    private readonly List<StateAction> _actions = new();
    private readonly Dictionary<string, State> _transitions = new(StringComparer.Ordinal);

    internal State(Graph graph, string name)
    {
        Graph = graph;
        Name = name;
    }

    /// <summary>The state's name, unique within its graph.</summary>
    public string Name { get; }

    /// <summary>The graph the state belongs to.</summary>
    public Graph Graph { get; }

    /// <summary>The actions, in the order they run.</summary>
    public IReadOnlyList<StateAction> Actions => _actions;

    internal List<StateAction> ActionList => _actions;

    /// <summary>
    /// The actions as an array the machine keeps while the state is active: its per-frame dispatch reaches the
    /// actions in one step fewer than through the list. Replaced, not changed, when an action is added.
    /// </summary>
    internal StateAction[] ActionArray { get; private set; } = [];

    /// <summary>The transitions: event name to target state.</summary>
    public IReadOnlyDictionary<string, State> Transitions => _transitions;

    /// <summary>Appends <paramref name="action"/> to the list. Build graphs before a machine runs them.</summary>
    public T AddAction<T>(T action) where T : StateAction
    {
        ArgumentNullException.ThrowIfNull(action);
        if (action.State != null) throw new InvalidOperationException($"{action.Name} already belongs to state \"{action.State.Name}\"");
        action.State = this;
        if (Graph.Machine != null) action.Machine = Graph.Machine;
        _actions.Add(action);
        ActionArray = [.. _actions];
        return action;
    }

    /// <summary>Takes the transition to <paramref name="target"/> when <paramref name="eventName"/> is raised in this state.</summary>
    public void AddTransition(string eventName, State target)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(target);
        if (target.Graph != Graph) throw new ArgumentException("the target state belongs to another graph", nameof(target));
        _transitions[eventName] = target;
    }

    /// <summary>The target of this state's own transition for <paramref name="eventName"/>, or null.</summary>
    public State? TransitionFor(string eventName) => _transitions.GetValueOrDefault(eventName);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
