namespace Outpost.Host.Scene;

/// <summary>
/// An engine system that takes part in the frame beside the components (physics, audio backends).
/// Every method does nothing unless the system implements it.
/// </summary>
public interface ISceneSystem
{
    /// <summary>Runs once per fixed step, after the components' physics-step calls.</summary>
    void PhysicsStep(float dt) { }

    /// <summary>Runs once per frame after the per-frame calls and the due delayed calls, before after-update calls.</summary>
    void AfterFrameCalls() { }

    /// <summary>Runs once per frame when debug drawing is collected.</summary>
    void DrawDebug() { }
}
