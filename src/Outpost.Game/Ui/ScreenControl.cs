using System.Numerics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Ui;

/// <summary>
/// Something on the screen that fingers (and the mouse, in the window) can press: placed by an anchor (a
/// fraction of the screen from its bottom-left corner), an offset in pixels from it, and a size in pixels. Offset
/// and size are pixels of a 1280 × 720 screen and grow or shrink with the screen (<see cref="Screen.UiScale"/>), and a
/// control is kept <see cref="EdgeMargin"/> pixels clear of the screen's edges, where fingers miss and cases cover.
/// Touches are shared out by <see cref="ScreenControls"/>: a finger belongs to the control it came down on.
/// </summary>
public abstract class ScreenControl : Component
{
    /// <summary>The least distance in pixels (of the reference screen) between a control and a screen edge.</summary>
    public const float EdgeMargin = 12f;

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

    /// <summary>
    /// True for a control that is moved in to stay <see cref="EdgeMargin"/> clear of the edges; an open surface that
    /// is meant to reach them (the look pad) says false.
    /// </summary>
    protected virtual bool KeepsClearOfEdges => true;

    /// <summary>True while the control is drawn and takes touches.</summary>
    public virtual bool IsShown => IsActiveAndEnabled;

    /// <summary>True while a finger that came down on the control is still down.</summary>
    public bool Pressed => _finger >= 0;

    private int _finger = -1;

    /// <summary>Where the control is on a screen of <paramref name="screen"/>'s size.</summary>
    public ScreenRect RectOn(Screen screen)
    {
        var scale = screen.UiScale;
        var size = Size * scale;
        var centre = new Vector2(Anchor.X * screen.Width, Anchor.Y * screen.Height) + Offset * scale;
        if (KeepsClearOfEdges)
        {
            var margin = EdgeMargin * scale;
            centre.X = Inside(centre.X, size.X * 0.5f + margin, screen.Width - size.X * 0.5f - margin);
            centre.Y = Inside(centre.Y, size.Y * 0.5f + margin, screen.Height - size.Y * 0.5f - margin);
        }
        return new ScreenRect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
    }

    // A control too big to fit between the margins stays where it was put.
    private static float Inside(float v, float min, float max) => min <= max ? Math.Clamp(v, min, max) : v;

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
