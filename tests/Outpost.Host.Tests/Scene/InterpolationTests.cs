using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.SceneCore;

public class InterpolationTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]       // clamped below
    [InlineData(3f, 1f)]        // and above
    [InlineData(float.NaN, 0f)]
    public void Smooth_step_eases_a_clamped_fraction(float t, float expected) =>
        Assert.Equal(expected, Interpolation.SmoothStep(t), 6);

    [Fact]
    public void Smooth_step_between_two_values_eases_from_one_to_the_other() =>
        Assert.Equal(15f, Interpolation.SmoothStep(10f, 20f, 0.5f), 5);

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1f, 1f, 1f)]        // the turning point
    [InlineData(1.5f, 1f, 0.5f)]    // on the way back
    [InlineData(2f, 1f, 0f)]
    [InlineData(2.25f, 1f, 0.25f)]  // the next swing out
    [InlineData(-0.5f, 1f, 0.5f)]   // before zero mirrors after
    [InlineData(3f, 2f, 1f)]
    [InlineData(5f, 0f, 0f)]        // no length, no swing
    public void Ping_pong_goes_up_to_the_length_and_back(float t, float length, float expected) =>
        Assert.Equal(expected, Interpolation.PingPong(t, length), 5);

    public static TheoryData<Vector3, Vector3, float, Vector3> SlerpCases => new()
    {
        // Directions turn by the fraction of the angle between them.
        { new(1, 0, 0), new(0, 1, 0), 0.5f, new(0.70710677f, 0.70710677f, 0) },
        { new(1, 0, 0), new(0, 1, 0), 1f / 3, new(0.8660254f, 0.5f, 0) },
        // Lengths blend linearly while the direction turns.
        { new(2, 0, 0), new(0, 4, 0), 0.5f, new(2.1213202f, 2.1213202f, 0) },
        // The same direction: only the length changes.
        { new(1, 0, 0), new(3, 0, 0), 0.5f, new(2, 0, 0) },
        // The fraction is clamped to [0, 1].
        { new(1, 0, 0), new(0, 1, 0), 2f, new(0, 1, 0) },
        { new(1, 0, 0), new(0, 1, 0), -1f, new(1, 0, 0) },
        // From a zero vector (an unturned object's angles) there is no direction: the linear blend, never NaN.
        { Vector3.Zero, new(0, 90, 40), 0.5f, new(0, 45, 20) },
        { new(30, 0, 0), Vector3.Zero, 0.25f, new(22.5f, 0, 0) },
        { Vector3.Zero, Vector3.Zero, 0.5f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(SlerpCases))]
    public void Slerp_turns_the_direction_and_blends_the_length(Vector3 a, Vector3 b, float t, Vector3 expected) =>
        Approx.Equal(expected, Interpolation.Slerp(a, b, t));

    [Fact]
    public void Slerp_between_opposite_vectors_turns_through_a_right_angle_halfway()
    {
        var half = Interpolation.Slerp(new Vector3(2, 0, 0), new Vector3(-4, 0, 0), 0.5f);
        Assert.Equal(3f, half.Length(), 4);
        Assert.Equal(0f, half.X, 4);
        Approx.Equal(new Vector3(-4, 0, 0), Interpolation.Slerp(new Vector3(2, 0, 0), new Vector3(-4, 0, 0), 1f));
    }
}
