using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>The direction-space selector applied to a direction.</summary>
public static class DirectionSpace
{
    /// <summary>
    /// <paramref name="direction"/> in world axes: with <see cref="Space.self"/> and an origin object it is turned by
    /// the object's world rotation (scale and position play no part, the length is kept); otherwise it is already a
    /// world direction.
    /// </summary>
    public static Vector3 ToWorld(Vector3 direction, Space space, SceneObject? origin) =>
        space == Space.self && SceneObject.IsAlive(origin) ? origin!.Transform.TransformDirection(direction) : direction;
}
