namespace Outpost.Host.Scene;

/// <summary>The hooks a frame calls on every running component.</summary>
internal enum FrameHook
{
    PhysicsStep,
    Frame,
    AfterUpdate,
    DrawDebug,
}

/// <summary>
/// One of the frame's hooks as a type: a pass over thousands of components compiled for it calls the component's
/// override straight away, with no delegate between the pass and the call.
/// </summary>
internal interface IFrameHookCall
{
    /// <summary>The hook.</summary>
    static abstract FrameHook Hook { get; }

    /// <summary>What the log calls the hook when a call throws.</summary>
    static abstract string What { get; }

    /// <summary>Calls the hook on <paramref name="c"/>.</summary>
    static abstract void Call(Component c);
}

/// <summary>The four frame hooks (see <see cref="IFrameHookCall"/>).</summary>
internal static class FrameHookCalls
{
    public readonly struct PhysicsStep : IFrameHookCall
    {
        public static FrameHook Hook => FrameHook.PhysicsStep;
        public static string What => "physics step";
        public static void Call(Component c) => c.OnPhysicsStep();
    }

    public readonly struct Frame : IFrameHookCall
    {
        public static FrameHook Hook => FrameHook.Frame;
        public static string What => "frame";
        public static void Call(Component c) => c.OnFrame();
    }

    public readonly struct AfterUpdate : IFrameHookCall
    {
        public static FrameHook Hook => FrameHook.AfterUpdate;
        public static string What => "after update";
        public static void Call(Component c) => c.OnAfterUpdate();
    }

    public readonly struct DrawDebug : IFrameHookCall
    {
        public static FrameHook Hook => FrameHook.DrawDebug;
        public static string What => "debug drawing";
        public static void Call(Component c) => c.OnDrawDebug();
    }
}
