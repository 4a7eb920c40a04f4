/*
 * Checks the matrices and frustum planes of GlMath against the engine's Camera and against
 * positions worked out by hand, without opening a window. CameraAt builds a scene with one posed
 * camera, and Pixel carries a world point through the GlMath matrices to a pixel, which the tests
 * compare with WorldToScreenPoint or with the screen centre.
 */
using System.Numerics;
using Outpost.Desktop.Rendering;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Desktop.Tests.Rendering;

public sealed class GlMathTests
{
    /// <summary>
    /// The screen size is fixed at 1280 × 720, which the centre of 640, 360 in the second test
    /// relies on.
    /// </summary>
    private static Camera CameraAt(Vector3 position, Vector3 euler)
    {
        var scene = new Scene(new SceneServices { Screen = new Screen { Width = 1280, Height = 720 } });
        var obj = scene.CreateObject("Eyes");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.AddComponent<Camera>();
    }

    /// <summary>Where the window's matrices put a world point, in pixels from the bottom-left corner.</summary>
    private static Vector2 Pixel(Camera c, Vector3 world)
    {
        // Vector4.Transform treats the point as a row vector, so the view has to come first in the
        // product and the projection second.
        var vp = GlMath.View(c.Transform.Position, c.Transform.Rotation) * GlMath.Perspective(c.FieldOfView, c.Aspect, c.NearClipPlane, c.FarClipPlane);
        var clip = Vector4.Transform(new Vector4(world, 1), vp);
        // Dividing by W gives -1 to 1 across the picture, which becomes 0 to the full size: 0
        // lands at pixel 640 of 1280. W must not be 0, so callers pass points ahead of the camera.
        return new Vector2((clip.X / clip.W + 1) * 0.5f * c.PixelWidth, (clip.Y / clip.W + 1) * 0.5f * c.PixelHeight);
    }

    [Theory]
    [InlineData(0, 1.7f, -4, 8, 0, 0)]
    [InlineData(3, 2, 1, 20, 135, 0)]
    [InlineData(-5, 0.5f, 7, -30, -60, 10)]
    public void The_drawn_picture_puts_points_where_the_engine_camera_says_they_are(float x, float y, float z, float pitch, float yaw, float roll)
    {
        var camera = CameraAt(new Vector3(x, y, z), new Vector3(pitch, yaw, roll));
        // The fixed seed gives the same 50 points on every run.
        var random = new Random(3);
        for (var i = 0; i < 50; i++)
        {
            // Points in front of the camera, within its view.
            var local = new Vector3((float)random.NextDouble() * 4 - 2, (float)random.NextDouble() * 2 - 1, 2 + (float)random.NextDouble() * 20);
            // The points are chosen in the camera's own space, 2 to 22 ahead, so they stay in
            // front of it whatever the pose.
            var world = camera.Transform.TransformPoint(local);
            var expected = camera.WorldToScreenPoint(world);
            var drawn = Pixel(camera, world);
            Assert.Equal(expected.X, drawn.X, 0.05f);
            Assert.Equal(expected.Y, drawn.Y, 0.05f);
        }
    }

    [Fact]
    public void Right_is_right_up_is_up_and_only_what_is_ahead_is_inside_the_frustum()
    {
        // With no rotation the camera looks along +Z, so the expected directions can be read
        // straight off the coordinates.
        var camera = CameraAt(Vector3.Zero, Vector3.Zero);
        var centre = new Vector2(640, 360);
        Assert.True(Pixel(camera, new Vector3(1, 0, 5)).X > centre.X);
        Assert.True(Pixel(camera, new Vector3(0, 1, 5)).Y > centre.Y);

        var vp = GlMath.View(Vector3.Zero, Quaternion.Identity) * GlMath.Perspective(60, 16 / 9f, 0.1f, 100);
        Span<Vector4> planes = stackalloc Vector4[6];
        GlMath.FrustumPlanes(vp, planes);
        // The last argument is the half size, so this box spans 9.5 to 10.5 in depth, well inside
        // the range of 0.1 to 100.
        Assert.True(GlMath.Intersects(planes, new Vector3(0, 0, 10), new Vector3(0.5f)));
        // The three misses lie behind the camera, past the far plane at 100, and off to the side.
        // At depth 10 the view reaches about 10.3 sideways, taking 60 as the vertical angle in
        // degrees, while the third box starts at 39.5. The last box has the same centre but starts
        // at 5, so testing centres alone would wrongly drop it.
        Assert.False(GlMath.Intersects(planes, new Vector3(0, 0, -10), new Vector3(0.5f)));
        Assert.False(GlMath.Intersects(planes, new Vector3(0, 0, 150), new Vector3(0.5f)));
        Assert.False(GlMath.Intersects(planes, new Vector3(40, 0, 10), new Vector3(0.5f)));
        // A big box that reaches into the view from the side still counts.
        Assert.True(GlMath.Intersects(planes, new Vector3(40, 0, 10), new Vector3(35, 1, 1)));
    }
}
