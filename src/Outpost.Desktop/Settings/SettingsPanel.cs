using System.Numerics;
using Outpost.Desktop.Overlay;
using Raylib_cs;

namespace Outpost.Desktop.Settings;

/// <summary>
/// The settings panel, opened from the start screen and the pause menu: a row per setting with a button either
/// side of its value that steps it down and up, and Back. Changes take effect at once.
/// </summary>
internal sealed class SettingsPanel
{
    public const int Width = 600;
    public const int RowHeight = 54;
    private const int Top = 76;
    private const int ButtonSize = 44;

    /// <summary>The rows, top to bottom.</summary>
    public enum Row
    {
        Volume,
        MouseSensitivity,
        InvertY,
        FieldOfView,
        Quality,
        Resolution,
        AntiAliasing,
        FrameCounter,
    }

    private static readonly string[] Labels = ["Volume", "Mouse sensitivity", "Invert mouse Y", "Field of view", "Quality", "3D resolution", "Anti-aliasing", "Frame counter"];
    private const int Rows = 8;

    private readonly char[] _line = new char[32];

    /// <summary>The panel's height on a 1280 × 720 window.</summary>
    public static int Height => Top + Rows * RowHeight + 90;

    /// <summary>The panel on a screen of the given size (top-left origin), grown or shrunk with it.</summary>
    public static Rectangle Panel(int screenWidth, int screenHeight)
    {
        var s = Widgets.Scale(screenWidth, screenHeight);
        return Widgets.Centered(screenWidth, screenHeight, Width * s, Height * s);
    }

    /// <summary>The button that steps <paramref name="row"/> down (<paramref name="up"/> false) or up.</summary>
    public static Rectangle StepButton(int screenWidth, int screenHeight, Row row, bool up)
    {
        var s = Widgets.Scale(screenWidth, screenHeight);
        var p = Panel(screenWidth, screenHeight);
        var y = p.Y + (Top + (int)row * RowHeight + (RowHeight - ButtonSize) / 2f) * s;
        return new Rectangle(p.X + (up ? Width - 30 - ButtonSize : Width - 250) * s, y, ButtonSize * s, ButtonSize * s);
    }

    public static Rectangle BackButton(int screenWidth, int screenHeight)
    {
        var s = Widgets.Scale(screenWidth, screenHeight);
        var p = Panel(screenWidth, screenHeight);
        return new Rectangle(p.X + (Width - 260) / 2f * s, p.Y + (Height - 72) * s, 260 * s, 50 * s);
    }

    /// <summary>
    /// Draws the panel over whatever is behind and applies a click to <paramref name="settings"/>; returns true
    /// when Back was chosen. <paramref name="sceneFieldOfView"/> is shown, and stepped from, while the setting keeps
    /// the scene's own.
    /// </summary>
    public bool Draw(PlayerSettings settings, float sceneFieldOfView, int width, int height, Vector2 pointer, bool clicked)
    {
        Raylib.DrawRectangle(0, 0, width, height, Widgets.Shade);
        var panel = Panel(width, height);
        var s = Widgets.Scale(width, height);
        int text = Widgets.Px(22, s), step = Widgets.Px(24, s), inset = Widgets.Px(10, s);
        Raylib.DrawRectangleRounded(panel, 0.05f, 8, Widgets.Panel);
        Text.DrawCentered("Settings", width / 2, (int)(panel.Y + 22 * s), Widgets.Px(34, s), Widgets.Ink);
        for (var i = 0; i < Rows; i++)
        {
            var row = (Row)i;
            var down = StepButton(width, height, row, up: false);
            var up = StepButton(width, height, row, up: true);
            Text.Draw(Labels[i], (int)(panel.X + 34 * s), (int)down.Y + inset, text, Widgets.Ink);
            var value = Value(settings, row, sceneFieldOfView);
            var valueCentre = (int)((down.X + down.Width + up.X) / 2);
            Text.DrawCentered(value, valueCentre, (int)down.Y + inset, text, Widgets.Accent);
            if (Widgets.Button("<", down, pointer, clicked, step)) Step(settings, row, -1, sceneFieldOfView);
            if (Widgets.Button(">", up, pointer, clicked, step)) Step(settings, row, +1, sceneFieldOfView);
        }
        return Widgets.Button("Back", BackButton(width, height), pointer, clicked, text);
    }

    private ReadOnlySpan<char> Value(PlayerSettings s, Row row, float sceneFieldOfView)
    {
        int n;
        switch (row)
        {
            case Row.Volume: _line.AsSpan().TryWrite($"{s.Volume} %", out n); break;
            case Row.MouseSensitivity: _line.AsSpan().TryWrite($"{s.Sensitivity:0.0}", out n); break;
            case Row.FieldOfView: _line.AsSpan().TryWrite($"{(s.FieldOfView == 0 ? sceneFieldOfView : s.FieldOfView):0}°", out n); break;
            case Row.InvertY: return s.InvertY ? "on" : "off";
            case Row.Quality: return s.LowQuality ? "low" : "high";
            case Row.Resolution:
                if (s.Resolution == 0) return "auto";
                _line.AsSpan().TryWrite($"{s.Resolution} %", out n);
                break;
            case Row.AntiAliasing: return s.AntiAliasing ? "on" : "off";
            default: return s.FrameCounter ? "shown" : "hidden";
        }
        return _line.AsSpan(0, n);
    }

    /// <summary>Steps <paramref name="row"/> by one notch in <paramref name="direction"/> (-1 or +1); on/off rows flip.</summary>
    public static void Step(PlayerSettings s, Row row, int direction, float sceneFieldOfView)
    {
        switch (row)
        {
            case Row.Volume: s.Volume = Math.Clamp(s.Volume + 10 * direction, 0, 100); break;
            case Row.MouseSensitivity:
                s.Sensitivity = Math.Clamp(MathF.Round((s.Sensitivity + 0.1f * direction) * 10) / 10, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity);
                break;
            case Row.FieldOfView:
                var from = s.FieldOfView == 0 ? (int)MathF.Round(sceneFieldOfView / 5) * 5 : s.FieldOfView;
                s.FieldOfView = Math.Clamp(from + 5 * direction, PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView);
                break;
            case Row.InvertY: s.InvertY = !s.InvertY; break;
            case Row.Quality: s.LowQuality = !s.LowQuality; break;
            case Row.Resolution:
                // 50 % … 100 %, then "auto" (0) at the top.
                var at = s.Resolution == 0 ? 110 : s.Resolution;
                at = Math.Clamp(at + 10 * direction, PlayerSettings.MinResolution, 110);
                s.Resolution = at > 100 ? 0 : at;
                break;
            case Row.AntiAliasing: s.AntiAliasing = !s.AntiAliasing; break;
            case Row.FrameCounter: s.FrameCounter = !s.FrameCounter; break;
        }
    }
}
