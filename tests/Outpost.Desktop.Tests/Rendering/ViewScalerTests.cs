/*
 * Feeds ViewScaler made-up frame times and checks the resolution share and edge smoothing it
 * settles on. The scaler keeps state between Observe calls, so the order of the Feed calls
 * matters: SettleFrames come first and are ignored, then timings are judged in groups of
 * WindowFrames. The cases cover stepping down, climbing back, a fixed percentage, unusable
 * timings, smoothing and the state Restart sets up.
 */
using Outpost.Desktop.Rendering;

namespace Outpost.Desktop.Tests.Rendering;

public sealed class ViewScalerTests
{
    /// <summary>
    /// Sends the same frame time repeatedly, so a window's verdict does not depend on how the
    /// scaler combines its samples.
    /// </summary>
    private static void Feed(ViewScaler scaler, float ms, int frames)
    {
        for (var i = 0; i < frames; i++) scaler.Observe(ms);
    }

    [Fact]
    public void Long_frames_lower_the_resolution_towards_the_budget_but_never_below_its_floor_and_the_first_frames_count_for_nothing()
    {
        var scaler = new ViewScaler { BudgetMilliseconds = 14 };
        // At 200 ms these frames are far over the 14 ms budget, so a scale still at 1 shows that
        // they were not counted.
        Feed(scaler, 200, ViewScaler.SettleFrames);
        Assert.Equal(1f, scaler.Scale);

        // Twice the budget: the pixel count is halved at once (a share of about 0.7).
        Feed(scaler, 28, ViewScaler.WindowFrames);
        // The square root of one half is about 0.707, but 0.700 is expected to three decimals, so
        // the share is coarser than the exact root.
        Assert.Equal(0.7f, scaler.Scale, 3);
        Feed(scaler, 1000, 300);
        Assert.Equal(ViewScaler.Smallest, scaler.Scale);
        Assert.True(scaler.AtSmallest);
    }

    [Fact]
    public void Short_frames_bring_it_back_in_small_steps_and_frames_near_the_budget_hold_it()
    {
        var scaler = new ViewScaler { BudgetMilliseconds = 14 };
        Feed(scaler, 1, ViewScaler.SettleFrames);
        Feed(scaler, 1000, ViewScaler.WindowFrames);
        Assert.Equal(ViewScaler.Smallest, scaler.Scale);

        // 12 ms is under the budget of 14 yet too close to it to raise the scale, which prevents
        // swinging up and down.
        Feed(scaler, 12, 300);
        Assert.Equal(ViewScaler.Smallest, scaler.Scale);
        Feed(scaler, 5, ViewScaler.WindowFrames);
        Assert.Equal(ViewScaler.Smallest + 0.05f, scaler.Scale, 3);
        // Twenty windows of 0.05 can add a full 1.0, enough to reach the top from the floor; the
        // exact 1 shows the climb is capped.
        Feed(scaler, 5, ViewScaler.WindowFrames * 20);
        Assert.Equal(1f, scaler.Scale);
    }

    [Fact]
    public void A_fixed_choice_holds_whatever_the_frames_take_and_bad_timings_are_ignored()
    {
        var scaler = new ViewScaler { FixedPercent = 75 };
        Feed(scaler, 1000, 200);
        Assert.Equal(0.75f, scaler.Scale, 3);
        Assert.False(scaler.AtSmallest);

        // Zero means no fixed choice, which hands control back to the measured frame times.
        scaler.FixedPercent = 0;
        scaler.Restart();
        Assert.Equal(1f, scaler.Scale);
        Feed(scaler, 1, ViewScaler.SettleFrames);
        Feed(scaler, float.NaN, 100);
        Feed(scaler, -5, 100);
        Feed(scaler, float.PositiveInfinity, 100);
        Assert.Equal(1f, scaler.Scale);
    }

    [Fact]
    public void Edge_smoothing_is_the_first_thing_long_frames_give_up_and_it_stays_off_until_a_restart()
    {
        var scaler = new ViewScaler { BudgetMilliseconds = 14, WantsSmoothing = true };
        scaler.Restart();
        Assert.True(scaler.Smoothing);
        Feed(scaler, 1, ViewScaler.SettleFrames);
        // One window at 20 ms costs the smoothing alone; the scale drops in the next window.
        Feed(scaler, 20, ViewScaler.WindowFrames);
        Assert.Equal((false, 1f), (scaler.Smoothing, scaler.Scale));
        Feed(scaler, 20, ViewScaler.WindowFrames);
        Assert.True(scaler.Scale < 1f);
        Feed(scaler, 2, ViewScaler.WindowFrames * 20);
        Assert.Equal((false, 1f), (scaler.Smoothing, scaler.Scale));

        scaler.Restart();
        Assert.True(scaler.Smoothing);
        // With a fixed percentage, long frames take away neither resolution nor smoothing.
        scaler.FixedPercent = 80;
        Feed(scaler, 1000, 100);
        Assert.True(scaler.Smoothing);
        scaler.WantsSmoothing = false;
        // Withdrawing the wish is checked after one further Observe, with no full window or
        // restart in between.
        scaler.Observe(1);
        Assert.False(scaler.Smoothing);
    }

    /// <summary>
    /// The rows show 0.1 raised to the floor, NaN read as full resolution, and a fixed 80
    /// overriding the 0.6 start while keeping its smoothing.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0, true, 0.6f, false)]
    [InlineData(1f, 0, true, 1f, true)]
    [InlineData(0.1f, 0, false, ViewScaler.Smallest, false)]
    [InlineData(float.NaN, 0, true, 1f, true)]
    [InlineData(0.6f, 80, true, 0.8f, true)]
    public void A_restart_begins_where_the_last_run_settled_and_smooths_edges_only_from_full_resolution(
        float start, int fixedPercent, bool wanted, float scale, bool smoothing)
    {
        var scaler = new ViewScaler { StartShare = start, FixedPercent = fixedPercent, WantsSmoothing = wanted };
        scaler.Restart();
        // Tuples compare floats exactly, so the scale is rounded to three decimals first.
        Assert.Equal((scale, smoothing), (MathF.Round(scaler.Scale, 3), scaler.Smoothing));
    }
}
