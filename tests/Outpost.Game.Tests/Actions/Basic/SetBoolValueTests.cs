/*
 * Checks that SetBoolValue writes on entry and, only with everyFrame, again in later frames. Two
 * actions share one flag to show the difference.
 */
using Outpost.Game.Actions.Basic;
using Outpost.Host.Machines;

namespace Outpost.Game.Tests.Actions.Basic;

public class SetBoolValueTests
{
    [Fact]
    public void Sets_the_variable_on_entry_and_finishes_unless_asked_to_repeat()
    {
        var rig = new ActionFixture();
        var flag = rig.Variable(new BoolVariable("flag", false));
        var once = rig.Add<SetBoolValue>(a => { a.boolVariable.Bind(flag); a.boolValue.SetLiteral(true); });
        var repeat = rig.Add<SetBoolValue>(a => { a.boolVariable.Bind(flag); a.boolValue.SetLiteral(true); a.everyFrame = true; });
        rig.Start();
        Assert.True(flag.Value);
        Assert.True(once.IsFinished);

        // The first action has already finished, so only the repeating one can set the flag back
        // to true.
        flag.Value = false;
        rig.Frames(1);

        Assert.True(flag.Value);
        Assert.False(repeat.IsFinished);
    }
}
