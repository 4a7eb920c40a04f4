using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Contact;

/// <summary>
/// The shared action fixture set up for the contact actions: the owner carries a trigger box, the machine has a
/// second state "Away" to leave to ("leave" / "back"), result variables, and a record of every designer event with
/// the stored object and force as they stood when it was raised. Notifications are fed through the host's contact
/// delivery, as the physics world hands them over, or come from the real physics world.
/// </summary>
internal sealed class ContactRig
{
    public readonly ActionFixture Fixture = new();
    public readonly BoxCollider OwnerCollider;
    public readonly State Away;
    public readonly ObjectVariable Stored;
    public readonly ObjectVariable Watched;
    public readonly FloatVariable Force;
    public readonly BoolVariable Flag;

    /// <summary>Designer events taken in (built-in ones left out), with the stored object's name and force at that moment.</summary>
    public readonly List<(string Event, string? Stored, float Force)> Events = new();

    public ContactRig()
    {
        OwnerCollider = Owner.AddComponent<BoxCollider>();
        OwnerCollider.IsTrigger = true;
        Away = Fixture.State("Away");
        Fixture.Transition(Fixture.Run, "leave", Away);
        Fixture.Transition(Away, "back", Fixture.Run);
        foreach (var e in new[] { "a", "b", "c", "enter", "exit" }) Graph.AddEvent(e);
        Stored = Fixture.Variable(new ObjectVariable("stored"));
        Watched = Fixture.Variable(new ObjectVariable("watched"));
        Force = Fixture.Variable(new FloatVariable("force"));
        Flag = Fixture.Variable(new BoolVariable("flag", false));
        Machine.EventReceived += (_, e) =>
        {
            if (!BuiltInEvents.IsBuiltIn(e)) Events.Add((e, Stored.Value?.Name, Force.Value));
        };
    }

    public Scene Scene => Fixture.Scene;

    public SceneObject Owner => Fixture.Owner;

    public StateMachine Machine => Fixture.Machine;

    public Graph Graph => Fixture.Graph;

    public MemoryLogSink Log => Fixture.Log;

    public string[] Names => Events.Select(e => e.Event).ToArray();

    public T Add<T>(Action<T>? configure = null) where T : StateAction, new() => Fixture.Add(configure);

    public void Start() => Fixture.Start();

    public void Frames(int n) => Fixture.Frames(n);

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
