using System.Runtime.InteropServices;

namespace Outpost.Desktop.Rendering;

/// <summary>The OpenGL calls raylib does not reach, made on the OpenGL library itself.</summary>
internal static partial class Gl
{
    private static bool _missing;

    /// <summary>
    /// Waits until everything drawn so far is done (with a software renderer, the frame's pixel work), so it can be
    /// timed apart from the hand-over to the display; does nothing where the library cannot be reached.
    /// </summary>
    public static void Finish()
    {
        if (_missing) return;
        try
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            glFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
