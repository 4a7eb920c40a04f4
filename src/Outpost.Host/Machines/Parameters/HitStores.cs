using System.Numerics;
using System.Runtime.CompilerServices;
using Outpost.Host.Physics;

namespace Outpost.Host.Machines;

/// <summary>
/// The copies of a cast's five result parameters (did-hit, object, point, normal, distance), kept together in the
/// action so that publishing a hit writes the variables without visiting the parameters (see <see cref="StoreCopy{T}"/>).
/// </summary>
public struct HitStores
{
    /// <summary>
    /// The record of the action's last cast, for an action that casts straight into it and publishes it in place: the
    /// machine's <see cref="StateMachine.lastRaycastHit"/> then reads it here.
    /// </summary>
    public HitRecord Hit;

    private StoreCopy<bool> _didHit;
    private ObjectStoreCopy _object;
    private StoreCopy<Vector3> _point;
    private StoreCopy<Vector3> _normal;
    private StoreCopy<float> _distance;

    /// <summary>Prefetches the variables the last publish wrote, for <see cref="StateAction.PrefetchRun"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Prefetch()
    {
        _didHit.Prefetch();
        _object.Prefetch();
        _point.Prefetch();
        _normal.Prefetch();
        _distance.Prefetch();
    }

    /// <summary>Writes did-hit, and on a hit the object, point, normal and distance; a store left out (null) is not written. Returns <c>hit.Hit</c>.</summary>
    public bool Write(in HitRecord hit, BoolParam? storeDidHit, ObjectParam? storeHitObject,
        Vector3Param? storeHitPoint, Vector3Param? storeHitNormal, FloatParam? storeHitDistance)
    {
        _didHit.Write(storeDidHit, hit.Hit);
        if (!hit.Hit) return false;
        _object.Write(storeHitObject, hit.Object);
        _point.Write(storeHitPoint, hit.Point);
        _normal.Write(storeHitNormal, hit.Normal);
        _distance.Write(storeHitDistance, hit.Distance);
        return true;
    }
}
