namespace Outpost.Desktop;

internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error, startupProfile: true);

    /// <summary>
    /// The whole program: 0 on success, 1 when the game cannot run (content, scene or window), 2 for a bad
    /// command line. With <paramref name="startupProfile"/> a play run (window or headless) keeps the runtime's
    /// start-up profile in the data folder (<see cref="StartupProfile"/>): the program's own process does, a test that
    /// calls this does not.
    /// </summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, bool startupProfile = false)
    {
        if (CommandLine.Answer(args, output, error) is { } answered) return answered;
        ShellOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            error.WriteLine($"{e.Message}; {CommandLine.Usage}");
            return 2;
        }
        if (options.Help)
        {
            CommandLine.WriteHelp(output);
            return 0;
        }
        if (options.Actions) return Catalogue.PrintActions(output);
        if (options.WriteSchemas) return Catalogue.WriteSchemas(output, error);
        if (options.WriteTextures) return Tools.TextureFiles.Run(output, error);
        if (options.GraphSvg is { } svg) return Tools.GraphSvgCommand.Run(svg.Graph, svg.Svg, output, error);
        if (options.Validate != null) return Validation.ValidateCommand.Run(options, output, error);
        if (options.Tests != null) return SceneTests.SceneTestCommand.Run(options, output, error);
        if (startupProfile) StartupProfile.Start(options);
        SceneStartup.RegisterAhead();
        return options.Headless ? HeadlessRunner.Run(options, output, error) : WindowRunner.Run(options);
    }
}
