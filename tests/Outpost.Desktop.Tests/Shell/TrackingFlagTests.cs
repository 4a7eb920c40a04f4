/*
 * Takes the tracking flag from the command line through a real headless run and looks for its
 * effect in the log. Parsing yields an optional answer, the run is given options holding that
 * answer, and the log sink shows which callback was reached. A missing flag and an unknown word
 * are checked on the parser alone.
 */
using Outpost.Host.Ads;
using Outpost.Host.Platform;

namespace Outpost.Desktop.Tests.Shell;

/// <summary>The device's answer to tracking requests can be set for a run, so the iPhone path can be seen without a window.</summary>
public sealed class TrackingFlagTests
{
    [Theory]
    [InlineData("allow", TrackingAnswer.Authorised, "KestrovaAppTrackingTransparencyListenerAuthorized")]
    [InlineData("deny", TrackingAnswer.Denied, "KestrovaAppTrackingTransparencyListenerDenied")]
    public void An_iphone_run_with_an_answer_reaches_the_start_ups_matching_callback(string flag, TrackingAnswer answer, string line)
    {
        var options = CommandLine.Parse(["--headless", "--frames", "2", "--platform", "iphone", "--tracking", flag]);
        Assert.Equal(answer, options.Tracking);

        // The run logs into this sink, so the callback's line can be searched for after the run's
        // temporary data folder has been deleted.
        var sink = new MemoryLogSink();
        var dataDir = Directory.CreateTempSubdirectory("outpost-tracking-").FullName;
        try
        {
            Assert.Equal(0, HeadlessRunner.Run(options with { DataDir = dataDir }, new StringWriter(), new StringWriter(), sink));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
        Assert.True(sink.Contains(LogLevel.Information, line), string.Join("\n", sink.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void Without_the_flag_no_answer_is_set_and_other_words_are_refused()
    {
        Assert.Null(CommandLine.Parse([]).Tracking);
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(["--tracking", "maybe"]));
        Assert.Equal("--tracking needs allow or deny, not \"maybe\"", e.Message);
    }
}
