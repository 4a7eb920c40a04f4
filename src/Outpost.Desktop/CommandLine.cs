using System.CommandLine;
using System.CommandLine.Parsing;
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

    /// <summary>Open on the start screen (Play, Settings, Quit). Not a flag: only a freely played window run shows it.</summary>
    public bool StartScreen { get; init; }

    /// <summary>The usage was asked for.</summary>
    public bool Help { get; init; }

    /// <summary>Print the catalogue of actions and components and exit.</summary>
    public bool Actions { get; init; }

    /// <summary>Regenerate the schema files from the registered actions and exit.</summary>
    public bool WriteSchemas { get; init; }

    /// <summary>Draw the level's textures and write them as content/textures/*.png (<c>--write-textures</c>).</summary>
    public bool WriteTextures { get; init; }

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

    /// <summary>The window's size in pixels (<c>--size WxH</c>); null for 1280 × 720.</summary>
    public (int Width, int Height)? Size { get; init; }
}

/// <summary>A command line that could not be understood; the message is one line.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>
/// The desktop player's flags, on System.CommandLine: it tokenises, generates <c>--help</c> and answers shell
/// completion (the <c>[suggest]</c> directive); the one-line messages of a bad command line are ours.
/// </summary>
internal static class CommandLine
{
    /// <summary>The fixed frame time of runs with a frame count, in seconds.</summary>
    public const float FixedFrameTime = 1f / 60f;

    /// <summary>The largest window side that <c>--size</c> takes, in pixels.</summary>
    public const int MaxWindowSide = 8192;

    private static readonly System.CommandLine.Help.HelpOption HelpFlag = new() { Description = "print these flags and exit" };
    private static readonly Option<string> SceneOption = Text("--scene", "FILE", "the scene to play (default scenes/outpost.scene.json)");
    private static readonly Option<bool> HeadlessFlag = Flag("--headless", "run the real frame loop without a window, printing the log (needs --frames)");
    private static readonly Option<int?> FramesOption = Number("--frames", "N", "stop after N frames of a fixed frame time (1/60 s), then print the frame rate", 1);
    private static readonly Option<string> ScreenshotOption = Text("--screenshot", "FILE", "with --frames save the last frame there as PNG; without, F12 saves there");
    private static readonly Option<RuntimePlatform?> PlatformOption = Choice("--platform", "desktop|android|iphone", "which player the game runs as; the phone players show the phone controls",
        ("desktop", RuntimePlatform.Desktop), ("android", RuntimePlatform.Android), ("iphone", RuntimePlatform.IPhonePlayer));
    private static readonly Option<int?> SeedOption = Number("--seed", "N", "seed of the game's random source (default: one from the clock)", int.MinValue);
    private static readonly Option<string> DataDirOption = Text("--data-dir", "DIR", "where preferences and settings are kept (default: the user's data folder)");
    private static readonly Option<TrackingAnswer?> TrackingOption = Choice("--tracking", "allow|deny", "the device's answer to tracking requests on the iPhone player (default: the window asks)",
        ("allow", TrackingAnswer.Authorised), ("deny", TrackingAnswer.Denied));
    private static readonly Option<(int, int)?> SizeOption = WindowSize();
    private static readonly Option<bool> EditorFlag = Flag("--editor", "run as inside the editor: editor-only drawing shows and machines report their configuration problems");
    private static readonly Option<bool> ActionsFlag = Flag("--actions", "print the catalogue of actions and components and exit");
    private static readonly Option<bool> WriteSchemasFlag = Flag("--write-schemas", "regenerate content/schema/*.json from the registered actions and components and exit");
    private static readonly Option<bool> WriteTexturesFlag = Flag("--write-textures", "draw the level's textures with our generators, write them as content/textures/*.png and exit");
    private static readonly Option<bool> TraceFlag = Flag("--trace", "print each machine's state changes, events and on-screen texts, frame by frame");
    private static readonly Option<bool> TraceVarsFlag = Flag("--trace-vars", "the trace with variable changes too");
    private static readonly Option<string[]> TestOption = Files("--test", "FILE...", "run scene tests (*.test.json, or folders of them) headless; exit code 1 when any check fails", 1);
    private static readonly Option<string[]> ValidateOption = Files("--validate", "FILE...", "check scene, graph and test files (or folders) without running them", 1);
    private static readonly Option<string[]> GraphSvgOption = Files("--graph-svg", "FILE OUT", "draw the graph FILE as an SVG picture into OUT and exit", 2);

    private static readonly RootCommand Root = BuildRoot();

    /// <summary>The flags, in one line.</summary>
    public static readonly string Usage = BuildUsage();

    /// <summary>
    /// Parses <paramref name="args"/>; a bad or repeated flag throws a <see cref="UsageException"/>. Help and the
    /// completion directive are answered by <see cref="Run"/>, not here.
    /// </summary>
    public static ShellOptions Parse(IReadOnlyList<string> args) => Read(Tokenise(args), args);

    /// <summary>
    /// Answers the command lines that the parser itself serves: the completion directive (<c>[suggest]</c>, for
    /// shells through dotnet-suggest) and <c>--version</c>. Returns their exit code, or null for any other line.
    /// </summary>
    public static int? Answer(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var result = Tokenise(ValuesAfterFlag(args));
        // Completions are asked for half-typed lines, which need not parse.
        var serve = Asks(result, typeof(System.CommandLine.Completions.SuggestDirective))
            || result.Errors.Count == 0 && result.Action is not null && result.GetResult(HelpFlag) == null;
        if (!serve) return null;
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>Writes the generated help: what the program is, its usage, and each flag with what it does on a line of its own.</summary>
    public static void WriteHelp(TextWriter output) =>
        Tokenise(["--help"]).Invoke(new InvocationConfiguration { Output = output, EnableDefaultExceptionHandler = false });

    // "[suggest] --platform" asks for what may follow the flag, as a shell does with the cursor after "--platform ";
    // the parser alone would complete the flag's own name. The positional form says so.
    private static IReadOnlyList<string> ValuesAfterFlag(IReadOnlyList<string> args)
    {
        if (args.Count < 2 || args[0] != "[suggest]" || Named(args[^1]) is not { } option || option.Arity.MaximumNumberOfValues == 0) return args;
        var line = string.Join(' ', args.Skip(1)) + " ";
        return [$"[suggest:{line.Length}]", line];
    }

    private static bool Asks(ParseResult result, Type directive)
    {
        foreach (var d in Root.Directives)
            if (d.GetType() == directive && result.GetResult(d) != null) return true;
        return false;
    }

    private static ParseResult Tokenise(IReadOnlyList<string> args)
    {
        // A scene or data folder path may begin with "@"; it is a path, never a file of more arguments.
        return Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
    }

    private static ShellOptions Read(ParseResult result, IReadOnlyList<string> args)
    {
        var problem = FirstProblem(result, args);
        if (problem != null) throw new UsageException(problem);
        var graphSvg = result.GetValue(GraphSvgOption);
        var options = new ShellOptions
        {
            Help = result.GetResult(HelpFlag) != null,
            Scene = result.GetValue(SceneOption),
            Headless = result.GetValue(HeadlessFlag),
            Frames = result.GetValue(FramesOption),
            Screenshot = result.GetValue(ScreenshotOption),
            Platform = result.GetValue(PlatformOption) ?? RuntimePlatform.Desktop,
            Seed = result.GetValue(SeedOption),
            DataDir = result.GetValue(DataDirOption),
            Tracking = result.GetValue(TrackingOption),
            Size = result.GetValue(SizeOption),
            Editor = result.GetValue(EditorFlag),
            Actions = result.GetValue(ActionsFlag),
            WriteSchemas = result.GetValue(WriteSchemasFlag),
            WriteTextures = result.GetValue(WriteTexturesFlag),
            Trace = result.GetValue(TraceFlag) || result.GetValue(TraceVarsFlag),
            TraceVariables = result.GetValue(TraceVarsFlag),
            Tests = result.GetResult(TestOption) != null ? result.GetValue(TestOption) : null,
            Validate = result.GetResult(ValidateOption) != null ? result.GetValue(ValidateOption) : null,
            GraphSvg = graphSvg is [var graph, var svg] ? (graph, svg) : null,
        };
        if (options.GraphSvg != null && (options.Validate != null || options.Tests != null || options.Scene != null || options.Frames != null || options.Screenshot != null || options.Headless))
            throw new UsageException("--graph-svg only draws the graph file it is given; leave out the other flags");
        if (options.Validate != null && (options.Tests != null || options.Scene != null || options.Frames != null || options.Screenshot != null || options.Headless))
            throw new UsageException("--validate only reads the files it is given; leave out --test, --scene, --frames, --screenshot and --headless");
        if (options.Tests != null && (options.Scene != null || options.Frames != null || options.Screenshot != null || options.Headless))
            throw new UsageException("--test runs the scenes its files name, headless; leave out --scene, --frames, --screenshot and --headless");
        if (options.Headless && options.Frames == null) throw new UsageException("--headless needs --frames N");
        if (options.Headless && options.Screenshot != null) throw new UsageException("--screenshot needs the window; leave out --headless");
        if (options.Headless && options.Size != null) throw new UsageException("--size needs the window; leave out --headless");
        return options;
    }

    // The first problem in command-line order, in our words: the parser's own messages name types and arities.
    private static string? FirstProblem(ParseResult result, IReadOnlyList<string> args)
    {
        var tokens = result.Tokens;
        var unmatched = result.UnmatchedTokens;
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (token.Type == TokenType.Option && Named(token.Value) is { } option && result.GetResult(option) is { } found)
            {
                if (found.IdentifierTokenCount > 1) return $"{option.Name} is given twice";
                if (option.Arity.MaximumNumberOfValues == 0)
                {
                    // "--headless=yes" reaches the parser as the flag and a stray "yes".
                    if (i + 1 < tokens.Count && tokens[i + 1].Type == TokenType.Argument && Glued(args, tokens[i].Value, tokens[i + 1].Value)) return $"{option.Name} takes no value";
                    continue;
                }
                // The parser lets a flag's name stand as a value; here it means the value was left out.
                for (var t = 0; t < found.Tokens.Count; t++)
                    if (Named(found.Tokens[t].Value) != null) return $"{option.Name} needs {Needs(option, t)}";
                var error = FirstError(result, found);
                if (found.Tokens.Count < option.Arity.MinimumNumberOfValues || error == null && found.Tokens.Count == 0)
                    return $"{option.Name} needs {Needs(option, found.Tokens.Count)}";
                if (error != null) return error;
            }
            else if (token.Type is TokenType.Argument or TokenType.Command && Contains(unmatched, token.Value))
                return token.Value.StartsWith('-')
                    ? $"unknown flag {Flagname(token.Value)}{Outpost.Host.Content.NearestNames.Hint(Flagname(token.Value), Names())}"
                    : $"unexpected argument \"{token.Value}\"";
        }
        return result.Errors.Count > 0 ? result.Errors[0].Message : null;
    }

    // Whether the option and the value came as one argument, "--flag=value".
    private static bool Glued(IReadOnlyList<string> args, string option, string value)
    {
        foreach (var raw in args)
            if (raw.Length == option.Length + 1 + value.Length && raw.StartsWith(option, StringComparison.Ordinal) && raw[option.Length] is '=' or ':')
                return true;
        return false;
    }

    private static Option? Named(string name)
    {
        foreach (var o in Root.Options)
            if (o.Name == name || o.Aliases.Contains(name)) return o;
        return null;
    }

    private static string Needs(Option option, int given) =>
        option == GraphSvgOption
            ? given == 0 ? "a graph FILE and the OUT file" : "the OUT file after the graph file"
            : option.HelpName!;

    private static string? FirstError(ParseResult result, OptionResult found)
    {
        foreach (var e in result.Errors)
            if (e.SymbolResult == found || e.SymbolResult is ArgumentResult a && a.Parent == found) return e.Message;
        return null;
    }

    private static bool Contains(IReadOnlyList<string> list, string value)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == value) return true;
        return false;
    }

    private static string Flagname(string token)
    {
        var eq = token.IndexOf('=', StringComparison.Ordinal);
        return token.StartsWith("--", StringComparison.Ordinal) && eq > 2 ? token[..eq] : token;
    }

    private static IEnumerable<string> Names()
    {
        foreach (var o in Root.Options)
            if (!o.Hidden && o.Name.StartsWith("--", StringComparison.Ordinal)) yield return o.Name;
    }

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("Outpost: a first-person game whose levels and rules are scene and graph files.");
        // The help flag goes last, after the game's own.
        for (var i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is System.CommandLine.Help.HelpOption) root.Options.RemoveAt(i);
        Option[] all =
        [
            SceneOption, HeadlessFlag, FramesOption, ScreenshotOption, SizeOption, PlatformOption, SeedOption, DataDirOption,
            TrackingOption, EditorFlag, TraceFlag, TraceVarsFlag, TestOption, ValidateOption, ActionsFlag, WriteSchemasFlag, WriteTexturesFlag,
            GraphSvgOption, HelpFlag,
        ];
        foreach (var o in all) root.Options.Add(o);
        // One line per flag, however narrow the terminal.
        HelpFlag.Action = new System.CommandLine.Help.HelpAction { MaxWidth = int.MaxValue };
        root.TreatUnmatchedTokensAsErrors = true;
        return root;
    }

    private static string BuildUsage()
    {
        var parts = new List<string>();
        foreach (var o in Root.Options)
        {
            if (o == HelpFlag || o is VersionOption || o == TestOption || o == ValidateOption || o == GraphSvgOption) continue;
            parts.Add(o.HelpName == null ? $"[{o.Name}]" : $"[{o.Name} {o.HelpName}]");
        }
        return $"usage: Outpost.Desktop {string.Join(' ', parts)} | --test FILE... | --validate FILE... | --graph-svg FILE OUT | --help";
    }

    private static Option<bool> Flag(string name, string description, params string[] aliases) =>
        new(name, aliases) { Description = description, Arity = ArgumentArity.Zero };

    private static Option<string> Text(string name, string what, string description) => new(name)
    {
        HelpName = what,
        Description = description,
        // A blank value names nothing; a blank --data-dir would quietly fall back to the player's own preferences.
        CustomParser = r => Blank(r, name, what) ? null : r.Tokens[0].Value,
    };

    private static Option<string[]> Files(string name, string what, string description, int count) => new(name)
    {
        HelpName = what,
        Description = description,
        Arity = count == 1 ? ArgumentArity.OneOrMore : new ArgumentArity(count, count),
        AllowMultipleArgumentsPerToken = true,
        CustomParser = r =>
        {
            var values = new string[r.Tokens.Count];
            for (var i = 0; i < values.Length; i++)
            {
                if (string.IsNullOrWhiteSpace(r.Tokens[i].Value)) r.AddError($"{name} needs {what}");
                values[i] = r.Tokens[i].Value;
            }
            return values;
        },
    };

    private static Option<int?> Number(string name, string what, string description, int least) => new(name)
    {
        HelpName = what,
        Description = description,
        CustomParser = r =>
        {
            if (Blank(r, name, what)) return null;
            var text = r.Tokens[0].Value;
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            {
                r.AddError($"{name} needs a whole number, not \"{text}\"");
                return null;
            }
            if (n < least) r.AddError($"{name} needs a whole number of at least {least}, not {n}");
            return n;
        },
    };

    private static Option<T?> Choice<T>(string name, string what, string description, params (string Word, T Value)[] choices) where T : struct
    {
        var words = new string[choices.Length];
        for (var i = 0; i < choices.Length; i++) words[i] = choices[i].Word;
        var listed = words.Length == 2 ? $"{words[0]} or {words[1]}" : $"{string.Join(", ", words[..^1])} or {words[^1]}";
        var option = new Option<T?>(name)
        {
            HelpName = what,
            Description = description,
            CustomParser = r =>
            {
                if (Blank(r, name, what)) return null;
                var text = r.Tokens[0].Value;
                foreach (var (word, value) in choices)
                    if (word == text) return value;
                r.AddError($"{name} needs {listed}, not \"{text}\"");
                return null;
            },
        };
        // The value type's own completions would offer the enumeration's member names beside the words the flag takes.
        option.CompletionSources.Clear();
        option.CompletionSources.Add(words);
        return option;
    }

    private static Option<(int, int)?> WindowSize() => new("--size")
    {
        HelpName = "WxH",
        Description = "the window's size in pixels (default 1280x720); F11 switches to full screen and back",
        CustomParser = r =>
        {
            if (Blank(r, "--size", "WxH")) return null;
            var text = r.Tokens[0].Value;
            var x = text.IndexOfAny(['x', 'X']);
            if (x > 0 && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                && w is >= 160 and <= MaxWindowSide && h is >= 120 and <= MaxWindowSide)
                return (w, h);
            r.AddError($"--size needs a width and a height in pixels such as 1280x720 (160x120 to {MaxWindowSide}x{MaxWindowSide}), not \"{text}\"");
            return null;
        },
    };

    private static bool Blank(ArgumentResult r, string name, string what)
    {
        if (r.Tokens.Count > 0 && !string.IsNullOrWhiteSpace(r.Tokens[0].Value)) return false;
        r.AddError($"{name} needs {what}");
        return true;
    }
}
