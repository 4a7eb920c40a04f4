using System.Numerics;
using Jitter2.Collision;

namespace Outpost.Host.Physics;

// What the registered colliders hold that a query may refuse: how many are on each layer, how many are triggers and
// how many belong to a body that detects nothing. A query that would refuse none of them passes no pre-filter to the
// tree, which then skips a call per candidate.
public sealed partial class PhysicsWorld
{
    private readonly int[] _layerCounts = new int[32];
    private uint _layersPresent;
    private int _triggerCount;
    private int _undetectedCount;

    /// <summary>Counts a collider that joins the world, with its query bits as they are now.</summary>
    internal void CountQueryBits(Collider c)
    {
        c.CountedQueryBits = c.QueryBits;
        Tally(c.CountedQueryBits, 1);
    }

    /// <summary>Takes a collider that leaves the world out of the counts.</summary>
    internal void UncountQueryBits(Collider c) => Tally(c.CountedQueryBits, -1);

    /// <summary>Moves a registered collider's count to its new query bits.</summary>
    internal void RecountQueryBits(Collider c)
    {
        if (c.CountedQueryBits == c.QueryBits) return;
        Tally(c.CountedQueryBits, -1);
        CountQueryBits(c);
    }

    private void Tally(ulong bits, int delta)
    {
        var layer = BitOperations.TrailingZeroCount((uint)bits);
        _layerCounts[layer] += delta;
        if (_layerCounts[layer] > 0) _layersPresent |= 1u << layer;
        else _layersPresent &= ~(1u << layer);
        if ((bits & Collider.QueryTriggerBit) != 0) _triggerCount += delta;
        if ((bits & Collider.QueryUndetectedBit) != 0) _undetectedCount += delta;
    }

    /// <summary>True when the query under way refuses no registered collider, so that the tree needs no pre-filter.</summary>
    private bool AcceptsEveryCollider =>
        !_filterLeavesOut
        && (_layersPresent & ~(uint)_filterLayers) == 0
        && _undetectedCount == 0
        && (_triggerCount == 0 || (_filterRefuses & Collider.QueryTriggerBit) == 0);

    private DynamicTree.RayCastFilterPre? RayPreFilter => AcceptsEveryCollider ? null : _filters.Ray;

    private DynamicTree.SweepCastFilterPre? SweepPreFilter => AcceptsEveryCollider ? null : _filters.Sweep;
}
