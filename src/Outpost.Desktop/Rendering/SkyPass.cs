using System.Numerics;
using Outpost.Host.Platform;
using Raylib_cs;
using HostTransform = Outpost.Host.Scene.Transform;

namespace Outpost.Desktop.Rendering;

/// <summary>
/// Draws the sky over the whole view before the scene: a grid of quads whose corners take the gradient's colour in
/// their view direction (a software renderer would spend a fifth of the frame shading it pixel by pixel), then the
/// sun's glow and disc where the sun stands.
/// </summary>
internal static class SkyPass
{
    private const int Columns = 6;
    private const int Rows = 28;

    /// <summary>Fills the view with <paramref name="sky"/> as seen through <paramref name="camera"/>; the sun lies opposite the light's direction.</summary>
    public static void Draw(SkySettings sky, Light? sun, HostTransform camera, float fieldOfView, float aspect, int width, int height)
    {
        var tan = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        var forward = camera.Forward;
        var right = camera.Right;
        var up = camera.Up;
        Rlgl.Begin(DrawMode.Quads);
        for (var row = 0; row < Rows; row++)
        {
            for (var col = 0; col < Columns; col++)
            {
                // Counter-clockwise on the screen, top-left origin.
                Corner(sky, forward, right, up, tan, aspect, width, height, col, row);
                Corner(sky, forward, right, up, tan, aspect, width, height, col, row + 1);
                Corner(sky, forward, right, up, tan, aspect, width, height, col + 1, row + 1);
                Corner(sky, forward, right, up, tan, aspect, width, height, col + 1, row);
            }
        }
        Rlgl.End();
        if (sun != null) DrawSun(sky, sun, forward, right, up, tan, aspect, width, height);
    }

    /// <summary>The sky's colour in view direction <paramref name="d"/> (unit length, world axes).</summary>
    public static Vector3 ColourOf(SkySettings sky, Vector3 d)
    {
        var zenith = Rgb(sky.Zenith);
        var horizon = Rgb(sky.Horizon);
        return d.Y >= 0
            ? Vector3.Lerp(horizon, zenith, MathF.Pow(d.Y, 0.6f))
            : Vector3.Lerp(horizon, Rgb(sky.Ground), Math.Clamp(-d.Y * 6f, 0f, 1f));
    }

    private static void Corner(SkySettings sky, Vector3 forward, Vector3 right, Vector3 up, float tan, float aspect, int width, int height, int col, int row)
    {
        var sx = (float)col / Columns;
        var sy = (float)row / Rows;
        var d = Vector3.Normalize(forward + right * ((sx * 2 - 1) * tan * aspect) + up * ((1 - sy * 2) * tan));
        var c = ColourOf(sky, d);
        Rlgl.Color4ub(Byte(c.X), Byte(c.Y), Byte(c.Z), 255);
        Rlgl.Vertex2f(sx * width, sy * height);
    }

    private static void DrawSun(SkySettings sky, Light sun, Vector3 forward, Vector3 right, Vector3 up, float tan, float aspect, int width, int height)
    {
        var toSun = -Vector3.Normalize(sun.Transform.Forward);
        var ahead = Vector3.Dot(toSun, forward);
        if (ahead <= 0.05f) return;
        var x = Vector3.Dot(toSun, right) / ahead / (tan * aspect);
        var y = Vector3.Dot(toSun, up) / ahead / tan;
        var centre = new Vector2((x + 1) * 0.5f * width, (1 - y) * 0.5f * height);
        var light = Rgb(sun.Color) * MathF.Min(sun.Intensity, 1.2f);
        var pixelsPerRadian = height * 0.5f / tan;
        var glow = new Color(Byte(light.X), Byte(light.Y), Byte(light.Z), (byte)70);
        Raylib.DrawCircleGradient((int)centre.X, (int)centre.Y, pixelsPerRadian * 0.22f, glow, new Color(glow.R, glow.G, glow.B, (byte)0));
        if (sky.SunSize <= 0) return;
        var radius = pixelsPerRadian * sky.SunSize * MathF.PI / 180f;
        var disc = light * 1.4f + new Vector3(0.1f);
        Raylib.DrawCircleV(centre, radius, new Color(Byte(disc.X), Byte(disc.Y), Byte(disc.Z), (byte)255));
    }

    private static Vector3 Rgb(Vector4 c) => new(c.X, c.Y, c.Z);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
