/*
 * Checks that IntCompare sends the event matching how its first integer stands to its second.
 * Compare builds a rig with the first as a variable and the second as a literal, and hands the
 * variable back so that a test can change it while the machine runs.
 */
using Outpost.Game.Actions.Basic;
using Outpost.Host.Machines;

namespace Outpost.Game.Tests.Actions.Basic;

public class IntCompareTests
{
    private static (ActionFixture Rig, IntVariable First) Compare(int first, int second, bool everyFrame = false, bool withEqual = true)
    {
        var rig = new ActionFixture();
        var v = rig.Variable(new IntVariable("first", first));
        rig.Graph.AddEvent("eq");
        rig.Graph.AddEvent("lt");
        rig.Graph.AddEvent("gt");
        rig.Add<IntCompare>(a =>
        {
            a.integer1.Bind(v);
            a.integer2.SetLiteral(second);
            // Leaving this out keeps the action's own default for equality, which must send
            // nothing.
            if (withEqual) a.equal = new EventRef("eq");
            a.lessThan = new EventRef("lt");
            a.greaterThan = new EventRef("gt");
            a.everyFrame = everyFrame;
        });
        return (rig, v);
    }

    [Theory]
    [InlineData(3, 3, "eq")]
    [InlineData(2, 3, "lt")]
    [InlineData(4, 3, "gt")]
    [InlineData(int.MinValue, int.MaxValue, "lt")]   // compared, not subtracted: no overflow at the ends
    [InlineData(int.MaxValue, int.MinValue, "gt")]
    public void Sends_the_event_of_how_the_first_stands_to_the_second(int first, int second, string expected)
    {
        var (rig, _) = Compare(first, second);
        rig.Start();
        rig.Frames(2);
        // Two more frames add no event, so without everyFrame the comparison happens once and the
        // action finishes.
        Assert.Equal([expected, BuiltInEvents.Finished], rig.EventNames);
    }

    [Fact]
    public void Every_frame_it_follows_the_variable_and_an_empty_event_is_not_sent()
    {
        var (rig, first) = Compare(0, 5, everyFrame: true, withEqual: false);
        rig.Start();
        first.Value = 5;
        rig.Frames(1);
        first.Value = 9;
        rig.Frames(1);
        // Both "lt" entries come from Start, while the value is 0 against 5; then 5 sends nothing
        // and 9 sends "gt".
        Assert.Equal(["lt", "lt", "gt"], rig.EventNames);
    }
}
