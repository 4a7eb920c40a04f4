using System.Numerics;
using Raylib_cs;

namespace Outpost.Desktop.Rendering;

/// <summary>
/// An off-screen picture of the 3D view, drawn at a fraction of the window's size and then stretched over it with
/// bilinear filtering, its edges smoothed on the way if asked: the world costs fewer pixels while the HUD on top
/// stays sharp.
/// </summary>
internal sealed class ViewTarget : IDisposable
{
    private RenderTexture2D _target;
    private Shader _smooth;
    private Shader _copy;
    private int _texelLocation = -1;

    /// <summary>Width of the picture in pixels.</summary>
    public int Width => _target.Texture.Width;

    /// <summary>Height of the picture in pixels.</summary>
    public int Height => _target.Texture.Height;

    /// <summary>Starts drawing into a picture of <paramref name="width"/> × <paramref name="height"/> pixels (made again when the size changes).</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || Width != width || Height != height)
        {
            ReleaseTarget();
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>
    /// Ends drawing into the picture and stretches it over the window's <paramref name="width"/> × <paramref name="height"/>
    /// pixels, smoothing its edges when <paramref name="smooth"/>.
    /// </summary>
    public void End(int width, int height, bool smooth)
    {
        Raylib.EndTextureMode();
        if (smooth)
        {
            if (_smooth.Id == 0)
            {
                _smooth = Raylib.LoadShaderFromMemory(null, Shaders.EdgeSmoothFragment);
                _texelLocation = Raylib.GetShaderLocation(_smooth, "texel");
            }
            Raylib.BeginShaderMode(_smooth);
            Raylib.SetShaderValue(_smooth, _texelLocation, new Vector2(1f / Width, 1f / Height), ShaderUniformDataType.Vec2);
        }
        else
        {
            // The default program also multiplies by a tint and the vertex colour: a third of the copy's time on a
            // software renderer, for a picture that is copied as it is.
            if (_copy.Id == 0) _copy = Raylib.LoadShaderFromMemory(null, Shaders.PlainCopyFragment);
            Raylib.BeginShaderMode(_copy);
        }
        // Copied, not blended: see-through surfaces leave their alpha in the picture, and the window under it holds nothing.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        ReleaseTarget();
        if (_smooth.Id != 0) Raylib.UnloadShader(_smooth);
        if (_copy.Id != 0) Raylib.UnloadShader(_copy);
        _smooth = default;
        _copy = default;
    }

    private void ReleaseTarget()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
