using Outpost.Host.Physics;
using Outpost.Host.Physics2D;
using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

public sealed partial class StateMachine
{
    [Flags]
    private enum Switch
    {
        CollisionEnter = 1,
        CollisionStay = 2,
        CollisionExit = 4,
        ControllerHit = 8,
        ParticleCollision = 16,
        TriggerEnter = 32,
        TriggerStay = 64,
        TriggerExit = 128,
    }

    private Switch _switches;
    private bool _notifyPhysicsTick;
    private bool _notifyLateTick;

    // The switches are turned on by actions in their prepare hook and stay on for the graph's lifetime:
    // writing false does nothing.

    /// <summary>Physics ticks run for the active state once this is on. Writing false does nothing.</summary>
    public bool notifyPhysicsTick
    {
        get => _notifyPhysicsTick;
        set
        {
            _notifyPhysicsTick |= value;
            QuietenHooks();
        }
    }

    /// <summary>Late ticks run for the active state once this is on. Writing false does nothing.</summary>
    public bool notifyLateTick
    {
        get => _notifyLateTick;
        set
        {
            _notifyLateTick |= value;
            QuietenHooks();
        }
    }

    // Thousands of machines each ticking one state are the common case: the frame need not call the hooks that
    // would only find their switch off, or a state with no action that draws. Only actions entered with the state
    // are dispatched, so the state's list as it is on entry decides.
    private void QuietenHooks()
    {
        var quiet = QuietUnlessDebugging;
        if (!_notifyPhysicsTick) quiet |= 1 << (int)FrameHook.PhysicsStep;
        if (!_notifyLateTick) quiet |= 1 << (int)FrameHook.AfterUpdate;
        if (!AnyActionImplements(ActiveState, ActionHook.DrawDebug)) quiet |= 1 << (int)FrameHook.DrawDebug;
        if (QuietHooks == quiet) return;
        QuietHooks = quiet;
        // Made before it joins an object: the lists it will be added to are new to it anyway.
        if (Object is { } owner) owner.Scene.Lifecycle.QuietHooksChanged();
    }

    private static bool AnyActionImplements(State? state, ActionHook hook)
    {
        if (state == null) return false;
        var actions = state.ActionList;
        for (var i = 0; i < actions.Count; i++)
            if (actions[i].Implements(hook)) return true;
        return false;
    }

    /// <summary>Collision-begun notifications reach the machine once this is on. Writing false does nothing.</summary>
    public bool notifyCollisionEnter { get => Has(Switch.CollisionEnter); set => TurnOn(Switch.CollisionEnter, value); }

    /// <summary>Collision-continuing notifications reach the machine once this is on. Writing false does nothing.</summary>
    public bool notifyCollisionStay { get => Has(Switch.CollisionStay); set => TurnOn(Switch.CollisionStay, value); }

    /// <summary>Collision-ended notifications reach the machine once this is on. Writing false does nothing.</summary>
    public bool notifyCollisionExit { get => Has(Switch.CollisionExit); set => TurnOn(Switch.CollisionExit, value); }

    /// <summary>Character-controller hits reach the machine once this is on. Writing false does nothing.</summary>
    public bool notifyControllerHit { get => Has(Switch.ControllerHit); set => TurnOn(Switch.ControllerHit, value); }

    /// <summary>Particle collisions reach the machine once this is on. Writing false does nothing.</summary>
    public bool notifyParticleCollision { get => Has(Switch.ParticleCollision); set => TurnOn(Switch.ParticleCollision, value); }

    /// <summary>Trigger-begun notifications reach the machine once this is on. Writing false does nothing.</summary>
    public bool notifyTriggerEnter { get => Has(Switch.TriggerEnter); set => TurnOn(Switch.TriggerEnter, value); }

    /// <summary>Trigger-continuing notifications reach the machine once this is on. Writing false does nothing.</summary>
    public bool notifyTriggerStay { get => Has(Switch.TriggerStay); set => TurnOn(Switch.TriggerStay, value); }

    /// <summary>Trigger-ended notifications reach the machine once this is on. Writing false does nothing.</summary>
    public bool notifyTriggerExit { get => Has(Switch.TriggerExit); set => TurnOn(Switch.TriggerExit, value); }

    private bool Has(Switch s) => (_switches & s) != 0;

    private void TurnOn(Switch s, bool on)
    {
        if (on) _switches |= s;
    }

    /// <summary>Turns on the trigger switch of <paramref name="kind"/>; a value outside the list turns on nothing.</summary>
    public void TurnOnTrigger(TriggerKind kind)
    {
        switch (kind)
        {
            case TriggerKind.enter: notifyTriggerEnter = true; break;
            case TriggerKind.stay: notifyTriggerStay = true; break;
            case TriggerKind.exit: notifyTriggerExit = true; break;
        }
    }

    /// <summary>Turns on the contact switch of <paramref name="kind"/>; a value outside the list turns on nothing.</summary>
    public void TurnOnCollision(CollisionKind kind)
    {
        switch (kind)
        {
            case CollisionKind.enter: notifyCollisionEnter = true; break;
            case CollisionKind.stay: notifyCollisionStay = true; break;
            case CollisionKind.exit: notifyCollisionExit = true; break;
            case CollisionKind.controllerHit: notifyControllerHit = true; break;
            case CollisionKind.particleCollision: notifyParticleCollision = true; break;
        }
    }

    /// <summary>Turns on the contact switch of the 2D variants' <paramref name="kind"/> (3 is particle collision); others turn on nothing.</summary>
    public void TurnOnCollision(Collision2DKind kind)
    {
        switch (kind)
        {
            case Collision2DKind.enter: notifyCollisionEnter = true; break;
            case Collision2DKind.stay: notifyCollisionStay = true; break;
            case Collision2DKind.exit: notifyCollisionExit = true; break;
            case Collision2DKind.particleCollision: notifyParticleCollision = true; break;
        }
    }

    // Contact notifications from the physics layer. Each one, when its switch is on: is recorded in the
    // machine's slot, goes to the matching hook of every unfinished action of the active state in list order,
    // and ends with the built-in event unless a hook changed the state.

    /// <inheritdoc/>
    public void CollisionEntered(CollisionRecord collision)
    {
        if (!Has(Switch.CollisionEnter) || !CanRun) return;
        lastCollision = collision;
        Dispatch(static (a, c) => a.CollisionEntered(c), collision, ActionHook.CollisionEntered, BuiltInEvents.CollisionEnter);
    }

    /// <inheritdoc/>
    public void CollisionStayed(CollisionRecord collision)
    {
        if (!Has(Switch.CollisionStay) || !CanRun) return;
        lastCollision = collision;
        Dispatch(static (a, c) => a.CollisionStayed(c), collision, ActionHook.CollisionStayed, BuiltInEvents.CollisionStay);
    }

    /// <inheritdoc/>
    public void CollisionExited(CollisionRecord collision)
    {
        if (!Has(Switch.CollisionExit) || !CanRun) return;
        lastCollision = collision;
        Dispatch(static (a, c) => a.CollisionExited(c), collision, ActionHook.CollisionExited, BuiltInEvents.CollisionExit);
    }

    /// <inheritdoc/>
    public void ControllerCollided(ControllerHitRecord hit)
    {
        if (!Has(Switch.ControllerHit) || !CanRun) return;
        Dispatch(static (a, h) => a.ControllerCollided(h), hit, ActionHook.ControllerCollided, BuiltInEvents.ControllerHit);
    }

    /// <inheritdoc/>
    public void ParticleCollided(SceneObject other)
    {
        if (!Has(Switch.ParticleCollision) || !CanRun) return;
        Dispatch(static (a, o) => a.ParticleCollided(o), other, ActionHook.ParticleCollided, BuiltInEvents.ParticleCollision);
    }

    /// <inheritdoc/>
    public void TriggerEntered(Collider other)
    {
        if (!Has(Switch.TriggerEnter) || !CanRun) return;
        lastTriggerCollider = other;
        Dispatch(static (a, c) => a.TriggerEntered(c), other, ActionHook.TriggerEntered, BuiltInEvents.TriggerEnter);
    }

    /// <inheritdoc/>
    public void TriggerStayed(Collider other)
    {
        if (!Has(Switch.TriggerStay) || !CanRun) return;
        lastTriggerCollider = other;
        Dispatch(static (a, c) => a.TriggerStayed(c), other, ActionHook.TriggerStayed, BuiltInEvents.TriggerStay);
    }

    /// <inheritdoc/>
    public void TriggerExited(Collider other)
    {
        if (!Has(Switch.TriggerExit) || !CanRun) return;
        lastTriggerCollider = other;
        Dispatch(static (a, c) => a.TriggerExited(c), other, ActionHook.TriggerExited, BuiltInEvents.TriggerExit);
    }

    // 2D notifications use the same switches: an action that watches collisions begun hears them from either world.

    /// <inheritdoc/>
    public void Collision2DEntered(Collision2DRecord collision)
    {
        if (!Has(Switch.CollisionEnter) || !CanRun) return;
        lastCollision2D = collision;
        Dispatch(static (a, c) => a.Collision2DEntered(c), collision, ActionHook.Collision2DEntered, BuiltInEvents.CollisionEnter2D);
    }

    /// <inheritdoc/>
    public void Collision2DStayed(Collision2DRecord collision)
    {
        if (!Has(Switch.CollisionStay) || !CanRun) return;
        lastCollision2D = collision;
        Dispatch(static (a, c) => a.Collision2DStayed(c), collision, ActionHook.Collision2DStayed, BuiltInEvents.CollisionStay2D);
    }

    /// <inheritdoc/>
    public void Collision2DExited(Collision2DRecord collision)
    {
        if (!Has(Switch.CollisionExit) || !CanRun) return;
        lastCollision2D = collision;
        Dispatch(static (a, c) => a.Collision2DExited(c), collision, ActionHook.Collision2DExited, BuiltInEvents.CollisionExit2D);
    }

    /// <inheritdoc/>
    public void Trigger2DEntered(Collider2D other)
    {
        if (!Has(Switch.TriggerEnter) || !CanRun) return;
        lastTriggerCollider2D = other;
        Dispatch(static (a, c) => a.Trigger2DEntered(c), other, ActionHook.Trigger2DEntered, BuiltInEvents.TriggerEnter2D);
    }

    /// <inheritdoc/>
    public void Trigger2DStayed(Collider2D other)
    {
        if (!Has(Switch.TriggerStay) || !CanRun) return;
        lastTriggerCollider2D = other;
        Dispatch(static (a, c) => a.Trigger2DStayed(c), other, ActionHook.Trigger2DStayed, BuiltInEvents.TriggerStay2D);
    }

    /// <inheritdoc/>
    public void Trigger2DExited(Collider2D other)
    {
        if (!Has(Switch.TriggerExit) || !CanRun) return;
        lastTriggerCollider2D = other;
        Dispatch(static (a, c) => a.Trigger2DExited(c), other, ActionHook.Trigger2DExited, BuiltInEvents.TriggerExit2D);
    }
}
