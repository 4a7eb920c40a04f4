using System.Numerics;
using Raylib_cs;

namespace Outpost.Desktop.Rendering;

/// <summary>
/// The directional light's depth map: a square box of the world around the camera seen along the light,
/// drawn depth-only into a depth texture that the lit pass samples.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    // Half the width of the shadowed box around the player, and how far back along the light it starts.
    private const float HalfSize = 22f;
    private const float Reach = 80f;

    private uint _framebuffer;
    private uint _depth;

    /// <summary>Width and height of the depth texture in texels.</summary>
    public int Size { get; private set; }

    /// <summary>False when the driver refused the depth-only framebuffer; the scene is then drawn without shadows.</summary>
    public bool Usable { get; private set; } = true;

    /// <summary>The depth texture's GL name.</summary>
    public uint DepthTexture => _depth;

    /// <summary>The light's view of the last <see cref="Frame"/>.</summary>
    public Matrix4x4 View { get; private set; }

    /// <summary>The light's projection of the last <see cref="Frame"/>.</summary>
    public Matrix4x4 Projection { get; private set; }

    /// <summary>Makes the depth texture <paramref name="size"/> texels square (a no-op when it already is).</summary>
    public void Resize(int size)
    {
        if (size == Size && _framebuffer != 0) return;
        Release();
        Size = size;
        _framebuffer = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Usable = Rlgl.FramebufferComplete(_framebuffer);
    }

    /// <summary>
    /// Places the light's box for a light shining along <paramref name="lightDirection"/> and a camera at
    /// <paramref name="eye"/> looking along <paramref name="viewDirection"/>; returns the light's view-projection.
    /// </summary>
    public Matrix4x4 Frame(Vector3 lightDirection, Vector3 eye, Vector3 viewDirection)
    {
        var forward = lightDirection.LengthSquared() > 0 ? Vector3.Normalize(lightDirection) : new Vector3(0, -1, 0);
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : new Vector3(0, 1, 0);
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        var flat = new Vector3(viewDirection.X, 0, viewDirection.Z);
        var focus = eye + (flat.LengthSquared() > 0 ? Vector3.Normalize(flat) : Vector3.Zero) * (HalfSize * 0.5f);
        // Moving the box in whole texels keeps shadow edges still while the player walks.
        var texel = 2 * HalfSize / Size;
        var x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        var y = MathF.Round(Vector3.Dot(focus, up) / texel) * texel;
        var z = Vector3.Dot(focus, forward);
        focus = right * x + up * y + forward * z;
        var rotation = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1));
        View = GlMath.View(focus - forward * Reach, rotation);
        Projection = GlMath.Ortho(HalfSize, HalfSize, 0.5f, Reach * 2);
        return View * Projection;
    }

    /// <summary>Starts drawing depth into the map.</summary>
    public void Begin()
    {
        var target = new RenderTexture2D
        {
            Id = _framebuffer,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size },
            Depth = new Texture2D { Id = _depth, Width = Size, Height = Size },
        };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.White);
    }

    /// <summary>Ends drawing into the map.</summary>
    public void End() => Raylib.EndTextureMode();

    /// <inheritdoc/>
    public void Dispose() => Release();

    private void Release()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        _framebuffer = 0;
        _depth = 0;
    }
}
