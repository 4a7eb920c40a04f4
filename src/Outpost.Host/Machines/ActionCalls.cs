namespace Outpost.Host.Machines;

/// <summary>
/// A hook that a machine dispatches over its actions, as a type: the dispatch loop compiled for one of the per-frame
/// ticks calls the action's override straight away, with no delegate between the loop and the call.
/// </summary>
internal interface IActionCall<in TArg>
{
    /// <summary>Calls the hook on <paramref name="action"/>.</summary>
    void Call(StateAction action, TArg arg);
}

/// <summary>The dispatched hooks (see <see cref="IActionCall{TArg}"/>).</summary>
internal static class ActionCalls
{
    public readonly struct Tick : IActionCall<int>
    {
        public void Call(StateAction action, int arg) => action.Tick();
    }

    public readonly struct PhysicsTick : IActionCall<int>
    {
        public void Call(StateAction action, int arg) => action.PhysicsTick();
    }

    public readonly struct LateTick : IActionCall<int>
    {
        public void Call(StateAction action, int arg) => action.LateTick();
    }

    public readonly struct DrawDebug : IActionCall<int>
    {
        public void Call(StateAction action, int arg) => action.DrawDebug();
    }

    /// <summary>Any other hook, through a delegate (contacts and triggers: a few calls a frame).</summary>
    public readonly struct Delegate<TArg>(Action<StateAction, TArg> call) : IActionCall<TArg>
    {
        public void Call(StateAction action, TArg arg) => call(action, arg);
    }
}
