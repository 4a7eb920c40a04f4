using System.Collections.Concurrent;
using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>The action hooks a machine dispatches over the active state's list.</summary>
internal enum ActionHook
{
    Tick,
    PhysicsTick,
    LateTick,
    DrawDebug,
    CollisionEntered,
    CollisionStayed,
    CollisionExited,
    ControllerCollided,
    ParticleCollided,
    TriggerEntered,
    TriggerStayed,
    TriggerExited,
    Collision2DEntered,
    Collision2DStayed,
    Collision2DExited,
    Trigger2DEntered,
    Trigger2DStayed,
    Trigger2DExited,
}

/// <summary>Which dispatched hooks an action class implements, found once per class.</summary>
internal static class ActionHooks
{
    private static readonly ConcurrentDictionary<Type, int> Masks = new();

    /// <summary>A bit per <see cref="ActionHook"/> that <paramref name="type"/> implements.</summary>
    public static int Of(Type type) => Masks.GetOrAdd(type, static t =>
    {
        var mask = 0;
        foreach (var hook in Enum.GetValues<ActionHook>())
            if (Overrides.Hook(t, typeof(StateAction), hook.ToString())) mask |= 1 << (int)hook;
        return mask;
    });
}
