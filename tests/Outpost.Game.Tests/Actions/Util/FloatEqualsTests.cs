/*
 * Checks how FloatEquals compares a list of floats with a key and reports the outcome. Compare
 * adds an action wired to two bool variables and two events, and the tests read those after the
 * rig has run. One float outside the tolerance makes the whole list unequal. A single tolerance
 * applies to both sides; when it is 0, separate tolerances above and below the key take its place.
 */
using Outpost.Game.Actions.Util;
using Outpost.Host.Machines;

namespace Outpost.Game.Tests.Actions.Util;

public class FloatEqualsTests
{
    private readonly ActionFixture _rig = new();
    /// <summary>
    /// Both variables start false, so a true in either can only come from the action, and two
    /// falses mean that it reported nothing.
    /// </summary>
    private readonly BoolVariable _isEqual = new("isEqual", false);
    private readonly BoolVariable _isNotEqual = new("isNotEqual", false);

    public FloatEqualsTests()
    {
        _rig.Graph.Variables.Add(_isEqual);
        _rig.Graph.Variables.Add(_isNotEqual);
    }

    // The comparison's own events, without the state's "FINISHED".
    private IEnumerable<string> Seen => _rig.Events.Select(e => e.Event).Where(e => e != "FINISHED");

    private FloatEquals Compare(float key, float[] values, float tolerance, float above = 0, float below = 0, bool everyFrame = false) =>
        _rig.Add<FloatEquals>(a =>
        {
            a.keyFloat.SetLiteral(key);
            a.floats = values.Select(v => new FloatParam(v)).ToArray();
            a.tolerance.SetLiteral(tolerance);
            a.tolerancePositive.SetLiteral(above);
            a.toleranceNegative.SetLiteral(below);
            a.isEqual.Bind(_isEqual);
            a.isNotEqual.Bind(_isNotEqual);
            a.equal = new EventRef("hit");
            a.notEqual = new EventRef("noHit");
            a.everyFrame = everyFrame;
        });

    // key, floats, tolerance, tolerancePositive, toleranceNegative, equal?, descriptionArea
    [Theory]
    [InlineData(10, new[] { 10.5f, 9.6f }, 0.5f, 0, 0, true, "on")]      // exactly the tolerance away is equal
    [InlineData(10, new[] { 10.6f }, 0.5f, 0, 0, false, "on")]
    [InlineData(10, new[] { 10.5f }, 0, 0.5f, 0.3f, true, "off")]        // 0.5 above, within the positive side
    [InlineData(10, new[] { 10.5f, 9.6f }, 0, 0.5f, 0.3f, false, "off")] // 9.6 lies 0.4 below: more than 0.3
    [InlineData(10, new[] { 9.75f }, 0, 0, 0.25f, true, "off")]
    [InlineData(10, new[] { 10f, 10f }, 0, 0, 0, true, "off")]            // both separate tolerances 0: exact only
    [InlineData(10, new[] { 10f, 10.0001f }, 0, 0, 0, false, "off")]
    [InlineData(10, new[] { 20f, 10f }, 0.5f, 0, 0, false, "on")]
    [InlineData(10, new[] { 500f }, -1, 0, 0, true, "on")]                 // a negative tolerance compares nothing
    public void The_floats_are_compared_with_the_key_within_the_tolerance(
        float key, float[] values, float tolerance, float above, float below, bool equal, string mode)
    {
        var compare = Compare(key, values, tolerance, above, below);
        // Starts as "on" so that the "off" expected in the rows with a tolerance of 0 must have
        // been written by the action.
        compare.descriptionArea = "on";

        _rig.Start();

        Assert.Equal(equal, _isEqual.Value);
        Assert.Equal(!equal, _isNotEqual.Value);
        // Comparing the whole sequence also proves that one event is sent for the list, not one
        // for each float.
        Assert.Equal([equal ? "hit" : "noHit"], Seen);
        Assert.Equal(mode, compare.descriptionArea);
        Assert.True(compare.IsFinished);
    }

    // NaN anywhere (key, a float, a tolerance) is never equal.
    [Theory]
    [InlineData(float.NaN, 10, 0.5f, 0, 0)]
    [InlineData(10, float.NaN, 0.5f, 0, 0)]
    [InlineData(10, float.NaN, 0, 1, 1)]
    [InlineData(10, 9, 0, 0, float.NaN)]
    [InlineData(10, 11, 0, float.NaN, 0)]
    [InlineData(10, 10, float.NaN, 0, 0)]
    public void Not_a_number_is_never_equal(float key, float value, float tolerance, float above, float below)
    {
        // Comparisons with NaN are false in C#, so a check that only looks for a difference
        // greater than the tolerance would let NaN through as equal. The rows with one NaN side
        // put the float on that side: 9 lies below the key of 10, 11 above it.
        Compare(key, [value], tolerance, above, below);

        _rig.Start();

        Assert.False(_isEqual.Value);
        Assert.True(_isNotEqual.Value);
        Assert.Equal(["noHit"], Seen);
    }

    [Fact]
    public void Every_frame_compares_again_and_sends_its_event_each_frame()
    {
        var key = new FloatVariable("key", 1);
        _rig.Graph.Variables.Add(key);
        var compare = Compare(0, [1f], 0.1f, everyFrame: true);
        // Binding replaces the literal key of 0 given to Compare, so the first comparisons are 1
        // against 1.
        compare.keyFloat.Bind(key);
        _rig.Start();
        key.Value = 5;
        _rig.Frames(2);

        // Start compares twice, on entry and in its tick, which gives the two hits. The key of 5
        // is then 4 away from 1, far over 0.1, in both later frames.
        Assert.Equal(["hit", "hit", "noHit", "noHit"], Seen);
        Assert.False(compare.IsFinished);
    }

    [Fact]
    public void An_empty_list_does_nothing_and_the_editor_is_told()
    {
        var compare = Compare(0, [], 0.1f);
        Assert.Equal("Action needs more than 1 float to compare", compare.Validate());
        Assert.Equal("", ActionRegistry.Create<FloatEquals>().Validate());

        _rig.Start();

        Assert.Empty(Seen);
        // With no floats there is no mismatch to find, yet the list must not count as equal:
        // neither variable is written.
        Assert.False(_isEqual.Value || _isNotEqual.Value);
    }
}
