using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>
/// Forwards one kind of trigger notification of its object to registered handlers (methods of actions, possibly
/// of machines on other objects), in the order of registration; a handler registered twice is called twice.
/// Machines on the same object get the notification from the physics layer themselves; a proxy added by
/// <see cref="FindOrAdd"/> comes after them on the object, so they hear it first.
/// </summary>
public sealed class ContactProxy : Component, IContactReceiver
{
    private Action<Collider>[] _handlers = [];

    /// <summary>The kind of trigger notification this proxy forwards.</summary>
    public TriggerKind Kind { get; set; }

    /// <summary>How many registrations there are.</summary>
    public int HandlerCount => _handlers.Length;

    /// <summary>
    /// The proxy of <paramref name="kind"/> on <paramref name="obj"/>, first adding one when the object has none;
    /// null for a missing or destroyed object.
    /// </summary>
    public static ContactProxy? FindOrAdd(SceneObject? obj, TriggerKind kind)
    {
        if (!SceneObject.IsAlive(obj)) return null;
        var comps = obj!.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ContactProxy { Exists: true } p && p.Kind == kind) return p;
        var proxy = new ContactProxy { Kind = kind };
        obj.AddComponent(proxy);
        return proxy;
    }

    /// <summary>Registers <paramref name="handler"/> (identified by its action and method); nothing for a missing proxy.</summary>
    public static void AddTriggerCallback(ContactProxy? proxy, Action<Collider> handler)
    {
        if (proxy is not { Exists: true }) return;
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action<Collider>[proxy._handlers.Length + 1];
        proxy._handlers.CopyTo(next, 0);
        next[^1] = handler;
        proxy._handlers = next;
    }

    /// <summary>Removes one registration with the same action and method; nothing when there is none.</summary>
    public static void RemoveTriggerCallback(ContactProxy? proxy, Action<Collider> handler)
    {
        if (proxy is not { Exists: true } || handler == null) return;
        var handlers = proxy._handlers;
        var i = Array.IndexOf(handlers, handler);
        if (i < 0) return;
        var next = new Action<Collider>[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        proxy._handlers = next;
    }

    /// <summary>Calls every registered handler with <paramref name="other"/>, in the order of registration.</summary>
    public void Forward(Collider other)
    {
        // The array is replaced on every change, so handlers that register or unregister while this runs
        // take effect from the next notification on.
        var handlers = _handlers;
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](other);
            }
            catch (Exception e)
            {
                if (handlers[i].Target is StateAction { Machine: not null } a) a.Machine.HandlerFault(a, e, handlers[i].Method.Name);
                else Scene.Log.Error($"{handlers[i].Method.DeclaringType?.Name}.{handlers[i].Method.Name} : {e.GetType().Name} in a trigger handler: {e.Message}", this);
            }
        }
    }

    // The machines on the proxy's own object hear a notification before the registered handlers.
    bool IContactReceiver.HearsLast => true;

    void IContactReceiver.TriggerEntered(Collider other)
    {
        if (Kind == TriggerKind.enter) Forward(other);
    }

    void IContactReceiver.TriggerStayed(Collider other)
    {
        if (Kind == TriggerKind.stay) Forward(other);
    }

    void IContactReceiver.TriggerExited(Collider other)
    {
        if (Kind == TriggerKind.exit) Forward(other);
    }
}
