using System.Numerics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;
using Raylib_cs;
using HostCamera = Outpost.Host.Platform.Camera;
using HostMaterial = Outpost.Host.Platform.Material;

namespace Outpost.Desktop.Rendering;

/// <summary>
/// Draws a scene through its main camera: every mesh renderer, sub-mesh n with shared material n (its colour times
/// its texture, if any), lit by the directional light (with shadows from a depth-only pass) plus ambient, point and
/// spot lights, then the particles as camera-facing blended quads, and the frame's debug lines and wire shapes on top.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 10;
    // Objects whose bounds span less than this fraction of their distance are left out on the low-detail path.
    private const float SmallAngle = 0.004f;
    private const float FarAngle = 0.06f;

    private readonly MeshCache _meshes = new();
    private readonly ViewTarget _view = new();
    private readonly TextureCache _textures = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<Blended> _blended = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Vector4[] _pointPositionRange = new Vector4[Shaders.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[Shaders.MaxPointLights];
    private readonly Vector4[] _pointCone = new Vector4[Shaders.MaxPointLights];
    private readonly float[] _pointScore = new float[Shaders.MaxPointLights];
    private readonly Light?[] _pointLight = new Light?[Shaders.MaxPointLights];
    private Shader _lit;
    private Shader _depth;
    private Raylib_cs.Material _litMaterial;
    // Raylib's 1 × 1 white texture: untextured materials sample it, so their colour is drawn as it is.
    private Texture2D _white;
    private Raylib_cs.Material _depthMaterial;
    private ShadowMap? _shadow;
    private Locations _loc;

    private readonly record struct Blended(int Renderer, int Part, float Distance, int Lights);

    private readonly record struct Opaque(int Renderer, int Part, float Distance, int Lights, bool LowDetail);

    private readonly List<Opaque> _opaque = new();

    private struct Locations
    {
        public int Emission, Ambient, SunDirection, SunColor, ShadowMap, ShadowSize,
            PointPositionRange, PointColor, PointCone, LightViewProjection, Tiling, Scroll, Wave, Time, Eye, FogColor, FogRange;
    }

    public SceneRenderer()
    {
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        var first = new LitVariant(0, ShadowReads.None, false, false);
        LoadVariant(first);
        _lit = _variants[first.Index];
        _loc = _variantLocations[first.Index];
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _white = _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
    }

    /// <summary>How much is drawn.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.High;

    /// <summary>
    /// The share of the target's width and height the 3D view is drawn at (0.4 to 1); below 1 it is drawn off screen
    /// and stretched over the target.
    /// </summary>
    public float ViewScale { get; set; } = 1f;

    /// <summary>Whether the finished view's edges are smoothed (anti-aliasing) as it is put on the target.</summary>
    public bool SmoothEdges { get; set; }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Renderers left out in the last frame (outside the view, or too small to see).</summary>
    public int Culled { get; private set; }

    /// <summary>Triangles drawn in the last frame, shadows included.</summary>
    public int Triangles { get; private set; }

    /// <summary>Whether the last frame had a camera to draw through.</summary>
    public bool HadCamera { get; private set; }

    /// <summary>Draws <paramref name="scene"/> into the current target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Render(Scene scene, int width, int height)
    {
        Drawn = 0;
        Culled = 0;
        Triangles = 0;
        var camera = HostCamera.Main(scene);
        HadCamera = camera != null;
        if (camera == null)
        {
            Raylib.ClearBackground(new Color(20, 22, 28, 255));
            return;
        }
        _textures.Log = scene.Log;

        _renderers.Clear();
        scene.FindComponents(_renderers);
        _lights.Clear();
        scene.FindComponents(_lights);
        var sun = FindSun(scene);

        var aspect = height > 0 ? (float)width / height : 1f;
        var ct = camera.Transform;
        var eye = ct.Position;
        var view = GlMath.View(eye, ct.Rotation);
        var near = MathF.Max(camera.NearClipPlane, 0.01f);
        var far = MathF.Max(camera.FarClipPlane, near + 0.1f);
        var fov = Math.Clamp(camera.FieldOfView, 1f, 179f);
        var projection = GlMath.Perspective(fov, aspect, near, far);

        var shadowReads = ShadowReads.None;
        var lightViewProjection = Matrix4x4.Identity;
        var scale = Math.Clamp(ViewScale, ViewScaler.Smallest, 1f);
        if (sun is { Shadows: true } && (_shadow == null || _shadow.Usable))
        {
            _shadow ??= new ShadowMap();
            // A view drawn at a lower resolution gets a coarser shadow map too: its pixels could not show the finer one.
            _shadow.Resize(scale < 0.75f ? 512 : 1024);
            lightViewProjection = _shadow.Frame(sun.Transform.Forward, eye, ct.Forward);
            Triangles += DrawShadowCasters(lightViewProjection);
            shadowReads = Quality == RenderQuality.High ? ShadowReads.Soft : ShadowReads.Hard;
        }

        var scaled = (scale < 0.999f || SmoothEdges) && width > 1 && height > 1;
        if (scaled) _view.Begin(Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
        Raylib.ClearBackground(ToColor(camera.BackgroundColor));

        _frame++;
        // Low detail keeps the fog too: without it the ground ends in a visible edge against the sky, and it costs only
        // a smoothstep and a mix a pixel.
        var fog = scene.Render.Fog is { } f && f.End > f.Start;
        _frameUniforms = (scene, sun, eye, shadowReads, fog, lightViewProjection, camera);
        GlMath.FrustumPlanes(view * projection, _planes);

        BeginWorld(view, projection);
        if (shadowReads != ShadowReads.None)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadow!.DepthTexture);
        }
        // Solid surfaces replace what is behind them: blending them would only cost a read of every pixel they cover.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawOpaque(eye);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (scene.Render.Sky is { } sky) SkyPass.Draw(sky, sun, ct, fov, aspect, far);
        DrawBlended();
        if (shadowReads != ShadowReads.None)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        DrawParticles(scene, ct.Right, ct.Up);
        DrawColliders2D(scene);
        DrawNavigation(scene);
        DrawDebug(scene.Services.Debug);
        EndWorld();
        if (scaled) _view.End(width, height, SmoothEdges);
        _meshes.EndFrame();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _view.Dispose();
        _shadow?.Dispose();
        UnloadParticles();
        foreach (var v in _variants)
            if (v.Id != 0) Raylib.UnloadShader(v);
        Raylib.UnloadShader(_depth);
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
    }

    private Light? FindSun(Scene scene)
    {
        var chosen = scene.Render.Sun;
        if (chosen is { IsActiveAndEnabled: true, Type: LightType.Directional }) return chosen;
        return FirstDirectional();
    }

    private Light? FirstDirectional()
    {
        for (var i = 0; i < _lights.Count; i++)
            if (_lights[i] is { Enabled: true, Type: LightType.Directional } l) return l;
        return null;
    }

    private void SetLighting(Scene scene, Light? sun, Vector3 eye, in Matrix4x4 lightViewProjection)
    {
        var ambient = scene.Render.AmbientColor;
        SetVec3(_loc.Ambient, new Vector3(ambient.X, ambient.Y, ambient.Z));
        if (sun != null)
        {
            SetVec3(_loc.SunDirection, Vector3.Normalize(sun.Transform.Forward));
            var c = sun.Color * sun.Intensity;
            SetVec3(_loc.SunColor, new Vector3(c.X, c.Y, c.Z));
        }
        else
        {
            SetVec3(_loc.SunDirection, new Vector3(0, -1, 0));
            SetVec3(_loc.SunColor, Vector3.Zero);
        }
        SetInt(_loc.ShadowMap, ShadowSlot);
        SetFloat(_loc.ShadowSize, _shadow?.Size ?? 1f);
        Raylib.SetShaderValueMatrix(_lit, _loc.LightViewProjection, GlMath.ToRaylib(lightViewProjection));

        // The lights nearest the eye (less their reach) light the view; the rest wait until the player comes closer.
        var max = Quality == RenderQuality.High ? Shaders.MaxPointLights : 4;
        var count = 0;
        for (var i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (!l.Enabled || l.Type == LightType.Directional || l.Range <= 0) continue;
            var score = Vector3.Distance(l.Transform.Position, eye) - l.Range;
            var at = count;
            while (at > 0 && _pointScore[at - 1] > score) at--;
            if (at >= max) continue;
            var last = Math.Min(count, max - 1);
            for (var j = last; j > at; j--)
            {
                _pointScore[j] = _pointScore[j - 1];
                _pointLight[j] = _pointLight[j - 1];
            }
            _pointScore[at] = score;
            _pointLight[at] = l;
            if (count < max) count++;
        }
        for (var i = 0; i < count; i++)
        {
            var l = _pointLight[i]!;
            _pointPositionRange[i] = new Vector4(l.Transform.Position, l.Range);
            var c = l.Color * l.Intensity;
            _pointColor[i] = new Vector3(c.X, c.Y, c.Z);
            _pointCone[i] = l.Type == LightType.Spot
                ? new Vector4(Vector3.Normalize(l.Transform.Forward), MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f))
                : new Vector4(0, 0, 1, -2);
        }
        Array.Clear(_pointLight);
        _chosenLights = count;
    }

    private void SetAtmosphere(Scene scene, HostCamera camera, Vector3 eye, bool fogged)
    {
        SetFloat(_loc.Time, scene.Clock.Time);
        SetVec3(_loc.Eye, eye);
        var render = scene.Render;
        if (!fogged || render.Fog is not { } fog) return;
        var c = fog.Color ?? render.Sky?.Horizon ?? camera.BackgroundColor;
        SetVec3(_loc.FogColor, new Vector3(c.X, c.Y, c.Z));
        Raylib.SetShaderValue(_lit, _loc.FogRange, new Vector2(fog.Start, fog.End), ShaderUniformDataType.Vec2);
    }

    private void DrawOpaque(Vector3 eye)
    {
        _blended.Clear();
        _opaque.Clear();
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Enabled || r.Mesh is not { } mesh || mesh.SubMeshCount == 0) continue;
            var bounds = r.WorldBounds;
            if (!GlMath.Intersects(_planes, bounds.Center, bounds.Extents) || TooSmall(bounds, eye))
            {
                Culled++;
                continue;
            }
            Drawn++;
            var far = Far(bounds, eye);
            var parts = far ? _meshes.GetLowDetail(mesh) : _meshes.Get(mesh);
            var lights = LightsReaching(bounds, WavePad(r));
            var distance = Vector3.DistanceSquared(bounds.Center, eye);
            for (var s = 0; s < parts.Length; s++)
            {
                var m = MaterialOf(r, s);
                // See-through surfaces wait until everything solid is drawn, then go far to near.
                if (m != null && m.Color.W < 0.999f) _blended.Add(new Blended(i, s, distance, lights));
                else _opaque.Add(new Opaque(i, s, distance, lights, far));
            }
        }
        // Solid surfaces go near to far, so that the depth test spares the shading of what is hidden behind them.
        _opaque.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Renderer != b.Renderer ? a.Renderer.CompareTo(b.Renderer) : a.Part.CompareTo(b.Part));
        for (var i = 0; i < _opaque.Count; i++)
        {
            var o = _opaque[i];
            var r = _renderers[o.Renderer];
            var parts = o.LowDetail ? _meshes.GetLowDetail(r.Mesh!) : _meshes.Get(r.Mesh!);
            DrawPart(parts[o.Part], MaterialOf(r, o.Part), GlMath.ToRaylib(r.Transform.LocalToWorld), o.Lights);
        }
    }

    private void DrawBlended()
    {
        if (_blended.Count == 0) return;
        _blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _blended.Count; i++)
        {
            var b = _blended[i];
            var r = _renderers[b.Renderer];
            DrawPart(_meshes.Get(r.Mesh!)[b.Part], MaterialOf(r, b.Part), GlMath.ToRaylib(r.Transform.LocalToWorld), b.Lights);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // A sub-mesh without its own material takes the last one; a renderer without materials draws magenta.
    private static HostMaterial? MaterialOf(MeshRenderer r, int part)
    {
        var materials = r.SharedMaterials;
        return materials.Length == 0 ? null : materials[Math.Min(part, materials.Length - 1)];
    }

    private void DrawPart(in Raylib_cs.Mesh part, HostMaterial? m, in Matrix4x4 model, int lights)
    {
        if (part.VertexCount == 0) return;
        var albedo = _litMaterial.Maps + (int)MaterialMapIndex.Albedo;
        var textured = false;
        if (m == null)
        {
            albedo->Color = new Color(255, 0, 255, 255);
            albedo->Texture = _white;
        }
        else if (m.MainTexture is { } texture && (Quality == RenderQuality.Low || _textures.TryGet(texture, out _)))
        {
            // Low detail samples no texture: the surface takes the texture's average colour, which looks the same from afar.
            Texture2D gpu = default;
            textured = Quality == RenderQuality.High && _textures.TryGet(texture, out gpu);
            albedo->Color = ToColor(textured ? m.Color : m.Color * _textures.MeanOf(texture));
            albedo->Texture = textured ? gpu : _white;
        }
        else
        {
            albedo->Color = ToColor(m.Color);
            albedo->Texture = _white;
        }
        UseLights(lights, textured);
        SetVec4(_loc.Emission, m?.Emission ?? Vector4.Zero);
        Raylib.SetShaderValue(_lit, _loc.Tiling, m?.Tiling ?? Vector2.One, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_lit, _loc.Scroll, m?.Scroll ?? Vector2.Zero, ShaderUniformDataType.Vec2);
        SetFloat(_loc.Wave, m?.Wave ?? 0f);
        Raylib.DrawMesh(part, _litMaterial, model);
        Triangles += part.TriangleCount;
    }

    // On the low-detail path objects that cover little of the view are drawn with coarser meshes.
    private bool Far(in Bounds bounds, Vector3 eye) =>
        Quality == RenderQuality.Low && bounds.Extents.Length() < Vector3.Distance(bounds.Center, eye) * FarAngle;

    private bool TooSmall(in Bounds bounds, Vector3 eye)
    {
        if (Quality != RenderQuality.Low) return false;
        var distance = Vector3.Distance(bounds.Center, eye);
        return distance > 1 && bounds.Extents.Length() < distance * SmallAngle;
    }

    private int DrawShadowCasters(in Matrix4x4 lightViewProjection)
    {
        var shadow = _shadow!;
        GlMath.FrustumPlanes(lightViewProjection, _planes);
        var triangles = 0;
        shadow.Begin();
        BeginWorld(shadow.View, shadow.Projection);
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Enabled || !r.CastShadows || r.Mesh is not { } mesh || mesh.SubMeshCount == 0) continue;
            var bounds = r.WorldBounds;
            if (!GlMath.Intersects(_planes, bounds.Center, bounds.Extents)) continue;
            var model = GlMath.ToRaylib(r.Transform.LocalToWorld);
            var parts = _meshes.Get(mesh);
            for (var s = 0; s < parts.Length; s++)
            {
                // See-through surfaces (glass, mist) let the sun through.
                if (parts[s].VertexCount == 0 || MaterialOf(r, s) is { Color.W: < 0.999f }) continue;
                Raylib.DrawMesh(parts[s], _depthMaterial, model);
                triangles += parts[s].TriangleCount;
            }
        }
        EndWorld();
        shadow.End();
        return triangles;
    }

    private static void BeginWorld(in Matrix4x4 view, in Matrix4x4 projection)
    {
        // Raylib's 3D mode saves and restores its matrices and switches the depth test on; the matrices
        // themselves are ours.
        Raylib.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, new Vector3(0, 1, 0), 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlMath.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GlMath.ToRaylib(view));
        Rlgl.SetCullFace(GlMath.FrontFacesAreClockwise ? 0 : 1);
    }

    private static void EndWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec3);
    private void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec4);
    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Float);
    private void SetInt(int loc, int v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Int);

    /// <summary>A colour of four floats in [0, 1] as raylib's bytes.</summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(MathF.Round(c.X * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.Y * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.Z * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.W * 255), 0, 255));
}
