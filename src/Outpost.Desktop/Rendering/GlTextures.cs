using System.Runtime.InteropServices;

namespace Outpost.Desktop.Rendering;

/// <summary>The few texture settings raylib does not reach, set through the OpenGL library itself.</summary>
internal static partial class GlTextures
{
    private const uint Texture2D = 0x0DE1;
    private const uint CompareMode = 0x884C;
    private const int CompareRefToTexture = 0x884E;
    private const uint CompareFunc = 0x884D;
    private const int LessOrEqual = 0x0203;

    /// <summary>
    /// Makes depth texture <paramref name="id"/> compare on sampling (a shadow sampler: 1 where the reference is
    /// nearer or level, 0 behind), so that one linear sample weighs four texels' answers. False when the OpenGL
    /// library cannot be reached this way.
    /// </summary>
    public static bool EnableCompare(uint id)
    {
        try
        {
            glBindTexture(Texture2D, id);
            glTexParameteri(Texture2D, CompareMode, CompareRefToTexture);
            glTexParameteri(Texture2D, CompareFunc, LessOrEqual);
            glBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(uint target, uint name, int value);
}
