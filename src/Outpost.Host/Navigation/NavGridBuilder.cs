using System.Numerics;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Host.Navigation;

/// <summary>The settings a navigation surface is built with.</summary>
internal readonly record struct NavBuildSettings(
    Bounds Volume, float CellSize, float AgentHeight, float MaxSlope, float StepHeight, int LayerMask);

/// <summary>
/// Builds a <see cref="NavGrid"/> from the static colliders of a physics world: a ray down each column finds
/// the surfaces in it; a surface is walkable when it is no steeper than the slope limit and nothing static
/// stands in the agent's height above it. Neighbouring surfaces are linked when the step between them is
/// no higher than the step height, and every node's clearance is its distance to the nearest edge.
/// </summary>
internal static class NavGridBuilder
{
    // A thin probe finds solids above a surface; it starts a little above it so that it clears the surface
    // itself, and the slope under it, without missing a low kerb.
    private const float ProbeRadius = 0.04f;

    // Storeys one column may hold; more are not looked for.
    private const int MaxLevels = 16;

    public static NavGrid Build(PhysicsWorld world, in NavBuildSettings s)
    {
        var cell = s.CellSize;
        var min = s.Volume.Min;
        var max = s.Volume.Max;
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cell));
        var cosSlope = MathF.Cos(Math.Clamp(s.MaxSlope, 0f, 89.9f) * (MathF.PI / 180f));
        var probeLift = 0.02f + ProbeRadius * MathF.Tan(Math.Clamp(s.MaxSlope, 0f, 80f) * (MathF.PI / 180f));
        var top = max.Y + 0.01f;

        var columnStart = new int[width * depth + 1];
        var heights = new List<float>();
        var gradients = new List<Vector2>();
        var hits = new List<HitRecord>();
        var overlaps = new List<Collider>();
        world.SyncForQueries();

        for (var j = 0; j < depth; j++)
        {
            for (var i = 0; i < width; i++)
            {
                columnStart[j * width + i] = heights.Count;
                var x = min.X + (i + 0.5f) * cell;
                var z = min.Z + (j + 0.5f) * cell;
                // A mesh reports only its nearest triangle to one ray, so each surface found starts the next ray
                // just below it: the ray then starts inside (or behind) what it found and sees what lies under it.
                var from = top;
                var last = float.PositiveInfinity;
                for (var level = 0; level < MaxLevels; level++)
                {
                    if (!HighestStatic(world, hits, new Vector3(x, from, z), from - min.Y + 0.01f, s.LayerMask, out var y, out var n)) break;
                    from = y - 0.005f;
                    if (n.Y < cosSlope || last - y < 1e-3f) continue;
                    if (Blocked(world, overlaps, new Vector3(x, y, z), probeLift, s)) continue;
                    heights.Add(y);
                    gradients.Add(new Vector2(-n.X / n.Y, -n.Z / n.Y));
                    last = y;
                }
            }
        }
        columnStart[width * depth] = heights.Count;

        var count = heights.Count;
        var links = new int[count * 8];
        Array.Fill(links, -1);
        var clearance = new float[count];
        var grid = new NavGrid(min.X, min.Z, cell, width, depth, columnStart, heights.ToArray(), gradients.ToArray(), links, clearance);
        Link(grid, s.StepHeight);
        MeasureClearance(grid);
        return grid;
    }

    /// <summary>Colliders that never move take part; bodies, controllers and what agents carry do not.</summary>
    internal static bool IsStatic(Collider c) =>
        c is not CharacterController && c.AttachedRigidBody == null && c.Object.GetComponentInParent<NavMeshAgent>() == null;

    private static bool HighestStatic(PhysicsWorld world, List<HitRecord> hits, Vector3 from, float reach, int mask, out float y, out Vector3 normal)
    {
        y = float.NegativeInfinity;
        normal = default;
        world.RaycastAll(from, new Vector3(0, -1, 0), hits, reach, mask, TriggerInteraction.ignore);
        for (var k = 0; k < hits.Count; k++)
        {
            var h = hits[k];
            if (h.Point.Y <= y || !IsStatic(h.Collider!)) continue;
            y = h.Point.Y;
            normal = h.Normal;
        }
        return !float.IsNegativeInfinity(y);
    }

    private static bool Blocked(PhysicsWorld world, List<Collider> overlaps, Vector3 ground, float lift, in NavBuildSettings s)
    {
        var bottom = ground + new Vector3(0, lift + ProbeRadius, 0);
        var upper = ground + new Vector3(0, MathF.Max(s.AgentHeight - ProbeRadius, lift + ProbeRadius), 0);
        world.OverlapCapsule(bottom, upper, ProbeRadius, overlaps, s.LayerMask, TriggerInteraction.ignore);
        for (var k = 0; k < overlaps.Count; k++)
            if (IsStatic(overlaps[k])) return true;
        return false;
    }

    private static void Link(NavGrid g, float stepHeight)
    {
        for (var c = 0; c < g.Width * g.Depth; c++)
        {
            var ci = c % g.Width;
            var cj = c / g.Width;
            for (var a = g.ColumnStart[c]; a < g.ColumnStart[c + 1]; a++)
            {
                var pa = g.NodePosition(a);
                // The four forward directions; each link is made both ways.
                for (var dir = 0; dir < 8; dir++)
                {
                    if (dir is 2 or 3 or 6 or 7) continue;
                    var ni = ci + NavGrid.DirX[dir];
                    var nj = cj + NavGrid.DirZ[dir];
                    if ((uint)ni >= (uint)g.Width || (uint)nj >= (uint)g.Depth) continue;
                    var nc = nj * g.Width + ni;
                    var best = -1;
                    var bestRise = stepHeight;
                    for (var b = g.ColumnStart[nc]; b < g.ColumnStart[nc + 1]; b++)
                    {
                        var pb = g.NodePosition(b);
                        // A slope rises between cell centres; what counts is the step left over after its plane.
                        var rise = MathF.Min(MathF.Abs(pb.Y - pa.Y),
                            MathF.Min(MathF.Abs(pb.Y - g.HeightAt(a, pb.X, pb.Z)), MathF.Abs(pa.Y - g.HeightAt(b, pa.X, pa.Z))));
                        if (rise <= bestRise)
                        {
                            best = b;
                            bestRise = rise;
                        }
                    }
                    if (best < 0) continue;
                    var back = NavGrid.Opposite(dir);
                    if (g.Links[best * 8 + back] >= 0) continue;
                    g.Links[a * 8 + dir] = best;
                    g.Links[best * 8 + back] = a;
                }
            }
        }
    }

    /// <summary>Clearance by a shortest-path sweep from the nodes at an edge (a link missing) over the links.</summary>
    private static void MeasureClearance(NavGrid g)
    {
        var n = g.NodeCount;
        var queue = new PriorityQueue<int, float>();
        var diagonal = g.CellSize * MathF.Sqrt(2f);
        for (var a = 0; a < n; a++)
        {
            var edge = false;
            for (var d = 0; d < 8 && !edge; d++) edge = g.Links[a * 8 + d] < 0;
            g.Clearance[a] = edge ? g.CellSize * 0.5f : float.PositiveInfinity;
            if (edge) queue.Enqueue(a, g.Clearance[a]);
        }
        while (queue.TryDequeue(out var a, out var da))
        {
            if (da > g.Clearance[a]) continue;
            for (var d = 0; d < 8; d++)
            {
                var b = g.Links[a * 8 + d];
                if (b < 0) continue;
                var db = da + (d < 4 ? g.CellSize : diagonal);
                if (db >= g.Clearance[b]) continue;
                g.Clearance[b] = db;
                queue.Enqueue(b, db);
            }
        }
    }
}
