using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// The base of the hit-stepping actions, which walk a stored result list one result per entry of their state: a
/// fresh query fills the list, each entry then delivers the next result and sends the loop event, the entry after
/// the last result sends the finished event, and the entry after that queries afresh. An empty list sends the empty
/// event and then the finished event. Results whose collider has been destroyed since the query are passed over: a
/// stored list outlives its objects. The base adds no parameter; each action declares its own.
/// </summary>
/// <typeparam name="T">What one result is.</typeparam>
public abstract class HitStepAction<T> : StateAction
{
    private readonly List<T> _results = new();
    private int _next;

    /// <summary>The results of the last fresh query, for <see cref="Query"/> to refill.</summary>
    protected List<T> Results => _results;

    /// <summary>
    /// The fresh query into <see cref="Results"/>; false when the action has finished instead, and this entry then
    /// sends nothing more.
    /// </summary>
    protected abstract bool Query();

    /// <summary>The collider that <paramref name="result"/> names.</summary>
    protected abstract Collider? ColliderOf(in T result);

    /// <summary>Publishes the result at <paramref name="index"/> of <see cref="Results"/>, before the loop event.</summary>
    protected abstract void Deliver(int index);

    /// <summary>
    /// One entry's step: a fresh query when <paramref name="resetAction"/> is true (it is then set back to false) or
    /// when the walk is at its start, then the next result or the end of the walk, and the action finishes.
    /// </summary>
    protected void Step(BoolParam? resetAction, EventRef loopEvent, EventRef emptyEvent, EventRef finishedEvent)
    {
        if (resetAction is { Value: true })
        {
            _next = 0;
            resetAction.Value = false;
            if (!Query()) return;
        }
        else if (_next == 0 && !Query())
        {
            return;
        }

        if (_results.Count == 0)
        {
            _next = 0;
            RaiseEvent(emptyEvent);
            RaiseEvent(finishedEvent);
        }
        else
        {
            while (_next < _results.Count && ColliderOf(_results[_next]) is not { Exists: true }) _next++;
            if (_next < _results.Count)
            {
                Deliver(_next);
                _next++;
                RaiseEvent(loopEvent);
            }
            else
            {
                _next = 0;
                RaiseEvent(finishedEvent);
            }
        }
        Finish();
    }
}
