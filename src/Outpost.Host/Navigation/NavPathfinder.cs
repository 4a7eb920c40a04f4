using System.Numerics;

namespace Outpost.Host.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/>'s links for one agent radius, then the node path pulled straight: each
/// corner is kept only where the straight walk to a later node leaves the surface. The buffers grow to the
/// grid's size on the first plan and are reused, so planning allocates nothing after that.
/// </summary>
internal sealed class NavPathfinder
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private readonly NavGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _nodes = new();
    private int _stamp;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        var n = grid.NodeCount;
        _cost = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    /// <summary>How many nodes the last plan took off the open list (its work).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Plans from <paramref name="start"/> (at <paramref name="from"/>) to <paramref name="goal"/> (at
    /// <paramref name="to"/>) for an agent of <paramref name="radius"/> and refills <paramref name="corners"/>
    /// with the corners after the start, ending at <paramref name="to"/>. False, and no corners, when the goal
    /// cannot be reached.
    /// </summary>
    public bool Plan(int start, Vector3 from, int goal, Vector3 to, float radius, List<Vector3> corners)
    {
        corners.Clear();
        LastExpanded = 0;
        if (!Search(start, goal, radius)) return false;
        _nodes.Clear();
        for (var n = goal; n != start; n = _parent[n]) _nodes.Add(n);
        _nodes.Add(start);
        _nodes.Reverse();
        Pull(from, to, radius, corners);
        return true;
    }

    private bool Search(int start, int goal, float radius)
    {
        var g = _grid;
        var stamp = NextStamp();
        _open.Clear();
        _cost[start] = 0;
        _parent[start] = start;
        _seen[start] = stamp;
        var goalPos = g.NodePosition(goal);
        _open.Enqueue(start, Heuristic(start, goalPos));
        while (_open.TryDequeue(out var a, out _))
        {
            if (_closed[a] == stamp) continue;
            _closed[a] = stamp;
            LastExpanded++;
            if (a == goal) return true;
            var ca = _cost[a];
            for (var d = 0; d < 8; d++)
            {
                var b = g.Step(a, d, radius);
                if (b < 0 || _closed[b] == stamp) continue;
                var cb = ca + (d < 4 ? g.CellSize : g.CellSize * Sqrt2) + MathF.Abs(g.Height[b] - g.Height[a]);
                if (_seen[b] == stamp && cb >= _cost[b]) continue;
                _seen[b] = stamp;
                _cost[b] = cb;
                _parent[b] = a;
                _open.Enqueue(b, cb + Heuristic(b, goalPos));
            }
        }
        return false;
    }

    /// <summary>Octile distance over the ground: never more than the cost of a path, so A* stays exact.</summary>
    private float Heuristic(int node, Vector3 goal)
    {
        var p = _grid.NodePosition(node);
        var dx = MathF.Abs(p.X - goal.X);
        var dz = MathF.Abs(p.Z - goal.Z);
        return MathF.Max(dx, dz) + (Sqrt2 - 1f) * MathF.Min(dx, dz);
    }

    private void Pull(Vector3 from, Vector3 to, float radius, List<Vector3> corners)
    {
        var g = _grid;
        var last = _nodes.Count - 1;
        var anchor = 0;
        var anchorPos = from;
        while (anchor < last)
        {
            // The farthest node in a row that the anchor sees straight; a neighbour always counts.
            var reach = anchor + 1;
            for (var k = anchor + 2; k <= last; k++)
            {
                var target = k == last ? to : g.NodePosition(_nodes[k]);
                if (!g.Straight(_nodes[anchor], anchorPos, _nodes[k], target, radius)) break;
                reach = k;
            }
            if (reach == last) break;
            anchorPos = g.NodePosition(_nodes[reach]);
            corners.Add(anchorPos);
            anchor = reach;
        }
        corners.Add(to);
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        return _stamp;
    }
}
