using System.Numerics;
using Outpost.Game.Behaviours;

namespace Outpost.Game.Controller;

/// <summary>
/// The camera's head bob as a function of time, speed and landings, read from a <see cref="HeadBob"/> record.
/// A bob cycle is two steps: the head is lowest as each foot comes down (the bob phase passes a multiple of
/// π) and highest between them; it rolls and sidesteps towards the foot that carries the weight.
/// <list type="bullet">
/// <item>Phase: grows by 2π × <c>BobFrequency</c> × s per second, with s = 1 + (speed factor − 1) × (1 − <c>strideSpeedLengthen</c>),
/// so at 1 the step rate stays constant however fast the player goes and the stride lengthens instead.</item>
/// <item>Height: −<c>BobHeight</c> × <see cref="HeightUnit"/> × h × cos 2φ, with h = 1 + (speed factor − 1) × <c>heightSpeedMultiplier</c>.</item>
/// <item>Side: <c>BobSideMovement</c> × sin φ metres, roll <c>BobSwayAngle</c> × sin φ degrees.</item>
/// <item>Landing: over <see cref="LandDuration"/> the head dips by <c>jumpLandMove</c> × <see cref="HeightUnit"/> and tips
/// forward by <c>jumpLandTilt</c> degrees, along sin(π t / duration), scaled by how hard the landing was.</item>
/// </list>
/// The speed factor is the walking speed over the controller's walking speed (1 when walking). The bob fades in
/// when the player starts walking and out when they stop or leave the ground.
/// </summary>
public sealed class HeadBobMotion
{
    /// <summary>Metres of head movement per unit of <c>BobHeight</c> and <c>jumpLandMove</c>.</summary>
    public const float HeightUnit = 0.1f;

    /// <summary>Seconds the landing dip lasts.</summary>
    public const float LandDuration = 0.35f;

    /// <summary>Falling speed (m/s) at which a landing dips and tilts fully; softer landings do less.</summary>
    public const float HardLandingSpeed = 6f;

    /// <summary>How fast the bob fades in and out, as a fraction of full per second.</summary>
    public const float FadeRate = 6f;

    private float _phase;
    private float _blend;
    private float _landTime = -1;
    private float _landStrength;

    /// <summary>The camera's offset from its rest position in its parent's axes: x to the right, y up.</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>Extra pitch of the camera in degrees (positive tips the view down).</summary>
    public float Pitch { get; private set; }

    /// <summary>Extra roll of the camera in degrees.</summary>
    public float Roll { get; private set; }

    /// <summary>The bob phase in radians; it grows while the player walks.</summary>
    public float Phase => _phase;

    /// <summary>How much of the bob shows, 0 (standing) to 1 (walking).</summary>
    public float Blend => _blend;

    /// <summary>True when a foot came down in the last update.</summary>
    public bool StepTaken { get; private set; }

    /// <summary>True while the landing dip plays.</summary>
    public bool Landing => _landTime >= 0;

    /// <summary>Starts the landing dip for a fall that hit the ground at <paramref name="impactSpeed"/> m/s.</summary>
    public void Land(float impactSpeed)
    {
        if (!float.IsFinite(impactSpeed)) return;
        _landStrength = Math.Clamp(impactSpeed / HardLandingSpeed, 0f, 1f);
        if (_landStrength > 0) _landTime = 0;
    }

    /// <summary>Puts the head back at rest at once.</summary>
    public void Reset()
    {
        _phase = 0;
        _blend = 0;
        _landTime = -1;
        Offset = Vector3.Zero;
        Pitch = 0;
        Roll = 0;
        StepTaken = false;
    }

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds for a player moving at <paramref name="speedFactor"/> times the
    /// walking speed, on the ground or not, and works out the new offset and angles.
    /// </summary>
    public void Update(HeadBob settings, float dt, float speedFactor, bool grounded)
    {
        ArgumentNullException.ThrowIfNull(settings);
        StepTaken = false;
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        if (!float.IsFinite(speedFactor) || speedFactor < 0) speedFactor = 0;
        var walking = grounded && speedFactor > 0.05f;
        _blend = walking ? MathF.Min(1, _blend + FadeRate * dt) : MathF.Max(0, _blend - FadeRate * dt);
        if (walking)
        {
            var rate = settings.BobFrequency * (1 + (speedFactor - 1) * (1 - settings.strideSpeedLengthen));
            var before = MathF.Floor(_phase / MathF.PI);
            _phase += MathF.Tau * MathF.Max(0, rate) * dt;
            StepTaken = MathF.Floor(_phase / MathF.PI) > before;
            // Keep the phase small so that float precision never wears the bob down on long walks.
            if (_phase > 1000 * MathF.Tau) _phase -= 1000 * MathF.Tau;
        }
        else if (_blend == 0) _phase = 0;

        var height = settings.BobHeight * HeightUnit * MathF.Max(0, 1 + (speedFactor - 1) * settings.heightSpeedMultiplier);
        var y = -height * MathF.Cos(2 * _phase) * _blend;
        var side = MathF.Sin(_phase) * _blend;
        var pitch = 0f;
        if (_landTime >= 0)
        {
            _landTime += dt;
            if (_landTime >= LandDuration) _landTime = -1;
            else
            {
                var curve = MathF.Sin(MathF.PI * _landTime / LandDuration) * _landStrength;
                y -= settings.jumpLandMove * HeightUnit * curve;
                pitch = settings.jumpLandTilt * curve;
            }
        }
        Offset = new Vector3(settings.BobSideMovement * side, y, 0);
        Roll = settings.BobSwayAngle * side;
        Pitch = pitch;
    }
}
