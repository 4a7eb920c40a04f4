using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Outpost.Host.Scene;

/// <summary>
/// The values the host can simulate. Every number that enters (scene and graph files, the setters of the host's
/// components that actions write) is checked against these at that boundary; a value outside them is refused and
/// the old value kept, so the physics library never sees a size, speed or mass it cannot work with.
/// </summary>
public static class ValueLimits
{
    /// <summary>Largest size, radius, height, extent or collider offset, in metres (100 km).</summary>
    public const float MaxLength = 100_000f;

    /// <summary>Largest distance of a position from the world origin on any axis, in metres (1,000 km).</summary>
    public const float MaxCoordinate = 1_000_000f;

    /// <summary>Largest scale factor on any axis.</summary>
    public const float MaxScale = 10_000f;

    /// <summary>Largest linear speed on any axis, in metres per second.</summary>
    public const float MaxSpeed = 100_000f;

    /// <summary>Largest angular speed on any axis, in radians per second.</summary>
    public const float MaxAngularSpeed = 10_000f;

    /// <summary>Largest acceleration on any axis (gravity), in metres per second squared.</summary>
    public const float MaxAcceleration = 10_000f;

    /// <summary>Largest mass, in kilograms.</summary>
    public const float MaxMass = 1e9f;

    /// <summary>Most height samples along one side of a terrain (1025 × 1025 samples, two million triangles).</summary>
    public const int MaxTerrainResolution = 1025;

    /// <summary>What <see cref="IsLength(float)"/> accepts, for messages.</summary>
    public const string LengthText = "a finite length from 0 to 100000 m";

    /// <summary>What <see cref="IsPositiveLength(float)"/> accepts, for messages.</summary>
    public const string PositiveLengthText = "a finite length above 0 and at most 100000 m";

    /// <summary>What <see cref="IsOffset(Vector3)"/> accepts, for messages.</summary>
    public const string OffsetText = "a finite offset of at most 100000 m on each axis";

    /// <summary>A finite length from 0 to <see cref="MaxLength"/>.</summary>
    public static bool IsLength(float v) => v >= 0 && v <= MaxLength;

    /// <summary>A finite length above 0, at most <see cref="MaxLength"/>.</summary>
    public static bool IsPositiveLength(float v) => v > 0 && v <= MaxLength;

    /// <summary>Each component a length from 0 to <see cref="MaxLength"/>.</summary>
    public static bool IsLength(Vector3 v) => IsLength(v.X) && IsLength(v.Y) && IsLength(v.Z);

    /// <summary>Each component finite and at most <see cref="MaxLength"/> from 0.</summary>
    public static bool IsOffset(Vector3 v) => Within(v, MaxLength);

    /// <summary>Each component finite and at most <paramref name="limit"/> from 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Within(Vector3 v, float limit) =>
        // All three at once (the fourth lane is 0); a NaN compares false, as it does one by one.
        Vector128.LessThanOrEqualAll(Vector128.Abs(v.AsVector128()), Vector128.Create(limit));

    /// <summary>Finite and at most <paramref name="limit"/> from 0.</summary>
    public static bool Within(float v, float limit) => MathF.Abs(v) <= limit;
}
