using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Outpost.Host.Machines;

namespace Outpost.Host.Scene;

/// <summary>
/// Keeps every component of a scene and brings each to the lifecycle state its flags ask for:
/// created, enabled, started, disabled, destroyed. Calls that throw are logged and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Scene _scene;
    private readonly List<Component> _all = new();
    private readonly List<Component> _pendingStart = new();

    // Per repeating hook, the components whose type overrides it, in the order they were added: a frame visits
    // only components that do something in that hook.
    private readonly List<Component>[] _hooked = [new(), new(), new(), new()];
    private bool _needsCompaction;
    private int _deferDepth;

    // Moved by every change to what decides whether a hook calls a component (its flags, its quiet hooks, the lists
    // themselves). While it stands still, a long pass need not visit the components its last pass did not call.
    private int _callsVersion;
    private readonly CallableList[] _callable = [new(), new(), new(), new()];

    public Lifecycle(Scene scene) => _scene = scene;

    public List<Component> All => _all;

    /// <summary>While deferred, added components get no calls until <see cref="EndDefer"/>.</summary>
    public void BeginDefer() => _deferDepth++;

    public void EndDefer()
    {
        if (--_deferDepth > 0) return;
        RefreshAll();
    }

    public void Added(Component c)
    {
        _all.Add(c);
        var type = c.GetType();
        for (var h = 0; h < _hooked.Length; h++)
            if (Overrides.Hook(type, typeof(Component), HookNames[h])) _hooked[h].Add(c);
        _callsVersion++;
        if (_deferDepth == 0) Refresh(c);
    }

    public void RefreshAll()
    {
        if (_deferDepth > 0) return;
        for (var i = 0; i < _all.Count; i++) Refresh(_all[i]);
    }

    public void RefreshSubtree(SceneObject obj)
    {
        if (_deferDepth > 0) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++) Refresh(comps[i]);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) RefreshSubtree(children[i].Object);
    }

    public void Refresh(Component c)
    {
        if (_deferDepth > 0 || c.Destroyed || !Runs(c)) return;
        var active = c.Object.ActiveInHierarchy;
        if (active && !c.CreatedCalled)
        {
            c.CreatedCalled = true;
            Call(c, static x => x.OnCreated(), "created");
            if (c.Destroyed) return;
            // The created call may have deactivated the object; then the component waits for it like any other.
            active = c.Object.ActiveInHierarchy;
        }
        var want = active && c.Enabled;
        if (want && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            _callsVersion++;
            if (!c.Started) _pendingStart.Add(c);
            Call(c, static x => x.OnEnabled(), "enabled");
        }
        else if (!want && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            _callsVersion++;
            Call(c, static x => x.OnDisabled(), "disabled");
        }
    }

    public void DestroyComponent(Component c)
    {
        // A component that destroys itself (or its object) from its own disabled or destroyed call must not
        // be torn down twice.
        if (c.Destroyed || c.Destroying) return;
        c.Destroying = true;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            _callsVersion++;
            Call(c, static x => x.OnDisabled(), "disabled");
        }
        if (c.CreatedCalled) Call(c, static x => x.OnDestroyed(), "destroyed");
        c.Destroyed = true;
        _callsVersion++;
        c.Object.RemoveComponent(c);
        _scene.DelayedCalls.Cancel(c);
        _needsCompaction = true;
    }

    public void DestroyObject(SceneObject obj)
    {
        if (obj.Destroyed || obj.Destroying) return;
        obj.Destroying = true;
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (i < children.Count) DestroyObject(children[i].Object);
        var comps = obj.Components;
        for (var i = comps.Count - 1; i >= 0; i--)
            if (i < comps.Count) DestroyComponent(comps[i]);
        obj.Destroyed = true;
        if (obj.Transform.Parent == null) _scene.RemoveRoot(obj);
        else obj.Transform.DetachForDestroy();
    }

    public void RunPendingStarts()
    {
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || c.Destroyed || !c.EnabledCalled) continue;
            c.Started = true;
            _callsVersion++;
            Call(c, static x => x.OnStart(), "start");
        }
        _pendingStart.Clear();
    }

    private static readonly string[] HookNames =
        [nameof(Component.OnPhysicsStep), nameof(Component.OnFrame), nameof(Component.OnAfterUpdate), nameof(Component.OnDrawDebug)];

    /// <summary>
    /// Runs the hook <typeparamref name="THook"/> names on every started, active and enabled component that overrides
    /// it, in the order they were added.
    /// </summary>
    public void ForEachRunning<THook>() where THook : struct, IFrameHookCall
    {
        var hook = THook.Hook;
        var list = _hooked[(int)hook];
        var count = list.Count;
        var quiet = 1 << (int)hook;
        if (hook == FrameHook.DrawDebug && !_scene.Services.Debug.Enabled) quiet |= Component.QuietUnlessDebugging;
        if (count < PrefetchFrom)
        {
            for (var i = 0; i < count; i++)
            {
                var c = list[i];
                if (Calls(c, quiet) && Runs(c)) CallHook<THook>(c);
            }
            return;
        }
        var callable = _callable[(int)hook];
        if (callable.Matches(_callsVersion, quiet, _scene.IsEditing, count)) CallListed<THook>(list, callable, count, quiet);
        else WalkAndList<THook>(list, callable, count, quiet);
    }

    /// <summary>
    /// A long pass that checks every component, calling those its hook calls and listing them for the next pass; the
    /// list is kept only if nothing it depends on changed while the pass ran.
    /// </summary>
    private void WalkAndList<THook>(List<Component> list, CallableList callable, int count, int quiet) where THook : struct, IFrameHookCall
    {
        var version = _callsVersion;
        var editing = _scene.IsEditing;
        callable.Indices.Clear();
        Walk<THook>(list, 0, count, quiet, callable.Indices);
        if (version == _callsVersion) callable.Keep(version, quiet, editing, count);
        else callable.Forget();
    }

    /// <summary>
    /// A long pass over the components the last pass called, while nothing that decides the calls has changed; after
    /// a change made by a call, the rest of the list is checked one by one as a full pass would.
    /// </summary>
    private void CallListed<THook>(List<Component> list, CallableList callable, int count, int quiet) where THook : struct, IFrameHookCall
    {
        var version = _callsVersion;
        // Views of both lists as they stand: a call that changes either moves the version, and the pass leaves them.
        var components = CollectionsMarshal.AsSpan(list);
        var indices = CollectionsMarshal.AsSpan(callable.Indices);
        for (var k = 0; k < indices.Length; k++)
        {
            PrefetchListed(components, indices, k);
            var at = indices[k];
            CallHook<THook>(components[at]);
            if (_callsVersion == version) continue;
            callable.Forget();
            Walk<THook>(list, at + 1, count, quiet, null);
            return;
        }
    }

    /// <summary>Checks and calls the components from <paramref name="from"/> on, noting in <paramref name="called"/> where it called.</summary>
    private void Walk<THook>(List<Component> list, int from, int count, int quiet, List<int>? called) where THook : struct, IFrameHookCall
    {
        for (var i = from; i < count; i++)
        {
            PrefetchAhead(list, i, count, quiet);
            var c = list[i];
            if (!Calls(c, quiet) || !Runs(c)) continue;
            called?.Add(i);
            CallHook<THook>(c);
        }
    }

    /// <summary>Lists shorter than this stay in the cache from one frame to the next, so they are not prefetched.</summary>
    private const int PrefetchFrom = 64;

    /// <summary>
    /// Components ahead of the one called whose first lines are prefetched: far enough that a pass which skips most
    /// components (quiet hooks) still finds them arrived.
    /// </summary>
    private const int ComponentDistance = 12;

    /// <summary>Components ahead of the one called whose <see cref="Component.Prefetch"/> stages begin.</summary>
    private const int StageDistance = 4;

    /// <summary>
    /// What of a component is prefetched first: the flags every pass tests and the references a machine's first stage
    /// follows (most passes skip most components, so more would be fetched for nothing; a machine that is called
    /// fetches the rest of itself in its first stage).
    /// </summary>
    private const int ComponentBytes = 96;

    /// <summary>
    /// Prefetching for the next calls: the first lines of the component <see cref="ComponentDistance"/> ahead, then
    /// one more level of references at each step nearer over the last <see cref="StageDistance"/> (see
    /// <see cref="Component.Prefetch"/>), so that each level has a call's time to arrive.
    /// </summary>
    private static void PrefetchAhead(List<Component> list, int i, int count, int quiet)
    {
        if (i + ComponentDistance < count) CachePrefetch.Object(list[i + ComponentDistance], ComponentBytes);
        for (var stage = 1; stage <= StageDistance; stage++)
        {
            var ahead = i + StageDistance + 1 - stage;
            if (ahead < count && Calls(list[ahead], quiet)) Prefetch(list[ahead], stage);
        }
    }

    /// <summary>As <see cref="PrefetchAhead"/>, over the components a listed pass calls.</summary>
    private static void PrefetchListed(ReadOnlySpan<Component> list, ReadOnlySpan<int> indices, int k)
    {
        var n = indices.Length;
        if (k + ComponentDistance < n) CachePrefetch.Object(list[indices[k + ComponentDistance]], ComponentBytes);
        // Written out, so that each stage is a constant and a machine's stage compiles to its own code.
        if (k + StageDistance < n) Prefetch(list[indices[k + StageDistance]], 1);
        if (k + StageDistance - 1 < n) Prefetch(list[indices[k + StageDistance - 1]], 2);
        if (k + StageDistance - 2 < n) Prefetch(list[indices[k + StageDistance - 2]], 3);
        if (k + StageDistance - 3 < n) Prefetch(list[indices[k + StageDistance - 3]], 4);
    }

    /// <summary>A component's prefetch stage; machines, most of what a long pass calls, without the virtual call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Prefetch(Component c, int stage)
    {
        if (c is StateMachine machine) machine.PrefetchStage(stage);
        else c.Prefetch(stage);
    }

    /// <summary>Moves the version the listed passes depend on: a component's quiet hooks changed.</summary>
    public void QuietHooksChanged() => _callsVersion++;

    private static bool Calls(Component c, int quiet) => c.Started && c.EnabledCalled && !c.Destroyed && (c.QuietHooks & quiet) == 0;

    public void Compact()
    {
        if (!_needsCompaction) return;
        _all.RemoveAll(static c => c.Destroyed);
        for (var h = 0; h < _hooked.Length; h++) _hooked[h].RemoveAll(static c => c.Destroyed);
        _needsCompaction = false;
        _callsVersion++;
    }

    private bool Runs(Component c) => !_scene.IsEditing || c.RunsWhileEditing;

    private void CallHook<THook>(Component c) where THook : struct, IFrameHookCall
    {
        try
        {
            THook.Call(c);
        }
        catch (Exception e)
        {
            LogThrow(c, THook.What, e);
        }
    }

    private void Call(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            LogThrow(c, what, e);
        }
    }

    private void LogThrow(Component c, string what, Exception e) =>
        _scene.Log.Error($"{c.GetType().Name} threw in its {what} call: {e.Message}", c.Object);
}
