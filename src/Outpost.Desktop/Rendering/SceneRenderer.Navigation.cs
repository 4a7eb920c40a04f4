/*
 * Overlays navigation data on the scene while the physics world's DrawColliders is on; without a
 * physics or navigation world it draws nothing. Surface outlines are depth-tested, so the scene
 * can hide them, while agents' paths show through everything. It runs inside Render's world pass
 * and leaves the depth test on for what follows.
 */
using System.Numerics;
using Outpost.Host.Navigation;
using Outpost.Host.Physics;
using Raylib_cs;

namespace Outpost.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    private static readonly Color SurfaceEdge = new(40, 210, 235, 255);
    private static readonly Color PathLine = new(255, 150, 30, 255);
    private readonly List<NavMeshAgent> _agents = new();

    // With the collider wires (F5): the edges of the ground each navigation surface lets an agent stand on,
    // and every agent's path ahead, its corners marked.
    private void DrawNavigation(Outpost.Host.Scene.Scene scene)
    {
        if (scene.GetSystem<PhysicsWorld>() is not { DrawColliders: true }) return;
        var nav = scene.GetSystem<NavigationWorld>();
        if (nav == null) return;
        var surfaces = nav.Surfaces;
        for (var s = 0; s < surfaces.Count; s++)
        {
            var outline = surfaces[s].Outline;
            // Points are taken in pairs, 0 to 1, then 2 to 3; an odd last point is skipped.
            for (var i = 0; i + 1 < outline.Count; i += 2) Raylib.DrawLine3D(outline[i], outline[i + 1], SurfaceEdge);
        }

        _agents.Clear();
        scene.FindComponents(_agents);
        // Without this flush the queued outlines would also be drawn with the depth test off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        var lift = new Vector3(0, 0.05f, 0);
        for (var a = 0; a < _agents.Count; a++)
        {
            var agent = _agents[a];
            var corners = agent.PathCorners;
            // Starting at the agent makes the first segment its way to the next corner; with no
            // corners nothing is drawn.
            var from = agent.Transform.Position + lift;
            for (var i = 0; i < corners.Count; i++)
            {
                var to = corners[i] + lift;
                Raylib.DrawLine3D(from, to, PathLine);
                Raylib.DrawLine3D(to, to + new Vector3(0, 0.4f, 0), PathLine);
                from = to;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}
