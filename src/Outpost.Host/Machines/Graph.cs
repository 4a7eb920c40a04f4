namespace Outpost.Host.Machines;

/// <summary>
/// What a machine runs: variables, events, states with their actions and transitions, global transitions
/// (taken from any state) and a start state. A graph belongs to one machine at a time.
/// </summary>
public sealed class Graph
{
    private readonly HashSet<string> _events = new(StringComparer.Ordinal);
    private readonly List<State> _states = new();
    private readonly Dictionary<string, State> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, State> _global = new(StringComparer.Ordinal);

    /// <summary>Where the graph came from, for messages (a file name, or "code").</summary>
    public string Source { get; set; } = "code";

    /// <summary>The variables.</summary>
    public VariableSet Variables { get; } = new();

    /// <summary>The declared events (the built-in events need no declaration).</summary>
    public IReadOnlyCollection<string> Events => _events;

    /// <summary>The states, in declaration order.</summary>
    public IReadOnlyList<State> States => _states;

    /// <summary>Transitions taken from any state: event name to target state.</summary>
    public IReadOnlyDictionary<string, State> GlobalTransitions => _global;

    /// <summary>The state entered when the machine starts; null enters none.</summary>
    public State? StartState { get; set; }

    /// <summary>The machine running this graph, or null.</summary>
    public StateMachine? Machine { get; internal set; }

    /// <summary>Declares an event.</summary>
    public void AddEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _events.Add(name);
    }

    /// <summary>True when <paramref name="name"/> is declared or built in.</summary>
    public bool HasEvent(string name) => _events.Contains(name) || BuiltInEvents.IsBuiltIn(name);

    /// <summary>Adds a state called <paramref name="name"/>; the first state added becomes the start state.</summary>
    public State AddState(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_byName.ContainsKey(name)) throw new ArgumentException($"a state called \"{name}\" already exists", nameof(name));
        var s = new State(this, name);
        _states.Add(s);
        _byName.Add(name, s);
        StartState ??= s;
        return s;
    }

    /// <summary>The state called <paramref name="name"/>, or null.</summary>
    public State? FindState(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Takes the transition to <paramref name="target"/> from any state when <paramref name="eventName"/> is raised.</summary>
    public void AddGlobalTransition(string eventName, State target)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(target);
        if (target.Graph != this) throw new ArgumentException("the target state belongs to another graph", nameof(target));
        _global[eventName] = target;
    }

    /// <summary>The target of the global transition for <paramref name="eventName"/>, or null.</summary>
    public State? GlobalTransitionFor(string eventName) => _global.GetValueOrDefault(eventName);
}
