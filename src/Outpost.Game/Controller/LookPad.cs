using System.Numerics;
using Outpost.Game.Ui;
using Outpost.Host.Platform;

namespace Outpost.Game.Controller;

/// <summary>
/// The phone's look area: a finger that comes down on it turns the view as it drags, by
/// <see cref="Delta"/> pixels each frame, even when it wanders off the pad.
/// </summary>
public sealed class LookPad : ScreenControl
{
    private Vector2 _delta;

    /// <summary>Creates a look pad over the right half of the screen.</summary>
    public LookPad()
    {
        Anchor = new Vector2(0.75f, 0.5f);
        Size = new Vector2(640, 720);
    }

    /// <inheritdoc/>
    public override int Priority => 0;

    /// <inheritdoc/>
    protected override bool KeepsClearOfEdges => false;

    /// <inheritdoc/>
    public override bool PassesTaps => true;

    /// <inheritdoc/>
    public override bool IsShown => base.IsShown && ScreenControls.Of(Scene).ShowMobileControls;

    /// <summary>A drag up the pad looks down (the player's inverted look setting).</summary>
    public bool InvertY { get; set; }

    /// <summary>How far the pad's finger moved this frame, in pixels (x right, y up; y down with <see cref="InvertY"/>).</summary>
    public Vector2 Delta => InvertY ? _delta with { Y = -_delta.Y } : _delta;

    /// <inheritdoc/>
    protected internal override void BeginTouches() => _delta = Vector2.Zero;

    /// <inheritdoc/>
    protected internal override void TouchMoved(in Touch touch) => _delta = touch.DeltaPosition;
}
