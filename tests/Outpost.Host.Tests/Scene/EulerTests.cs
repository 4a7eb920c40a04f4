using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.SceneCore;

public class EulerTests
{
    // Euler (pitch x, yaw y, roll z) in degrees, a vector, and where the rotation takes it.
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]          // yaw +90 turns forward into right
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]         // positive pitch tips forward downwards
    [InlineData(30, 0, 0, 0, 0, 1, 0, -0.5, 0.8660254)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]          // roll turns right into up
    [InlineData(30, 90, 0, 0, 0, 1, 0.8660254, -0.5, 0)] // pitch first, then yaw
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]         // roll first: right becomes up, which yaw leaves alone
    public void Angles_turn_vectors_roll_then_pitch_then_yaw(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        Approx.Equal(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Theory]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-45, 200, -170, 315, 200, 190)]
    [InlineData(0, 720.5f, 0, 0, 0.5f, 0)]
    [InlineData(89.9f, 45, 30, 89.9f, 45, 30)]
    [InlineData(-89.9f, 300, 10, 270.1f, 300, 10)]
    [InlineData(0, -0.001f, 0, 0, 359.999f, 0)]
    public void Angles_read_back_as_written_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(new Vector3(x, y, z)));
        Approx.Angles(new Vector3(ex, ey, ez), back);
        AssertInRange(back);
    }

    [Theory]
    [InlineData(350, 10, 20)]     // across the seam, forwards
    [InlineData(10, 350, -20)]    // and backwards
    [InlineData(0, 180, -180)]    // half a turn counts as backwards
    [InlineData(-30, 330, 0)]     // the same heading written two ways
    [InlineData(100, 820, 0)]
    public void The_difference_of_two_angles_goes_the_short_way_round(float from, float to, float expected)
    {
        Assert.Equal(expected, Euler.Difference(from, to), 3);
    }

    [Theory]
    [InlineData(120, 0, 0)]   // past straight down: read back as another triple of the same rotation
    [InlineData(90, 30, 20)]  // straight down: yaw and roll share an axis
    [InlineData(-90, 10, 50)]
    [InlineData(180, 180, 180)]
    public void Angles_outside_the_principal_range_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.FromQuaternion(q);
        AssertInRange(back);
        Approx.SameRotation(q, Euler.ToQuaternion(back));
    }

    [Fact]
    public void Any_rotation_survives_a_round_trip_through_angles()
    {
        var random = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(Next(), Next(), Next(), Next()));
            var angles = Euler.FromQuaternion(q);
            AssertInRange(angles);
            Approx.SameRotation(q, Euler.ToQuaternion(angles));
        }
        float Next() => (float)(random.NextDouble() * 2 - 1);
    }

    private static void AssertInRange(Vector3 a)
    {
        foreach (var v in (float[])[a.X, a.Y, a.Z]) Assert.InRange(v, 0f, 359.99999f);
    }
}
