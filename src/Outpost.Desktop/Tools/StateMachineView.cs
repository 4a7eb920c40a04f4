using System.Numerics;
using Outpost.Desktop.Overlay;
using Outpost.Desktop.SceneTests;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;
using Raylib_cs;

namespace Outpost.Desktop.Tools;

/// <summary>
/// The live state-machine view (F6): a panel over the right of the screen with one machine's graph (the active
/// state lit, the last transition flashing), the time in state, the last events the machine took in and its
/// variables with their values, and a list of every machine of the scene to pick another. It opens on the machine of
/// the object under the crosshair (or its nearest ancestor with one). While closed it holds no machine and hears of
/// nothing: the machines' events have no subscriber from it.
/// </summary>
internal sealed class StateMachineView
{
    private const int MaxEvents = 8;
    private const double FlashSeconds = 1.5;
    // Nearly opaque: the scene's own texts under the panel would read through it.
    private static readonly Color Backdrop = new(16, 18, 24, 248);
    private static readonly Color Box = new(44, 50, 64, 255);
    private static readonly Color Line = new(150, 158, 176, 255);
    private static readonly Color Lit = new(250, 200, 60, 255);
    private static readonly Color LitInk = new(24, 22, 16, 255);

    private readonly List<StateMachine> _machines = new();
    private readonly List<(string Event, long Frame)> _events = new();
    private readonly Dictionary<LayoutBox, Rectangle> _screenBoxes = new();
    private GraphLayout? _layout;
    private Graph? _laidOut;
    private LayoutArrow? _lastArrow;
    private double _lastArrowAt = double.NegativeInfinity;
    private string? _lastEvent;
    private int _listStart;

    /// <summary>The left edge of the panel on a screen <paramref name="width"/> pixels wide; the game stays in view left of it.</summary>
    public static int PanelLeft(int width) => (int)(width * 0.36f);

    /// <summary>True while the view is up.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The machine shown, or null (none in the scene).</summary>
    public StateMachine? Machine { get; private set; }

    /// <summary>The line under the title as last drawn: the active state and the time in it.</summary>
    public string StatusLine { get; private set; } = "";

    /// <summary>Where the box of <paramref name="state"/> was last drawn, in pixels from the top-left; null when it was not.</summary>
    public Rectangle? ScreenRectOf(State state)
    {
        if (_layout?.BoxOf(state) is { } box && _screenBoxes.TryGetValue(box, out var r)) return r;
        return null;
    }

    /// <summary>Opens on the machine under the crosshair, else on the first machine of the scene.</summary>
    public void Open(Scene scene)
    {
        IsOpen = true;
        _listStart = 0;
        Select(Aimed(scene) ?? FirstMachine(scene));
    }

    /// <summary>Closes the view and lets go of its machine.</summary>
    public void Close()
    {
        IsOpen = false;
        Select(null);
        _machines.Clear();
    }

    /// <summary>Shows <paramref name="machine"/> (null shows none).</summary>
    public void Select(StateMachine? machine)
    {
        if (ReferenceEquals(machine, Machine)) return;
        if (Machine != null)
        {
            Machine.EventReceived -= OnEvent;
            Machine.StateChanged -= OnStateChanged;
        }
        Machine = machine;
        _events.Clear();
        _layout = null;
        _laidOut = null;
        _lastArrow = null;
        _lastEvent = null;
        _lastArrowAt = double.NegativeInfinity;
        if (machine == null) return;
        machine.EventReceived += OnEvent;
        machine.StateChanged += OnStateChanged;
    }

    private void OnEvent(StateMachine m, string e)
    {
        if (_events.Count == MaxEvents) _events.RemoveAt(0);
        _events.Add((e, m.Scene.Clock.FrameCount + 1));
        _lastEvent = e;
    }

    private void OnStateChanged(StateMachine m, State? from, State to)
    {
        var layout = LayoutFor(m);
        _lastArrow = from != null && _lastEvent != null ? layout?.ArrowOf(from, to, _lastEvent) : null;
        _lastArrowAt = Raylib.GetTime();
        _lastEvent = null;
    }

    /// <summary>The machine on the object under the crosshair or the nearest ancestor of it that carries one.</summary>
    private static StateMachine? Aimed(Scene scene)
    {
        var camera = Host.Platform.Camera.Main(scene);
        if (camera == null) return null;
        var screen = scene.Services.Screen;
        var ray = camera.ScreenPointToRay(new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0));
        // The player's own colliders sit around the camera: look past them by starting a little way out.
        if (!PhysicsWorld.Of(scene).Raycast(ray.Origin + ray.Direction * 0.6f, ray.Direction, out var hit, 200f) || hit.Collider == null) return null;
        for (var t = hit.Collider.Object.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<StateMachine>() is { } m) return m;
        return null;
    }

    private StateMachine? FirstMachine(Scene scene)
    {
        _machines.Clear();
        scene.FindComponents(_machines);
        return _machines.Count > 0 ? _machines[0] : null;
    }

    private GraphLayout? LayoutFor(StateMachine m)
    {
        if (m.Graph == null) return null;
        if (_layout == null || !ReferenceEquals(_laidOut, m.Graph))
        {
            _layout = GraphLayout.Build(m.Graph, static (text, size) => Text.Measure(text, (int)size));
            _laidOut = m.Graph;
            _lastArrow = null;
        }
        return _layout;
    }

    /// <summary>
    /// Draws the view (only called while open). A click on a machine in the list selects it and on the pause
    /// button returns true: the caller pauses or resumes the game. <paramref name="paused"/> labels that button.
    /// </summary>
    public bool Draw(Scene scene, int width, int height, Vector2 pointer, bool clicked, float wheel, bool paused)
    {
        if (Machine != null && !Machine.Exists) Select(null);
        var x0 = PanelLeft(width);
        var panel = new Rectangle(x0, 10, width - x0 - 10, height - 20);
        Raylib.DrawRectangleRounded(panel, 0.02f, 6, Backdrop);
        var x = (int)panel.X + 16;
        var y = (int)panel.Y + 12;

        var pause = Widgets.Button(paused ? "Run (P)" : "Pause (P)", new Rectangle(panel.X + panel.Width - 150, y, 134, 32), pointer, clicked, 18);
        var m = Machine;
        Text.Draw(m == null ? "No machine" : $"\"{m.MachineName}\" on {ValueMatch.PathOf(m.Object)}", x, y, 22, Widgets.Accent);
        StatusLine = m == null ? "the scene has no state machine" : Status(scene, m);
        Text.Draw(StatusLine, x, y + 30, 18, Widgets.Ink);
        Text.Draw("F6 closes   click a machine below to show it", x, y + 54, 15, Widgets.Dim);

        var bottomHeight = Math.Min(230, (int)(panel.Height * 0.38f));
        var graphArea = new Rectangle(x, y + 80, panel.Width - 32, panel.Y + panel.Height - bottomHeight - (y + 92));
        _screenBoxes.Clear();
        if (m != null && LayoutFor(m) is { } layout) DrawGraph(layout, m, graphArea);

        var top = (int)(panel.Y + panel.Height - bottomHeight);
        var column = (int)(panel.Width - 32) / 3;
        DrawMachineList(scene, x, top, column - 12, bottomHeight - 12, pointer, clicked, wheel);
        DrawEvents(x + column, top);
        if (m != null) DrawVariables(m, x + 2 * column, top, bottomHeight - 12);
        return pause;
    }

    private static string Status(Scene scene, StateMachine m)
    {
        if (m.ActiveState is not { } active) return m.IsHalted ? "halted this frame" : "no active state";
        var seconds = scene.Clock.TimeAsDouble - m.ActiveStateEnteredAt;
        return FormattableString.Invariant($"{active.Name}   for {seconds:0.00} s");
    }

    private void DrawGraph(GraphLayout layout, StateMachine m, Rectangle area)
    {
        var scale = MathF.Min(1f, MathF.Min(area.Width / layout.Size.X, area.Height / layout.Size.Y));
        var offset = new Vector2(area.X + (area.Width - layout.Size.X * scale) / 2, area.Y + (area.Height - layout.Size.Y * scale) / 2);
        Vector2 P(Vector2 p) => offset + p * scale;
        var font = (int)MathF.Max(9, GraphLayout.TitleSize * scale);
        var small = (int)MathF.Max(8, GraphLayout.LineSize * scale);
        var flash = Raylib.GetTime() - _lastArrowAt < FlashSeconds && ((int)((Raylib.GetTime() - _lastArrowAt) * 6) & 1) == 0;

        foreach (var a in layout.Arrows)
        {
            var hot = ReferenceEquals(a, _lastArrow) && flash;
            var color = hot ? Lit : Line;
            var thick = hot ? 4f : 2f;
            Raylib.DrawSplineSegmentBezierQuadratic(P(a.Start), P(a.Control), P(a.End), thick, color);
            Head(P(a.Control), P(a.End), 10 * MathF.Max(scale, 0.6f), color);
        }
        if (layout.StartBox is { } start)
        {
            var e = P(layout.EntryPoint);
            Raylib.DrawCircleV(e, 5, Line);
            var to = new Vector2(P(start.Position).X, e.Y);
            Raylib.DrawLineEx(e, to, 2, Line);
            Head(e, to, 9, Line);
        }
        foreach (var b in layout.Boxes)
        {
            var r = new Rectangle(P(b.Position), b.Size * scale);
            _screenBoxes[b] = r;
            var active = b.State != null && ReferenceEquals(b.State, m.ActiveState);
            Raylib.DrawRectangleRounded(r, 0.15f, 6, active ? Lit : Box);
            Raylib.DrawRectangleRoundedLinesEx(r, 0.15f, 6, active ? 3 : 1.5f, active ? Color.White : Line);
            Text.DrawCentered(b.Title, (int)(r.X + r.Width / 2), (int)(r.Y + 9 * scale), font, active ? LitInk : Widgets.Ink);
            for (var i = 0; i < b.Lines.Length; i++)
                Text.Draw(b.Lines[i], (int)(r.X + 10 * scale), (int)(r.Y + (38 + i * (GraphLayout.LineSize + 4)) * scale), small, active ? LitInk : Widgets.Dim);
        }
        foreach (var a in layout.Arrows)
        {
            var c = P(a.LabelCenter);
            var size = a.LabelSize * scale;
            var hot = ReferenceEquals(a, _lastArrow) && flash;
            Raylib.DrawRectangleRounded(new Rectangle(c - size / 2, size), 0.3f, 4, hot ? Lit : new Color(30, 34, 44, 255));
            Text.DrawCentered(a.Label, (int)c.X, (int)(c.Y - small / 2f), small, hot ? LitInk : Widgets.Accent);
        }
    }

    private static void Head(Vector2 from, Vector2 tip, float size, Color color)
    {
        var d = tip - from;
        if (d.LengthSquared() < 1e-6f) return;
        d = Vector2.Normalize(d);
        var n = new Vector2(-d.Y, d.X);
        var back = tip - d * size;
        // Raylib fills triangles given counter-clockwise on the screen.
        Raylib.DrawTriangle(tip, back - n * size * 0.5f, back + n * size * 0.5f, color);
        Raylib.DrawTriangle(tip, back + n * size * 0.5f, back - n * size * 0.5f, color);
    }

    private void DrawMachineList(Scene scene, int x, int y, int width, int height, Vector2 pointer, bool clicked, float wheel)
    {
        Text.Draw("Machines", x, y, 17, Widgets.Accent);
        _machines.Clear();
        scene.FindComponents(_machines);
        const int row = 20;
        var rows = Math.Max(1, (height - 24) / row);
        var area = new Rectangle(x, y + 22, width, rows * row);
        if (wheel != 0 && Raylib.CheckCollisionPointRec(pointer, area)) _listStart -= Math.Sign(wheel) * 2;
        _listStart = Math.Clamp(_listStart, 0, Math.Max(0, _machines.Count - rows));
        for (var i = 0; i < rows && _listStart + i < _machines.Count; i++)
        {
            var machine = _machines[_listStart + i];
            var r = new Rectangle(x, y + 22 + i * row, width, row - 2);
            var hot = Raylib.CheckCollisionPointRec(pointer, r);
            if (ReferenceEquals(machine, Machine)) Raylib.DrawRectangleRec(r, new Color(82, 92, 116, 255));
            else if (hot) Raylib.DrawRectangleRec(r, new Color(60, 66, 82, 255));
            Text.Draw($"{ValueMatch.PathOf(machine.Object)} \"{machine.MachineName}\"", x + 4, (int)r.Y + 2, 14, Widgets.Ink);
            if (hot && clicked) Select(machine);
        }
    }

    private void DrawEvents(int x, int y)
    {
        Text.Draw("Last events", x, y, 17, Widgets.Accent);
        for (var i = 0; i < _events.Count; i++)
        {
            var (name, frame) = _events[_events.Count - 1 - i];
            Text.Draw($"{name}   frame {frame}", x, y + 22 + i * 20, 15, i == 0 ? Widgets.Ink : Widgets.Dim);
        }
        if (_events.Count == 0) Text.Draw("none since the view opened", x, y + 22, 15, Widgets.Dim);
    }

    private static void DrawVariables(StateMachine m, int x, int y, int height)
    {
        Text.Draw("Variables", x, y, 17, Widgets.Accent);
        var all = m.Variables.All;
        var rows = Math.Max(1, (height - 24) / 20);
        for (var i = 0; i < all.Count && i < rows; i++)
        {
            var v = all[i];
            var shown = ValueMatch.Show(v is ArrayVariable a ? a.Value : v.BoxedValue);
            if (shown.Length > 40) shown = shown[..39] + "…";
            Text.Draw($"{v.Name} = {shown}", x, y + 22 + i * 20, 15, Widgets.Ink);
        }
        if (all.Count > rows) Text.Draw($"+{all.Count - rows} more", x, y + 22 + rows * 20, 14, Widgets.Dim);
        if (all.Count == 0) Text.Draw("none", x, y + 22, 15, Widgets.Dim);
    }
}
