using Outpost.Host.Machines;
using Outpost.Host.Navigation;

namespace Outpost.Game.Actions.Basic;

/// <summary>
/// Sends an object's navigation agent to a point or to another object's position on entry, then finishes
/// when it has arrived (sending <see cref="arrivedEvent"/>). When no path leads there it sends
/// <see cref="failedEvent"/> and finishes at once; an object without an agent is warned about.
/// </summary>
public sealed class SetAgentDestination : StateAction
{
    /// <summary>The object whose agent walks.</summary>
    public TargetParam gameObject = null!;

    /// <summary>Where to: this object's position, when it holds one.</summary>
    public ObjectParam destinationObject = null!;

    /// <summary>Where to, in world space, without a destination object.</summary>
    public Vector3Param destination = null!;

    /// <summary>Sent when the agent has arrived.</summary>
    public EventRef arrivedEvent = null!;

    /// <summary>Sent when no path leads to the destination.</summary>
    public EventRef failedEvent = null!;

    private NavMeshAgent? _agent;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = new TargetParam();
        destinationObject = ObjectParam.None();
        destination = Vector3Param.None();
        arrivedEvent = new EventRef();
        failedEvent = new EventRef();
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        var go = Resolve(gameObject);
        _agent = go?.GetComponent<NavMeshAgent>();
        if (_agent == null)
        {
            if (go != null) ReportWarning("Missing navigation agent: " + go.Name);
            Finish();
            return;
        }
        var to = destinationObject.Value is { } target ? target.Transform.Position : destination.Value;
        if (_agent.SetDestination(to)) return;
        Finish();
        RaiseEvent(failedEvent);
    }

    /// <inheritdoc/>
    public override void Tick()
    {
        if (_agent is { Exists: true, HasPath: true }) return;
        Finish();
        // An agent destroyed on the way has not arrived anywhere.
        if (_agent is { Exists: true }) RaiseEvent(arrivedEvent);
    }
}
