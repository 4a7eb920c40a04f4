using System.Numerics;
using Outpost.Host.Physics;
using Outpost.Host.Scene;
using Raylib_cs;

namespace Outpost.Desktop.Rendering;

// Particles: each live particle of every active particle system is a quad facing the camera, textured with a
// soft round spot and blended over the scene after the see-through surfaces. They are depth-tested against the
// scene but write no depth, so the order among them does not show.
internal sealed partial class SceneRenderer
{
    private const int ParticleQuadsPerBatch = 1024;
    private const int ParticleSpotSize = 32;

    private readonly List<ParticleSystem> _particleSystems = new();
    private Texture2D _particleSpot;

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticlesDrawn { get; private set; }

    private void DrawParticles(Scene scene, Vector3 right, Vector3 up)
    {
        ParticlesDrawn = 0;
        _particleSystems.Clear();
        scene.FindComponents(_particleSystems);
        if (_particleSystems.Count == 0) return;
        if (_particleSpot.Id == 0) _particleSpot = LoadParticleSpot();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var s = 0; s < _particleSystems.Count; s++)
        {
            var system = _particleSystems[s];
            if (!system.IsActiveAndEnabled) continue;
            var particles = system.Particles;
            for (var start = 0; start < particles.Length; start += ParticleQuadsPerBatch)
            {
                var count = Math.Min(ParticleQuadsPerBatch, particles.Length - start);
                // Room for the whole run up front: a batch flushed in the middle of Begin/End loses its texture.
                Rlgl.CheckRenderBatchLimit(count * 4);
                Rlgl.SetTexture(_particleSpot.Id);
                Rlgl.Begin(DrawMode.Quads);
                for (var i = start; i < start + count; i++) Quad(system, particles[i], right, up);
                Rlgl.End();
                Rlgl.SetTexture(0);
                ParticlesDrawn += count;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(ParticleSystem system, in Particle p, Vector3 right, Vector3 up)
    {
        var half = system.SizeOf(p) * 0.5f;
        var c = ToColor(system.ColorOf(p));
        var r = right * half;
        var u = up * half;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(p.Position - r - u, 0, 1);
        Corner(p.Position + r - u, 1, 1);
        Corner(p.Position + r + u, 1, 0);
        Corner(p.Position - r + u, 0, 0);
    }

    private static void Corner(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static Texture2D LoadParticleSpot()
    {
        var image = Raylib.GenImageGradientRadial(ParticleSpotSize, ParticleSpotSize, 0.3f, Color.White, new Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private void UnloadParticles()
    {
        if (_particleSpot.Id != 0) Raylib.UnloadTexture(_particleSpot);
    }
}
