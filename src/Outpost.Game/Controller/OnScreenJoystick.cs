using System.Numerics;
using Outpost.Game.Behaviours;
using Outpost.Game.Ui;
using Outpost.Host.Platform;

namespace Outpost.Game.Controller;

/// <summary>
/// The phone's walking stick: a round pad; a finger that comes down on it drags the knob, and the knob's
/// offset from the centre over the pad's radius is <see cref="Value"/> (x right, y forward, length at most 1).
/// Its opacity comes from its <see cref="AlphaControll"/> settings.
/// </summary>
public sealed class OnScreenJoystick : ScreenControl
{
    private Vector2 _value;
    private AlphaControll _alpha = new();

    /// <summary>Opacity while idle and while held; left empty (null in a scene file), the default opacities.</summary>
    public AlphaControll AlphaControll
    {
        get => _alpha;
        set => _alpha = value ?? new AlphaControll();
    }

    /// <summary>Creates a joystick in the lower left of the screen.</summary>
    public OnScreenJoystick()
    {
        Anchor = new Vector2(0, 0);
        Offset = new Vector2(170, 170);
        Size = new Vector2(220, 220);
    }

    /// <inheritdoc/>
    public override int Priority => 10;

    /// <inheritdoc/>
    public override bool IsShown => base.IsShown && ScreenControls.Of(Scene).ShowMobileControls;

    /// <summary>Where the stick is pushed: x to the right, y forward, length 0 to 1; zero while not held.</summary>
    public Vector2 Value => _value;

    /// <summary>The opacity to draw with now: pressed or idle, from <see cref="AlphaControll"/>.</summary>
    public float Alpha => Pressed ? AlphaControll.pressedAlpha : AlphaControll.idleAlpha;

    /// <summary>The pad's radius in pixels on this screen (half the smaller side of its rectangle).</summary>
    public float Radius
    {
        get
        {
            var r = Rect;
            return MathF.Min(r.Width, r.Height) * 0.5f;
        }
    }

    /// <inheritdoc/>
    public override bool Contains(Vector2 point)
    {
        var r = Radius;
        return Vector2.DistanceSquared(point, Rect.Center) <= r * r;
    }

    /// <inheritdoc/>
    protected internal override void TouchBegan(in Touch touch) => Follow(touch.Position);

    /// <inheritdoc/>
    protected internal override void TouchMoved(in Touch touch) => Follow(touch.Position);

    /// <inheritdoc/>
    protected internal override void TouchEnded(in Touch touch, bool canceled) => _value = Vector2.Zero;

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        _value = Vector2.Zero;
    }

    private void Follow(Vector2 position)
    {
        var r = Radius;
        if (r <= 0) return;
        var v = (position - Rect.Center) / r;
        var len = v.Length();
        _value = len > 1 ? v / len : v;
    }
}
