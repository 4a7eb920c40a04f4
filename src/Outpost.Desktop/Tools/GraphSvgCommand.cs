/*
 * Turns one graph file into an SVG picture and reports by exit code: 0 once the picture is
 * written, 1 for each failure handled here. Run settles the content folder, the graph's path and
 * its check before it touches the output path, then has GraphSvg build the whole text in memory.
 */
using Outpost.Host.Content;

namespace Outpost.Desktop.Tools;

/// <summary><c>--graph-svg FILE OUT</c>: draws a graph file as SVG; a faulty graph prints its faults and writes nothing.</summary>
internal static class GraphSvgCommand
{
    public static int Run(string graphFile, string svgFile, TextWriter output, TextWriter error)
    {
        var contentRoot = ContentLocator.Find();
        if (contentRoot == null)
        {
            error.WriteLine("cannot find the content folder next to the program or in the repository");
            return 1;
        }
        Game.GameRegistry.Register();
        // A file found from the working directory wins over one of the same relative path in the
        // content folder.
        var path = File.Exists(graphFile) ? Path.GetFullPath(graphFile) : Path.GetFullPath(Path.Combine(contentRoot, graphFile));
        if (!File.Exists(path))
        {
            error.WriteLine($"{graphFile}: there is no such graph file");
            return 1;
        }
        // A graph of another content folder (the repository's, when the program runs with its own copy) reads its paths there.
        contentRoot = SceneTests.SceneTestReader.ContentRootOf(path, contentRoot);
        var (errors, machine) = SceneLoader.CheckGraph(path, contentRoot);
        // A missing graph is refused even with no errors listed; then only the closing line
        // prints.
        if (errors.Count > 0 || machine?.Graph is not { } graph)
        {
            foreach (var e in errors) error.WriteLine(e.Message);
            error.WriteLine($"{graphFile}: not drawn; mend the faults above");
            return 1;
        }
        var title = SceneTests.SceneTestReader.ShownName(path, contentRoot);
        try
        {
            // Made absolute first, so that a bare name like "out.svg" has a folder to pass to
            // CreateDirectory.
            var target = Path.GetFullPath(svgFile);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, GraphSvg.Write(graph, title));
            // Global transitions are held outside the states: 2 of them plus states with 3 and 1
            // make 6.
            var transitions = graph.GlobalTransitions.Count;
            foreach (var s in graph.States) transitions += s.Transitions.Count;
            output.WriteLine($"drew {title} ({Count(graph.States.Count, "state")}, {Count(transitions, "transition")}) into {target}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{svgFile}: cannot be written ({e.Message})");
            return 1;
        }
    }

    /// <summary>
    /// Zero takes the plural too: "0 transitions".
    /// </summary>
    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
