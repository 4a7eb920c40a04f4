using System.Numerics;
using Outpost.Host.Machines;

namespace Outpost.Desktop.Tools;

/// <summary>A state drawn as a box: its name as the title and its actions' class names below.</summary>
internal sealed class LayoutBox
{
    public required State? State { get; init; }
    public required string Title { get; init; }
    public required string[] Lines { get; init; }
    public Vector2 Position;
    public Vector2 Size;

    public Vector2 Center => Position + Size * 0.5f;

    /// <summary>Where the straight line from the centre towards <paramref name="towards"/> leaves the box.</summary>
    public Vector2 Border(Vector2 towards)
    {
        var c = Center;
        var d = towards - c;
        if (d == Vector2.Zero) return c;
        var half = Size * 0.5f;
        var sx = d.X != 0 ? half.X / MathF.Abs(d.X) : float.PositiveInfinity;
        var sy = d.Y != 0 ? half.Y / MathF.Abs(d.Y) : float.PositiveInfinity;
        return c + d * MathF.Min(1, MathF.Min(sx, sy));
    }
}

/// <summary>
/// The transitions from one state to another (or from any state, for global ones), drawn as one quadratic curve
/// with its events as the label. Several events between the same two states share an arrow.
/// </summary>
internal sealed class LayoutArrow
{
    public required LayoutBox From { get; init; }
    public required LayoutBox To { get; init; }
    public required List<string> Events { get; init; }
    public string Label = "";
    public Vector2 Start;
    public Vector2 Control;
    public Vector2 End;
    public Vector2 LabelCenter;
    public Vector2 LabelSize;

    public bool IsLoop => ReferenceEquals(From, To);

    /// <summary>The point of the curve at <paramref name="t"/> in [0, 1].</summary>
    public Vector2 At(float t) => (1 - t) * (1 - t) * Start + 2 * (1 - t) * t * Control + t * t * End;
}

/// <summary>
/// A graph laid out for reading: states in columns by how many transitions they lie from the start state
/// (left to right), ordered in each column to sit near the states that lead to them, transitions as curves that
/// bend apart where two states lead to each other or an arrow would run through a column. Global transitions
/// leave an "any state" box at the top left. Sizes come from a text measure, so the window and the SVG file
/// each lay out for their own font. Coordinates grow right and down from the top-left corner.
/// </summary>
internal sealed class GraphLayout
{
    public const float TitleSize = 16;
    public const float LineSize = 12;
    public const float LabelSize = 12;
    public const float Margin = 24;
    public const int MaxLines = 8;
    public const string AnyStateTitle = "any state";
    private const float ColumnGap = 120;
    private const float RowGap = 56;
    private const float MinBoxWidth = 110;

    private GraphLayout(List<LayoutBox> boxes, List<LayoutArrow> arrows, LayoutBox? start)
    {
        Boxes = boxes;
        Arrows = arrows;
        StartBox = start;
    }

    /// <summary>The boxes of the states in the graph's order, then the "any state" box when there are global transitions.</summary>
    public IReadOnlyList<LayoutBox> Boxes { get; }

    public IReadOnlyList<LayoutArrow> Arrows { get; }

    /// <summary>The start state's box (an entry arrow points at it), or null.</summary>
    public LayoutBox? StartBox { get; }

    public Vector2 Size { get; private set; }

    /// <summary>Where the start marker's arrow begins (left of the start box).</summary>
    public Vector2 EntryPoint => StartBox == null ? Vector2.Zero : new Vector2(StartBox.Position.X - 30, StartBox.Center.Y);

    /// <summary>The box of <paramref name="state"/>, or null.</summary>
    public LayoutBox? BoxOf(State state)
    {
        foreach (var b in Boxes)
            if (ReferenceEquals(b.State, state)) return b;
        return null;
    }

    /// <summary>The arrow drawn for the transition from <paramref name="from"/> to <paramref name="to"/> on <paramref name="eventName"/>, or null.</summary>
    public LayoutArrow? ArrowOf(State from, State to, string eventName)
    {
        LayoutArrow? global = null;
        foreach (var a in Arrows)
        {
            if (!ReferenceEquals(a.To.State, to) || !a.Events.Contains(eventName)) continue;
            if (ReferenceEquals(a.From.State, from)) return a;
            if (a.From.State == null) global = a;
        }
        return global;
    }

    /// <summary>Lays out <paramref name="graph"/>; <paramref name="measure"/> gives the width of a text at a font size.</summary>
    public static GraphLayout Build(Graph graph, Func<string, float, float> measure)
    {
        var states = graph.States;
        var boxes = new List<LayoutBox>(states.Count + 1);
        var index = new Dictionary<State, int>(ReferenceEqualityComparer.Instance);
        foreach (var s in states)
        {
            index[s] = boxes.Count;
            boxes.Add(MakeBox(s, s.Name, ActionLines(s), measure));
        }

        var columns = Columns(graph, index);
        var anyState = graph.GlobalTransitions.Count > 0 ? MakeBox(null, AnyStateTitle, [], measure) : null;
        Place(boxes, columns, anyState, graph, index);
        if (anyState != null) boxes.Add(anyState);

        var arrows = new List<LayoutArrow>();
        var byPair = new Dictionary<(LayoutBox, LayoutBox), LayoutArrow>();
        void Add(LayoutBox from, LayoutBox to, string e)
        {
            if (!byPair.TryGetValue((from, to), out var arrow))
            {
                arrow = new LayoutArrow { From = from, To = to, Events = new List<string>() };
                byPair.Add((from, to), arrow);
                arrows.Add(arrow);
            }
            arrow.Events.Add(e);
        }
        foreach (var s in states)
            foreach (var (e, target) in Sorted(s.Transitions))
                Add(boxes[index[s]], boxes[index[target]], e);
        if (anyState != null)
            foreach (var (e, target) in Sorted(graph.GlobalTransitions))
                Add(anyState, boxes[index[target]], e);

        foreach (var a in arrows)
        {
            a.Label = string.Join(", ", a.Events);
            a.LabelSize = new Vector2(measure(a.Label, LabelSize) + 10, LabelSize + 8);
            Route(a, byPair.ContainsKey((a.To, a.From)), columns, index);
        }

        var layout = new GraphLayout(boxes, arrows, graph.StartState == null ? null : boxes[index[graph.StartState]]);
        layout.Fit();
        return layout;
    }

    private static IEnumerable<KeyValuePair<string, State>> Sorted(IReadOnlyDictionary<string, State> transitions)
    {
        // Dictionaries keep no useful order: by event name, so that the same file draws the same picture.
        var list = new List<KeyValuePair<string, State>>(transitions);
        list.Sort((x, y) => string.CompareOrdinal(x.Key, y.Key));
        return list;
    }

    private static string[] ActionLines(State s)
    {
        var actions = s.Actions;
        var n = Math.Min(actions.Count, actions.Count > MaxLines ? MaxLines - 1 : MaxLines);
        var lines = new string[n + (actions.Count > n ? 1 : 0)];
        for (var i = 0; i < n; i++) lines[i] = actions[i].Name;
        if (actions.Count > n) lines[n] = $"+{actions.Count - n} more";
        return lines;
    }

    private static LayoutBox MakeBox(State? state, string title, string[] lines, Func<string, float, float> measure)
    {
        var width = Math.Max(MinBoxWidth, measure(title, TitleSize) + 28);
        foreach (var line in lines) width = Math.Max(width, measure(line, LineSize) + 20);
        var height = 34 + (lines.Length > 0 ? lines.Length * (LineSize + 4) + 4 : 0);
        return new LayoutBox { State = state, Title = title, Lines = lines, Size = new Vector2(MathF.Ceiling(width), height) };
    }

    /// <summary>Each state's column: its distance in transitions from the start state; states it never reaches start columns of their own.</summary>
    private static int[] Columns(Graph graph, Dictionary<State, int> index)
    {
        var states = graph.States;
        var column = new int[states.Count];
        Array.Fill(column, -1);
        var queue = new Queue<State>();
        void Walk(State root, int first)
        {
            column[index[root]] = first;
            queue.Enqueue(root);
            while (queue.Count > 0)
            {
                var s = queue.Dequeue();
                foreach (var (_, target) in Sorted(s.Transitions))
                {
                    if (column[index[target]] >= 0) continue;
                    column[index[target]] = column[index[s]] + 1;
                    queue.Enqueue(target);
                }
            }
        }
        if (graph.StartState != null) Walk(graph.StartState, 0);
        // Targets of global transitions can be reached from anywhere: next to the start state.
        foreach (var (_, target) in Sorted(graph.GlobalTransitions))
            if (column[index[target]] < 0) Walk(target, 1);
        foreach (var s in states)
            if (column[index[s]] < 0) Walk(s, 0);
        return column;
    }

    private static void Place(List<LayoutBox> boxes, int[] column, LayoutBox? anyState, Graph graph, Dictionary<State, int> index)
    {
        var count = column.Length == 0 ? 0 : column.Max() + 1;
        var members = new List<int>[count];
        for (var c = 0; c < count; c++) members[c] = new List<int>();
        for (var i = 0; i < column.Length; i++) members[column[i]].Add(i);

        // Within a column, a state sits near the average row of the states in earlier columns that lead to it.
        var row = new float[column.Length];
        for (var c = 0; c < count; c++)
        {
            var m = members[c];
            var key = new Dictionary<int, float>();
            foreach (var i in m)
            {
                float sum = 0;
                var n = 0;
                foreach (var s in graph.States)
                    foreach (var (_, target) in s.Transitions)
                        if (index[target] == i && column[index[s]] < c)
                        {
                            sum += row[index[s]];
                            n++;
                        }
                key[i] = n > 0 ? sum / n : i;
            }
            var ordered = m.OrderBy(i => key[i]).ThenBy(i => i).ToList();
            members[c] = ordered;
            for (var r = 0; r < ordered.Count; r++) row[ordered[r]] = r;
        }

        var top = anyState != null ? anyState.Size.Y + RowGap : 0;
        var heights = new float[count];
        for (var c = 0; c < count; c++)
            foreach (var i in members[c]) heights[c] += boxes[i].Size.Y + RowGap;
        var tallest = heights.Length == 0 ? 0 : heights.Max();
        var x = 0f;
        for (var c = 0; c < count; c++)
        {
            var width = 0f;
            foreach (var i in members[c]) width = Math.Max(width, boxes[i].Size.X);
            var y = top + (tallest - heights[c]) / 2;
            foreach (var i in members[c])
            {
                var b = boxes[i];
                b.Position = new Vector2(x + (width - b.Size.X) / 2, y);
                y += b.Size.Y + RowGap;
            }
            x += width + ColumnGap;
        }
        if (anyState != null) anyState.Position = Vector2.Zero;
    }

    private static void Route(LayoutArrow a, bool hasReverse, int[] column, Dictionary<State, int> index)
    {
        if (a.IsLoop)
        {
            var b = a.From;
            var top = b.Position.Y;
            a.Start = new Vector2(b.Position.X + b.Size.X * 0.3f, top);
            a.End = new Vector2(b.Position.X + b.Size.X * 0.7f, top);
            a.Control = new Vector2(b.Center.X, top - 70);
            a.LabelCenter = a.At(0.5f) - new Vector2(0, a.LabelSize.Y / 2 + 2);
            return;
        }
        var from = a.From.Center;
        var to = a.To.Center;
        var mid = (from + to) / 2;
        var d = to - from;
        var normal = Vector2.Normalize(new Vector2(d.Y, -d.X));
        var bend = 0f;
        var fromColumn = a.From.State == null ? -1 : column[index[a.From.State]];
        var toColumn = column[index[a.To.State!]];
        var span = toColumn - fromColumn;
        if (hasReverse) bend = 38;
        // Arrows that go back, stay in a column or skip one would run through boxes: they bow out.
        if (span <= 0 || span > 1) bend = MathF.Max(bend, 50 + 25 * MathF.Min(4, MathF.Abs(span)));
        if (a.From.State == null) bend = 0;
        a.Control = mid + normal * bend;
        a.Start = a.From.Border(a.Control);
        a.End = a.To.Border(a.Control);
        a.LabelCenter = a.At(0.5f);
    }

    /// <summary>Moves everything so that the picture starts at the margin, and sets the size.</summary>
    private void Fit()
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        void Take(Vector2 p)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        foreach (var b in Boxes)
        {
            Take(b.Position);
            Take(b.Position + b.Size);
        }
        foreach (var a in Arrows)
        {
            Take(a.At(0.5f));
            Take(a.LabelCenter - a.LabelSize / 2);
            Take(a.LabelCenter + a.LabelSize / 2);
        }
        if (StartBox != null) Take(EntryPoint - new Vector2(8));
        if (Boxes.Count == 0)
        {
            Size = new Vector2(2 * Margin + 160, 2 * Margin + 40);
            return;
        }
        var shift = new Vector2(Margin) - min;
        foreach (var b in Boxes) b.Position += shift;
        foreach (var a in Arrows)
        {
            a.Start += shift;
            a.Control += shift;
            a.End += shift;
            a.LabelCenter += shift;
        }
        Size = max - min + new Vector2(2 * Margin);
    }
}
