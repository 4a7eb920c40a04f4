using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Contact;

/// <summary>
/// A tiny scene for the contact actions: an owner with a trigger box and one machine whose state "Run" holds the
/// actions under test (a second state "Away" to leave to), result variables, and a record of every designer event
/// with the stored object and force as they stood when it was raised. Notifications are fed through the host's
/// contact delivery, as the physics world hands them over.
/// </summary>
internal sealed class ContactRig
{
    public const float FrameTime = 1f / 60f;

    public readonly Scene Scene = new();
    public readonly SceneObject Owner;
    public readonly BoxCollider OwnerCollider;
    public readonly StateMachine Machine;
    public readonly Graph Graph = new();
    public readonly State Run;
    public readonly State Away;
    public readonly ObjectVariable Stored = new("stored");
    public readonly ObjectVariable Watched = new("watched");
    public readonly FloatVariable Force = new("force");
    public readonly BoolVariable Flag = new("flag", false);

    /// <summary>Designer events taken in (built-in ones left out), with the stored object's name and force at that moment.</summary>
    public readonly List<(string Event, string? Stored, float Force)> Events = new();

    public ContactRig()
    {
        Owner = Scene.CreateObject("Owner");
        OwnerCollider = Owner.AddComponent<BoxCollider>();
        OwnerCollider.IsTrigger = true;
        Machine = Owner.AddComponent<StateMachine>();
        Run = Graph.AddState("Run");
        Away = Graph.AddState("Away");
        foreach (var e in new[] { "hit", "a", "b", "c", "enter", "exit", "leave", "back" }) Graph.AddEvent(e);
        Run.AddTransition("leave", Away);
        Away.AddTransition("back", Run);
        foreach (var v in new Variable[] { Stored, Watched, Force, Flag }) Graph.Variables.Add(v);
        Machine.EventReceived += (_, e) =>
        {
            if (char.IsLower(e[0])) Events.Add((e, Stored.Value?.Name, Force.Value));
        };
    }

    public MemoryLogSink Log => Scene.Services.MemoryLog!;

    public string[] Names => Events.Select(e => e.Event).ToArray();

    public T Add<T>(Action<T>? configure = null) where T : StateAction, new()
    {
        var a = ActionRegistry.Create<T>();
        configure?.Invoke(a);
        Run.AddAction(a);
        return a;
    }

    public void Start()
    {
        Machine.Graph = Graph;
        Scene.Frame(FrameTime);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Scene.Frame(FrameTime);
    }

    public void Leave() => Machine.SendEvent("leave");

    public void Return() => Machine.SendEvent("back");

    /// <summary>An object with a box collider, tagged and layered.</summary>
    public Collider Visitor(string name, string tag = SceneObject.Untagged, int layer = 0, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Tag = tag;
        o.Layer = layer;
        return o.AddComponent<BoxCollider>();
    }

    /// <summary>A visitor that the physics world moves: a kinematic rigid body with a box collider (static pairs never meet).</summary>
    public Collider Mover(string name, string tag = SceneObject.Untagged, Vector3 position = default)
    {
        var c = Visitor(name, tag);
        c.Object.Transform.Position = position;
        c.Object.AddComponent<RigidBody>().IsKinematic = true;
        return c;
    }

    public SceneObject Plain(string name, string tag = SceneObject.Untagged, int layer = 0, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Tag = tag;
        o.Layer = layer;
        return o;
    }

    public static CollisionRecord Hit(Collider other, Vector3 relativeVelocity = default) =>
        new(other, other.AttachedRigidBody, relativeVelocity);
}
