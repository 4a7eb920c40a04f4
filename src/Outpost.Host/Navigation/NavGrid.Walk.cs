using System.Numerics;

namespace Outpost.Host.Navigation;

// Walking on the grid. A walk goes in steps of at most half a cell, so each step crosses at most one column
// border along each axis and is either inside the current column or on a link of the current node.
internal sealed partial class NavGrid
{
    /// <summary>
    /// Takes one short step of (<paramref name="dx"/>, <paramref name="dz"/>) from <paramref name="pos"/> on
    /// <paramref name="node"/>; false (nothing changed) when the step would leave the surface for an agent of
    /// <paramref name="radius"/>.
    /// </summary>
    private bool TryStep(ref int node, ref Vector3 pos, float dx, float dz, float radius)
    {
        var x = pos.X + dx;
        var z = pos.Z + dz;
        var c = NodeColumn[node];
        var ti = (int)MathF.Floor((x - OriginX) / CellSize);
        var tj = (int)MathF.Floor((z - OriginZ) / CellSize);
        var di = ti - c % Width;
        var dj = tj - c / Width;
        var next = node;
        if (di != 0 || dj != 0)
        {
            if (di < -1 || di > 1 || dj < -1 || dj > 1) return false;
            next = Step(node, Direction(di, dj), radius);
            if (next < 0) return false;
        }
        node = next;
        pos = new Vector3(x, HeightAt(next, x, z), z);
        return true;
    }

    /// <summary>
    /// Moves from <paramref name="pos"/> on <paramref name="node"/> by the horizontal <paramref name="offset"/>,
    /// sliding along the edges of the surface: the part of a step that would leave it is dropped and the rest
    /// goes on. Returns the distance covered.
    /// </summary>
    public float Walk(ref int node, ref Vector3 pos, Vector2 offset, float radius)
    {
        var maxStep = CellSize * 0.49f;
        var rest = offset;
        var covered = 0f;
        // Each round takes a step or drops one axis of the motion, so the count is bounded by the length.
        var rounds = (int)MathF.Min(4f * (rest.Length() / maxStep) + 8f, 1_000_000f);
        for (var round = 0; round < rounds; round++)
        {
            var len = rest.Length();
            if (len < 1e-6f) break;
            var step = len > maxStep ? rest * (maxStep / len) : rest;
            if (TryStep(ref node, ref pos, step.X, step.Y, radius))
            {
                rest -= step;
                covered += step.Length();
                continue;
            }
            // Blocked: keep the axis that still moves (the larger first) and drop the one that runs into the edge.
            var xFirst = MathF.Abs(step.X) >= MathF.Abs(step.Y);
            if (TrySlide(ref node, ref pos, ref rest, step, xFirst, radius, ref covered)) continue;
            if (TrySlide(ref node, ref pos, ref rest, step, !xFirst, radius, ref covered)) continue;
            break;
        }
        return covered;
    }

    private bool TrySlide(ref int node, ref Vector3 pos, ref Vector2 rest, Vector2 step, bool alongX, float radius, ref float covered)
    {
        var along = alongX ? step.X : step.Y;
        if (along == 0) return false;
        if (!TryStep(ref node, ref pos, alongX ? along : 0, alongX ? 0 : along, radius)) return false;
        rest = alongX ? new Vector2(rest.X - along, 0) : new Vector2(0, rest.Y - along);
        covered += MathF.Abs(along);
        return true;
    }

    /// <summary>True when an agent of <paramref name="radius"/> walks straight from <paramref name="pos"/> on <paramref name="node"/> to <paramref name="goal"/> on <paramref name="goalNode"/> without leaving the surface.</summary>
    public bool Straight(int node, Vector3 pos, int goalNode, Vector3 goal, float radius)
    {
        var maxStep = CellSize * 0.49f;
        var d = new Vector2(goal.X - pos.X, goal.Z - pos.Z);
        var len = d.Length();
        var steps = (int)MathF.Ceiling(len / maxStep);
        if (steps > 1_000_000) return false;
        var step = steps > 0 ? d / steps : Vector2.Zero;
        for (var i = 0; i < steps; i++)
        {
            if (i == steps - 1) step = new Vector2(goal.X - pos.X, goal.Z - pos.Z);
            if (!TryStep(ref node, ref pos, step.X, step.Y, radius)) return false;
        }
        return node == goalNode;
    }
}
