/*
 * Paints the overlays that lie over the game view, straight to the screen through Raylib and Text,
 * so each Draw method has to be called again for every frame that should show its part. The caller
 * passes in the window size and the figures; Hud itself keeps just the two panel switches and one
 * character buffer that its number lines share. The ammo box, crosshair, hint and help panel take
 * their sizes from Widgets.Scale, while the stats panel uses fixed pixels. DrawHelp and DrawStats
 * return at once when their switch is off, so they can be called unconditionally.
 */
using Raylib_cs;

namespace Outpost.Desktop.Overlay;

/// <summary>The figures the F3 panel shows.</summary>
internal struct FrameStats
{
    public float Fps;
    public float FrameMilliseconds;
    public int Steps;
    public float StepMilliseconds;
    public int Drawn;
    public int Culled;
    public int Triangles;
    public bool LowDetail;
    public int ViewPercent;
    /// <summary>
    /// Null or empty leaves out the graph, its legend and its caption, and the panel shrinks to the
    /// three text lines.
    /// </summary>
    public FrameTimes? Times;
}

/// <summary>The crosshair, the F1 help panel and the F3 frame-rate panel.</summary>
internal sealed class Hud
{
    /// <summary>
    /// Text for display: a row here binds no key, so it has to be kept in step with the input code
    /// by hand. The panel's height follows the number of rows.
    /// </summary>
    private static readonly (string Key, string Action)[] Help =
    [
        ("W A S D, arrows", "walk"),
        ("mouse", "look"),
        ("Shift", "run"),
        ("Space", "jump"),
        ("Ctrl, C", "crouch"),
        ("left button", "fire"),
        ("R", "reload (the ammo count is at the bottom right)"),
        ("E", "use (get in and out of the cart)"),
        ("Tab", "free the mouse (click the view to look again)"),
        ("Esc", "pause menu"),
        ("F1", "this help"),
        ("F2", "phone controls"),
        ("F3", "frame rate and physics time"),
        ("F4", "low detail"),
        ("F5", "collider and navigation wires"),
        ("F6", "state machines (P pauses the game)"),
        ("F7", "record a scene test (restarts the scene)"),
        ("F9", "reload the scene and graph files"),
        ("F11", "full screen"),
        ("F12", "screenshot"),
    ];

    /// <summary>
    /// Reused so that changing numbers make no new string each frame. Each line must be drawn
    /// before the next TryWrite overwrites it. Text that does not fit in 128 characters makes
    /// TryWrite report a length of 0, and nothing is drawn.
    /// </summary>
    private readonly char[] _line = new char[128];

    public bool ShowHelp { get; set; }

    public bool ShowStats { get; set; }

    /// <summary>
    /// The ammo count's box, top-left origin: at the bottom right, or left of the middle when the phone's buttons
    /// hold that corner; sized for 1280 × 720 and grown or shrunk with the window.
    /// </summary>
    public static Rectangle AmmoBox(int width, int height, bool phoneControls)
    {
        var s = Widgets.Scale(width, height);
        // At 1280 × 720 (scale 1) the box spans 1080 to 1260, 20 pixels short of the right edge;
        // with phone controls it spans 440 to 620, ending 20 left of the middle.
        var x = phoneControls ? width / 2 - 200 * s : width - 200 * s;
        return new Rectangle(x, height - 70 * s, 180 * s, 54 * s);
    }

    /// <summary>The ammo count (<see cref="AmmoBox"/>), and a word under the crosshair while reloading or when empty.</summary>
    public void DrawAmmo(Outpost.Game.Controller.GunView gun, int width, int height, bool phoneControls)
    {
        var s = Widgets.Scale(width, height);
        var box = AmmoBox(width, height, phoneControls);
        Raylib.DrawRectangleRounded(box, 0.3f, 6, new Color(10, 12, 16, 150));
        _line.AsSpan().TryWrite($"{gun.Ammo} / {gun.Magazine}", out var n);
        Text.Draw(_line.AsSpan(0, n), (int)(box.X + 16 * s), (int)(box.Y + 12 * s), Widgets.Px(30, s), gun.Ammo == 0 ? new Color(255, 110, 90, 255) : Widgets.Ink);
        var below = height / 2 + Widgets.Px(40, s);
        // Reloading is tested first, so an empty gun stops asking for R once its reload is under
        // way.
        if (gun.Reloading) Text.DrawCentered("reloading", width / 2, below, Widgets.Px(22, s), Widgets.Accent);
        else if (gun.Ammo == 0) Text.DrawCentered("empty: press R to reload", width / 2, below, Widgets.Px(22, s), new Color(255, 110, 90, 255));
    }

    public void DrawCrosshair(int width, int height)
    {
        var s = Widgets.Scale(width, height);
        int cx = width / 2, cy = height / 2;
        // Px returns at least 1, so the arms and their rim stay visible in a very small window.
        int arm = Widgets.Px(8, s), thick = Widgets.Px(2, s), edge = Widgets.Px(1, s);
        var shadow = new Color(0, 0, 0, 140);
        var ink = new Color(255, 255, 255, 230);
        // The shadows go down first, to leave a dark rim around the light arms on bright ground.
        // At scale 1 the horizontal shadow runs 19 pixels from cx - 9 and the arm 17 from cx - 8,
        // one pixel of rim at each end.
        Raylib.DrawRectangle(cx - arm - edge, cy - edge, 2 * arm + thick + 2 * edge - thick / 2, thick + 2 * edge, shadow);
        Raylib.DrawRectangle(cx - edge, cy - arm - edge, thick + 2 * edge, 2 * arm + thick + 2 * edge - thick / 2, shadow);
        Raylib.DrawRectangle(cx - arm, cy, 2 * arm + 1, thick, ink);
        Raylib.DrawRectangle(cx, cy - arm, thick, 2 * arm + 1, ink);
    }

    /// <summary>The first seconds of play say where the help is.</summary>
    public void DrawHint(int width, int height)
    {
        var s = Widgets.Scale(width, height);
        // There is no timer here: the caller decides how long the hint stays.
        Text.Draw("F1 help   Tab free the mouse   Esc menu", Widgets.Px(14, s), height - Widgets.Px(30, s), Widgets.Px(18, s), new Color(255, 255, 255, 170));
    }

    public void DrawHelp(int width, int height)
    {
        if (!ShowHelp) return;
        var s = Widgets.Scale(width, height);
        int size = Widgets.Px(18, s), lineHeight = Widgets.Px(24, s), panelWidth = Widgets.Px(600, s), margin = Widgets.Px(24, s);
        // 64 covers the title and the margins: 20 rows at scale 1 give 64 + 20 * 24 = 544.
        var panelHeight = Widgets.Px(64, s) + Help.Length * lineHeight;
        var x = (width - panelWidth) / 2;
        // When the panel is taller than the window its top stays at 8, so the title and first rows
        // remain readable and the overflow is at the bottom.
        var y = Math.Max(8, (height - panelHeight) / 2);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, panelWidth, panelHeight), 0.05f, 6, Widgets.Panel);
        Text.Draw("Controls", x + margin, y + Widgets.Px(14, s), Widgets.Px(24, s), Widgets.Accent);
        for (var i = 0; i < Help.Length; i++)
        {
            var line = y + Widgets.Px(52, s) + i * lineHeight;
            Text.Draw(Help[i].Key, x + margin, line, size, Widgets.Accent);
            Text.Draw(Help[i].Action, x + Widgets.Px(200, s), line, size, Widgets.Ink);
        }
    }

    // Top centre: the corners belong to the scene's own UI.
    public void DrawStats(in FrameStats s, int width)
    {
        if (!ShowStats) return;
        const int graphHeight = 60;
        // Half of the panel's 430 pixels; the two numbers must change together.
        var x = width / 2 - 215;
        var hasGraph = s.Times is { Count: > 0 };
        // With a graph the height is 104 + 60 + 34 = 198, so the panel ends at 210, below the
        // caption that starts at 176.
        Raylib.DrawRectangleRounded(new Rectangle(x, 12, 430, hasGraph ? 104 + graphHeight + 34 : 104), 0.08f, 6, Widgets.Panel);
        _line.AsSpan().TryWrite($"{s.Fps:0} FPS   {s.FrameMilliseconds:0.00} ms a frame", out var n);
        Text.Draw(_line.AsSpan(0, n), x + 14, 22, 20, Widgets.Ink);
        _line.AsSpan().TryWrite($"physics {s.Steps} steps   {s.StepMilliseconds:0.000} ms a step", out n);
        Text.Draw(_line.AsSpan(0, n), x + 14, 50, 20, Widgets.Ink);
        if (s.LowDetail) _line.AsSpan().TryWrite($"drawn {s.Drawn}  culled {s.Culled}  {s.Triangles} tris  view {s.ViewPercent}%  low detail", out n);
        else _line.AsSpan().TryWrite($"drawn {s.Drawn}  culled {s.Culled}  {s.Triangles} tris  view {s.ViewPercent}%", out n);
        Text.Draw(_line.AsSpan(0, n), x + 14, 78, 18, Widgets.Dim);
        if (!hasGraph) return;
        // The CPU time of the last three seconds by part, with each part's average beside it.
        var times = s.Times!;
        times.Draw(x + 14, 108, graphHeight);
        var (scripts, physics, drawing) = times.Average();
        // The swatches use FrameTimes' own colours, which ties each name to its part of the graph.
        Legend(x + 208, 108, FrameTimes.Scripts, "scripts", scripts);
        Legend(x + 208, 128, FrameTimes.Physics, "physics", physics);
        Legend(x + 208, 148, FrameTimes.Drawing, "drawing", drawing);
        Text.Draw("last 3 s, CPU ms a frame (line: 16.7 ms)", x + 14, 108 + graphHeight + 8, 16, Widgets.Dim);
    }

    /// <summary>
    /// Overwrites the shared line buffer, so a caller must already have drawn whatever it had
    /// formatted there.
    /// </summary>
    private void Legend(int x, int y, Color color, string part, float ms)
    {
        Raylib.DrawRectangle(x, y + 4, 12, 12, color);
        _line.AsSpan().TryWrite($"{part} {ms:0.00} ms", out var n);
        Text.Draw(_line.AsSpan(0, n), x + 20, y, 18, Widgets.Ink);
    }
}
