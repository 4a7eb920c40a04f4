using System.Numerics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Ui;

/// <summary>
/// The on-screen controls of a scene and the fingers on them. Once per frame it hands this frame's touches out: a finger that comes down goes to the shown control under it with the highest
/// priority and stays with that control until it lifts, wherever it moves.
/// </summary>
public sealed class ScreenControls : ISceneSystem
{
    private readonly Scene _scene;
    private readonly List<ScreenControl> _controls = new();
    private readonly Dictionary<int, ScreenControl> _owners = new();
    private readonly List<int> _lifted = new();
    private long _updatedFrame = -1;
    private double _updatedAt = -1;

    private ScreenControls(Scene scene)
    {
        _scene = scene;
        ShowMobileControls = scene.Services.Platform.IsMobile;
    }

    /// <summary>The controls of <paramref name="scene"/>, created on first use.</summary>
    public static ScreenControls Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var existing = scene.GetSystem<ScreenControls>();
        if (existing != null) return existing;
        var created = new ScreenControls(scene);
        scene.AddSystem(created);
        return created;
    }

    /// <summary>
    /// Whether the phone controls (joystick, look pad, buttons) are shown and take touches; on for the phone
    /// players, and the window can switch it.
    /// </summary>
    public bool ShowMobileControls { get; set; }

    /// <summary>The enabled controls, in the order they were enabled.</summary>
    public IReadOnlyList<ScreenControl> Controls => _controls;

    /// <summary>True when a tap at <paramref name="point"/> belongs to a control rather than to the screen behind it.</summary>
    public bool TakesTap(Vector2 point)
    {
        var hit = HitTest(point);
        return hit != null && !hit.PassesTaps;
    }

    /// <summary>The shown control that a finger coming down at <paramref name="point"/> would go to, or null.</summary>
    public ScreenControl? HitTest(Vector2 point)
    {
        ScreenControl? best = null;
        for (var i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (!c.IsShown || !c.Contains(point)) continue;
            if (best == null || c.Priority > best.Priority) best = c;
        }
        return best;
    }

    /// <summary>
    /// Hands this frame's touches to the controls; later calls in the same frame do nothing. Controls call it
    /// from their frame call, and so should anything that reads them in its own frame call before theirs came.
    /// </summary>
    public void Update()
    {
        // The frame count moves on at the end of a frame and the clock at the start of the next: a call between
        // two frames sees a new count but the old time, so it does not stand in for the next frame's own update.
        var clock = _scene.Clock;
        if (clock.FrameCount == _updatedFrame && clock.UnscaledTimeAsDouble == _updatedAt) return;
        _updatedFrame = clock.FrameCount;
        _updatedAt = clock.UnscaledTimeAsDouble;
        for (var i = 0; i < _controls.Count; i++) _controls[i].BeginTouches();
        var touches = _scene.Services.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began)
            {
                // A finger id can come back while its old owner never saw it lift.
                if (_owners.Remove(t.FingerId, out var stale)) stale.Finger = -1;
                var hit = HitTest(t.Position);
                if (hit == null) continue;
                _owners[t.FingerId] = hit;
                hit.Finger = t.FingerId;
                hit.TouchBegan(t);
                continue;
            }
            if (!_owners.TryGetValue(t.FingerId, out var owner)) continue;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _owners.Remove(t.FingerId);
                owner.Finger = -1;
                owner.TouchEnded(t, t.Phase == TouchPhase.Canceled);
            }
            else owner.TouchMoved(t);
        }
        // Fingers that vanished without an end (the input was replaced) release their controls.
        _lifted.Clear();
        foreach (var (finger, owner) in _owners)
            if (!HasTouch(touches, finger) || !owner.IsShown) _lifted.Add(finger);
        for (var i = 0; i < _lifted.Count; i++)
        {
            var owner = _owners[_lifted[i]];
            _owners.Remove(_lifted[i]);
            owner.Finger = -1;
            owner.TouchEnded(default, canceled: true);
        }
    }

    internal void Add(ScreenControl control)
    {
        if (!_controls.Contains(control)) _controls.Add(control);
    }

    internal void Remove(ScreenControl control)
    {
        _controls.Remove(control);
        _lifted.Clear();
        foreach (var (finger, owner) in _owners)
            if (owner == control) _lifted.Add(finger);
        for (var i = 0; i < _lifted.Count; i++) _owners.Remove(_lifted[i]);
    }

    private static bool HasTouch(IReadOnlyList<Touch> touches, int finger)
    {
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == finger) return true;
        return false;
    }
}
