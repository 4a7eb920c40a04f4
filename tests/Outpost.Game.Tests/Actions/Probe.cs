using Outpost.Host.Machines;

namespace Outpost.Game.Tests.Actions;

/// <summary>A test action that runs the test's own code on entry and on each tick.</summary>
public sealed class Probe : StateAction
{
    public Action? OnEnter, OnTick;

    public override void EnterState() => OnEnter?.Invoke();

    public override void Tick() => OnTick?.Invoke();
}
