/*
 * CsCheck draws random ints, and each int decides through one Random which content file is damaged
 * and how. RunOne writes the damaged text into a copy of the content folder that belongs to its
 * worker thread, lets Play load and run it on a pool thread under a time limit, then puts the
 * original text back. Play returns null or the text of a problem, and Fail saves the input and
 * throws. The static fields initialise in the order they are written, so Source has to stay above
 * Files and SceneOfGraph, which read it.
 */
using System.Numerics;
using CsCheck;
using Xunit.Abstractions;
using Outpost.Desktop.SceneTests;
using Outpost.Host.Content;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Desktop.Tests.Fuzz;

/// <summary>
/// Damaged copies of the shipped level, its stations, graphs and scene tests: each one loads to a content error or
/// runs 60 frames, and never throws, hangs or leaves a pose that is not finite. The test command runs a few hundred;
/// OUTPOST_FUZZ_COUNT=100000 runs the nightly amount (OUTPOST_FUZZ_SEED repeats a run). A failing input is written to
/// a file under the temporary folder, whose path the failure names.
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Play adds to these from several threads at once, hence the Interlocked calls.
    /// </summary>
    private static int _errors, _runs;

    private const int Frames = 60;
    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(30);
    private static readonly string Source = FindContent();
    private static readonly string[] Files = ContentFiles();
    private static readonly Dictionary<string, string> SceneOfGraph = ScenesOfGraphs();
    /// <summary>
    /// One content copy per worker thread, made on first use, so that parallel runs do not
    /// overwrite each other's damaged file. Reading Copy.Values for the clean-up needs
    /// trackAllValues.
    /// </summary>
    private static readonly ThreadLocal<string> Copy = new(CopyContent, trackAllValues: true);

    [Fact]
    public void Damaged_content_loads_to_an_error_or_runs_cleanly()
    {
        // A missing or unreadable count gives 300.
        var count = int.TryParse(Environment.GetEnvironmentVariable("OUTPOST_FUZZ_COUNT"), out var n) ? n : 300;
        // This is CsCheck's own seed for the whole sample, not the int that Fail prints for one
        // input.
        var seed = Environment.GetEnvironmentVariable("OUTPOST_FUZZ_SEED");
        try
        {
            // Half the processors, held between 1 and 4: one processor gives 0 and so 1 thread, 16
            // give 8 and so 4.
            Gen.Int.Sample(RunOne, iter: count, threads: Math.Clamp(Environment.ProcessorCount / 2, 1, 4), seed: seed);
            output.WriteLine($"{count} damaged files: {_errors} content errors, {_runs} runs of {Frames} frames");
        }
        finally
        {
            foreach (var folder in Copy.Values) TryDelete(folder);
        }
    }

    /// <summary>
    /// The same int picks the same file and the same damage as long as the content is unchanged.
    /// </summary>
    private static void RunOne(int seed)
    {
        var rnd = new Random(seed);
        var file = Files[rnd.Next(Files.Length)];
        var root = Copy.Value!;
        var path = Path.Combine(root, file);
        // Read from the source folder rather than the copy, so damage never builds up from one run
        // to the next.
        var original = File.ReadAllText(Path.Combine(Source, file));
        var damaged = ContentMutator.Mutate(original, rnd);
        File.WriteAllText(path, damaged);
        try
        {
            // A separate task makes the time limit possible. It runs on another thread, so root is
            // passed in: reading Copy.Value there would make a further copy.
            var run = Task.Run(() => Play(file, root));
            if (!run.Wait(HangAfter)) Fail(seed, file, damaged, $"no result after {HangAfter.TotalSeconds} s");
            if (run.Exception?.InnerException is { } e) Fail(seed, file, damaged, e.ToString());
            if (run.Result is { } problem) Fail(seed, file, damaged, problem);
        }
        finally
        {
            // The copy has to be whole again before this thread's next run, which may damage a
            // different file and load this one along with it.
            File.WriteAllText(path, original);
        }
    }

    /// <summary>Loads and runs what <paramref name="file"/> belongs to; null when that went well (a content error counts as well).</summary>
    private static string? Play(string file, string root)
    {
        // Scene tests are only read, not played; one that reads without error still counts as a
        // run.
        if (file.EndsWith(".test.json", StringComparison.Ordinal))
        {
            try
            {
                SceneTestReader.Read(Path.Combine(root, file), root);
            }
            catch (ContentError)
            {
                Interlocked.Increment(ref _errors);
                return null;
            }
            Interlocked.Increment(ref _runs);
            return null;
        }
        // A graph cannot be loaded alone, so the scene that uses it is loaded, or the level when
        // the map has no entry.
        var scene = file.EndsWith(".graph.json", StringComparison.Ordinal) ? SceneOfGraph.GetValueOrDefault(file, ContentLocator.DefaultScene) : file;
        // Lies beside the content folder, inside the copy's own temporary folder, so TryDelete
        // removes it too.
        var data = Path.Combine(root, "..", "data-" + Environment.CurrentManagedThreadId);
        var options = new ShellOptions { Headless = true, Frames = Frames, DataDir = data, Seed = 1, Scene = scene };
        var services = SceneStartup.CreateServices(options, new Log(new MemoryLogSink()));
        Scene live;
        try
        {
            // Only loading may end in a ContentError; one thrown by a frame below is not caught
            // here and does not count as a good result.
            live = SceneStartup.LoadScene(options, root, services);
        }
        catch (ContentError)
        {
            Interlocked.Increment(ref _errors);
            return null;
        }
        Interlocked.Increment(ref _runs);
        for (var i = 0; i < Frames; i++) live.Frame(CommandLine.FixedFrameTime);
        foreach (var o in live.RootObjects)
            if (NonFinite(o) is { } bad) return $"\"{bad}\" ended with a pose that is not finite";
        return null;
    }

    /// <summary>
    /// Checks the object before its children, depth first, and returns the name of the first bad
    /// one.
    /// </summary>
    private static string? NonFinite(SceneObject o)
    {
        var t = o.Transform;
        // One NaN or infinite component makes the squared length non-finite, so a single test
        // covers all four of the rotation.
        if (!Finite(t.Position) || !Finite(t.LossyScale) || !float.IsFinite(t.Rotation.LengthSquared())) return o.Name;
        foreach (var child in t.Children)
            if (NonFinite(child.Object) is { } bad) return bad;
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void Fail(int seed, string file, string damaged, string why)
    {
        // Outside the content copies, so the saved input outlives the clean-up.
        var folder = Path.Combine(Path.GetTempPath(), "outpost-fuzz-failures");
        Directory.CreateDirectory(folder);
        var saved = Path.Combine(folder, $"{seed}-{Path.GetFileName(file)}");
        File.WriteAllText(saved, damaged);
        throw new Xunit.Sdk.XunitException($"{file} damaged with seed {seed} (written to {saved}): {why}");
    }

    private static string[] ContentFiles()
    {
        var list = new List<string>();
        foreach (var pattern in (string[])["*.scene.json", "*.graph.json", "*.test.json"])
            foreach (var f in Directory.EnumerateFiles(Source, pattern, SearchOption.AllDirectories))
                list.Add(Path.GetRelativePath(Source, f));
        // Enumeration order can differ between machines; sorting keeps the same int pointing at
        // the same file.
        list.Sort(StringComparer.Ordinal);
        // The level holds every station: it is damaged as often as all the rest together.
        var level = ContentLocator.DefaultScene.Replace('/', Path.DirectorySeparatorChar);
        var weighted = new List<string>(list);
        // With 10 files found, 10 more entries for the level make 20, so at least half of the
        // picks hit it.
        for (var i = 0; i < list.Count; i++) weighted.Add(level);
        return weighted.ToArray();
    }

    // A graph is played in the first scene file that names it (a station opens on its own), else in the level.
    private static Dictionary<string, string> ScenesOfGraphs()
    {
        // Keys are paths relative to Source, in the form ContentFiles produces, so Play can look a
        // file up directly.
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var scenes = Directory.EnumerateFiles(Source, "*.scene.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        foreach (var graph in Directory.EnumerateFiles(Source, "*.graph.json", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(graph);
            // A plain text search for the graph's file name. The level is passed over, so a graph
            // named only there gets no entry and Play falls back to the default scene.
            var user = scenes.FirstOrDefault(s => File.ReadAllText(s).Contains(name, StringComparison.Ordinal) && !s.EndsWith("outpost.scene.json", StringComparison.Ordinal));
            if (user != null) map[Path.GetRelativePath(Source, graph)] = Path.GetRelativePath(Source, user);
        }
        return map;
    }

    private static string CopyContent()
    {
        // The extra content level leaves room for the data folders next to it.
        var root = Path.Combine(Path.GetTempPath(), "outpost-fuzz-" + Guid.NewGuid().ToString("N"), "content");
        foreach (var f in Directory.EnumerateFiles(Source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(Source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        return root;
    }

    /// <summary>
    /// Takes the content path but deletes its parent, data folders included. An IOException, such
    /// as from a file still open, leaves the folder behind rather than failing the test.
    /// </summary>
    private static void TryDelete(string contentCopy)
    {
        try
        {
            Directory.Delete(Path.GetDirectoryName(contentCopy)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Walks up from the test binaries to the folder holding Outpost.slnx, so the tests have to run
    /// from somewhere below it.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Outpost.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }
}
