using Outpost.Host.Scene;
using Raylib_cs;

namespace Outpost.Desktop.Rendering;

/// <summary>
/// Draws a scene once into the window's back buffer before its first frame, where it is never shown (the first frame
/// clears it): the software renderer compiles each program for the state it is first drawn in (blending, the textures
/// bound, the target's format), and the renderer uploads meshes and textures and makes its shadow map on first use,
/// all of which would otherwise land in the first frame.
/// </summary>
internal static class ShaderWarmUp
{
    /// <summary>Draws <paramref name="scene"/> through <paramref name="renderer"/> as the first frame will, without showing it.</summary>
    public static void Run(SceneRenderer renderer, Scene scene)
    {
        renderer.Render(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
    }
}
