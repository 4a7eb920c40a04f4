using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Outpost.Host.Physics2D;

/// <summary>Conversions between System.Numerics and Aether.Physics2D values, and the 2D angle of a 3D rotation.</summary>
internal static class AetherMath
{
    public static AVector2 ToA(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToN(this AVector2 v) => new(v.X, v.Y);

    /// <summary>
    /// The turn of <paramref name="q"/> about the world Z axis, in radians (the twist of a swing-twist split):
    /// exact for rotations about Z alone, and what the 2D world reads from any other rotation.
    /// </summary>
    public static float AngleAboutZ(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    public static Vector2 Rotate(Vector2 p, float cos, float sin) => new(cos * p.X - sin * p.Y, sin * p.X + cos * p.Y);
}

/// <summary>A rigid placement in the plane: a turn followed by a shift.</summary>
internal readonly struct Frame2D
{
    public readonly Vector2 Origin;
    public readonly float Angle;
    public readonly float Cos;
    public readonly float Sin;

    public Frame2D(Vector2 origin, float angle)
    {
        Origin = origin;
        Angle = angle;
        Cos = MathF.Cos(angle);
        Sin = MathF.Sin(angle);
    }

    public Vector2 Apply(Vector2 p) => AetherMath.Rotate(p, Cos, Sin) + Origin;

    /// <summary>The frame of <paramref name="inner"/> seen from this one (this⁻¹ · inner).</summary>
    public Frame2D Relative(in Frame2D inner) =>
        new(AetherMath.Rotate(inner.Origin - Origin, Cos, -Sin), inner.Angle - Angle);
}
