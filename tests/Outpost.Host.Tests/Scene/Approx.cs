/*
 * Fails the calling test when two vectors, rotations or sets of angles differ by more than a
 * tolerance, with both values in the message.
 */
using System.Numerics;

namespace Outpost.Host.Tests.SceneCore;

/// <summary>Comparisons within float rounding.</summary>
internal static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance) Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation: q and −q turn vectors alike.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // Normalizing first makes the dot product depend on the rotations alone; its absolute
        // value is 1 for equal ones.
        var dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        if (1 - dot > tolerance) Assert.Fail($"expected rotation {expected}, got {actual} (|dot| {dot})");
    }

    /// <summary>Equal angles in degrees, modulo 360.</summary>
    public static void Angles(Vector3 expected, Vector3 actual, float tolerance = 1e-2f)
    {
        // Adding 540 keeps the second remainder's operand positive, since % keeps the sign in C#.
        // For 1 and 359: -358 + 540 = 182, less 180 is 2.
        static float Diff(float a, float b) => MathF.Abs(((a - b) % 360 + 540) % 360 - 180);
        if (Diff(expected.X, actual.X) > tolerance || Diff(expected.Y, actual.Y) > tolerance || Diff(expected.Z, actual.Z) > tolerance)
            Assert.Fail($"expected angles {expected}, got {actual}");
    }
}
