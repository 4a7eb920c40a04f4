/*
 * Checks the picture of a graph at three levels: the layout's boxes and arrows, the SVG text, and
 * the command that writes the file. The layout tests use the small graph from Patrol, which has a
 * chain, a way back, a loop, an unreachable state and a global transition. The command tests run
 * the program in process through Run and read its exit code and error text. Files they write go
 * into a temporary folder that belongs to one test instance.
 */
using System.Xml.Linq;
using Outpost.Desktop.Tests.SceneTests;
using Outpost.Desktop.Tools;
using Outpost.Host.Machines;

namespace Outpost.Desktop.Tests.Tools;

/// <summary>The picture of a graph (the F6 view's layout and <c>--graph-svg</c>): readable, and every shipped graph draws.</summary>
public sealed class GraphPictureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so the random name keeps their
    /// output files apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"outpost-svg-{Guid.NewGuid():N}");

    public GraphPictureTests()
    {
        foreach (var folder in (string[])["scenes", "graphs"]) Directory.CreateDirectory(Path.Combine(_root, folder));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>Idle -> Walk -> Run, Run -> Walk back, Walk loops on itself, a state nothing reaches, and a global "reset" to Idle.</summary>
    private static Graph Patrol()
    {
        var g = new Graph();
        var idle = g.AddState("Idle");
        var walk = g.AddState("Walk");
        var run = g.AddState("Run");
        g.AddState("Orphan");
        idle.AddTransition("go", walk);
        // A second event between the same two states, which the layout must merge into one arrow
        // labelled "go, hurry".
        idle.AddTransition("hurry", walk);
        walk.AddTransition("faster", run);
        run.AddTransition("slower", walk);
        walk.AddTransition("step", walk);
        g.AddGlobalTransition("reset", idle);
        return g;
    }

    [Fact]
    public void States_stand_in_columns_by_their_distance_from_the_start_without_overlapping()
    {
        var layout = GraphLayout.Build(Patrol(), GraphSvg.Measure);
        // Patrol's graph is built inside the call above, so it is fetched back through the first
        // box. That box must therefore belong to a state; the box for global transitions has none
        // in the graph and is expected last.
        var graph = layout.Boxes[0].State!.Graph;
        LayoutBox Box(string name) => layout.BoxOf(graph.FindState(name)!)!;

        Assert.True(Box("Idle").Position.X < Box("Walk").Position.X && Box("Walk").Position.X < Box("Run").Position.X);
        Assert.Equal(GraphLayout.AnyStateTitle, layout.Boxes[^1].Title);
        Assert.Same(Box("Idle"), layout.StartBox);
        foreach (var a in layout.Boxes)
            foreach (var b in layout.Boxes)
            {
                // A box always overlaps itself, so it is left out. The loops visit each pair in
                // both orders, which is harmless because the test below is symmetric.
                if (ReferenceEquals(a, b)) continue;
                // Two boxes are apart if a vertical or a horizontal line fits between them.
                // Touching edges pass: a box at x 0 with width 100 and one at x 100 give 100 <=
                // 100.
                var apart = a.Position.X + a.Size.X <= b.Position.X || b.Position.X + b.Size.X <= a.Position.X
                    || a.Position.Y + a.Size.Y <= b.Position.Y || b.Position.Y + b.Size.Y <= a.Position.Y;
                Assert.True(apart, $"{a.Title} and {b.Title} overlap");
            }
        foreach (var box in layout.Boxes)
            Assert.True(box.Position.X >= 0 && box.Position.Y >= 0 && box.Position.X + box.Size.X <= layout.Size.X && box.Position.Y + box.Size.Y <= layout.Size.Y, $"{box.Title} lies inside the picture");
    }

    [Fact]
    public void Events_between_the_same_states_share_an_arrow_and_arrows_both_ways_bend_apart()
    {
        var graph = Patrol();
        var layout = GraphLayout.Build(graph, GraphSvg.Measure);
        State S(string name) => graph.FindState(name)!;

        var idleToWalk = layout.ArrowOf(S("Idle"), S("Walk"), "hurry")!;
        Assert.Equal("go, hurry", idleToWalk.Label);
        Assert.Same(idleToWalk, layout.ArrowOf(S("Idle"), S("Walk"), "go"));
        Assert.True(layout.ArrowOf(S("Walk"), S("Walk"), "step")!.IsLoop);
        // Arrows have a direction: "go" leads from Idle to Walk, so asking for it from Walk to
        // Idle finds nothing.
        Assert.Null(layout.ArrowOf(S("Walk"), S("Idle"), "go"));
        // A global transition is found from whichever state took it.
        Assert.Equal(GraphLayout.AnyStateTitle, layout.ArrowOf(S("Run"), S("Idle"), "reset")!.From.Title);

        var there = layout.ArrowOf(S("Walk"), S("Run"), "faster")!;
        var back = layout.ArrowOf(S("Run"), S("Walk"), "slower")!;
        // The labels' centres must be more than one label height apart. With a height of 16,
        // centres 20 apart pass and centres 10 apart fail.
        Assert.True(Vector2Distance(there.LabelCenter, back.LabelCenter) > there.LabelSize.Y, "the two labels do not sit on each other");
    }

    [Fact]
    public void The_svg_escapes_names_and_parses_as_xml_with_a_box_and_a_label_for_each_state_and_arrow()
    {
        var g = new Graph();
        var a = g.AddState("A <&> \"B\"");
        // U+0001 is not allowed in XML 1.0, even as a character reference, so escaping cannot save
        // it. The writer has to replace it, and "C?" is expected below.
        a.AddTransition("x<y", g.AddState("C\u0001"));

        // Parsing throws on malformed XML, so this line already tests the escaping. The values
        // read from it are unescaped again and can be compared with the plain names.
        var svg = XDocument.Parse(GraphSvg.Write(g, "graphs/odd.graph.json"));

        var texts = svg.Descendants().Where(e => e.Name.LocalName == "text").Select(e => e.Value).ToList();
        Assert.Contains("A <&> \"B\"", texts);
        Assert.Contains("x<y", texts);
        Assert.Contains("C?", texts);
        Assert.Contains("graphs/odd.graph.json", texts);
    }

    public static TheoryData<string> ShippedGraphs()
    {
        var data = new TheoryData<string>();
        // Ordinal order makes the list of cases independent of the file system's order and the
        // machine's culture.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ShippedSceneTests.Content, "graphs"), "*.graph.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedGraphs))]
    public void Every_shipped_graph_draws_as_svg(string file)
    {
        var output = Path.Combine(_root, file + ".svg");
        var (code, _, error) = Run("--graph-svg", Path.Combine(ShippedSceneTests.Content, "graphs", file), output);

        Assert.True(code == 0, error);
        var svg = XDocument.Load(output);
        Assert.Equal("svg", svg.Root!.Name.LocalName);
    }

    [Fact]
    public void A_faulty_graph_prints_its_fault_with_file_and_path_and_writes_nothing()
    {
        // The file goes into a folder named graphs because the expected message names it by that
        // folder and its file name.
        var graph = Path.Combine(_root, "graphs", "broken.graph.json");
        File.WriteAllText(graph, """{ "states": [ { "name": "A", "transitions": { "go": "Nowhere" } } ] }""");
        var output = Path.Combine(_root, "broken.svg");

        var (code, _, error) = Run("--graph-svg", graph, output);

        Assert.Equal(1, code);
        Assert.Contains("graphs/broken.graph.json: $.states[0].transitions.go", error, StringComparison.Ordinal);
        Assert.False(File.Exists(output));
        // Leaving out the output path is a usage error with code 2, distinct from code 1 for a
        // graph that has a fault.
        Assert.Equal(2, Run("--graph-svg", graph).Code);
    }

    private static float Vector2Distance(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b);

    /// <summary>
    /// Calls the program's entry in this process, with writers in place of the console, so no child
    /// process is needed to read its output.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
