/*
 * Turns the names given on the command line into test files, runs them one after another and
 * reduces the results to an exit code. Run finds the content root first, because Expand also looks
 * for names there, then hands each file to SceneTestRunner and adds up the results. Failed checks
 * go to the output writer, setup problems to the error writer.
 */
using Outpost.Desktop.Trace;

namespace Outpost.Desktop.SceneTests;

/// <summary><c>--test FILE...</c>: runs scene tests, prints one line per failed check and a summary; 0 when all pass.</summary>
internal static class SceneTestCommand
{
    /// <summary>The test files that <paramref name="given"/> names: files as they are, folders by their <c>*.test.json</c> files (in name order, below too).</summary>
    public static List<string> Expand(IEnumerable<string> given, string contentRoot, TextWriter error)
    {
        var files = new List<string>();
        foreach (var g in given)
        {
            // The name is tried as it stands first, then under the content root. One found in
            // neither place stays in the list as given, so the runner reports it as a failed test.
            var path = File.Exists(g) || Directory.Exists(g) ? g : Path.Combine(contentRoot, g);
            if (Directory.Exists(path))
                files.AddRange(Directory.EnumerateFiles(path, "*.test.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
            else
                files.Add(File.Exists(path) ? path : g);
        }
        return files;
    }

    public static int Run(ShellOptions options, TextWriter output, TextWriter error)
    {
        var contentRoot = ContentLocator.Find();
        if (contentRoot == null)
        {
            error.WriteLine("cannot find the content folder next to the program or in the repository");
            return 1;
        }
        var files = Expand(options.Tests!, contentRoot, error);
        if (files.Count == 0)
        {
            error.WriteLine("no scene tests found (*.test.json)");
            return 1;
        }
        var failed = 0;
        var checks = 0;
        var failures = 0;
        foreach (var file in files)
        {
            Action<SceneTestRun>? attach = null;
            if (options.Trace)
            {
                output.WriteLine($"[trace] {file}");
                // The runner calls this after the scene has loaded and before its first frame, so
                // the trace misses none.
                attach = run => run.AfterFrame = GraphTrace.Attach(run.Scene, output, options.TraceVariables).EndFrame;
            }
            var result = SceneTestRunner.Run(file, contentRoot, attach);
            checks += result.Checks;
            if (result.Passed) continue;
            // Counts files, while failures counts entries: a file with three failures adds 1 here
            // and 3 there.
            failed++;
            failures += result.Failures.Count;
            foreach (var f in result.Failures) output.WriteLine(f);
        }
        var tests = $"{files.Count} scene test{(files.Count == 1 ? "" : "s")}, {checks} check{(checks == 1 ? "" : "s")}";
        output.WriteLine(failed == 0
            ? $"{tests}: all passed"
            : $"{tests}: {failed} test{(failed == 1 ? "" : "s")} failed ({failures} failure{(failures == 1 ? "" : "s")})");
        return failed == 0 ? 0 : 1;
    }
}
