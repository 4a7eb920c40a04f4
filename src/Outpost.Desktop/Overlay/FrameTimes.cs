using Raylib_cs;

namespace Outpost.Desktop.Overlay;

/// <summary>
/// The CPU time of the last frames by part (scripts, physics, drawing) in fixed arrays, and the F3 panel's graph of
/// it: one column per frame, newest on the right, the parts stacked.
/// </summary>
internal sealed class FrameTimes
{
    /// <summary>Frames kept: three seconds at 60 frames a second.</summary>
    public const int Length = 180;

    // The graph's height stands for two frames at 60 FPS; a line marks one.
    private const float FullScaleMs = 1000f / 30f;

    public static readonly Color Scripts = new(110, 170, 255, 255);
    public static readonly Color Physics = new(250, 200, 60, 255);
    public static readonly Color Drawing = new(120, 220, 140, 255);

    private readonly float[] _scripts = new float[Length];
    private readonly float[] _physics = new float[Length];
    private readonly float[] _drawing = new float[Length];
    private int _next;
    private int _count;

    /// <summary>Frames recorded so far, up to <see cref="Length"/>.</summary>
    public int Count => _count;

    /// <summary>Adds one frame's milliseconds of each part; negative figures count as 0.</summary>
    public void Add(float scriptsMs, float physicsMs, float drawingMs)
    {
        _scripts[_next] = MathF.Max(0, scriptsMs);
        _physics[_next] = MathF.Max(0, physicsMs);
        _drawing[_next] = MathF.Max(0, drawingMs);
        _next = (_next + 1) % Length;
        if (_count < Length) _count++;
    }

    /// <summary>The figures of the frame <paramref name="age"/> frames before the newest (0 is the newest).</summary>
    public (float Scripts, float Physics, float Drawing) Get(int age)
    {
        if ((uint)age >= (uint)_count) return default;
        var i = (_next - 1 - age + Length) % Length;
        return (_scripts[i], _physics[i], _drawing[i]);
    }

    /// <summary>The average of each part over the recorded frames.</summary>
    public (float Scripts, float Physics, float Drawing) Average()
    {
        if (_count == 0) return default;
        float s = 0, p = 0, d = 0;
        for (var age = 0; age < _count; age++)
        {
            var f = Get(age);
            s += f.Scripts;
            p += f.Physics;
            d += f.Drawing;
        }
        return (s / _count, p / _count, d / _count);
    }

    /// <summary>Draws the graph into the rectangle at (<paramref name="x"/>, <paramref name="y"/>), <paramref name="height"/> pixels high, one pixel per frame.</summary>
    public void Draw(int x, int y, int height)
    {
        Raylib.DrawRectangle(x, y, Length, height, new Color(0, 0, 0, 120));
        var scale = height / FullScaleMs;
        for (var age = 0; age < _count; age++)
        {
            var (s, p, d) = Get(age);
            var column = x + Length - 1 - age;
            var bottom = y + height;
            bottom = Bar(column, bottom, p * scale, y, Physics);
            bottom = Bar(column, bottom, s * scale, y, Scripts);
            Bar(column, bottom, d * scale, y, Drawing);
        }
        // One frame at 60 FPS.
        Raylib.DrawRectangle(x, y + height / 2, Length, 1, new Color(255, 255, 255, 90));
    }

    private static int Bar(int column, int bottom, float pixels, int top, Color color)
    {
        var h = Math.Min((int)MathF.Round(pixels), bottom - top);
        if (h <= 0) return bottom;
        Raylib.DrawRectangle(column, bottom - h, 1, h, color);
        return bottom - h;
    }
}
