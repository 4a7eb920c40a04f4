using System.Numerics;
using Raylib_cs;

namespace Outpost.Desktop.Overlay;

/// <summary>
/// Buttons and panels of the window's own menus, in pixels from the top-left corner. Their sizes are given for a
/// 1280 × 720 window and grow or shrink with the window (<see cref="Host.Platform.Screen.UiScale"/>), as the phone
/// controls do.
/// </summary>
internal static class Widgets
{
    public static readonly Color Panel = new(16, 18, 24, 230);
    public static readonly Color Shade = new(0, 0, 0, 150);
    public static readonly Color Face = new(52, 58, 72, 255);
    public static readonly Color FaceHot = new(82, 92, 116, 255);
    public static readonly Color Ink = new(235, 238, 245, 255);
    public static readonly Color Dim = new(160, 166, 180, 255);
    public static readonly Color Accent = new(250, 200, 60, 255);

    /// <summary>Draws a button; returns true when <paramref name="clicked"/> happened on it.</summary>
    public static bool Button(ReadOnlySpan<char> label, Rectangle r, Vector2 pointer, bool clicked, int size = 22)
    {
        var hot = Raylib.CheckCollisionPointRec(pointer, r);
        Raylib.DrawRectangleRounded(r, 0.25f, 6, hot ? FaceHot : Face);
        Text.DrawCentered(label, (int)(r.X + r.Width / 2), (int)(r.Y + (r.Height - size) / 2), size, Ink);
        return hot && clicked;
    }

    /// <summary>How much the menus grow on a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static float Scale(int width, int height) => Host.Platform.Screen.UiScaleOf(width, height);

    /// <summary><paramref name="pixels"/> of a 1280 × 720 window at <paramref name="scale"/>, whole and at least 1.</summary>
    public static int Px(float pixels, float scale) => Math.Max(1, (int)MathF.Round(pixels * scale));

    /// <summary>A rectangle of the given size centred on the screen, moved down by <paramref name="dy"/>.</summary>
    public static Rectangle Centered(int screenWidth, int screenHeight, float width, float height, float dy = 0) =>
        new((screenWidth - width) / 2, (screenHeight - height) / 2 + dy, width, height);
}
