/*
 * Lets tests compare angles axis by axis where equal directions may be written differently, such
 * as −10 and 350.
 */
using System.Numerics;

namespace Outpost.Game.Tests.Actions.View;

/// <summary>Euler angles compared in degrees, modulo 360.</summary>
internal static class Angles
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
    {
        // Brings the difference into −180 to 180 before taking its size: 359 against 0 gives 899,
        // then 179, then −1, so 1 degree.
        static float Diff(float a, float b) => MathF.Abs(((a - b) % 360 + 540) % 360 - 180);
        if (Diff(expected.X, actual.X) > tolerance || Diff(expected.Y, actual.Y) > tolerance || Diff(expected.Z, actual.Z) > tolerance)
            Assert.Fail($"expected angles {expected}, got {actual}");
    }
}
