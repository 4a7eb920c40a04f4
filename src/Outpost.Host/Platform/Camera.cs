using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Platform;

/// <summary>A ray: origin and normalised direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A perspective camera looking along its object's +Z.</summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clip plane.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clip plane.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Colour the view is cleared to (the sky).</summary>
    public Vector4 BackgroundColor { get; set; } = new(0.45f, 0.62f, 0.85f, 1f);

    /// <summary>Width of the view in pixels.</summary>
    public int PixelWidth => Scene.Services.Screen.Width;

    /// <summary>Height of the view in pixels.</summary>
    public int PixelHeight => Scene.Services.Screen.Height;

    /// <summary>Width over height.</summary>
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>The first enabled camera, in scene order, on an active object tagged "MainCamera", or null.</summary>
    public static Camera? Main(Scene.Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FirstMain(roots[i]);
            if (found != null) return found;
        }
        return null;
    }

    private static Camera? FirstMain(SceneObject obj)
    {
        if (!obj.ActiveSelf) return null;
        if (obj.Tag == MainCameraTag)
        {
            var comps = obj.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Camera { Enabled: true, Exists: true } cam) return cam;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FirstMain(children[i].Object);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// The ray from the near plane through a screen point in pixels, whose (0, 0) is the bottom-left pixel
    /// (z of the point is ignored).
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var w = Math.Max(1, PixelWidth);
        var h = Math.Max(1, PixelHeight);
        var ndcX = 2f * screenPoint.X / w - 1f;
        var ndcY = 2f * screenPoint.Y / h - 1f;
        var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        var rotation = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(local, rotation));
        var origin = Transform.Position + Vector3.Transform(local * NearClipPlane, rotation);
        return new Ray(origin, dir);
    }

    /// <summary>The screen point in pixels (bottom-left origin) of a world point, with z its depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        var ndcX = local.X / (local.Z * tan * Aspect);
        var ndcY = local.Y / (local.Z * tan);
        return new Vector3((ndcX + 1) * 0.5f * PixelWidth, (ndcY + 1) * 0.5f * PixelHeight, local.Z);
    }
}
