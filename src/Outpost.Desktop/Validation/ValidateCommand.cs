using System.Text.RegularExpressions;
using Outpost.Desktop.SceneTests;
using Outpost.Game;
using Outpost.Host.Content;
using Outpost.Host.Machines;
using Outpost.Host.Platform;

namespace Outpost.Desktop.Validation;

/// <summary>
/// <c>--validate FILE...</c>: loads scene, graph and scene-test files without running them and prints every fault it
/// finds, one line each with the file and JSON path, then every action's own check of its settings in the scenes; 1
/// when there is any. A station (a file other scenes include) may reach into the including scene with '/' paths.
/// </summary>
internal static partial class ValidateCommand
{
    private static readonly string[] Patterns = ["*.scene.json", "*.graph.json", "*.test.json"];

    public static int Run(ShellOptions options, TextWriter output, TextWriter error)
    {
        var contentRoot = ContentLocator.Find();
        if (contentRoot == null)
        {
            error.WriteLine("cannot find the content folder next to the program or in the repository");
            return 1;
        }
        var files = Expand(options.Validate!, contentRoot);
        if (files.Count == 0)
        {
            error.WriteLine("no scene, graph or test files found to check");
            return 1;
        }
        // A graph file checked on its own and through a scene that names it gives the same line once.
        var lines = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
            foreach (var line in Check(Path.GetFullPath(file), contentRoot))
                if (seen.Add(line)) lines.Add(line);
        foreach (var line in lines) output.WriteLine(line);
        var checkedText = $"checked {files.Count} file{(files.Count == 1 ? "" : "s")}";
        output.WriteLine(lines.Count == 0 ? $"{checkedText}: no problems" : $"{checkedText}: {lines.Count} problem{(lines.Count == 1 ? "" : "s")}");
        return lines.Count == 0 ? 0 : 1;
    }

    /// <summary>The problems of one file: its loading faults, then its actions' own checks.</summary>
    public static List<string> Check(string fullPath, string fallbackRoot)
    {
        GameRegistry.Register();
        var contentRoot = SceneTestReader.ContentRootOf(fullPath, fallbackRoot);
        var lines = new List<string>();
        var name = Path.GetFileName(fullPath);
        if (name.EndsWith(".test.json", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                SceneTestReader.Read(fullPath, contentRoot);
            }
            catch (ContentError e)
            {
                lines.Add(e.Message);
            }
        }
        else if (name.EndsWith(".graph.json", StringComparison.OrdinalIgnoreCase))
        {
            // The actions' own checks look at the owner and the scene, so they come with the scenes that use the graph.
            lines.AddRange(SceneLoader.CheckGraph(fullPath, contentRoot).Errors.Select(e => e.Message));
        }
        else
        {
            var (errors, scene) = new SceneLoader().Check(fullPath, contentRoot, new SceneServices(), IncludedElsewhere(fullPath, contentRoot));
            lines.AddRange(errors.Select(e => e.Message));
            if (scene != null)
                foreach (var obj in scene.AllObjects())
                    foreach (var c in obj.Components)
                        if (c is StateMachine { Graph: { } graph } machine)
                            lines.AddRange(machine.Validate().Select(v => $"{graph.Source}: \"{machine.MachineName}\" on {SceneTests.ValueMatch.PathOf(obj)}: {v}"));
        }
        return lines;
    }

    /// <summary>True when a scene file under <paramref name="contentRoot"/> includes the file at <paramref name="fullPath"/> (it is a station).</summary>
    private static bool IncludedElsewhere(string fullPath, string contentRoot)
    {
        foreach (var scene in Directory.EnumerateFiles(contentRoot, "*.scene.json", SearchOption.AllDirectories))
        {
            if (string.Equals(Path.GetFullPath(scene), fullPath, StringComparison.Ordinal)) continue;
            foreach (Match m in IncludeLine().Matches(File.ReadAllText(scene)))
            {
                var named = m.Groups[1].Value;
                foreach (var start in (string[])[Path.GetDirectoryName(scene)!, contentRoot])
                    if (string.Equals(Path.GetFullPath(Path.Combine(start, named)), fullPath, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    [GeneratedRegex("\"include\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex IncludeLine();

    private static List<string> Expand(IEnumerable<string> given, string contentRoot)
    {
        var files = new List<string>();
        foreach (var g in given)
        {
            var path = File.Exists(g) || Directory.Exists(g) ? g : Path.Combine(contentRoot, g);
            if (Directory.Exists(path))
                files.AddRange(Patterns.SelectMany(p => Directory.EnumerateFiles(path, p, SearchOption.AllDirectories)).Order(StringComparer.Ordinal));
            else
                files.Add(File.Exists(path) ? path : g);
        }
        return files;
    }
}
