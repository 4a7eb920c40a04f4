using System.Numerics;
using Outpost.Host.Platform;
using Raylib_cs;

namespace Outpost.Desktop.Rendering;

// Each draw is lit only by the chosen point and spot lights whose reach touches its bounds: a light fades to exactly
// nothing at its range, so the picture is the same, and the software renderer does not run the light loop for
// surfaces no light reaches.
internal sealed unsafe partial class SceneRenderer
{
    private int _chosenLights;
    private int _uploadedMask = -1;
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

    /// <summary>Hands the lights of <paramref name="mask"/> to the lit shader, in their chosen order, unless they are there already.</summary>
    private void UseLights(int mask)
    {
        if (mask == _uploadedMask) return;
        _uploadedMask = mask;
        var n = 0;
        for (var i = 0; i < _chosenLights; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _drawPositionRange[n] = _pointPositionRange[i];
            _drawColor[n] = _pointColor[i];
            _drawCone[n] = _pointCone[i];
            n++;
        }
        SetInt(_loc.PointCount, n);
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
