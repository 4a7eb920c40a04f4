using System.Numerics;

namespace Outpost.Host.Scene;

/// <summary>Easing and blending of numbers and vectors, as components that animate objects use them.</summary>
public static class Interpolation
{
    // Below this length a vector has no usable direction, and below this angle (radians) two directions count as one.
    private const float TinyLength = 1e-6f;
    private const float TinyAngle = 1e-5f;

    /// <summary>
    /// <paramref name="t"/> clamped to [0, 1] and eased in and out: 3t² − 2t³. It leaves 0 and arrives at 1
    /// with zero slope, and gives 0.5 at 0.5. A NaN reads as 0.
    /// </summary>
    public static float SmoothStep(float t)
    {
        t = Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// The smooth step eased from <paramref name="from"/> to <paramref name="to"/>:
    /// from + (to − from) · <see cref="SmoothStep(float)"/>(t).
    /// </summary>
    public static float SmoothStep(float from, float to, float t) => from + (to - from) * SmoothStep(t);

    /// <summary>
    /// <paramref name="t"/> wrapped into [0, <paramref name="length"/>): t − length · floor(t / length), clamped to
    /// the range so that round-off never leaves it. A length of 0 or less gives 0.
    /// </summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0)) return 0;
        return Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    }

    /// <summary>
    /// <paramref name="t"/> going back and forth over [0, <paramref name="length"/>]: it rises from 0 to length while t
    /// goes from 0 to length, falls back to 0 by 2 · length, and so on; negative times mirror positive ones.
    /// </summary>
    public static float PingPong(float t, float length)
    {
        var r = Repeat(t, 2f * length);
        return length - MathF.Abs(r - length);
    }

    /// <summary>
    /// Spherical blend of two vectors at <paramref name="t"/> (clamped to [0, 1]): the direction of
    /// <paramref name="a"/> turns towards that of <paramref name="b"/> by the fraction t of the angle between them,
    /// and the length goes linearly from |a| to |b|. When either vector is (near) zero there is no direction to
    /// turn, and the result is the linear blend. Opposite directions turn about an axis at right angles to them.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        var lengthA = a.Length();
        var lengthB = b.Length();
        if (!(lengthA > TinyLength) || !(lengthB > TinyLength)) return Vector3.Lerp(a, b, t);

        var fromDir = a / lengthA;
        var toDir = b / lengthB;
        var cos = Math.Clamp(Vector3.Dot(fromDir, toDir), -1f, 1f);
        var angle = MathF.Acos(cos);
        if (angle < TinyAngle) return Vector3.Lerp(a, b, t);

        // The unit vector in the plane of both directions, at right angles to the first, towards the second.
        var across = toDir - fromDir * cos;
        var acrossLength = across.Length();
        across = acrossLength > TinyLength ? across / acrossLength : Perpendicular(fromDir);

        var turned = angle * t;
        var direction = fromDir * MathF.Cos(turned) + across * MathF.Sin(turned);
        return direction * (lengthA + (lengthB - lengthA) * t);
    }

    /// <summary>A unit vector at right angles to the unit vector <paramref name="v"/>.</summary>
    public static Vector3 Perpendicular(Vector3 v)
    {
        // Cross with the world axis least aligned with v, so that the product never vanishes.
        var ax = MathF.Abs(v.X);
        var ay = MathF.Abs(v.Y);
        var az = MathF.Abs(v.Z);
        var axis = ax <= ay && ax <= az ? Vector3.UnitX : ay <= az ? new Vector3(0, 1, 0) : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(v, axis));
    }

    private static float Clamp01(float t) => t > 0 ? (t < 1 ? t : 1) : 0;
}
