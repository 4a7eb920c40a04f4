/*
 * Checks how a camera turns screen pixels into world rays and back, and how the main camera is
 * picked. The camera tests share a 1280×720 scene and build cameras through MakeCamera, which
 * fixes position and heading so that expected vectors can be written by hand. Screen coordinates
 * start at the bottom left, which makes (640, 360) the centre.
 */
using System.Numerics;
using Outpost.Host.Platform;
using SceneGraph = Outpost.Host.Scene.Scene;

namespace Outpost.Host.Tests.PlatformServices;

public class CameraTests
{
    private readonly SceneGraph _scene = new(new SceneServices { Screen = new Screen { Width = 1280, Height = 720 } });

    private Camera MakeCamera(string tag = Camera.MainCameraTag)
    {
        var obj = _scene.CreateObject("camera");
        obj.Tag = tag;
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.Transform.EulerAngles = new Vector3(0, 90, 0); // looking along +X
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void The_centre_pixel_looks_along_forward_from_the_near_plane()
    {
        var cam = MakeCamera();
        var ray = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        SceneCore.Approx.Equal(new Vector3(1, 0, 0), ray.Direction);
        // The camera stands at (0, 1, 0) facing +X, so an origin of x = 0.3 means the ray starts
        // 0.3 in front of it.
        SceneCore.Approx.Equal(new Vector3(0.3f, 1, 0), ray.Origin);
    }

    // Pixel (bottom-left origin) and the sides of the view it looks towards (−1 left/down, +1 right/up).
    [Theory]
    [InlineData(0, 0, -1, -1)]
    [InlineData(1280, 720, 1, 1)]
    [InlineData(0, 720, -1, 1)]
    [InlineData(1280, 0, 1, -1)]
    public void Pixel_zero_zero_is_the_bottom_left_corner(float x, float y, int right, int up)
    {
        var cam = MakeCamera();
        var d = cam.ScreenPointToRay(new Vector3(x, y, 0)).Direction;
        Assert.Equal(right, MathF.Sign(Vector3.Dot(d, cam.Transform.Right)));
        Assert.Equal(up, MathF.Sign(Vector3.Dot(d, cam.Transform.Up)));
    }

    [Fact]
    public void The_top_edge_is_half_the_field_of_view_above_forward_and_points_map_back_to_their_pixel()
    {
        var cam = MakeCamera();
        var top = cam.ScreenPointToRay(new Vector3(640, 720, 0)).Direction;
        Assert.Equal(cam.FieldOfView / 2, MathF.Acos(Vector3.Dot(top, cam.Transform.Forward)) * 180 / MathF.PI, 3);

        var pixel = new Vector3(100, 650, 0);
        var ray = cam.ScreenPointToRay(pixel);
        // Every point on a ray projects to the same pixel, so the distance 25 is arbitrary; only X
        // and Y are compared.
        var back = cam.WorldToScreenPoint(ray.GetPoint(25));
        Assert.Equal(pixel.X, back.X, 2);
        Assert.Equal(pixel.Y, back.Y, 2);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_main_camera()
    {
        var untagged = MakeCamera(tag: "Untagged");
        var disabled = MakeCamera();
        disabled.Enabled = false;
        var main = MakeCamera();
        // The untagged and the disabled camera were created earlier, so taking simply the first
        // camera would fail here.
        Assert.Same(main, Camera.Main(_scene));
        // Switches off the object rather than the component; that too rules a camera out, leaving
        // no candidate.
        main.Object.SetActive(false);
        Assert.Null(Camera.Main(_scene));
        Assert.NotNull(untagged);
    }
}
