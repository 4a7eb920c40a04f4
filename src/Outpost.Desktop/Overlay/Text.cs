using System.Text;
using Raylib_cs;

namespace Outpost.Desktop.Overlay;

/// <summary>Draws and measures text with raylib's built-in font, without making strings each frame.</summary>
internal static unsafe class Text
{
    private const int MaxChars = 400;
    private static readonly byte[] Buffer = new byte[MaxChars * 4 + 1];

    public static void Draw(ReadOnlySpan<char> text, int x, int y, int size, Color color)
    {
        fixed (byte* p = Buffer)
        {
            Encode(text);
            Raylib.DrawText((sbyte*)p, x, y, size, color);
        }
    }

    public static int Measure(ReadOnlySpan<char> text, int size)
    {
        fixed (byte* p = Buffer)
        {
            Encode(text);
            return Raylib.MeasureText((sbyte*)p, size);
        }
    }

    /// <summary>Draws <paramref name="text"/> centred on <paramref name="centerX"/>.</summary>
    public static void DrawCentered(ReadOnlySpan<char> text, int centerX, int y, int size, Color color) =>
        Draw(text, centerX - Measure(text, size) / 2, y, size, color);

    private static void Encode(ReadOnlySpan<char> text)
    {
        if (text.Length > MaxChars) text = text[..MaxChars];
        var n = Encoding.UTF8.GetBytes(text, Buffer);
        Buffer[n] = 0;
    }
}
