using Outpost.Host.Machines;
using Outpost.Host.Scene;
using SceneGraph = Outpost.Host.Scene.Scene;

namespace Outpost.Host.Tests.SceneCore;

/// <summary>Counts its runs on the repeat schedule of its interval.</summary>
public sealed class CountingRepeater : RepeatingAction
{
    public IntParam repeatInterval = null!;
    public int Runs;

    public override void ResetParameters() => repeatInterval = new IntParam(1);

    protected override int RepeatInterval => repeatInterval.Value;

    protected override void Run() => Runs++;
}

/// <summary>A scene with many components is called like a small one: the frame prefetches ahead only on long lists.</summary>
public class LongListTests
{
    [Theory]
    [InlineData(12)]
    [InlineData(400)]
    public void Each_running_component_is_called_once_a_frame_in_order_while_the_frame_changes_later_ones(int count)
    {
        var scene = new SceneGraph();
        var calls = new List<string>();
        var recorders = new List<Recorder>();
        var repeaters = new List<CountingRepeater>();
        for (var i = 0; i < count; i++)
        {
            var o = scene.CreateObject($"o{i}");
            recorders.Add((Recorder)o.AddComponent(new Recorder { Calls = calls, Prefix = $"{i}." }));
            if (i % 3 != 0) continue;
            var graph = new Graph();
            var repeater = graph.AddState("Run").AddAction(ActionRegistry.Create<CountingRepeater>());
            repeater.repeatInterval.SetLiteral(i % 2 + 1);
            repeaters.Add(repeater);
            o.AddComponent<StateMachine>().Graph = graph;
        }
        scene.Frame(0);
        // The first component switches off, destroys and deactivates components the frame has not reached yet.
        recorders[0].OnFrameDo = _ =>
        {
            recorders[count - 1].Enabled = false;
            recorders[count - 2].Object.Destroy();
            recorders[count - 4].Object.SetActive(false);
        };
        calls.Clear();
        scene.Frame(0);

        var expected = Enumerable.Range(0, count).Where(i => i != count - 1 && i != count - 2 && i != count - 4).Select(i => $"{i}.frame");
        Assert.Equal(expected, calls.Where(c => c.EndsWith(".frame")));
        Assert.Equal(count - 3, calls.Count(c => c.EndsWith(".after")));
        // The first frame runs each on entry and interval 1 again in its tick; the second frame runs both intervals
        // (interval 2 reaches its turn), except on the objects destroyed or deactivated before their turn.
        var machines = Enumerable.Range(0, count).Where(i => i % 3 == 0).ToList();
        for (var k = 0; k < machines.Count; k++)
        {
            var i = machines[k];
            var stopped = i == count - 2 || i == count - 4;
            var expectedRuns = (i % 2 == 0 ? 2 : 1) + (stopped ? 0 : 1);
            Assert.Equal((i, expectedRuns), (i, repeaters[k].Runs));
        }
    }

    [Theory]
    [InlineData(12)]
    [InlineData(400)]
    public void Components_switched_on_during_a_frame_are_called_in_it_once_their_turn_comes(int count)
    {
        var (scene, calls, recorders) = Recorders(count);
        var late = recorders[count - 1];
        var hidden = recorders[count - 3];
        scene.Frame(0);
        late.Enabled = false;
        hidden.Object.SetActive(false);
        // Frames with nothing changing, so the frame settles on who it calls.
        for (var f = 0; f < 3; f++) scene.Frame(0);

        // One frame's first component switches later ones on; later still, another switches them off again.
        recorders[0].OnFrameDo = _ =>
        {
            late.Enabled = true;
            hidden.Object.SetActive(true);
        };
        calls.Clear();
        scene.Frame(0);
        Assert.Contains($"{count - 1}.frame", calls);
        Assert.Contains($"{count - 3}.frame", calls);
        Assert.Equal(count, calls.Count(c => c.EndsWith(".frame")));

        recorders[0].OnFrameDo = null;
        recorders[1].OnFrameDo = _ => late.Enabled = false;
        calls.Clear();
        scene.Frame(0);
        Assert.DoesNotContain($"{count - 1}.frame", calls);
        Assert.Equal(Enumerable.Range(0, count - 1).Select(i => $"{i}.frame"), calls.Where(c => c.EndsWith(".frame")));

        recorders[1].OnFrameDo = null;
        calls.Clear();
        scene.Frame(0);
        Assert.Equal(Enumerable.Range(0, count - 1).Select(i => $"{i}.frame"), calls.Where(c => c.EndsWith(".frame")));

        // The last one called switches on the one after it.
        recorders[count - 2].OnFrameDo = _ => late.Enabled = true;
        calls.Clear();
        scene.Frame(0);
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"{i}.frame"), calls.Where(c => c.EndsWith(".frame")));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(400)]
    public void Components_added_during_a_frame_leave_its_order_alone_and_are_called_from_the_next(int count)
    {
        var (scene, calls, recorders) = Recorders(count);
        for (var f = 0; f < 3; f++) scene.Frame(0);

        // Far more than the lists hold room for, so that they grow while the frame walks them.
        const int added = 1000;
        recorders[count / 2].OnFrameDo = r =>
        {
            r.OnFrameDo = null;
            for (var j = 0; j < added; j++) scene.CreateObject($"n{j}").AddComponent(new Recorder { Calls = calls, Prefix = $"n{j}." });
        };
        calls.Clear();
        scene.Frame(0);
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"{i}.frame"), calls.Where(c => c.EndsWith(".frame")));

        calls.Clear();
        scene.Frame(0);
        var frames = calls.Where(c => c.EndsWith(".frame")).ToList();
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"{i}.frame").Concat(Enumerable.Range(0, added).Select(j => $"n{j}.frame")), frames);
    }

    /// <summary>A scene of <paramref name="count"/> objects with a recorder each, writing into one list.</summary>
    private static (SceneGraph Scene, List<string> Calls, List<Recorder> Recorders) Recorders(int count)
    {
        var scene = new SceneGraph();
        var calls = new List<string>();
        var recorders = new List<Recorder>();
        for (var i = 0; i < count; i++)
            recorders.Add((Recorder)scene.CreateObject($"o{i}").AddComponent(new Recorder { Calls = calls, Prefix = $"{i}." }));
        return (scene, calls, recorders);
    }
}
