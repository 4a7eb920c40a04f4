using System.Numerics;

namespace Outpost.Host.Navigation;

/// <summary>
/// A built navigation surface: a grid of columns over the XZ plane, each holding the walkable surface
/// points (nodes) found in it, from the highest down. Every node knows the plane of the surface under it,
/// its links to the nodes of the eight neighbouring columns that can be walked to (a step no higher than the
/// surface's step height), and its clearance: how far its centre lies from the nearest edge of the surface.
/// </summary>
internal sealed partial class NavGrid
{
    /// <summary>Column offsets of the eight link directions: four straight ones first, then the diagonals.</summary>
    public static readonly int[] DirX = [1, 0, -1, 0, 1, -1, -1, 1];

    /// <summary>Column offsets along Z of the eight link directions.</summary>
    public static readonly int[] DirZ = [0, 1, 0, -1, 1, 1, -1, -1];

    public readonly float OriginX;
    public readonly float OriginZ;
    public readonly float CellSize;
    public readonly int Width;
    public readonly int Depth;

    /// <summary>The nodes of column c are <c>ColumnStart[c] .. ColumnStart[c + 1] - 1</c>.</summary>
    public readonly int[] ColumnStart;

    public readonly int[] NodeColumn;
    public readonly float[] Height;

    /// <summary>Rise of the surface per unit of X and of Z at the node.</summary>
    public readonly Vector2[] Gradient;

    /// <summary>Eight links per node (−1: none), in the order of <see cref="DirX"/>.</summary>
    public readonly int[] Links;

    public readonly float[] Clearance;

    public NavGrid(float originX, float originZ, float cellSize, int width, int depth, int[] columnStart,
        float[] height, Vector2[] gradient, int[] links, float[] clearance)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        ColumnStart = columnStart;
        Height = height;
        Gradient = gradient;
        Links = links;
        Clearance = clearance;
        NodeColumn = new int[height.Length];
        for (var c = 0; c < width * depth; c++)
            for (var n = columnStart[c]; n < columnStart[c + 1]; n++) NodeColumn[n] = c;
    }

    public int NodeCount => Height.Length;

    /// <summary>The column holding world point (x, z), or −1 outside the grid.</summary>
    public int ColumnAt(float x, float z)
    {
        var i = (int)MathF.Floor((x - OriginX) / CellSize);
        var j = (int)MathF.Floor((z - OriginZ) / CellSize);
        if ((uint)i >= (uint)Width || (uint)j >= (uint)Depth) return -1;
        return j * Width + i;
    }

    public Vector3 NodePosition(int node)
    {
        var c = NodeColumn[node];
        return new Vector3(OriginX + (c % Width + 0.5f) * CellSize, Height[node], OriginZ + (c / Width + 0.5f) * CellSize);
    }

    /// <summary>The height of the node's surface plane at (x, z), kept within one cell's rise of the node's centre.</summary>
    public float HeightAt(int node, float x, float z)
    {
        var c = NodeColumn[node];
        var dx = x - (OriginX + (c % Width + 0.5f) * CellSize);
        var dz = z - (OriginZ + (c / Width + 0.5f) * CellSize);
        var g = Gradient[node];
        var rise = Math.Clamp(g.X * dx + g.Y * dz, -CellSize, CellSize);
        return Height[node] + rise;
    }

    /// <summary>True when an agent of <paramref name="radius"/> may stand on <paramref name="node"/>.</summary>
    public bool Fits(int node, float radius) => Clearance[node] >= radius;

    /// <summary>
    /// The node an agent of <paramref name="radius"/> reaches from <paramref name="node"/> in direction
    /// <paramref name="dir"/>, or −1. A diagonal is open only when both straight links beside it are, so that
    /// no path cuts a corner of an obstacle.
    /// </summary>
    public int Step(int node, int dir, float radius)
    {
        var next = Links[node * 8 + dir];
        if (next < 0 || Clearance[next] < radius) return -1;
        if (dir < 4) return next;
        var a = Links[node * 8 + StraightX(dir)];
        var b = Links[node * 8 + StraightZ(dir)];
        if (a < 0 || b < 0 || Clearance[a] < radius || Clearance[b] < radius) return -1;
        return next;
    }

    /// <summary>The link direction of a column offset (each −1, 0 or 1, not both 0).</summary>
    public static int Direction(int dx, int dz) => (dx, dz) switch
    {
        (1, 0) => 0,
        (0, 1) => 1,
        (-1, 0) => 2,
        (0, -1) => 3,
        (1, 1) => 4,
        (-1, 1) => 5,
        (-1, -1) => 6,
        _ => 7,
    };

    /// <summary>The direction pointing back along <paramref name="dir"/>.</summary>
    public static int Opposite(int dir) => dir < 4 ? (dir + 2) & 3 : 4 + ((dir - 4 + 2) & 3);

    private static int StraightX(int dir) => DirX[dir] > 0 ? 0 : 2;

    private static int StraightZ(int dir) => DirZ[dir] > 0 ? 1 : 3;

    /// <summary>
    /// The node under (or nearest above or below) <paramref name="p"/> in its own column whose surface lies
    /// within <paramref name="tolerance"/> of it vertically and fits <paramref name="radius"/>; −1 when none.
    /// </summary>
    public int Locate(Vector3 p, float radius, float tolerance)
    {
        var c = ColumnAt(p.X, p.Z);
        if (c < 0) return -1;
        var best = -1;
        var bestDy = tolerance;
        for (var n = ColumnStart[c]; n < ColumnStart[c + 1]; n++)
        {
            if (Clearance[n] < radius) continue;
            var dy = MathF.Abs(HeightAt(n, p.X, p.Z) - p.Y);
            if (dy <= bestDy)
            {
                best = n;
                bestDy = dy;
            }
        }
        return best;
    }

    /// <summary>
    /// The node that fits <paramref name="radius"/> whose cell lies nearest to <paramref name="p"/> (within
    /// <paramref name="maxDistance"/>), and the nearest point of that cell's surface; −1 when there is none.
    /// </summary>
    public int Nearest(Vector3 p, float radius, float maxDistance, out Vector3 point)
    {
        point = p;
        if (!(maxDistance >= 0) || !float.IsFinite(p.X + p.Y + p.Z)) return -1;
        // Kept within a range whose ring arithmetic cannot overflow; anything that far finds nothing anyway.
        var ci = (int)Math.Clamp(MathF.Floor((p.X - OriginX) / CellSize), -1e8f, 1e8f);
        var cj = (int)Math.Clamp(MathF.Floor((p.Z - OriginZ) / CellSize), -1e8f, 1e8f);
        // Rings before the grid's nearest column or beyond its farthest one hold nothing.
        var nearest = Math.Max(Math.Max(0, Math.Max(-ci, ci - (Width - 1))), Math.Max(0, Math.Max(-cj, cj - (Depth - 1))));
        var farthest = Math.Max(Math.Max(Math.Abs(ci), Math.Abs(ci - (Width - 1))), Math.Max(Math.Abs(cj), Math.Abs(cj - (Depth - 1))));
        var rings = (int)Math.Min(Math.Ceiling(maxDistance / (double)CellSize) + 1, farthest);
        var best = -1;
        var bestD2 = maxDistance * maxDistance;
        for (var ring = nearest; ring <= rings; ring++)
        {
            // Once a ring's nearest possible cell is farther than the best found, no later ring does better.
            var ringGap = MathF.Max(0, ring - 1) * CellSize;
            if (ringGap * ringGap > bestD2) break;
            var jFrom = Math.Max(cj - ring, 0);
            var jTo = Math.Min(cj + ring, Depth - 1);
            for (var j = jFrom; j <= jTo; j++)
            {
                var edge = j == cj - ring || j == cj + ring;
                var iFrom = Math.Max(ci - ring, 0);
                var iTo = Math.Min(ci + ring, Width - 1);
                for (var i = iFrom; i <= iTo; i++)
                {
                    // Inside the ring's square only its two side columns belong to this ring.
                    if (!edge && i != ci - ring && i != ci + ring)
                    {
                        if (i < ci + ring) i = ci + ring - 1;
                        continue;
                    }
                    Consider(j * Width + i, i, j, p, radius, ref best, ref bestD2, ref point);
                }
            }
        }
        if (best >= 0) point = Inset(best, point);
        return best;
    }

    private void Consider(int c, int i, int j, Vector3 p, float radius, ref int best, ref float bestD2, ref Vector3 point)
    {
        var minX = OriginX + i * CellSize;
        var minZ = OriginZ + j * CellSize;
        var x = Math.Clamp(p.X, minX, minX + CellSize);
        var z = Math.Clamp(p.Z, minZ, minZ + CellSize);
        for (var n = ColumnStart[c]; n < ColumnStart[c + 1]; n++)
        {
            if (Clearance[n] < radius) continue;
            var q = new Vector3(x, HeightAt(n, x, z), z);
            var d2 = Vector3.DistanceSquared(p, q);
            if (d2 > bestD2 || (d2 == bestD2 && best >= 0)) continue;
            best = n;
            bestD2 = d2;
            point = q;
        }
    }

    /// <summary>Moves a point on a cell's far border a hair inside the cell, so that it locates in that column.</summary>
    private Vector3 Inset(int node, Vector3 p)
    {
        var c = NodeColumn[node];
        var minX = OriginX + (c % Width) * CellSize;
        var minZ = OriginZ + (c / Width) * CellSize;
        var margin = CellSize * 1e-3f;
        var x = Math.Clamp(p.X, minX, minX + CellSize - margin);
        var z = Math.Clamp(p.Z, minZ, minZ + CellSize - margin);
        return new Vector3(x, HeightAt(node, x, z), z);
    }
}
