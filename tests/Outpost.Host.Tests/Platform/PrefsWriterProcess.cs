using Outpost.Host.Platform;

namespace Outpost.Host.Tests.PlatformServices;

/// <summary>
/// The test assembly's entry point, used only to run as a child process that another test kills:
/// <c>dotnet Outpost.Host.Tests.dll prefs-writer FOLDER FILLERS</c> writes preferences in a tight loop.
/// </summary>
public static class PrefsWriterProcess
{
    public const string Command = "prefs-writer";

    /// <summary>Runs the command named by the arguments.</summary>
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == Command) return WriteForever(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        Console.Error.WriteLine($"usage: {Command} FOLDER FILLERS");
        return 2;
    }

    public static string Filler(int i) => $"filler-{i:D4}";

    // Every filler holds its own index, so a file torn mid-write would show as missing or wrong fillers;
    // "n" counts up, and each value is acknowledged on stdout once SetInt has returned.
    private static int WriteForever(string folder, int fillers)
    {
        var log = new Log(new ConsoleLogSink());
        var prefs = new Prefs(folder, log);
        for (var i = 0; i < fillers; i++) prefs.SetInt(Filler(i), i);
        var n = prefs.GetInt("n");
        Console.Out.WriteLine("ready");
        while (true)
        {
            prefs.SetInt("n", ++n);
            Console.Out.WriteLine(n);
        }
    }
}
