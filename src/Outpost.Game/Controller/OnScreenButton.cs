using Outpost.Game.Ui;
using Outpost.Host.Platform;

namespace Outpost.Game.Controller;

/// <summary>
/// A round phone-control button (run, jump, crouch, shot, reload). While pressed it also counts as its named
/// input button for <see cref="PlayerInput"/>, so what reads "Jump" sees the on-screen jump as well.
/// </summary>
public sealed class OnScreenButton : ScreenControl
{
    private bool _down;
    private bool _up;

    /// <summary>The text on the button.</summary>
    public string Label { get; set; } = "";

    /// <summary>The input button it stands for ("Jump", "Run", "Crouch", "Fire", "Reload"); empty for none.</summary>
    public string Button { get; set; } = "";

    /// <inheritdoc/>
    public override int Priority => 20;

    /// <inheritdoc/>
    public override bool IsShown => base.IsShown && ScreenControls.Of(Scene).ShowMobileControls;

    /// <summary>True in the frame a finger came down on the button.</summary>
    public bool Down => _down;

    /// <summary>True in the frame the button's finger lifted.</summary>
    public bool Up => _up;

    /// <inheritdoc/>
    public override bool Contains(System.Numerics.Vector2 point)
    {
        // Round: the size's smaller side is the diameter.
        var r = Rect;
        var radius = MathF.Min(r.Width, r.Height) * 0.5f;
        return System.Numerics.Vector2.DistanceSquared(point, r.Center) <= radius * radius;
    }

    /// <inheritdoc/>
    protected internal override void BeginTouches()
    {
        _down = false;
        _up = false;
    }

    /// <inheritdoc/>
    protected internal override void TouchBegan(in Touch touch) => _down = true;

    /// <inheritdoc/>
    protected internal override void TouchEnded(in Touch touch, bool canceled) => _up = true;
}
