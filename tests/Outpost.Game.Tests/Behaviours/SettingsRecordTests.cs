/*
 * Pins the public fields of the settings records by reflection: their names, order, defaults and,
 * for HeadBob, editor ranges. It also checks that EditorRanges.Clamp corrects values outside those
 * ranges and reports them. Names are given as strings, so the compiler does not notice a renamed
 * field, but these tests fail.
 */
using System.Reflection;
using Outpost.Game.Behaviours;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Behaviours;

public sealed class SettingsRecordTests
{
    [Theory]
    [InlineData("BobFrequency", 1.5f, 0f, 5f)]
    [InlineData("BobHeight", 0.3f, 0f, 1f)]
    [InlineData("BobSwayAngle", 0.5f, 0f, 3f)]
    [InlineData("BobSideMovement", 0.05f, 0f, 1f)]
    [InlineData("heightSpeedMultiplier", 0.35f, 0f, 1f)]
    [InlineData("strideSpeedLengthen", 0.35f, 0f, 1f)]
    [InlineData("jumpLandMove", 1f, 0f, 5f)]
    [InlineData("jumpLandTilt", 10f, 0f, 20f)]
    public void HeadBob_fields_have_their_defaults_and_editor_ranges(string field, float value, float min, float max)
    {
        // GetField returns null for an unknown name, and the next line then throws, which fails
        // the row.
        var f = typeof(HeadBob).GetField(field)!;
        Assert.Equal(value, (float)f.GetValue(new HeadBob())!);
        var range = f.GetCustomAttribute<EditorRangeAttribute>()!;
        Assert.Equal((min, max), (range.Min, range.Max));
    }

    [Fact]
    public void The_records_hold_the_designer_fields_in_order_with_their_defaults()
    {
        // Sequences are compared element by element, so a field that is added, removed or moved
        // fails as well as a renamed one.
        Assert.Equal(["MainCamera", "BobFrequency", "BobHeight", "BobSwayAngle", "BobSideMovement", "heightSpeedMultiplier", "strideSpeedLengthen", "jumpLandMove", "jumpLandTilt"], Fields<HeadBob>());
        Assert.Null(new HeadBob().MainCamera);
        Assert.Equal(["SurfaceTag", "stepSounds"], Fields<Footsteps>());
        Assert.Equal("Untagged", new Footsteps().SurfaceTag);
        Assert.Null(new Footsteps().stepSounds);
        Assert.Equal(["moveJoystick", "lookPad", "runButton", "jumpButton", "crouchButton", "shotButton", "reloadButton"], Fields<Inputs>());
        // Assert.All passes on an empty list; the names checked just above make sure there are
        // fields to look at.
        Assert.All(typeof(Inputs).GetFields(), f => Assert.Null(f.GetValue(new Inputs())));
        Assert.Equal(["idleAlpha", "pressedAlpha"], Fields<AlphaControll>());
        Assert.Equal((0.5f, 1f), (new AlphaControll().idleAlpha, new AlphaControll().pressedAlpha));
    }

    [Fact]
    public void Clamping_brings_values_into_range_and_names_each_one_changed()
    {
        var log = new MemoryLogSink();
        // One value below its range, one above and one inside. Assignment does not enforce the
        // range, so the bad values stay until Clamp runs.
        var bob = new HeadBob { BobHeight = -1, jumpLandTilt = 25, BobFrequency = 2 };

        Assert.Equal(2, EditorRanges.Clamp(bob, new Log(log)));

        Assert.Equal((0f, 20f, 2f), (bob.BobHeight, bob.jumpLandTilt, bob.BobFrequency));
        // The full list is compared, so a warning about the untouched BobFrequency would fail too.
        Assert.Equal(["HeadBob.BobHeight is -1, outside 0 to 1; 0 is used", "HeadBob.jumpLandTilt is 25, outside 0 to 20; 20 is used"], log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Takes public instance fields only; private, static and constant members are not part of the
    /// pinned list.
    /// </summary>
    private static string[] Fields<T>() => typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();
}
