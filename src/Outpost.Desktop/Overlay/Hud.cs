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
}

/// <summary>The crosshair, the F1 help panel and the F3 frame-rate panel.</summary>
internal sealed class Hud
{
    private static readonly string[] Help =
    [
        "W A S D / arrows   walk",
        "mouse              look",
        "Shift              run",
        "Space              jump",
        "Ctrl or C          crouch",
        "left button        fire",
        "R                  reload",
        "Tab                free the mouse (click the view to look again)",
        "Esc                pause menu",
        "F1  this help      F2  phone controls",
        "F3  frame rate     F4  low detail",
        "F5  collider wires F12 screenshot",
    ];

    private readonly char[] _line = new char[128];

    public bool ShowHelp { get; set; }

    public bool ShowStats { get; set; }

    public void DrawCrosshair(int width, int height)
    {
        int cx = width / 2, cy = height / 2;
        var shadow = new Color(0, 0, 0, 140);
        var ink = new Color(255, 255, 255, 230);
        Raylib.DrawRectangle(cx - 9, cy - 1, 19, 4, shadow);
        Raylib.DrawRectangle(cx - 1, cy - 9, 4, 19, shadow);
        Raylib.DrawRectangle(cx - 8, cy, 17, 2, ink);
        Raylib.DrawRectangle(cx, cy - 8, 2, 17, ink);
    }

    /// <summary>The first seconds of play say where the help is.</summary>
    public void DrawHint(int height) => Text.Draw("F1 help   Tab free the mouse   Esc menu", 14, height - 30, 18, new Color(255, 255, 255, 170));

    public void DrawHelp(int width)
    {
        if (!ShowHelp) return;
        const int size = 18, lineHeight = 24;
        var panelWidth = 560;
        var panelHeight = 56 + Help.Length * lineHeight;
        var x = width - panelWidth - 16;
        Raylib.DrawRectangleRounded(new Rectangle(x, 16, panelWidth, panelHeight), 0.05f, 6, Widgets.Panel);
        Text.Draw("Controls", x + 20, 28, 24, Widgets.Accent);
        for (var i = 0; i < Help.Length; i++) Text.Draw(Help[i], x + 20, 64 + i * lineHeight, size, Widgets.Ink);
    }

    public void DrawStats(in FrameStats s)
    {
        if (!ShowStats) return;
        Raylib.DrawRectangleRounded(new Rectangle(12, 12, 430, 104), 0.08f, 6, Widgets.Panel);
        _line.AsSpan().TryWrite($"{s.Fps:0} FPS   {s.FrameMilliseconds:0.00} ms a frame", out var n);
        Text.Draw(_line.AsSpan(0, n), 24, 22, 20, Widgets.Ink);
        _line.AsSpan().TryWrite($"physics {s.Steps} steps   {s.StepMilliseconds:0.000} ms a step", out n);
        Text.Draw(_line.AsSpan(0, n), 24, 50, 20, Widgets.Ink);
        _line.AsSpan().TryWrite($"drawn {s.Drawn}  culled {s.Culled}  {s.Triangles} triangles{(s.LowDetail ? "  low detail" : "")}", out n);
        Text.Draw(_line.AsSpan(0, n), 24, 78, 18, Widgets.Dim);
    }
}
