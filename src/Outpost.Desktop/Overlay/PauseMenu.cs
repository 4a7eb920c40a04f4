using System.Numerics;
using Raylib_cs;

namespace Outpost.Desktop.Overlay;

/// <summary>What the player chose in the pause menu this frame.</summary>
internal enum PauseChoice
{
    None,
    Resume,
    Quit,
}

/// <summary>The Esc menu: resume, mouse sensitivity, quit. The game clock stands still while it is open.</summary>
internal sealed class PauseMenu
{
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 5f;

    private readonly char[] _line = new char[64];

    /// <summary>True while the menu is open.</summary>
    public bool IsOpen { get; set; }

    /// <summary>The mouse sensitivity the player set.</summary>
    public float Sensitivity { get; set; } = 1f;

    /// <summary>Draws the menu and returns what was chosen; sensitivity changes take effect at once.</summary>
    public PauseChoice Draw(int width, int height, Vector2 pointer, bool clicked)
    {
        if (!IsOpen) return PauseChoice.None;
        Raylib.DrawRectangle(0, 0, width, height, Widgets.Shade);
        var panel = Widgets.Centered(width, height, 420, 330);
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, Widgets.Panel);
        var cx = width / 2;
        Text.DrawCentered("Paused", cx, (int)panel.Y + 22, 36, Widgets.Ink);
        var choice = PauseChoice.None;
        if (Widgets.Button("Resume", new Rectangle(panel.X + 60, panel.Y + 80, 300, 50), pointer, clicked)) choice = PauseChoice.Resume;

        _line.AsSpan().TryWrite($"Mouse sensitivity {Sensitivity:0.0}", out var n);
        Text.DrawCentered(_line.AsSpan(0, n), cx, (int)panel.Y + 150, 22, Widgets.Ink);
        var minus = new Rectangle(panel.X + 60, panel.Y + 180, 60, 44);
        var plus = new Rectangle(panel.X + 300, panel.Y + 180, 60, 44);
        var track = new Rectangle(panel.X + 132, panel.Y + 198, 156, 8);
        Raylib.DrawRectangleRec(track, Widgets.Face);
        var t = (Sensitivity - MinSensitivity) / (MaxSensitivity - MinSensitivity);
        Raylib.DrawCircleV(new Vector2(track.X + track.Width * t, track.Y + 4), 10, Widgets.Accent);
        if (Widgets.Button("-", minus, pointer, clicked, 28)) Sensitivity = Step(-0.1f);
        if (Widgets.Button("+", plus, pointer, clicked, 28)) Sensitivity = Step(0.1f);
        if (clicked && Raylib.CheckCollisionPointRec(pointer, track with { Y = track.Y - 12, Height = 32 }))
            Sensitivity = Math.Clamp(MathF.Round((MinSensitivity + (pointer.X - track.X) / track.Width * (MaxSensitivity - MinSensitivity)) * 10) / 10, MinSensitivity, MaxSensitivity);

        if (Widgets.Button("Quit", new Rectangle(panel.X + 60, panel.Y + 250, 300, 50), pointer, clicked)) choice = PauseChoice.Quit;
        return choice;
    }

    private float Step(float by) => Math.Clamp(MathF.Round((Sensitivity + by) * 10) / 10, MinSensitivity, MaxSensitivity);
}
