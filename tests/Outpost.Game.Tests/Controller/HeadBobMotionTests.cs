/*
 * Checks the head bob arithmetic on its own, without a scene or a camera. Walk drives a
 * HeadBobMotion in small fixed steps and gathers the extremes of its offset, roll and pitch
 * together with the steps taken. The tests compare these with values worked out from the HeadBob
 * record. Landings are started with Land and then played out by further calls to Update, which
 * also fades the bob in and out.
 */
using Outpost.Game.Behaviours;
using Outpost.Game.Controller;

namespace Outpost.Game.Tests.Controller;

public sealed class HeadBobMotionTests
{
    /// <summary>
    /// Ten times finer than a 60 Hz frame, so the sampled peaks come within the 5e-4 tolerance of
    /// the true ones.
    /// </summary>
    private const float Dt = 1f / 600f;

    private readonly record struct Extremes(float MinY, float MaxY, float MaxSide, float MaxRoll, float MaxPitch, int Steps);

    /// <summary>Walks for <paramref name="seconds"/> (after the bob has faded in) and records the extremes.</summary>
    private static Extremes Walk(HeadBob settings, float speedFactor, float seconds, HeadBobMotion? bob = null)
    {
        // A caller may pass its own motion to go on from the state this walk leaves behind.
        bob ??= new HeadBobMotion();
        // One second of fading in is left out of the extremes and the step count.
        for (var t = 0f; t < 1f; t += Dt) bob.Update(settings, Dt, speedFactor, grounded: true);
        float minY = 0, maxY = 0, side = 0, roll = 0, pitch = 0;
        var steps = 0;
        // Counts whole updates, 2400 for four seconds, because adding up Dt as a float would
        // drift.
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            bob.Update(settings, Dt, speedFactor, grounded: true);
            minY = MathF.Min(minY, bob.Offset.Y);
            maxY = MathF.Max(maxY, bob.Offset.Y);
            side = MathF.Max(side, MathF.Abs(bob.Offset.X));
            roll = MathF.Max(roll, MathF.Abs(bob.Roll));
            pitch = MathF.Max(pitch, bob.Pitch);
            // StepTaken is read after each update, since it marks only the update in which a step
            // falls.
            if (bob.StepTaken) steps++;
        }
        return new Extremes(minY, maxY, side, roll, pitch, steps);
    }

    [Theory]
    [InlineData(1.5f, 0.3f, 0.5f, 0.05f)]
    [InlineData(2f, 1f, 3f, 0.2f)]
    [InlineData(0.5f, 0.1f, 0f, 0f)]
    public void Walking_bobs_by_the_records_height_sway_side_movement_and_frequency(float frequency, float height, float sway, float side)
    {
        var settings = new HeadBob { BobFrequency = frequency, BobHeight = height, BobSwayAngle = sway, BobSideMovement = side };

        // At a frequency of 1.5, four seconds hold six cycles and so twelve steps; one either way
        // is allowed for where the walk starts in its cycle.
        var e = Walk(settings, speedFactor: 1, seconds: 4);

        var amplitude = height * HeadBobMotion.HeightUnit;
        Assert.Equal(amplitude, e.MaxY, 5e-4f);
        Assert.Equal(-amplitude, e.MinY, 5e-4f);
        Assert.Equal(side, e.MaxSide, 5e-4f);
        Assert.Equal(sway, e.MaxRoll, 5e-4f);
        Assert.Equal(0, e.MaxPitch);
        // Two steps a cycle.
        Assert.InRange(e.Steps, 2 * frequency * 4 - 1, 2 * frequency * 4 + 1);
    }

    [Theory]
    [InlineData(0.35f, 0.35f, 2f)]
    [InlineData(0f, 1f, 2f)]
    [InlineData(1f, 0f, 2f)]
    public void Speed_raises_the_bob_and_lengthens_the_stride_by_the_records_factors(float heightMultiplier, float strideLengthen, float speedFactor)
    {
        var settings = new HeadBob { heightSpeedMultiplier = heightMultiplier, strideSpeedLengthen = strideLengthen };

        var e = Walk(settings, speedFactor, seconds: 4);

        // Only the speed above walking counts: at factor 2 with a multiplier of 0.35 the bob is
        // 1.35 times as high, and with 0 it keeps its walking height.
        var amplitude = settings.BobHeight * HeadBobMotion.HeightUnit * (1 + (speedFactor - 1) * heightMultiplier);
        Assert.Equal(amplitude, e.MaxY, 5e-4f);
        // Lengthening takes its share of the extra speed away from the step rate. At factor 2, a
        // value of 1 keeps the walking rate, 0 doubles it and 0.35 gives 1.65 times.
        var stepsPerSecond = 2 * settings.BobFrequency * (1 + (speedFactor - 1) * (1 - strideLengthen));
        Assert.InRange(e.Steps, stepsPerSecond * 4 - 1, stepsPerSecond * 4 + 1);
    }

    [Fact]
    public void A_hard_landing_dips_and_tilts_by_the_record_and_then_settles()
    {
        var settings = new HeadBob { jumpLandMove = 2, jumpLandTilt = 12 };
        var bob = new HeadBobMotion();

        // Twice the hard landing speed must give the record's full values and no more, so the
        // strength is capped at 1.
        bob.Land(HeadBobMotion.HardLandingSpeed * 2);
        float lowest = 0, steepest = 0;
        // The extra tenth of a second runs past the end of the landing, so the checks for rest
        // below can be exact.
        for (var t = 0f; t < HeadBobMotion.LandDuration + 0.1f; t += Dt)
        {
            bob.Update(settings, Dt, speedFactor: 0, grounded: true);
            lowest = MathF.Min(lowest, bob.Offset.Y);
            steepest = MathF.Max(steepest, bob.Pitch);
        }

        // The move is scaled by HeightUnit as BobHeight is, while the tilt is taken unscaled.
        Assert.Equal(-2 * HeadBobMotion.HeightUnit, lowest, 5e-4f);
        Assert.Equal(12, steepest, 0.01f);
        Assert.False(bob.Landing);
        Assert.Equal(0, bob.Offset.Y);
        Assert.Equal(0, bob.Pitch);
    }

    [Fact]
    public void A_soft_landing_does_less_and_standing_still_fades_the_bob_out()
    {
        var settings = new HeadBob();
        var bob = new HeadBobMotion();
        bob.Land(HeadBobMotion.HardLandingSpeed / 2);
        var steepest = 0f;
        for (var t = 0f; t < HeadBobMotion.LandDuration; t += Dt)
        {
            bob.Update(settings, Dt, 0, true);
            steepest = MathF.Max(steepest, bob.Pitch);
        }
        // Below the hard speed the effect is proportional: half the speed gives half the tilt.
        Assert.Equal(settings.jumpLandTilt / 2, steepest, 0.01f);

        // Uses the same motion again, so the bob is fully faded in before the stop is tested.
        Walk(settings, 1, 1, bob);
        Assert.Equal(1, bob.Blend);
        // Half a second at rest is enough to bring the blend, and with it offset and roll, to
        // exactly zero.
        for (var t = 0f; t < 0.5f; t += Dt) bob.Update(settings, Dt, speedFactor: 0, grounded: true);
        Assert.Equal(0, bob.Blend);
        Assert.Equal(0, bob.Offset.Y);
        Assert.Equal(0, bob.Roll);
    }
}
