using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// One step of a walk over a stored result list, as the hit-stepping actions take it on each entry. Results whose
/// collider has been destroyed since the query are passed over: a stored list outlives its objects.
/// </summary>
internal static class HitWalk
{
    public enum Step
    {
        /// <summary>The list is empty: the index is back at 0.</summary>
        Empty,

        /// <summary>The result at the index is to be delivered; the caller then adds 1 to the index.</summary>
        Deliver,

        /// <summary>Every result has been delivered: the index is back at 0.</summary>
        Finished,
    }

    public static Step Next(List<HitRecord> hits, ref int next)
    {
        if (hits.Count == 0)
        {
            next = 0;
            return Step.Empty;
        }
        while (next < hits.Count && !IsLive(hits[next].Collider)) next++;
        return Done(next < hits.Count, ref next);
    }

    public static Step Next(List<Collider> colliders, ref int next)
    {
        if (colliders.Count == 0)
        {
            next = 0;
            return Step.Empty;
        }
        while (next < colliders.Count && !IsLive(colliders[next])) next++;
        return Done(next < colliders.Count, ref next);
    }

    private static Step Done(bool more, ref int next)
    {
        if (more) return Step.Deliver;
        next = 0;
        return Step.Finished;
    }

    private static bool IsLive(Collider? c) => c is { Exists: true };
}
