using System.Globalization;
using Outpost.Host.Ads;
using Outpost.Host.Platform;

namespace Outpost.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record ShellOptions
{
    /// <summary>The scene file to open; null for the default scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Run the frame loop without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Run this many frames with a fixed frame time and stop; null runs until the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last rendered frame to this PNG file.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Which player the game runs as.</summary>
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    /// <summary>Seed of the game's random source; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Where the preferences live; null for the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>The device's answer to tracking requests on the iPhone player; null asks the player (or, headless, never answers).</summary>
    public TrackingAnswer? Tracking { get; init; }

    /// <summary>Run as inside the editor: editor-only debug drawing shows and machines report their configuration problems.</summary>
    public bool Editor { get; init; }

    /// <summary>The content folder to play from; null finds it (beside the program, else in the repository). Not a flag: tests set it.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The usage was asked for.</summary>
    public bool Help { get; init; }

    /// <summary>Print the catalogue of actions and components and exit.</summary>
    public bool Actions { get; init; }

    /// <summary>Regenerate the schema files from the registered actions and exit.</summary>
    public bool WriteSchemas { get; init; }

    /// <summary>Print what the graphs do, frame by frame (<c>--trace</c>).</summary>
    public bool Trace { get; init; }

    /// <summary>Add variable changes to the trace (<c>--trace-vars</c>, which turns the trace on).</summary>
    public bool TraceVariables { get; init; }

    /// <summary>Scene, graph and test files or folders to check without running them (<c>--validate</c>); null when not checking.</summary>
    public IReadOnlyList<string>? Validate { get; init; }

    /// <summary>The graph file to draw and the SVG file to write (<c>--graph-svg FILE OUT</c>); null when not drawing.</summary>
    public (string Graph, string Svg)? GraphSvg { get; init; }

    /// <summary>Scene test files or folders to run (<c>--test</c>); null when not testing.</summary>
    public IReadOnlyList<string>? Tests { get; init; }
}

/// <summary>A command line that could not be understood; the message is one line.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>Parses the desktop player's flags.</summary>
internal static class CommandLine
{
    /// <summary>The flags, in one line.</summary>
    public const string Usage =
        "usage: Outpost.Desktop [--scene FILE] [--headless] [--frames N] [--screenshot FILE] [--platform desktop|android|iphone] [--seed N] [--data-dir DIR] [--tracking allow|deny] [--editor] [--actions] [--write-schemas] [--trace] [--trace-vars] | --test FILE... | --validate FILE... | --graph-svg FILE OUT";

    /// <summary>The fixed frame time of runs with a frame count, in seconds.</summary>
    public const float FixedFrameTime = 1f / 60f;

    /// <summary>Parses <paramref name="args"/>; a bad or repeated flag throws a <see cref="UsageException"/>.</summary>
    public static ShellOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ShellOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (!seen.Add(arg)) throw new UsageException($"{arg} is given twice");
            switch (arg)
            {
                case "--help" or "-h":
                    NoValue(arg, inline);
                    options = options with { Help = true };
                    break;
                case "--actions":
                    NoValue(arg, inline);
                    options = options with { Actions = true };
                    break;
                case "--write-schemas":
                    NoValue(arg, inline);
                    options = options with { WriteSchemas = true };
                    break;
                case "--headless":
                    NoValue(arg, inline);
                    options = options with { Headless = true };
                    break;
                case "--editor":
                    NoValue(arg, inline);
                    options = options with { Editor = true };
                    break;
                case "--scene":
                    options = options with { Scene = Value(args, ref i, arg, inline, "FILE") };
                    break;
                case "--screenshot":
                    options = options with { Screenshot = Value(args, ref i, arg, inline, "FILE") };
                    break;
                case "--data-dir":
                    options = options with { DataDir = Value(args, ref i, arg, inline, "DIR") };
                    break;
                case "--frames":
                    var frames = Integer(arg, Value(args, ref i, arg, inline, "N"));
                    if (frames < 1) throw new UsageException($"--frames needs a whole number of at least 1, not {frames}");
                    options = options with { Frames = frames };
                    break;
                case "--seed":
                    options = options with { Seed = Integer(arg, Value(args, ref i, arg, inline, "N")) };
                    break;
                case "--tracking":
                    options = options with { Tracking = Tracking(Value(args, ref i, arg, inline, "allow|deny")) };
                    break;
                case "--trace":
                    NoValue(arg, inline);
                    options = options with { Trace = true };
                    break;
                case "--trace-vars":
                    NoValue(arg, inline);
                    options = options with { Trace = true, TraceVariables = true };
                    break;
                case "--validate":
                    options = options with { Validate = Values(args, ref i, arg, inline, "FILE...") };
                    break;
                case "--test":
                    options = options with { Tests = Values(args, ref i, arg, inline, "FILE...") };
                    break;
                case "--graph-svg":
                    var graph = Value(args, ref i, arg, inline, "a graph FILE and the OUT file");
                    options = options with { GraphSvg = (graph, Value(args, ref i, arg, null, "the OUT file after the graph file")) };
                    break;
                case "--platform":
                    options = options with { Platform = Platform(Value(args, ref i, arg, inline, "desktop|android|iphone")) };
                    break;
                default:
                    throw new UsageException(arg.StartsWith('-') ? $"unknown flag {arg}" : $"unexpected argument \"{arg}\"");
            }
        }
        if (options.GraphSvg != null && (options.Validate != null || options.Tests != null || options.Scene != null || options.Frames != null || options.Screenshot != null || options.Headless))
            throw new UsageException("--graph-svg only draws the graph file it is given; leave out the other flags");
        if (options.Validate != null && (options.Tests != null || options.Scene != null || options.Frames != null || options.Screenshot != null || options.Headless))
            throw new UsageException("--validate only reads the files it is given; leave out --test, --scene, --frames, --screenshot and --headless");
        if (options.Tests != null && (options.Scene != null || options.Frames != null || options.Screenshot != null || options.Headless))
            throw new UsageException("--test runs the scenes its files name, headless; leave out --scene, --frames, --screenshot and --headless");
        if (options.Headless && options.Frames == null) throw new UsageException("--headless needs --frames N");
        if (options.Headless && options.Screenshot != null) throw new UsageException("--screenshot needs the window; leave out --headless");
        return options;
    }

    private static void NoValue(string flag, string? inline)
    {
        if (inline != null) throw new UsageException($"{flag} takes no value");
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string flag, string? inline, string what)
    {
        // A blank value names nothing; a blank --data-dir would quietly fall back to the player's own preferences.
        if (inline != null)
            return !string.IsNullOrWhiteSpace(inline) ? inline : throw new UsageException($"{flag} needs {what}");
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
            throw new UsageException($"{flag} needs {what}");
        return args[++i];
    }

    /// <summary>One value or more: the inline one, else every following argument up to the next flag.</summary>
    private static List<string> Values(IReadOnlyList<string> args, ref int i, string flag, string? inline, string what)
    {
        var values = new List<string> { Value(args, ref i, flag, inline, what) };
        if (inline != null) return values;
        while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) && !string.IsNullOrWhiteSpace(args[i + 1]))
            values.Add(args[++i]);
        return values;
    }

    private static int Integer(string flag, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new UsageException($"{flag} needs a whole number, not \"{text}\"");

    private static TrackingAnswer Tracking(string text) => text switch
    {
        "allow" => TrackingAnswer.Authorised,
        "deny" => TrackingAnswer.Denied,
        _ => throw new UsageException($"--tracking needs allow or deny, not \"{text}\""),
    };

    private static RuntimePlatform Platform(string text) => text switch
    {
        "desktop" => RuntimePlatform.Desktop,
        "android" => RuntimePlatform.Android,
        "iphone" => RuntimePlatform.IPhonePlayer,
        _ => throw new UsageException($"--platform needs desktop, android or iphone, not \"{text}\""),
    };
}
