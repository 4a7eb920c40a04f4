namespace Outpost.Host.Machines;

/// <summary>
/// Subscribers to a value change. Each is a method of an action (a delegate: target and method identify it);
/// the list is copied on change, so a call that subscribes or unsubscribes while the list runs is safe and
/// the running pass is not disturbed. Raising allocates nothing.
/// </summary>
public sealed class ChangeListeners
{
    private Action[] _handlers = [];

    /// <summary>How many subscriptions there are.</summary>
    public int Count => _handlers.Length;

    /// <summary>Subscribes <paramref name="handler"/>; subscribing twice means being called twice.</summary>
    public void Add(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    /// <summary>Removes one subscription with the same target and method; an unknown handler is ignored.</summary>
    public void Remove(Action handler)
    {
        var i = System.Array.IndexOf(_handlers, handler);
        if (i < 0) return;
        var next = new Action[_handlers.Length - 1];
        System.Array.Copy(_handlers, 0, next, 0, i);
        System.Array.Copy(_handlers, i + 1, next, i, _handlers.Length - i - 1);
        _handlers = next;
    }

    /// <summary>
    /// Calls every subscriber in the order of subscription. A subscriber of an action that throws is that action's
    /// fault (logged by its machine, the action finished for the visit); the writer and the other subscribers go on.
    /// </summary>
    public void Raise()
    {
        var handlers = _handlers;
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e) when (handlers[i].Target is StateAction { Machine: not null })
            {
                var a = (StateAction)handlers[i].Target!;
                a.Machine.HandlerFault(a, e, handlers[i].Method.Name);
            }
        }
    }
}
