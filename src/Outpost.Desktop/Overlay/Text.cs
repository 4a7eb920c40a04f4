using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Outpost.Desktop.Overlay;

/// <summary>
/// Draws and measures text without making strings each frame: with a clear sans-serif font of the system
/// when one is found (<see cref="LoadSystemFont"/>), else with raylib's small built-in one.
/// </summary>
internal static unsafe class Text
{
    private const int MaxChars = 400;
    // Glyphs are rasterised this tall and scaled down, which keeps them sharp at the sizes the overlays use.
    private const int GlyphSize = 40;

    private static readonly string[] FontFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    // Printable ASCII and Latin-1 (the degree sign, accented names) and the dashes, ellipsis and arrows the overlays use;
    // the font files hold far more, but every glyph loaded takes room in the atlas.
    private static readonly int[] Codepoints = BuildCodepoints();

    private static readonly byte[] Buffer = new byte[MaxChars * 4 + 1];
    private static Font? _font;

    /// <summary>Loads the first system font found; without one the built-in font stays.</summary>
    public static void LoadSystemFont()
    {
        if (_font != null) return;
        foreach (var file in FontFiles)
        {
            if (!File.Exists(file)) continue;
            var font = Raylib.LoadFontEx(file, GlyphSize, Codepoints, Codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _font = font;
            return;
        }
    }

    /// <summary>True when the loaded font draws <paramref name="c"/> itself, not a stand-in glyph.</summary>
    public static bool HasGlyph(char c)
    {
        if (_font is not { } f) return c is >= ' ' and <= '~';
        return f.Glyphs[Raylib.GetGlyphIndex(f, c)].Value == c;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193]);
        return [.. list];
    }

    /// <summary>Frees the loaded font (before the window closes).</summary>
    public static void UnloadFont()
    {
        if (_font is { } f) Raylib.UnloadFont(f);
        _font = null;
    }

    public static void Draw(ReadOnlySpan<char> text, int x, int y, int size, Color color)
    {
        fixed (byte* p = Buffer)
        {
            Encode(text);
            if (_font is { } f) Raylib.DrawTextEx(f, (sbyte*)p, new Vector2(x, y), size, Spacing(size), color);
            else Raylib.DrawText((sbyte*)p, x, y, size, color);
        }
    }

    public static int Measure(ReadOnlySpan<char> text, int size) => (int)Size(text, size).X;

    /// <summary>Width and height in pixels of <paramref name="text"/> drawn <paramref name="size"/> pixels high, every line of it.</summary>
    public static Vector2 Size(ReadOnlySpan<char> text, int size)
    {
        fixed (byte* p = Buffer)
        {
            Encode(text);
            if (_font is { } f)
            {
                var m = Raylib.MeasureTextEx(f, (sbyte*)p, size, Spacing(size));
                return new Vector2(MathF.Ceiling(m.X), MathF.Ceiling(m.Y));
            }
            return Raylib.MeasureTextEx(Raylib.GetFontDefault(), (sbyte*)p, size, size / 10f);
        }
    }

    /// <summary>Draws <paramref name="text"/> centred on <paramref name="centerX"/>.</summary>
    public static void DrawCentered(ReadOnlySpan<char> text, int centerX, int y, int size, Color color) =>
        Draw(text, centerX - Measure(text, size) / 2, y, size, color);

    private static float Spacing(int size) => size / 20f;

    private static void Encode(ReadOnlySpan<char> text)
    {
        if (text.Length > MaxChars) text = text[..MaxChars];
        var n = Encoding.UTF8.GetBytes(text, Buffer);
        Buffer[n] = 0;
    }
}
