using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Game.Behaviours;

/// <summary>
/// Swings its object's world angles back and forth between the angles it started with and <see cref="endAngles"/>,
/// easing in and out at both ends; one swing out and back takes 2 / <see cref="speed"/> seconds of game time.
/// </summary>
public sealed class ObjectRotate : Component
{
    private Vector3 _startAngles;
    private double _startTime;

    /// <summary>World Euler angles (degrees) at the far end of the swing.</summary>
    public Vector3 endAngles;

    /// <summary>Rate of the swing: one full swing out and back takes 2 / speed seconds.</summary>
    public float speed = 0.5f;

    /// <summary>The world Euler angles the object had when the component started.</summary>
    public Vector3 StartAngles => _startAngles;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        _startAngles = Transform.EulerAngles;
        _startTime = Scene.Clock.TimeAsDouble;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        var t = (float)(Scene.Clock.TimeAsDouble - _startTime) * speed;
        var s = Interpolation.SmoothStep(Interpolation.PingPong(t, 1f));
        // The angles are blended as one vector, not as a rotation, so that the swing passes through the angles in between.
        var angles = Interpolation.Slerp(_startAngles, endAngles, s);
        if (float.IsFinite(angles.X) && float.IsFinite(angles.Y) && float.IsFinite(angles.Z)) Transform.EulerAngles = angles;
    }
}
