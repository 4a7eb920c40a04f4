using System.Numerics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;
using Raylib_cs;
using HostCamera = Outpost.Host.Platform.Camera;

namespace Outpost.Desktop.Rendering;

// Each draw is lit only by the chosen point and spot lights whose reach touches its bounds: a light fades to exactly
// nothing at its range, so the picture is the same. The lit shader comes in one variant per number of lights, each
// with its lights written out: the software renderer pays for every slot of a loop, used or not.
internal sealed unsafe partial class SceneRenderer
{
    private int _chosenLights;
    private readonly Shader[] _variants = new Shader[LitVariant.Count];
    private readonly Locations[] _variantLocations = new Locations[LitVariant.Count];
    private readonly int[] _variantFrame = new int[LitVariant.Count];
    private readonly int[] _variantMask = new int[LitVariant.Count];
    private int _frame;
    private (Scene Scene, Light? Sun, Vector3 Eye, ShadowReads Shadow, bool Fog, Matrix4x4 LightViewProjection, HostCamera Camera) _frameUniforms;

    private void LoadVariant(LitVariant variant)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(variant));
        var index = variant.Index;
        _variants[index] = shader;
        _variantMask[index] = -1;
        _variantLocations[index] = new Locations
        {
            Emission = Raylib.GetShaderLocation(shader, "emission"),
            Ambient = Raylib.GetShaderLocation(shader, "ambient"),
            SunDirection = Raylib.GetShaderLocation(shader, "sunDirection"),
            SunColor = Raylib.GetShaderLocation(shader, "sunColor"),
            ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap"),
            ShadowSize = Raylib.GetShaderLocation(shader, "shadowSize"),
            PointPositionRange = Raylib.GetShaderLocation(shader, "pointPositionRange"),
            PointColor = Raylib.GetShaderLocation(shader, "pointColor"),
            PointCone = Raylib.GetShaderLocation(shader, "pointCone"),
            LightViewProjection = Raylib.GetShaderLocation(shader, "lightViewProjection"),
            Tiling = Raylib.GetShaderLocation(shader, "tiling"),
            Scroll = Raylib.GetShaderLocation(shader, "scroll"),
            Wave = Raylib.GetShaderLocation(shader, "wave"),
            Time = Raylib.GetShaderLocation(shader, "time"),
            Eye = Raylib.GetShaderLocation(shader, "eye"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            FogRange = Raylib.GetShaderLocation(shader, "fogRange"),
        };
    }

    /// <summary>Gives the current variant this frame's lighting and atmosphere.</summary>
    private void UploadFrameUniforms()
    {
        var f = _frameUniforms;
        SetLighting(f.Scene, f.Sun, f.Eye, f.LightViewProjection);
        SetAtmosphere(f.Scene, f.Camera, f.Eye, f.Fog);
    }

    /// <summary>Makes <paramref name="variant"/> the program drawn with, bringing its frame uniforms up to date; returns its index.</summary>
    private int SelectVariant(LitVariant variant)
    {
        var index = variant.Index;
        if (_variants[index].Id == 0) LoadVariant(variant);
        _lit = _variants[index];
        _loc = _variantLocations[index];
        _litMaterial.Shader = _lit;
        if (_variantFrame[index] == _frame) return index;
        _variantFrame[index] = _frame;
        _variantMask[index] = -1;
        UploadFrameUniforms();
        return index;
    }
    private readonly Vector4[] _drawPositionRange = new Vector4[Shaders.MaxPointLights];
    private readonly Vector3[] _drawColor = new Vector3[Shaders.MaxPointLights];
    private readonly Vector4[] _drawCone = new Vector4[Shaders.MaxPointLights];

    /// <summary>Which of the chosen lights reach a box around <paramref name="bounds"/> grown by <paramref name="pad"/>: bit i for light i.</summary>
    private int LightsReaching(in Bounds bounds, float pad)
    {
        var mask = 0;
        var min = bounds.Center - bounds.Extents - new Vector3(pad);
        var max = bounds.Center + bounds.Extents + new Vector3(pad);
        for (var i = 0; i < _chosenLights; i++)
        {
            var pr = _pointPositionRange[i];
            var centre = new Vector3(pr.X, pr.Y, pr.Z);
            var nearest = Vector3.Clamp(centre, min, max);
            if (Vector3.DistanceSquared(nearest, centre) < pr.W * pr.W) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>
    /// Selects the program for the lights of <paramref name="mask"/> and a surface <paramref name="textured"/> or not,
    /// and hands it the lights in their chosen order, unless they are there already.
    /// </summary>
    private void UseLights(int mask, bool textured)
    {
        var lights = System.Numerics.BitOperations.PopCount((uint)mask);
        var f = _frameUniforms;
        var index = SelectVariant(new LitVariant(lights, f.Shadow, textured, f.Fog));
        if (mask == _variantMask[index]) return;
        _variantMask[index] = mask;
        var n = 0;
        for (var i = 0; i < _chosenLights; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _drawPositionRange[n] = _pointPositionRange[i];
            _drawColor[n] = _pointColor[i];
            _drawCone[n] = _pointCone[i];
            n++;
        }
        if (n == 0) return;
        fixed (Vector4* pr = _drawPositionRange) Raylib.SetShaderValueV(_lit, _loc.PointPositionRange, pr, ShaderUniformDataType.Vec4, n);
        fixed (Vector3* pc = _drawColor) Raylib.SetShaderValueV(_lit, _loc.PointColor, pc, ShaderUniformDataType.Vec3, n);
        fixed (Vector4* cone = _drawCone) Raylib.SetShaderValueV(_lit, _loc.PointCone, cone, ShaderUniformDataType.Vec4, n);
    }

    /// <summary>How far a renderer's waving materials may move its vertices out of its mesh's bounds, in world units.</summary>
    private static float WavePad(MeshRenderer r)
    {
        var wave = 0f;
        var materials = r.SharedMaterials;
        for (var i = 0; i < materials.Length; i++)
            if (materials[i] != null) wave = MathF.Max(wave, MathF.Abs(materials[i].Wave));
        if (wave == 0) return 0;
        var s = r.Transform.LossyScale;
        return wave * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }
}
