using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Query;

/// <summary>What the casts and scans share: their origin and scan points, the length of a ray and its debug line, and the trigger choice.</summary>
internal static class CastMath
{
    /// <summary>Longest debug line a cast draws; an unbounded ray is drawn this many direction lengths long.</summary>
    public const float DebugReach = 1000f;

    /// <summary>The ray length: <paramref name="distance"/> when positive, unbounded otherwise.</summary>
    public static float Length(float distance) => distance > 0 ? distance : float.PositiveInfinity;

    /// <summary>
    /// The world position of <paramref name="origin"/>, or <paramref name="fromPosition"/> without an origin object.
    /// </summary>
    public static Vector3 Origin(SceneObject? origin, Vector3Param fromPosition) =>
        origin != null ? origin.Transform.Position : fromPosition.Value;

    /// <summary>
    /// Brings <paramref name="position"/> to the position of <paramref name="obj"/>, when there is one, and returns
    /// it: the scan actions' points are each an object or else a vector, and the vector shows where the object was.
    /// </summary>
    public static Vector3 Follow(SceneObject? obj, Vector3Param position)
    {
        if (obj != null) position.Value = obj.Transform.Position;
        return position.Value;
    }

    /// <summary>
    /// Draws a cast's ray from <paramref name="origin"/> along <paramref name="direction"/>, <paramref name="length"/>
    /// direction lengths long but no longer than <see cref="DebugReach"/>; a ray whose end is not finite is not drawn.
    /// </summary>
    public static void DrawRay(DebugDraw debug, Vector3 origin, Vector3 direction, float length, Vector4 color)
    {
        var end = origin + MathF.Min(length, DebugReach) * direction;
        if (IsFinite(end)) debug.Line(origin, end, color);
    }

    /// <summary>True when every component of <paramref name="v"/> is a finite number.</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Trigger treatment of the casts that choose between ignoring and hitting triggers.</summary>
    public static TriggerInteraction Triggers(bool ignoreTriggerColliders) =>
        ignoreTriggerColliders ? TriggerInteraction.ignore : TriggerInteraction.collide;
}
