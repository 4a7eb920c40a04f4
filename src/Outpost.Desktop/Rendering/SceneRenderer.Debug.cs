/*
 * Turns the frame's debug lines, boxes and spheres into line segments in raylib's batch. DrawDebug
 * must run between BeginWorld and EndWorld, whose camera matrices it uses, and Render calls it
 * last there. WireBox and WireSphere only queue lines, leaving depth state and flushing to
 * DrawDebug.
 */
using System.Numerics;
using Outpost.Host.Platform;
using Raylib_cs;

namespace Outpost.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    private const int CircleSegments = 24;

    // Debug shapes go over the scene, so nothing hides them.
    private static void DrawDebug(DebugDraw debug)
    {
        // Queued lines take the depth state in force when flushed, so earlier ones go out before
        // the test is switched off, and these before it returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        var lines = debug.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            Raylib.DrawLine3D(l.From, l.To, ToColor(l.Color));
        }
        var boxes = debug.Boxes;
        for (var i = 0; i < boxes.Count; i++) WireBox(boxes[i]);
        var spheres = debug.Spheres;
        for (var i = 0; i < spheres.Count; i++) WireSphere(spheres[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void WireBox(in DebugBox box)
    {
        var c = ToColor(box.Color);
        Span<Vector3> corner = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the signs of x, y and z: corner 5 is (1, -1, 1) times the
            // half extents.
            var local = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * box.HalfExtents;
            corner[i] = box.Center + Vector3.Transform(local, box.Rotation);
        }
        // Joining only across a clear bit draws each of the 12 edges once: corner 0 reaches 1, 2
        // and 4, corner 7 none.
        for (var i = 0; i < 8; i++)
            for (var bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Raylib.DrawLine3D(corner[i], corner[i | bit], c);
    }

    private static void WireSphere(in DebugSphere sphere)
    {
        var c = ToColor(sphere.Color);
        for (var axis = 0; axis < 3; axis++)
        {
            var previous = Vector3.Zero;
            // The inclusive end brings the 25th point back to the first, closing the circle with
            // 24 segments.
            for (var s = 0; s <= CircleSegments; s++)
            {
                var a = s * MathF.Tau / CircleSegments;
                var (sin, cos) = MathF.SinCos(a);
                var p = axis switch
                {
                    0 => new Vector3(0, cos, sin),
                    1 => new Vector3(cos, 0, sin),
                    _ => new Vector3(cos, sin, 0),
                } * sphere.Radius + sphere.Center;
                if (s > 0) Raylib.DrawLine3D(previous, p, c);
                previous = p;
            }
        }
    }
}
