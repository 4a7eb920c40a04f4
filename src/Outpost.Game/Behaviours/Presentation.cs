using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Game.Behaviours;

/// <summary>
/// A scripted walk: the object walks along its own left (local −X) at 0.75 m/s until its world x reaches 35.5,
/// turns round, walks back until x is 20 or less, makes a quarter turn and stands still from then on.
/// </summary>
public sealed class Presentation : Component
{
    /// <summary>Where the object turns round, as a world x position.</summary>
    public const float TurnX = 35.5f;

    /// <summary>Where the return leg ends, as a world x position.</summary>
    public const float StopX = 20f;

    /// <summary>Walking speed in metres per second.</summary>
    public const float WalkSpeed = 0.75f;

    private bool _left = true;
    private bool _rotated;
    private bool _move;

    /// <summary>True while the object is on its first leg.</summary>
    public bool OnFirstLeg => _left;

    /// <summary>True once the object has turned round at the far end.</summary>
    public bool TurnedRound => _rotated;

    /// <summary>True once the final quarter turn has been made: the object stands still.</summary>
    public bool Stopped => _move;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        var t = Transform;
        if (t.Position.X < TurnX && _left)
        {
            Walk(t);
            return;
        }
        if (!_rotated)
        {
            _left = false;
            t.RotateAround(new Vector3(0, 1, 0), 180f);
            _rotated = true;
            return;
        }
        if (t.Position.X > StopX) Walk(t);
        else if (!_move)
        {
            t.RotateAround(new Vector3(0, 1, 0), -90f);
            _move = true;
        }
    }

    private void Walk(Transform t) => t.Position += -t.Right * (WalkSpeed * Scene.Clock.DeltaTime);
}
