/*
 * Measures what a contact filter costs per notification by handing ContactDelivery a ready-made
 * contact, so no real collision has to happen. For each Kind, Setup builds a fresh scene with one
 * state machine, puts the matching filter in its only state and delivers one notification ahead of
 * the measurement. Setup also fixes what Notify reads: _collision picks the delivery route,
 * _target the receiving object, and _record or _visitor the contact that is passed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Outpost.Game.Actions.Contact;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Bench.Actions;

/// <summary>
/// One contact notification delivered to a machine whose state holds one contact filter that matches it (writing its
/// results and raising its event, which takes no transition), against the same delivery to a machine whose state
/// holds no action. Every filter must allocate nothing per notification.
/// </summary>
[MemoryDiagnoser]
public class ContactFilterBenchmarks
{
    /// <summary>
    /// The order of the members carries meaning: Setup tests ranges of them and turns the four
    /// collider and layer kinds into CollisionEventPlus options by subtraction. A member inserted
    /// among the collision kinds shifts those results.
    /// </summary>
    public enum Filter
    {
        None,
        CollisionColliderOnly,
        CollisionLayerOnly,
        CollisionColliderOrLayer,
        CollisionColliderAndLayer,
        Collision2D,
        TriggerIgnoreGameObject,
        TriggerOncePerObject,
        TriggerMulti,
        TriggerToggle,
        TriggerMultiThroughProxy,
    }

    private Scene _scene = null!;
    /// <summary>
    /// Receives the notification: the machine's owner, except for the proxy kind, where Setup puts
    /// the gate object here.
    /// </summary>
    private SceneObject _target = null!;
    private CollisionRecord _record = null!;
    private Collider _visitor = null!;
    private bool _collision;

    [Params(Filter.None, Filter.CollisionColliderOnly, Filter.CollisionLayerOnly, Filter.CollisionColliderOrLayer, Filter.CollisionColliderAndLayer,
        Filter.Collision2D, Filter.TriggerIgnoreGameObject, Filter.TriggerOncePerObject, Filter.TriggerMulti, Filter.TriggerToggle, Filter.TriggerMultiThroughProxy)]
    public Filter Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        var owner = _scene.CreateObject("Owner");
        owner.AddComponent(new BoxCollider { IsTrigger = true });
        var machine = owner.AddComponent<StateMachine>();
        var visitor = _scene.CreateObject("Crate");
        visitor.Tag = "Crate";
        visitor.Layer = 9;
        _visitor = visitor.AddComponent<BoxCollider>();
        _record = new CollisionRecord(_visitor, null, new Vector3(3, 4, 0));
        _target = owner;

        var graph = new Graph();
        graph.AddEvent("hit");
        graph.AddEvent("out");
        var stored = graph.Variables.Add(new ObjectVariable("stored"));
        var flag = graph.Variables.Add(new BoolVariable("flag", false));
        var watch = graph.Variables.Add(new ObjectVariable("watched"));
        var run = graph.AddState("Run");
        // True from CollisionColliderOnly up to Collision2D, so None and the trigger kinds go
        // through TriggerEntered in Notify.
        _collision = Kind is >= Filter.CollisionColliderOnly and <= Filter.Collision2D;
        switch (Kind)
        {
            case >= Filter.CollisionColliderOnly and <= Filter.CollisionColliderAndLayer:
                run.AddAction(Configure(ActionRegistry.Create<CollisionEventPlus>(), a =>
                {
                    // The difference of two enum values is a number counted from
                    // CollisionColliderOnly: CollisionColliderOrLayer gives 3 - 1 = 2 and so
                    // selects the option with value 2. This relies on Options listing its values
                    // in the same order.
                    a.options = (CollisionEventPlus.Options)(Kind - Filter.CollisionColliderOnly);
                    a.collideTag = new StringParam("Crate");
                    a.collideLayer = new IntParam(9);
                    a.sendEvent = new EventRef("hit");
                    a.storeCollideObject.Bind(stored);
                }));
                break;
            case Filter.Collision2D:
                run.AddAction(Configure(ActionRegistry.Create<Collision2DEventPlus>(), a =>
                {
                    a.collideTag = new StringParam("Crate");
                    a.sendEvent = new EventRef("hit");
                    a.storeCollideObject.Bind(stored);
                }));
                break;
            case Filter.TriggerIgnoreGameObject:
                run.AddAction(Configure(ActionRegistry.Create<TriggerEventIgnoreGameObject>(), a =>
                {
                    a.collideTag = new StringParam("Crate");
                    a.ignoreThis = TargetParam.Object(owner);
                    a.sendEvent = new EventRef("hit");
                    a.storeCollider.Bind(stored);
                }));
                break;
            case Filter.TriggerOncePerObject:
                // The visitor is remembered after the first notification: every later one is judged and refused.
                run.AddAction(Configure(ActionRegistry.Create<TriggerEventOncePerObject>(), a =>
                {
                    a.collideTag = new StringParam("Crate");
                    a.sendEvent = new EventRef("hit");
                    a.storeCollider.Bind(stored);
                }));
                break;
            case Filter.TriggerMulti:
            case Filter.TriggerMultiThroughProxy:
                run.AddAction(Configure(ActionRegistry.Create<TriggerEventMulti>(), a =>
                {
                    a.collideTags = [new StringParam("Crate"), new StringParam("Barrel"), new StringParam("")];
                    a.sendEvents = [new EventRef("hit"), new EventRef("out"), new EventRef("hit")];
                    a.storeCollider.Bind(stored);
                    // The proxy kind shares the arrays above and only adds a watched object. The
                    // callback runs at once inside Configure, so _target already names the gate
                    // when Notify is first called.
                    if (Kind != Filter.TriggerMultiThroughProxy) return;
                    var gate = _scene.CreateObject("Gate");
                    watch.Value = gate;
                    a.gameObject.Specify(watch);
                    _target = gate;
                }));
                break;
            case Filter.TriggerToggle:
                run.AddAction(Configure(ActionRegistry.Create<TriggerEventToggle>(), a =>
                {
                    a.triggerEnterEvent = new EventRef("hit");
                    a.isTriggered.Bind(flag);
                    a.storeCollider.Bind(stored);
                }));
                break;
            // None lands here and sets the notify flag on the machine itself, as its state has no
            // action. A new kind without a case would land here too and be measured as the empty
            // machine.
            default:
                machine.notifyTriggerEnter = true;
                break;
        }
        machine.Graph = graph;
        _scene.Frame(0);
        // One delivery before measuring keeps first-time work out of the figures; with
        // TriggerOncePerObject the visitor has been met by then.
        Notify();
    }

    private static T Configure<T>(T action, Action<T> setup)
    {
        setup(action);
        return action;
    }

    [Benchmark]
    public void Notify()
    {
        if (_collision) ContactDelivery.CollisionEntered(_target, _record);
        else ContactDelivery.TriggerEntered(_target, _visitor);
    }
}
