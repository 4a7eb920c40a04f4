using System.Numerics;
using Outpost.Game.Controller;
using Outpost.Game.Ui;
using Outpost.Host.Platform;
using Outpost.Host.Scene;
using Raylib_cs;
using static Outpost.Desktop.Rendering.SceneRenderer;

namespace Outpost.Desktop.Overlay;

/// <summary>
/// Draws the scene's own screen elements: UI buttons and texts, and the phone controls (joystick, look pad,
/// buttons). Their rectangles count from the bottom-left corner; raylib's from the top-left.
/// </summary>
internal sealed class ScreenUi
{
    // A text sits on a shaded panel this many pixels wider on each side; stacked lines make one block of panels.
    private const int PadX = 8, PadY = 0;
    // A line that changes glows for this long, so the eye finds what the level just reported.
    private const float NewFor = 1.2f;

    private readonly List<UiText> _texts = new();
    private readonly Dictionary<UiText, (string Text, double Since)> _shown = new(ReferenceEqualityComparer.Instance);

    private Scene? _scene;

    public void Draw(Scene scene, int height)
    {
        if (scene != _scene)
        {
            _shown.Clear();
            _scene = scene;
        }
        var controls = ScreenControls.Of(scene).Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            if (!c.IsShown) continue;
            switch (c)
            {
                case LookPad pad: DrawPad(pad, height, scene.Services.Screen.UiScale); break;
                case OnScreenJoystick stick: DrawStick(stick, height); break;
                case OnScreenButton button: DrawRoundButton(button, height); break;
                case UiButton ui: DrawUiButton(ui, height); break;
            }
        }
        _texts.Clear();
        scene.FindComponents(_texts);
        var now = Raylib.GetTime();
        for (var i = 0; i < _texts.Count; i++) DrawText(_texts[i], height, Freshness(_texts[i], now));
    }

    // 1 when the text has just changed, falling to 0 over NewFor seconds; a text seen for the first time is not new.
    private float Freshness(UiText t, double now)
    {
        if (!_shown.TryGetValue(t, out var seen))
        {
            _shown[t] = (t.Text, now - NewFor);
            return 0;
        }
        if (!ReferenceEquals(seen.Text, t.Text) && seen.Text != t.Text) _shown[t] = seen = (t.Text, now);
        return Math.Clamp(1f - (float)(now - seen.Since) / NewFor, 0f, 1f);
    }

    private static Rectangle TopLeft(in ScreenRect r, int height) => new(r.X, height - r.Y - r.Height, r.Width, r.Height);

    private static Vector2 TopLeft(Vector2 p, int height) => new(p.X, height - p.Y);

    private static void DrawUiButton(UiButton b, int height)
    {
        var r = TopLeft(b.Rect, height);
        var face = ToColor(b.Color);
        if (b.Pressed) face = Raylib.ColorBrightness(face, 0.25f);
        Raylib.DrawRectangleRounded(r, 0.3f, 8, face);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 8, 2, new Color(255, 255, 255, 90));
        var size = (int)Math.Clamp(r.Height * 0.45f, 12, 40);
        Text.DrawCentered(b.Label, (int)(r.X + r.Width / 2), (int)(r.Y + (r.Height - size) / 2), size, Widgets.Ink);
    }

    // The pad is an open area: a faint frame, and its label on a dark pill so that it reads on sky and ground alike.
    private static void DrawPad(LookPad pad, int height, float scale)
    {
        var r = TopLeft(pad.Rect, height);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.05f, 6, 2, new Color(255, 255, 255, pad.Pressed ? 70 : 30));
        var size = (int)(18 * scale);
        var w = Text.Measure("look", size) + 24 * scale;
        var label = new Rectangle(r.X + (r.Width - w) / 2, r.Y + r.Height - 44 * scale, w, size + 10 * scale);
        Raylib.DrawRectangleRounded(label, 0.5f, 8, new Color(10, 12, 18, pad.Pressed ? 200 : 150));
        Text.DrawCentered("look", (int)(label.X + label.Width / 2), (int)(label.Y + 5 * scale), size, new Color(255, 255, 255, pad.Pressed ? 255 : 220));
    }

    private static void DrawStick(OnScreenJoystick stick, int height)
    {
        var alpha = Math.Clamp(stick.Alpha, 0f, 1f);
        var centre = TopLeft(stick.Rect.Center, height);
        var radius = stick.Radius;
        Raylib.DrawCircleV(centre, radius, Raylib.Fade(new Color(20, 24, 30, 255), 0.45f * alpha));
        Raylib.DrawRing(centre, radius - 3, radius, 0, 360, 48, Raylib.Fade(Color.White, 0.8f * alpha));
        var v = stick.Value;
        var knob = centre + new Vector2(v.X, -v.Y) * radius * 0.6f;
        Raylib.DrawCircleV(knob, radius * 0.36f, Raylib.Fade(Color.White, 0.85f * alpha));
    }

    private static void DrawRoundButton(OnScreenButton b, int height)
    {
        var rect = b.Rect;
        var centre = TopLeft(rect.Center, height);
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var fill = b.Pressed ? new Color(250, 200, 60, 200) : new Color(20, 24, 30, 140);
        Raylib.DrawCircleV(centre, radius, fill);
        Raylib.DrawRing(centre, radius - 2, radius, 0, 360, 40, new Color(255, 255, 255, 190));
        var size = (int)Math.Clamp(radius * 0.5f, 10, 28);
        Text.DrawCentered(b.Label, (int)centre.X, (int)centre.Y - size / 2, size, Widgets.Ink);
    }

    /// <summary>
    /// What <see cref="Draw"/> puts on the screen, each with its rectangle from the bottom-left corner: texts, scene
    /// buttons and the phone controls that are shown, but not the look pad, an open area that the others lie on.
    /// </summary>
    public void Layout(Scene scene, List<(string Name, ScreenRect Rect)> into)
    {
        var controls = ScreenControls.Of(scene).Controls;
        for (var i = 0; i < controls.Count; i++)
            if (controls[i] is { IsShown: true } c and not LookPad) into.Add((c.Object.Name, c.Rect));
        _texts.Clear();
        scene.FindComponents(_texts);
        foreach (var t in _texts)
            if (IsDrawn(t)) into.Add(($"{t.Object.Name} \"{t.Text}\"", PanelRect(t)));
    }

    // The text's shaded panel, from the bottom-left corner.
    private static ScreenRect PanelRect(UiText t)
    {
        var r = TextRect(t);
        return new ScreenRect(r.X - PadX, r.Y - PadY, r.Width + 2 * PadX, r.Height + 2 * PadY);
    }

    private static bool IsDrawn(UiText t) => t.Enabled && !string.IsNullOrEmpty(t.Text);

    private static int FontSize(UiText t) => Math.Clamp((int)MathF.Round(t.FontSize * t.Scene.Services.Screen.UiScale), 6, 200);

    // From the bottom-left corner: the text's point is the top of its first line.
    private static ScreenRect TextRect(UiText t)
    {
        var size = Text.Size(t.Text, FontSize(t));
        var p = t.Position;
        var x = t.Alignment switch
        {
            TextAlignment.Center => p.X - size.X / 2f,
            TextAlignment.Right => p.X - size.X,
            _ => p.X,
        };
        return new ScreenRect(x, p.Y - size.Y, size.X, size.Y);
    }

    // A message on a dark panel with a bar of its own colour at the left edge, readable on sky and ground alike.
    private static void DrawText(UiText t, int height, float fresh)
    {
        if (!IsDrawn(t)) return;
        var size = FontSize(t);
        var r = TextRect(t);
        var x = r.X;
        var y = height - r.Y - r.Height;
        var color = ToColor(t.Color);
        var panel = TopLeft(PanelRect(t), height);
        var back = new Color(10, 12, 18, (int)(color.A * (0.62f + 0.2f * fresh)));
        Raylib.DrawRectangleRounded(panel, 0.3f, 6, back);
        if (fresh > 0) Raylib.DrawRectangleRoundedLinesEx(panel, 0.3f, 6, 2, Raylib.Fade(color, fresh));
        Raylib.DrawRectangleRec(new Rectangle(panel.X, panel.Y + 3, 3, panel.Height - 6), Raylib.Fade(color, 0.9f));
        Text.Draw(t.Text, (int)x + 1, (int)y + 1, size, new Color(0, 0, 0, (int)(color.A * 0.7f)));
        Text.Draw(t.Text, (int)x, (int)y, size, color);
    }
}
