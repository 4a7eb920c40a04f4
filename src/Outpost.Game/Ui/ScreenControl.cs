using System.Numerics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Ui;

/// <summary>
/// Something on the screen that fingers (and the mouse, in the window) can press: placed by an anchor (a
/// fraction of the screen from its bottom-left corner), an offset in pixels from it, and a size in pixels.
/// Touches are shared out by <see cref="ScreenControls"/>: a finger belongs to the control it came down on.
/// </summary>
public abstract class ScreenControl : Component
{
    /// <summary>Where the control's centre is, as a fraction of the screen from the bottom-left corner.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pixels from the anchor to the control's centre.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Width and height in pixels.</summary>
    public Vector2 Size { get; set; } = new(160, 48);

    /// <summary>Which control gets a finger that comes down where several overlap: the highest.</summary>
    public abstract int Priority { get; }

    /// <summary>
    /// True for a surface that only reads drags (the look pad): a tap on it is also a tap on the screen behind
    /// it, so the game can still pick what is under the finger.
    /// </summary>
    public virtual bool PassesTaps => false;

    /// <summary>True while the control is drawn and takes touches.</summary>
    public virtual bool IsShown => IsActiveAndEnabled;

    /// <summary>True while a finger that came down on the control is still down.</summary>
    public bool Pressed => _finger >= 0;

    private int _finger = -1;

    /// <summary>Where the control is on a screen of <paramref name="screen"/>'s size.</summary>
    public ScreenRect RectOn(Screen screen)
    {
        var centre = new Vector2(Anchor.X * screen.Width, Anchor.Y * screen.Height) + Offset;
        return new ScreenRect(centre.X - Size.X * 0.5f, centre.Y - Size.Y * 0.5f, Size.X, Size.Y);
    }

    /// <summary>Where the control is on this scene's screen.</summary>
    public ScreenRect Rect => RectOn(Scene.Services.Screen);

    /// <summary>True when <paramref name="point"/> (pixels, bottom-left origin) is on the control.</summary>
    public virtual bool Contains(Vector2 point) => Rect.Contains(point);

    /// <summary>Brings the controls up to this frame's touches; the first call in each frame does the work.</summary>
    protected void Refresh() => ScreenControls.Of(Scene).Update();

    /// <summary>Called before this frame's touches are handed out.</summary>
    protected internal virtual void BeginTouches() { }

    /// <summary>A finger came down on the control.</summary>
    protected internal virtual void TouchBegan(in Touch touch) { }

    /// <summary>The control's finger moved or rested.</summary>
    protected internal virtual void TouchMoved(in Touch touch) { }

    /// <summary>The control's finger lifted (<paramref name="canceled"/> when the system took it away).</summary>
    protected internal virtual void TouchEnded(in Touch touch, bool canceled) { }

    internal int Finger
    {
        get => _finger;
        set => _finger = value;
    }

    /// <inheritdoc/>
    protected override void OnFrame() => Refresh();

    /// <inheritdoc/>
    protected override void OnEnabled() => ScreenControls.Of(Scene).Add(this);

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        ScreenControls.Of(Scene).Remove(this);
        _finger = -1;
    }
}
