using System.Numerics;
using System.Runtime.CompilerServices;
using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// A ray cast's copies of the parameters it reads on every run and of its five results (see <see cref="ParamCopy{T}"/>):
/// one block in the action, so that a machine casting every frame reads the action's own memory.
/// </summary>
internal struct RayCopies
{
    public ParamCopy<int> RepeatInterval;
    public TargetCopy FromGameObject;
    public ParamCopy<Vector3> Direction;
    public ParamCopy<float> Distance;
    public ParamCopy<bool> IgnoreTriggerColliders;
    public LayerMaskCopy LayerMask;
    public ParamCopy<bool> Debug;
    public HitStores Stores;

    /// <summary>Prefetches the result variables and the events a run may raise (see <see cref="StateAction.PrefetchRun"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Prefetch(EventRef hitEvent, EventRef? noHitEvent = null)
    {
        Stores.Prefetch();
        CachePrefetch.Object(hitEvent, EventBytes);
        CachePrefetch.Object(noHitEvent, EventBytes);
    }

    /// <summary>What raising an event reads of its reference: the name.</summary>
    public const int EventBytes = 8;
}

/// <summary>The same for the overlap scans: interval, layers, triggers and the reported object.</summary>
internal struct OverlapCopies
{
    public ParamCopy<int> RepeatInterval;
    public LayerMaskCopy LayerMask;
    public ParamCopy<bool> IgnoreTriggerColliders;
    public ObjectStoreCopy HitObject;

    /// <summary>Prefetches the reported object's variable and the two events (see <see cref="StateAction.PrefetchRun"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Prefetch(EventRef hitEvent, EventRef noHitEvent)
    {
        HitObject.Prefetch();
        CachePrefetch.Object(hitEvent, RayCopies.EventBytes);
        CachePrefetch.Object(noHitEvent, RayCopies.EventBytes);
    }
}
