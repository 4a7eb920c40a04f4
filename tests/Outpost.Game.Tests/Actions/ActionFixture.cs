using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions;

/// <summary>
/// The shared fixture of action tests: a tiny scene with a real physics world, an owner object carrying one machine
/// whose state "Run" holds the actions under test, result variables to bind, and a record of every event the machine
/// took in with the results as they stood at that moment.
/// </summary>
internal sealed class ActionFixture
{
    public const float FrameTime = 1f / 60f;

    public readonly Scene Scene;
    public readonly SceneObject Owner;
    public readonly StateMachine Machine;
    public readonly Graph Graph = new();
    public readonly State Run;
    public readonly BoolVariable DidHit = new("didHit", false);
    public readonly ObjectVariable HitObject = new("hitObject");
    public readonly Vector3Variable HitPoint = new("hitPoint");
    public readonly Vector3Variable HitNormal = new("hitNormal");
    public readonly FloatVariable HitDistance = new("hitDistance");
    public readonly Vector3Variable ScreenPoint = new("screenPoint");

    /// <summary>Each event taken in, with (didHit, hitPoint, hitDistance) at that moment.</summary>
    public readonly List<(string Event, bool DidHit, Vector3 Point, float Distance)> Events = new();

    /// <summary>Each state change as "from>to" ("" for the start).</summary>
    public readonly List<string> Changes = new();

    public ActionFixture(Vector3 ownerPosition = default, Vector3 ownerEuler = default, SceneServices? services = null)
    {
        Scene = services == null ? new Scene() : new Scene(services);
        Owner = Scene.CreateObject("Owner");
        Owner.Transform.Position = ownerPosition;
        Owner.Transform.EulerAngles = ownerEuler;
        Machine = Owner.AddComponent<StateMachine>();
        Run = Graph.AddState("Run");
        Graph.AddEvent("hit");
        Graph.AddEvent("noHit");
        foreach (var v in new Variable[] { DidHit, HitObject, HitPoint, HitNormal, HitDistance, ScreenPoint }) Graph.Variables.Add(v);
        Machine.EventReceived += (_, e) => Events.Add((e, DidHit.Value, HitPoint.Value, HitDistance.Value));
        Machine.StateChanged += (_, from, to) => Changes.Add($"{from?.Name}>{to.Name}");
    }

    public PhysicsWorld World => PhysicsWorld.Of(Scene);

    public MemoryLogSink Log => Scene.Services.MemoryLog!;

    public DebugDraw Debug => Scene.Services.Debug;

    public int Count(string ev) => Events.Count(e => e.Event == ev);

    /// <summary>The names of the events taken in, in order.</summary>
    public IEnumerable<string> EventNames => Events.Select(e => e.Event);

    /// <summary>Adds a variable of the test's own to the graph.</summary>
    public T Variable<T>(T variable) where T : Variable => Graph.Variables.Add(variable);

    /// <summary>A state of the graph, added when missing.</summary>
    public State State(string name) => Graph.FindState(name) ?? Graph.AddState(name);

    /// <summary>A transition on <paramref name="ev"/> (declared when new) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Transition(State from, string ev, State to)
    {
        if (!BuiltInEvents.IsBuiltIn(ev) && !Graph.HasEvent(ev)) Graph.AddEvent(ev);
        from.AddTransition(ev, to);
    }

    public BoxCollider Box(string name, Vector3 position, Vector3? size = null, int layer = 0, bool trigger = false)
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var c = new BoxCollider { Size = size ?? Vector3.One, IsTrigger = trigger };
        o.AddComponent(c);
        return c;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, int layer = 0, bool trigger = false)
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var c = new SphereCollider { Radius = radius, IsTrigger = trigger };
        o.AddComponent(c);
        return c;
    }

    /// <summary>A dynamic rigid body with a unit box collider.</summary>
    public RigidBody Body(string name, Vector3 position, float mass = 1f)
    {
        var box = Box(name, position);
        var body = new RigidBody { Mass = mass };
        box.Object.AddComponent(body);
        return body;
    }

    public SceneObject Marker(string name, Vector3 position)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = position;
        return o;
    }

    public SceneObject CameraObject(string name, Vector3 position, bool withCamera = true, bool main = false)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = position;
        if (main) o.Tag = Camera.MainCameraTag;
        if (withCamera) o.AddComponent<Camera>();
        return o;
    }

    /// <summary>Creates <typeparamref name="T"/> as a graph file would, lets the test set it up, and puts it in "Run".</summary>
    public T Add<T>(Action<T>? configure = null) where T : StateAction, new() => Add(Run, configure);

    /// <summary>Creates <typeparamref name="T"/> as a graph file would, lets the test set it up, and puts it in <paramref name="state"/>.</summary>
    public T Add<T>(State state, Action<T>? configure = null) where T : StateAction, new()
    {
        var a = ActionRegistry.Create<T>();
        configure?.Invoke(a);
        state.AddAction(a);
        return a;
    }

    /// <summary>Attaches the graph and runs the first frame: entry, then the first tick.</summary>
    public void Start()
    {
        Machine.Graph = Graph;
        Scene.Frame(FrameTime);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Scene.Frame(FrameTime);
    }
}
