using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions;

/// <summary>
/// A tiny scene with a real physics world: a shooter object carrying one machine whose single state "Cast" holds
/// the action under test, result variables to bind, and a record of every event with the results as they stood
/// when it was raised.
/// </summary>
internal sealed class RayRig
{
    public const float FrameTime = 1f / 60f;

    public readonly Scene Scene = new();
    public readonly SceneObject Shooter;
    public readonly StateMachine Machine;
    public readonly Graph Graph = new();
    public readonly State Cast;
    public readonly BoolVariable DidHit = new("didHit", false);
    public readonly ObjectVariable HitObject = new("hitObject");
    public readonly Vector3Variable HitPoint = new("hitPoint");
    public readonly Vector3Variable HitNormal = new("hitNormal");
    public readonly FloatVariable HitDistance = new("hitDistance");
    public readonly Vector3Variable ScreenPoint = new("screenPoint");

    /// <summary>Each event taken in, with (didHit, hitPoint, hitDistance) at that moment.</summary>
    public readonly List<(string Event, bool DidHit, Vector3 Point, float Distance)> Events = new();

    public RayRig(Vector3 shooterPosition = default, Vector3 shooterEuler = default)
    {
        Shooter = Scene.CreateObject("Shooter");
        Shooter.Transform.Position = shooterPosition;
        Shooter.Transform.EulerAngles = shooterEuler;
        Machine = Shooter.AddComponent<StateMachine>();
        Cast = Graph.AddState("Cast");
        Graph.AddEvent("hit");
        Graph.AddEvent("noHit");
        foreach (var v in new Variable[] { DidHit, HitObject, HitPoint, HitNormal, HitDistance, ScreenPoint }) Graph.Variables.Add(v);
        Machine.EventReceived += (_, e) => Events.Add((e, DidHit.Value, HitPoint.Value, HitDistance.Value));
    }

    public PhysicsWorld World => PhysicsWorld.Of(Scene);

    public MemoryLogSink Log => Scene.Services.MemoryLog!;

    public DebugDraw Debug => Scene.Services.Debug;

    public int Count(string ev) => Events.Count(e => e.Event == ev);

    public BoxCollider Box(string name, Vector3 position, Vector3? size = null, int layer = 0, bool trigger = false)
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var c = new BoxCollider { Size = size ?? Vector3.One, IsTrigger = trigger };
        o.AddComponent(c);
        return c;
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

    /// <summary>Creates <typeparamref name="T"/> as a graph file would, lets the test set it up, and puts it in "Cast".</summary>
    public T Add<T>(Action<T>? configure = null) where T : StateAction, new()
    {
        var a = ActionRegistry.Create<T>();
        configure?.Invoke(a);
        Cast.AddAction(a);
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
