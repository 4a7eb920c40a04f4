/*
 * Checks how the log thins out repeated warnings and errors while letting information lines
 * through. Each test replaces TimeSource with its own clock, so the time window moves only as the
 * test decides, and counts what reached a memory sink.
 */
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.PlatformServices;

public class LogRepeatTests
{
    [Fact]
    public void A_line_repeated_every_frame_is_written_ten_times_a_window_then_once_with_its_count()
    {
        var memory = new MemoryLogSink();
        var now = 0.0;
        var log = new Log(memory) { TimeSource = () => now };

        // 600 frames of 1/60 s add up to about 10 s, the length of one window.
        for (var frame = 0; frame < 600; frame++, now += 1.0 / 60)
        {
            log.Error("controller has no width");
            log.Information("step");
        }
        log.Error("controller has no width");

        var errors = memory.Messages(LogLevel.Error);
        // Ten errors were shown in the first window and 590 held back; the call after the loop
        // adds the eleventh, carrying that count.
        Assert.Equal(11, errors.Count);
        Assert.Equal("controller has no width (repeated 590 more times in the last 10 s)", errors[^1]);
        Assert.Equal(600, memory.Messages(LogLevel.Information).Count);
    }

    [Fact]
    public void Different_texts_and_levels_are_counted_apart()
    {
        var memory = new MemoryLogSink();
        // The clock stands still, so no window ever ends.
        var log = new Log(memory) { TimeSource = () => 0 };

        for (var i = 0; i < 20; i++)
        {
            log.Warning("a");
            log.Error("a");
            log.Warning($"b{i}");
        }

        // Ten of the twenty "a" warnings, plus twenty distinct "b" texts that never repeat.
        Assert.Equal(10 + 20, memory.Messages(LogLevel.Warning).Count);
        Assert.Equal(10, memory.Messages(LogLevel.Error).Count);
    }

    [Fact]
    public void Entries_written_from_two_threads_at_once_all_arrive_and_repeats_are_still_counted()
    {
        // The memory sink is a plain list: entries that reached it at the same time would be lost or break it.
        var memory = new MemoryLogSink();
        var log = new Log(memory) { TimeSource = () => 0 };

        Parallel.For(0, 2, t =>
        {
            for (var i = 0; i < 5000; i++)
            {
                log.Warning($"thread {t} line {i}");
                log.Error("the same fault");
            }
        });

        Assert.Equal(10_000, memory.Messages(LogLevel.Warning).Count);
        // Both threads share one count for the same text, so 10,000 calls leave only RepeatsShown
        // entries.
        Assert.Equal(Log.RepeatsShown, memory.Messages(LogLevel.Error).Count);
    }
}
