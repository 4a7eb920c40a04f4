/*
 * Checks that the copies an action keeps of its parameters never lag behind the parameters
 * themselves. CopyReader reads each parameter through a copy in every tick and leaves the results
 * in public fields. Rig starts a machine with that action, so the copies have read once before a
 * test changes anything. Each test then changes a parameter or a variable behind it, runs one
 * frame, and compares what the copies gave with what the parameters say directly.
 */
using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Machines;

/// <summary>Reads its parameters through copies every tick and writes its result through a store copy.</summary>
public sealed class CopyReader : StateAction
{
    public FloatParam amount = null!;
    public TargetParam target = null!;
    public IntParam[] layers = null!;
    public BoolParam invert = null!;
    public FloatParam store = null!;

    /// <summary>
    /// The copies belong to this action and are used from the first tick without any setup, because
    /// each call is handed the current parameter. That is also how a copy can notice that the
    /// parameter object itself was replaced.
    /// </summary>
    private ParamCopy<float> _amount;
    private TargetCopy _target;
    private LayerMaskCopy _layers;
    private StoreCopy<float> _store;

    public float ReadAmount;
    public SceneObject? ReadTarget;
    public int ReadMask;

    /// <summary>
    /// ActionRegistry.Create applies these values, so the fields declared as null are filled before
    /// the first tick. The defaults resolve to amount 1, the owner as target and the mask for an
    /// empty layer list.
    /// </summary>
    public override void ResetParameters()
    {
        amount = new FloatParam(1);
        target = new TargetParam();
        layers = [];
        invert = new BoolParam(false);
        store = FloatParam.None();
    }

    public override void Tick()
    {
        ReadAmount = _amount.Read(amount);
        ReadTarget = _target.Resolve(target, Owner);
        ReadMask = _layers.Read(layers, invert);
        // The amount must have been read earlier in the same tick, or the store would receive the
        // value of the tick before.
        _store.Write(store, ReadAmount);
    }
}

public class ParamCopyTests
{
    private sealed class Rig
    {
        public readonly MachineRig Machine = new();
        public readonly CopyReader Reader = ActionRegistry.Create<CopyReader>();
        public readonly SceneObject Other;
        public readonly FloatVariable Number = new("number", 5);
        public readonly FloatVariable Result = new("result");
        public readonly ObjectVariable Picked = new("picked");

        /// <summary>
        /// The variables and the action must be in the graph before Start, which enters the state
        /// and runs the first tick.
        /// </summary>
        public Rig()
        {
            Other = Machine.Scene.CreateObject("Other");
            Machine.Graph.Variables.Add(Number);
            Machine.Graph.Variables.Add(Result);
            Machine.Graph.Variables.Add(Picked);
            Machine.State("Run").AddAction(Reader);
            Machine.Start();
        }

        /// <summary>What the parameters themselves say: the copies must read exactly this after the next tick.</summary>
        public (float Amount, SceneObject? Target, int Mask) Truth =>
            (Reader.amount.Value, Reader.target.Resolve(Machine.Owner), LayerMasks.FromLayers(Reader.layers, Reader.invert.Value));

        /// <summary>
        /// Has the same shape as Truth, so the two tuples can be compared whole.
        /// </summary>
        public (float, SceneObject?, int) Read => (Reader.ReadAmount, Reader.ReadTarget, Reader.ReadMask);
    }

    /// <summary>Changes made by code while the state runs; each must show in the very next tick.</summary>
    public static TheoryData<string> Changes => new()
    {
        "literal set", "literal written", "bound", "bound variable written", "made none", "parameter replaced",
        "target specified", "target bound", "bound target variable written", "target back to owner", "specified object destroyed",
        "invert switched", "layer listed", "listed layer changed in place", "listed layer replaced in place",
    };

    /// <summary>
    /// Cases that run a frame halfway let the copy take in the first change, so that the second one
    /// meets a copy which already holds a value. With "bound variable written" the copy reads 5 in
    /// that frame and must read 9 in the next.
    /// </summary>
    private static void Apply(Rig r, string change)
    {
        var a = r.Reader;
        switch (change)
        {
            case "literal set": a.amount.SetLiteral(7); break;
            case "literal written": a.amount.Value = 8; break;
            case "bound": a.amount.Bind(r.Number); break;
            case "bound variable written": a.amount.Bind(r.Number); r.Machine.Scene.Frame(0); r.Number.Value = 9; break;
            case "made none": a.amount.SetNone(); break;
            case "parameter replaced": a.amount = new FloatParam(11); break;
            case "target specified": a.target.Specify(r.Other); break;
            case "target bound": a.target.Specify(r.Picked); r.Picked.Value = r.Other; break;
            case "bound target variable written": a.target.Specify(r.Picked); r.Machine.Scene.Frame(0); r.Picked.Value = r.Other; break;
            case "target back to owner": a.target.Specify(r.Other); r.Machine.Scene.Frame(0); a.target.SelectOwner(); break;
            case "specified object destroyed": a.target.Specify(r.Other); r.Machine.Scene.Frame(0); r.Other.Destroy(); break;
            case "invert switched": a.invert.SetLiteral(true); break;
            case "layer listed": a.layers = [new IntParam(3)]; break;
            // Array and element stay the same objects and only the value changes, so the mask must
            // go from 8 to 16. Comparing references would miss this.
            case "listed layer changed in place": a.layers = [new IntParam(3)]; r.Machine.Scene.Frame(0); a.layers[0].SetLiteral(4); break;
            case "listed layer replaced in place": a.layers = [new IntParam(3)]; r.Machine.Scene.Frame(0); a.layers[0] = new IntParam(5); break;
            // A name listed in Changes without a case here fails its test instead of passing with
            // nothing changed.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_copy_reads_what_its_parameter_reads_from_the_tick_after_a_change(string change)
    {
        var r = new Rig();
        Assert.Equal(r.Truth, r.Read);

        Apply(r, change);
        // Taken before the frame, so the expectation comes from the parameters alone and not from
        // anything the tick does.
        var expected = r.Truth;
        r.Machine.Scene.Frame(0);

        Assert.Equal(expected, r.Read);
    }

    [Fact]
    public void A_store_copy_follows_its_parameter_to_another_variable_and_back_to_none()
    {
        var r = new Rig();
        var other = new FloatVariable("other");
        r.Reader.store.Bind(r.Result);
        r.Reader.amount.SetLiteral(2);
        r.Machine.Scene.Frame(0);
        Assert.Equal(2, r.Result.Value);

        r.Reader.store.Bind(other);
        r.Reader.amount.SetLiteral(3);
        r.Machine.Scene.Frame(0);
        Assert.Equal((2f, 3f), (r.Result.Value, other.Value));

        r.Reader.store.SetNone();
        r.Reader.amount.SetLiteral(4);
        r.Machine.Scene.Frame(0);
        // With the store set to none, the 4 stays in the parameter itself and both variables keep
        // what they had.
        Assert.Equal((2f, 3f, 4f), (r.Result.Value, other.Value, r.Reader.store.Value));
    }
}
