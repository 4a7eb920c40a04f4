/*
 * Checks that ObjectCompare sends its equal event only when the variable and the compared object
 * are the same and still alive. The compared object is the owner unless a case sets compareTo.
 */
using System.Numerics;
using Outpost.Game.Actions.Basic;
using Outpost.Host.Machines;

namespace Outpost.Game.Tests.Actions.Basic;

public class ObjectCompareTests
{
    [Theory]
    [InlineData("owner", "hit")]
    [InlineData("other", "noHit")]
    [InlineData("none", "noHit")]
    [InlineData("destroyed owner stand-in", "noHit")]
    public void An_object_equals_only_the_same_live_object(string which, string expected)
    {
        var fx = new ActionFixture();
        var seen = fx.Variable(new ObjectVariable("seen"));
        var other = fx.Marker("Other", Vector3.Zero);
        var compare = fx.Add<ObjectCompare>(a =>
        {
            a.objectVariable.Bind(seen);
            a.equalEvent = new EventRef("hit");
            a.notEqualEvent = new EventRef("noHit");
        });
        seen.Value = which switch { "owner" => fx.Owner, "other" => other, "none" => null, _ => other };
        // Variable and compareTo hold the same reference here, but the object is destroyed before
        // the start, so matching references alone must not count as equal.
        if (which.StartsWith("destroyed", StringComparison.Ordinal))
        {
            compare.compareTo = TargetParam.Object(other);
            other.Destroy();
        }

        fx.Start();

        // Finishing can add an event of its own, so only the first is compared.
        Assert.Equal(expected, fx.EventNames.First());
        Assert.True(compare.IsFinished);
    }
}
