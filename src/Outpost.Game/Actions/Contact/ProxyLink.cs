using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Contact;

/// <summary>
/// The cached contact proxy of one trigger kind on an action's watched object, and the registration of one
/// handler with it. A proxy destroyed with its object counts as none.
/// </summary>
internal sealed class ProxyLink
{
    private ContactProxy? _proxy;

    /// <summary>The cached proxy, or null when none was fetched or it has ceased to exist.</summary>
    public ContactProxy? Proxy => _proxy is { Exists: true } ? _proxy : null;

    /// <summary>True when the cached proxy still exists and sits on <paramref name="watched"/>.</summary>
    public bool Follows(SceneObject? watched) => Proxy is { } p && ReferenceEquals(p.Object, watched);

    /// <summary>
    /// Caches the proxy of <paramref name="kind"/> on <paramref name="watched"/>, adding one when it has none;
    /// none for no object or a kind outside the list.
    /// </summary>
    public void Fetch(SceneObject? watched, TriggerKind kind) =>
        _proxy = kind is TriggerKind.enter or TriggerKind.stay or TriggerKind.exit ? ContactProxy.FindOrAdd(watched, kind) : null;

    /// <summary>Registers <paramref name="handler"/> with the cached proxy; nothing without a proxy or handler.</summary>
    public void Attach(Action<Collider>? handler)
    {
        if (handler != null) ContactProxy.AddTriggerCallback(Proxy, handler);
    }

    /// <summary>Removes one registration of <paramref name="handler"/> from the cached proxy; nothing when absent.</summary>
    public void Detach(Action<Collider>? handler)
    {
        if (handler != null) ContactProxy.RemoveTriggerCallback(Proxy, handler);
    }
}
