using System.Diagnostics;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.PlatformServices;

public class PrefsKillTests
{
    private const int Fillers = 400;

    [Fact]
    public void A_writer_killed_mid_write_leaves_the_old_or_the_new_value_never_a_damaged_file()
    {
        using var folder = new TempFolder();
        var midWriteKills = 0;
        for (var round = 0; round < 4; round++)
        {
            var (acknowledged, midWrite) = RunAndKill(folder.Path, writesBeforeKill: 20 + round * 7);
            if (midWrite) midWriteKills++;

            var sink = new MemoryLogSink();
            var prefs = new Prefs(folder.Path, new Log(sink));
            Assert.Empty(sink.Entries);
            Assert.InRange(prefs.GetInt("n"), acknowledged, acknowledged + 1);
            for (var i = 0; i < Fillers; i++) Assert.Equal(i, prefs.GetInt(PrefsWriterProcess.Filler(i)));
        }
        // The kills must really have landed while a new file was being written, not between writes.
        Assert.True(midWriteKills > 0, "no kill landed in the middle of a write");
    }

    // Starts the writer and lets it acknowledge some writes; then, as soon as the next write has begun (its
    // temporary file exists), kills it without warning. Returns the last value it acknowledged and whether
    // the write was still unfinished after the kill.
    private static (int Acknowledged, bool MidWrite) RunAndKill(string folder, int writesBeforeKill)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(PrefsWriterProcess).Assembly.Location);
        start.ArgumentList.Add(PrefsWriterProcess.Command);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(Fillers.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var temp = Path.Combine(folder, Prefs.FileName + ".tmp");

        using var child = Process.Start(start)!;
        // A writer that hangs is killed, which ends the reads below instead of blocking the test run.
        using var watchdog = new Timer(_ => KillQuietly(child), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
        var errors = child.StandardError.ReadToEndAsync();
        var last = -1;
        var seen = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            while (seen < writesBeforeKill)
            {
                var line = child.StandardOutput.ReadLine();
                if (line == null) Assert.Fail($"the writer stopped early after {clock.Elapsed.TotalSeconds:0.0} s: {errors.Result}");
                if (int.TryParse(line, out var value))
                {
                    last = value;
                    seen++;
                }
            }
            var wait = Stopwatch.StartNew();
            while (!File.Exists(temp) && wait.ElapsedMilliseconds < 2000) Thread.SpinWait(20);
        }
        finally
        {
            child.Kill();
        }
        child.WaitForExit();
        var midWrite = File.Exists(temp);
        // Acknowledgements already in the pipe when the kill came still count.
        while (child.StandardOutput.ReadLine() is { } line)
            if (int.TryParse(line, out var value)) last = value;
        return (last, midWrite);
    }

    private static void KillQuietly(Process process)
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
