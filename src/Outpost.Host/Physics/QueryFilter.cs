using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>
/// What a query reports: the layers it looks at, how it treats trigger colliders, and what it leaves out.
/// A value passed with the query, so that nothing about one query stays behind for the next.
/// The default value has an empty layer mask and finds nothing; start from <see cref="Default"/> or the constructor.
/// </summary>
public readonly struct QueryFilter
{
    /// <summary>A filter over <paramref name="layerMask"/> (bit n for layer n) that treats triggers as <paramref name="triggers"/> says and leaves <paramref name="ignore"/> out.</summary>
    public QueryFilter(int layerMask = LayerSet.DefaultQueryMask, TriggerInteraction triggers = TriggerInteraction.useGlobal, Collider? ignore = null)
    {
        LayerMask = layerMask;
        Triggers = triggers;
        Ignore = ignore;
    }

    /// <summary>Every layer but layer 2, triggers as the world's global setting says, nothing left out.</summary>
    public static QueryFilter Default => new(LayerSet.DefaultQueryMask);

    /// <summary>The layers looked at: bit n set for layer n.</summary>
    public int LayerMask { get; }

    /// <summary>How trigger colliders are treated.</summary>
    public TriggerInteraction Triggers { get; }

    /// <summary>A collider the query never reports (a character controller probing around itself), or null.</summary>
    public Collider? Ignore { get; }

    /// <summary>Every collider of this body is left out (a wheel's ray skips its own vehicle).</summary>
    internal BodyLink? IgnoreBody { get; init; }

    /// <summary>A ray that starts inside a collider reports it at distance 0 instead of leaving it out (a wheel sunk into the ground).</summary>
    internal bool KeepsStartInside { get; init; }
}
