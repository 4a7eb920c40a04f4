/*
 * Fixes the rules of action parameters: what they hold when fresh, none or bound, how change
 * callbacks fire, and which defaults a created action receives. A parameter reads and writes its
 * own value until it is bound, and from then on the variable's. The first tests work on parameters
 * alone, while those that need live objects or running actions use a MachineRig.
 */
using System.Numerics;
using Outpost.Host.Machines;

namespace Outpost.Host.Tests.Machines;

public class ParameterTests
{
    /// <summary>
    /// Fresh and none are different states, although both read as the zero of their kind. For a
    /// quaternion that is the identity, for a string the empty text and for an object null.
    /// </summary>
    [Fact]
    public void A_fresh_parameter_holds_zero_is_not_none_and_is_unbound()
    {
        var p = new FloatParam();
        Assert.Equal(0f, p.Value);
        Assert.False(p.IsNone);
        Assert.False(p.IsBound);
        Assert.Equal(Quaternion.Identity, new QuaternionParam().Value);
        Assert.Equal("", StringParam.None().Value);
        Assert.Null(ObjectParam.None().Value);
    }

    [Fact]
    public void A_none_parameter_reads_zero_and_a_write_never_touches_a_variable()
    {
        var variable = new FloatVariable("speed", 7);
        var p = new FloatParam();
        p.Bind(variable);
        // This also drops the binding, so the 5 written below stays in the parameter and the
        // variable keeps its 7.
        p.SetNone();

        Assert.True(p.IsNone);
        Assert.Equal(0f, p.Value);
        p.Value = 5;
        Assert.Equal(5f, p.Value);
        Assert.Equal(7f, variable.Value);
    }

    [Fact]
    public void A_bound_parameter_reads_and_writes_the_variable_itself()
    {
        var variable = new Vector3Variable("target", new Vector3(1, 2, 3));
        var p = new Vector3Param(new Vector3(9));
        // From here the literal 9 no longer shows; reads and writes go to the variable in both
        // directions.
        p.Bind(variable);

        Assert.Equal(new Vector3(1, 2, 3), p.Value);
        p.Value = new Vector3(0, 1, 0);
        Assert.Equal(new Vector3(0, 1, 0), variable.Value);
        variable.Value = Vector3.UnitZ;
        Assert.Equal(Vector3.UnitZ, p.Value);
    }

    /// <summary>
    /// For enums the kind alone is not enough, the enum type must match as well. The last Bind
    /// passes by not throwing.
    /// </summary>
    [Fact]
    public void Binding_to_a_variable_of_another_kind_is_refused()
    {
        var p = new FloatParam();
        Assert.Throws<ArgumentException>(() => p.Bind(new IntVariable("count")));
        Assert.Throws<ArgumentException>(() => new EnumParam<TriggerKind>().Bind(new EnumVariable("space", typeof(Space))));
        new EnumParam<TriggerKind>().Bind(new EnumVariable("kind", typeof(TriggerKind)));
    }

    [Fact]
    public void Created_actions_get_fresh_values_for_every_cleared_parameter()
    {
        var a = ActionRegistry.Create<AllKinds>();

        Assert.Equal(100f, a.aFloat.Value);
        Assert.True(a.anInt.IsNone);
        Assert.NotNull(a.aString);
        Assert.False(a.aString.IsNone);
        Assert.True(a.everyFrame);
        Assert.True(a.gameObject.SelectsOwner);
        Assert.True(a.hitEvent.IsEmpty);
        Assert.True(a.eventTarget.IsUnset);
        Assert.Equal(VariableKind.Float, a.floatArray.ElementKind);
        Assert.Empty(a.layers);
    }

    /// <summary>
    /// The names are compared together with their order, so renaming or moving a parameter field
    /// makes this fail.
    /// </summary>
    [Fact]
    public void OverlapActionBase_resets_its_own_parameters_and_keeps_its_declared_order()
    {
        var a = ActionRegistry.Create<FakeOverlap>();

        Assert.True(a.fromPosition.IsNone);
        Assert.False(a.array.IsNone);
        Assert.Equal(0, a.array.Length);
        Assert.Equal(VariableKind.Object, a.array.ElementKind);
        Assert.False(a.drawGizmo);
        Assert.True(a.owner.SelectsOwner);
        Assert.Equal(
            ["owner", "fromPosition", "array", "includeOwner", "layerMask", "onFoundGameObject", "drawGizmo", "boxSize"],
            ActionRegistry.Describe(typeof(FakeOverlap)).Parameters.Select(p => p.Name));
    }

    /// <summary>
    /// Two frames run, yet the entry makes the only query, and the action does not finish by itself
    /// afterwards.
    /// </summary>
    [Fact]
    public void OverlapActionBase_queries_once_on_entry_and_stays_active()
    {
        var rig = new MachineRig();
        var overlap = rig.State("A").AddAction(ActionRegistry.Create<FakeOverlap>());
        rig.Start();
        rig.Scene.Frame(0);

        Assert.Equal(1, overlap.Queries);
        Assert.False(overlap.IsFinished);
    }

    [Fact]
    public void valueChanged_fires_only_when_a_different_object_is_written()
    {
        var rig = new MachineRig();
        var a = rig.Scene.CreateObject("A");
        var b = rig.Scene.CreateObject("B");
        var variable = new ObjectVariable("watched", a);
        var watcher = new ObjectParam();
        var writer = new ObjectParam();
        watcher.Bind(variable);
        writer.Bind(variable);
        var calls = 0;
        void Handler() => calls++;
        // The callback hears changes of the shared variable, whichever parameter or code writes
        // it. Writing a again is no change, b is the first, b again is none, and null is the
        // second.
        watcher.ValueChanged.Add(Handler);

        watcher.Value = a;
        Assert.Equal(0, calls);
        writer.Value = b;
        Assert.Equal(1, calls);
        variable.Value = b;
        Assert.Equal(1, calls);
        variable.Value = null;
        Assert.Equal(2, calls);

        watcher.ValueChanged.Remove(Handler);
        writer.Value = a;
        Assert.Equal(2, calls);

        // An unbound parameter follows the same rule: null over null is silent, a makes the third
        // call, and a again adds none.
        var own = new ObjectParam();
        own.ValueChanged.Add(Handler);
        own.Value = null;
        own.Value = a;
        own.Value = a;
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_destroyed_object_reads_as_none()
    {
        var rig = new MachineRig();
        var obj = rig.Scene.CreateObject("Gone");
        var p = new ObjectParam(obj);
        var t = TargetParam.Object(obj);
        obj.Destroy();
        Assert.Null(p.Value);
        // A target that names a destroyed object resolves to null and does not fall back to the
        // owner, which only an unspecified target selects.
        Assert.Null(t.Resolve(rig.Owner));
        Assert.Same(rig.Owner, new TargetParam().Resolve(rig.Owner));
    }

    [Fact]
    public void Array_parameters_hold_their_own_elements_or_the_bound_variable_s()
    {
        var variable = new ArrayVariable("found", VariableKind.Object);
        var p = new ArrayParam();
        p.Resize(2);
        Assert.Equal(2, p.Length);
        p.Bind(variable);
        // The two own elements are hidden once bound, and the length is now that of the still
        // empty variable. Resize therefore grows the variable's array.
        Assert.Equal(0, p.Length);
        p.Resize(3);
        Assert.Equal(3, variable.Value.Length);
        Assert.Throws<ArgumentException>(() => p.Bind(new ArrayVariable("numbers", VariableKind.Float)));
    }

    /// <summary>
    /// The write in the writer's tick runs the subscriber's callback, which throws. The exception
    /// must not reach the writer: the value stays written and the writer goes on, while the error
    /// is logged for the subscriber, which is finished.
    /// </summary>
    [Fact]
    public void A_throwing_change_subscriber_is_its_own_action_s_fault_not_the_writer_s()
    {
        var rig = new MachineRig();
        var variable = rig.Graph.Variables.Add(new ObjectVariable("watched"));
        var subscriber = rig.Probe("A", "sub", p => p.OnEnter = a =>
        {
            var param = new ObjectParam();
            param.Bind(variable);
            param.ValueChanged.Add(a.ExplodeOnChange);
        });
        var writer = rig.Probe("A", "writer", p => p.OnTick = a => variable.Value = a.Owner);
        rig.Start();

        Assert.Same(rig.Owner, variable.Value);
        Assert.True(subscriber.IsFinished);
        Assert.False(writer.IsFinished);
        Assert.Equal(["Probe : InvalidOperationException in ExplodeOnChange: subscriber failed"], rig.Log.Messages(Platform.LogLevel.Error));
    }
}
