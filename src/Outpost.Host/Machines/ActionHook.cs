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
    private static readonly Lock Gate = new();
    private static readonly Dictionary<Type, int> Masks = new();

    // The hooks' method names, by value (the values count up from 0).
    private static readonly string[] Names = Enum.GetNames(typeof(ActionHook));

    /// <summary>A bit per <see cref="ActionHook"/> that <paramref name="type"/> implements.</summary>
    public static int Of(Type type)
    {
        lock (Gate)
        {
            if (Masks.TryGetValue(type, out var known)) return known;
        }
        var mask = 0;
        for (var hook = 0; hook < Names.Length; hook++)
            if (Overrides.Hook(type, typeof(StateAction), Names[hook])) mask |= 1 << hook;
        lock (Gate) Masks[type] = mask;
        return mask;
    }
}
