using Outpost.Host.Scene;

namespace Outpost.Game.Behaviours;

/// <summary>
/// Head-bob settings of the first-person camera look: how the camera rises, falls, sways and sidesteps with
/// each stride, how that grows with speed, and how it dips and tilts when the player lands from a jump.
/// </summary>
public sealed class HeadBob
{
    /// <summary>The camera that bobs; when empty the controller uses its own camera.</summary>
    public Transform? MainCamera;

    /// <summary>Bob cycles per second at walking speed (one cycle is two steps).</summary>
    [EditorRange(0, 5)] public float BobFrequency = 1.5f;

    /// <summary>How far the head rises and falls with each step (1 is 10 cm).</summary>
    [EditorRange(0, 1)] public float BobHeight = 0.3f;

    /// <summary>How far the view rolls from side to side with each stride, in degrees.</summary>
    [EditorRange(0, 3)] public float BobSwayAngle = 0.5f;

    /// <summary>How far the head moves from side to side with each stride, in metres.</summary>
    [EditorRange(0, 1)] public float BobSideMovement = 0.05f;

    /// <summary>How much the bob height grows with speed beyond walking (0 keeps it the same when running).</summary>
    [EditorRange(0, 1)] public float heightSpeedMultiplier = 0.35f;

    /// <summary>How much of extra speed lengthens the stride instead of quickening it (1 keeps the step rate constant).</summary>
    [EditorRange(0, 1)] public float strideSpeedLengthen = 0.35f;

    /// <summary>How far the head dips on landing from a jump (1 is 10 cm, for a hard landing).</summary>
    [EditorRange(0, 5)] public float jumpLandMove = 1f;

    /// <summary>How far the view tips forward on landing from a jump, in degrees, for a hard landing.</summary>
    [EditorRange(0, 20)] public float jumpLandTilt = 10f;
}
