using Outpost.Host.Platform;

namespace Outpost.Host.Scene;

/// <summary>
/// A running scene: its objects, their components, the game clock, tags and layers, delayed calls and the
/// platform services. <see cref="Frame"/> runs one frame in the engine's fixed order.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<ISceneSystem> _systems = new();
    private readonly List<string> _tags = new() { SceneObject.Untagged, "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController" };
    private double _accumulator;
    private bool _isEditing;

    /// <summary>Creates an empty scene with the given services (headless defaults for those left out).</summary>
    public Scene(SceneServices? services = null)
    {
        Services = services ?? new SceneServices();
        // Repeats of a log line are counted in game time, so a headless run reports them as a player would see them.
        Services.Log.TimeSource = () => Clock.UnscaledTimeAsDouble;
        Lifecycle = new Lifecycle(this);
        DelayedCalls = new DelayedCalls(this);
    }

    /// <summary>The platform services this scene runs with.</summary>
    public SceneServices Services { get; }

    /// <summary>The engine log.</summary>
    public Log Log => Services.Log;

    /// <summary>The game clock.</summary>
    public GameClock Clock { get; } = new();

    /// <summary>Scene-wide lighting settings.</summary>
    public RenderSettings Render { get; } = new();

    /// <summary>The 32 named layers.</summary>
    public LayerSet Layers { get; } = new();

    /// <summary>The scene's name (its file name without extension, when loaded from one).</summary>
    public string Name { get; set; } = "Untitled";

    /// <summary>In editing mode only components that run while editing get their calls.</summary>
    public bool IsEditing
    {
        get => _isEditing;
        set
        {
            if (_isEditing == value) return;
            _isEditing = value;
            // Components held back while editing catch up on their created and enabled calls now.
            if (!value) Lifecycle.RefreshAll();
        }
    }

    /// <summary>The objects without a parent, in scene order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>The declared tags, "Untagged" first.</summary>
    public IReadOnlyList<string> Tags => _tags;

    internal Lifecycle Lifecycle { get; }
    internal DelayedCalls DelayedCalls { get; }

    /// <summary>How many delayed calls are waiting.</summary>
    public int PendingDelayedCalls => DelayedCalls.Count;

    /// <summary>Creates an active object, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        // A parent in the middle of being destroyed has already let go of its children; a new one would outlive it.
        if (parent != null && (parent.Destroyed || parent.Destroying || parent.Scene != this))
            throw new InvalidOperationException($"the parent \"{parent.Name}\" is not a live object of this scene");
        var obj = new SceneObject(this, name);
        if (parent == null) _roots.Add(obj);
        else obj.Transform.AttachNew(parent.Transform);
        return obj;
    }

    /// <summary>Declares a tag; declaring one twice is harmless.</summary>
    public void AddTag(string tag)
    {
        if (!string.IsNullOrEmpty(tag) && !_tags.Contains(tag)) _tags.Add(tag);
    }

    /// <summary>Adds every active object whose tag is <paramref name="tag"/> to <paramref name="results"/>, in scene order.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        for (var i = 0; i < _roots.Count; i++) CollectTagged(_roots[i], tag, results);
    }

    /// <summary>Every active object whose tag is <paramref name="tag"/>, in scene order.</summary>
    public SceneObject[] FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindObjectsWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>The first active object with <paramref name="tag"/> in scene order, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = FirstTagged(_roots[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// The object at a path of names from the root ("Level/Target"), active or not, or null. A name may
    /// not contain '/'.
    /// </summary>
    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        SceneObject? current = null;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            SceneObject? next = null;
            if (current == null)
            {
                for (var i = 0; i < _roots.Count && next == null; i++)
                    if (part.SequenceEqual(_roots[i].Name)) next = _roots[i];
            }
            else
            {
                var children = current.Transform.Children;
                for (var i = 0; i < children.Count && next == null; i++)
                    if (part.SequenceEqual(children[i].Object.Name)) next = children[i].Object;
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Every object of the scene in scene order (depth first, parents before children).</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            var ch = o.Transform.Children;
            for (var i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].Object);
        }
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on an active object, in the order added.</summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        var all = Lifecycle.All;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is T t && !all[i].Destroyed && all[i].Object.ActiveInHierarchy) results.Add(t);
    }

    /// <summary>Adds a system that takes part in the frame.</summary>
    public void AddSystem(ISceneSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    /// <summary>The added system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// Holds back every lifecycle call of components added until the matching <see cref="EndLoad"/>,
    /// so that a loader can wire a whole scene before anything runs.
    /// </summary>
    public void BeginLoad() => Lifecycle.BeginDefer();

    /// <summary>Runs the held-back created and enabled calls, in the order the components were added.</summary>
    public void EndLoad() => Lifecycle.EndDefer();

    /// <summary>
    /// Makes now the start calls that the next frame would make first: those of every component created and enabled
    /// that has not started. A host calls it before the first frame so that the frame does not pay for them (the window
    /// does, and then draws the started scene once unseen). Debug lines drawn in a start call for no longer than a frame
    /// are cleared when that frame begins.
    /// </summary>
    public void StartPending() => Lifecycle.RunPendingStarts();

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> real seconds: input, fixed physics steps, per-frame
    /// calls, due delayed calls, after-update calls, debug drawing. Rendering follows outside.
    /// </summary>
    public void Frame(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0) deltaTime = 0;
        var clock = Clock;
        Services.Debug.BeginFrame();
        Services.Input.BeginFrame();
        Lifecycle.RunPendingStarts();

        var scaled = deltaTime * clock.TimeScale;
        clock.UnscaledDeltaTime = deltaTime;
        clock.DeltaTime = scaled;
        clock.UnscaledTimeAsDouble += deltaTime;

        var frameStart = clock.FrameTime;
        // Steps simulate the time from where the last one ended: the frame's start less what was still owed.
        var simulatedUntil = frameStart - _accumulator;
        _accumulator += scaled;
        var steps = 0;
        var fixedDt = clock.FixedDeltaTime;
        // Frame lengths rarely add up to whole steps in binary; a step owed but for rounding is still owed.
        var due = fixedDt - fixedDt * 1e-6;
        clock.InPhysicsStep = true;
        while (_accumulator >= due)
        {
            if (steps == clock.MaxStepsPerFrame)
            {
                _accumulator %= fixedDt;
                break;
            }
            _accumulator = Math.Max(0, _accumulator - fixedDt);
            clock.FixedTimeAsDouble = simulatedUntil + steps * fixedDt;
            Lifecycle.ForEachRunning<FrameHookCalls.PhysicsStep>();
            for (var i = 0; i < _systems.Count; i++) _systems[i].PhysicsStep(fixedDt);
            clock.StepCount++;
            steps++;
        }
        clock.InPhysicsStep = false;
        clock.FrameTime = frameStart + scaled;

        Lifecycle.RunPendingStarts();
        Lifecycle.ForEachRunning<FrameHookCalls.Frame>();
        DelayedCalls.RunDue();
        for (var i = 0; i < _systems.Count; i++) _systems[i].AfterFrameCalls();
        Lifecycle.ForEachRunning<FrameHookCalls.AfterUpdate>();
        Lifecycle.ForEachRunning<FrameHookCalls.DrawDebug>();
        for (var i = 0; i < _systems.Count; i++) _systems[i].DrawDebug();
        Lifecycle.Compact();
        clock.FrameCount++;
    }

    /// <summary>Destroys every object of the scene.</summary>
    public void Clear()
    {
        for (var i = _roots.Count - 1; i >= 0; i--) _roots[i].Destroy();
    }

    /// <summary>Counts changes of active flags and parents: what an object's cached <see cref="SceneObject.ActiveInHierarchy"/> was read at.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion = HierarchyVersion == int.MaxValue ? 0 : HierarchyVersion + 1;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    private static SceneObject? FirstTagged(SceneObject obj, string tag)
    {
        if (!obj.ActiveSelf) return null;
        if (obj.Tag == tag) return obj;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FirstTagged(children[i].Object, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectTagged(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveSelf) return;
        if (obj.Tag == tag) results.Add(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectTagged(children[i].Object, tag, results);
    }
}
