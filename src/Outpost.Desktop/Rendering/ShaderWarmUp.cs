using Outpost.Host.Scene;
using Raylib_cs;

namespace Outpost.Desktop.Rendering;

/// <summary>
/// Draws a scene into the window's back buffer before its first frame, where it is never shown (the first frame
/// clears it): the software renderer compiles each program for the state it is first drawn in (blending, the textures
/// bound, the target's format), and the renderer uploads meshes and textures and makes its shadow map on first use,
/// all of which would otherwise land in the first frame.
/// </summary>
internal static class ShaderWarmUp
{
    // One drawing leaves a second round of first-time costs (about 10 ms of the first frame's solid pass under llvmpipe);
    // after two the first frame draws its world as fast as any later one.
    private const int Passes = 2;

    /// <summary>Draws <paramref name="scene"/> through <paramref name="renderer"/> as the first frame will, without showing it.</summary>
    public static void Run(SceneRenderer renderer, Scene scene)
    {
        for (var i = 0; i < Passes; i++)
        {
            renderer.Render(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Rlgl.DrawRenderBatchActive();
            // The software renderer rasterises what was drawn only when it must; left queued, that work (and what it
            // compiles on the way) would be done by the first frame's own drawing.
            Gl.Finish();
        }
    }

    /// <summary>
    /// Shows one black frame with a word of the overlay's font drawn black on it: the first picture handed to the display
    /// and the first text drawn set themselves up (about 3 ms and 1 ms), which would otherwise land in the first frame.
    /// The window has shown nothing yet, so black is what the player already sees.
    /// </summary>
    public static void ShowBlank()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Overlay.Text.Draw("Outpost", 0, 0, 20, Color.Black);
        Raylib.EndDrawing();
    }
}
