using System.Numerics;
using Outpost.Host.Platform;
using Raylib_cs;
using HostTransform = Outpost.Host.Scene.Transform;

namespace Outpost.Desktop.Rendering;

/// <summary>
/// Draws the sky after the solid world, on the far plane and behind the depth test, so that only the pixels the world
/// leaves open are shaded: a grid of quads whose corners take the gradient's colour in their view direction (a
/// software renderer would spend a fifth of the frame shading it pixel by pixel), then the sun's glow and disc where
/// the sun stands.
/// </summary>
internal static class SkyPass
{
    private const int Columns = 6;
    private const int Rows = 28;
    private const int SunSides = 24;
    // Just inside the far plane, so that nothing clips the sky and everything the world drew stays in front of it.
    private const float FarShare = 0.999f;

    /// <summary>
    /// Fills what the world left open of the view with <paramref name="sky"/> as seen through <paramref name="camera"/>
    /// (its field of view, <paramref name="aspect"/> and far plane); the sun lies opposite the light's direction. Drawn
    /// in world space while the world's matrices are set.
    /// </summary>
    public static void Draw(SkySettings sky, Light? sun, HostTransform camera, float fieldOfView, float aspect, float far)
    {
        var view = new View(camera.Position, camera.Forward, camera.Right, camera.Up, MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f), aspect, far * FarShare);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.Begin(DrawMode.Quads);
        for (var row = 0; row < Rows; row++)
        {
            for (var col = 0; col < Columns; col++)
            {
                Corner(sky, view, col, row);
                Corner(sky, view, col, row + 1);
                Corner(sky, view, col + 1, row + 1);
                Corner(sky, view, col + 1, row);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (sun != null) DrawSun(sky, sun, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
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

    private readonly record struct View(Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up, float Tan, float Aspect, float Distance)
    {
        // Where the ray along d meets the plane at Distance ahead (d must point ahead).
        public Vector3 OnFarPlane(Vector3 d) => Eye + d * (Distance / Vector3.Dot(d, Forward));
    }

    private static void Corner(SkySettings sky, in View v, int col, int row)
    {
        var sx = (float)col / Columns * 2 - 1;
        var sy = 1 - (float)row / Rows * 2;
        var ahead = v.Forward + v.Right * (sx * v.Tan * v.Aspect) + v.Up * (sy * v.Tan);
        var c = ColourOf(sky, Vector3.Normalize(ahead));
        Rlgl.Color4ub(Byte(c.X), Byte(c.Y), Byte(c.Z), 255);
        var p = v.Eye + ahead * v.Distance;
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void DrawSun(SkySettings sky, Light sun, in View v)
    {
        var toSun = -Vector3.Normalize(sun.Transform.Forward);
        if (Vector3.Dot(toSun, v.Forward) <= 0.05f) return;
        var light = Rgb(sun.Color) * MathF.Min(sun.Intensity, 1.2f);
        var glow = new Color(Byte(light.X), Byte(light.Y), Byte(light.Z), (byte)70);
        Disc(v, toSun, 0.22f, glow, glow with { A = 0 });
        if (sky.SunSize <= 0) return;
        var disc = light * 1.4f + new Vector3(0.1f);
        var colour = new Color(Byte(disc.X), Byte(disc.Y), Byte(disc.Z), (byte)255);
        Disc(v, toSun, sky.SunSize * MathF.PI / 180f, colour, colour);
    }

    // A round patch of the sky of angular radius r (radians) round direction d, its centre and rim coloured apart.
    private static void Disc(in View v, Vector3 d, float r, Color centre, Color rim)
    {
        var side = Vector3.Normalize(Vector3.Cross(d, MathF.Abs(d.Y) < 0.99f ? new Vector3(0, 1, 0) : new Vector3(1, 0, 0)));
        var other = Vector3.Cross(side, d);
        var middle = v.OnFarPlane(d);
        var tan = MathF.Tan(r);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < SunSides; i++)
        {
            var a0 = i * MathF.Tau / SunSides;
            var a1 = (i + 1) * MathF.Tau / SunSides;
            Rlgl.Color4ub(centre.R, centre.G, centre.B, centre.A);
            Rlgl.Vertex3f(middle.X, middle.Y, middle.Z);
            RimPoint(v, d, side, other, tan, a0, rim);
            RimPoint(v, d, side, other, tan, a1, rim);
        }
        Rlgl.End();
    }

    private static void RimPoint(in View v, Vector3 d, Vector3 side, Vector3 other, float tan, float angle, Color rim)
    {
        var dir = d + (side * MathF.Cos(angle) + other * MathF.Sin(angle)) * tan;
        var p = Vector3.Dot(dir, v.Forward) > 0.01f ? v.OnFarPlane(dir) : v.Eye + dir * v.Distance;
        Rlgl.Color4ub(rim.R, rim.G, rim.B, rim.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Vector3 Rgb(Vector4 c) => new(c.X, c.Y, c.Z);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
