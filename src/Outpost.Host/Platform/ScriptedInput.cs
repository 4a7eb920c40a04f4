using System.Numerics;

namespace Outpost.Host.Platform;

/// <summary>
/// Input set by code: tests and the window write axes, buttons and touches; the game reads them.
/// Button edges (down / up) are found by comparing with the previous frame. Touches come either verbatim
/// (<see cref="SetTouches"/>) or from fingers put down, moved and lifted (<see cref="SetFinger"/>,
/// <see cref="ReleaseFinger"/>), whose phases and motion the input works out frame by frame.
/// </summary>
public sealed class ScriptedInput : IInput
{
    private struct Finger
    {
        public int Id;
        public Vector2 Position;   // where the finger is now
        public Vector2 Reported;   // where this frame's touch says it is
        public Vector2 Delta;
        public TouchPhase Phase;
        public bool Shown;         // has had its began frame
        public bool Releasing;
        public bool Canceled;
        public bool Done;          // its end is this frame's touch; it goes at the next frame
    }

    private readonly List<Touch> _setTouches = new();
    private readonly List<Finger> _fingers = new();
    private readonly Dictionary<string, float> _axes = new();
    private readonly HashSet<string> _held = new();
    private readonly HashSet<string> _heldLastFrame = new();
    private readonly HashSet<string> _heldThisFrame = new();
    private readonly List<Touch> _touches = new();

    /// <inheritdoc/>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <inheritdoc/>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Sets a named axis until changed.</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;

    /// <summary>Holds or releases a named button.</summary>
    public void SetButton(string name, bool held)
    {
        if (held) _held.Add(name);
        else _held.Remove(name);
    }

    /// <summary>
    /// Replaces the verbatim touches; they are reported as given, every frame, until replaced (an empty span
    /// clears them). Touches of fingers follow them in <see cref="Touches"/>.
    /// </summary>
    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _setTouches.Clear();
        foreach (var t in touches) _setTouches.Add(t);
        RebuildTouches();
    }

    /// <summary>
    /// Puts finger <paramref name="fingerId"/> on the screen at <paramref name="position"/> (pixels, bottom-left
    /// origin), or moves it there when it is down already. From the next frame it is reported as
    /// <see cref="TouchPhase.Began"/>, then <see cref="TouchPhase.Moved"/> or <see cref="TouchPhase.Stationary"/>.
    /// </summary>
    public void SetFinger(int fingerId, Vector2 position)
    {
        var i = FindFinger(fingerId);
        // A finger lifted after its began frame and put down again before its end is reported makes a new
        // touch, which begins once the old one's end has been seen.
        if (i < 0 || (_fingers[i].Releasing && _fingers[i].Shown))
        {
            _fingers.Add(new Finger { Id = fingerId, Position = position });
            return;
        }
        var f = _fingers[i];
        f.Position = position;
        f.Releasing = false;
        f.Canceled = false;
        _fingers[i] = f;
    }

    /// <summary>
    /// Lifts finger <paramref name="fingerId"/>: the next frame reports it as <see cref="TouchPhase.Ended"/>
    /// (or <see cref="TouchPhase.Canceled"/>), after its began frame if it has not had one yet. Unknown ids are ignored.
    /// </summary>
    public void ReleaseFinger(int fingerId, bool canceled = false)
    {
        var i = FindFinger(fingerId);
        if (i < 0) return;
        var f = _fingers[i];
        f.Releasing = true;
        f.Canceled = canceled;
        _fingers[i] = f;
    }

    /// <inheritdoc/>
    public void BeginFrame()
    {
        // UnionWith takes any sequence and boxes the set's enumerator each frame; copy with the set's own one.
        _heldLastFrame.Clear();
        foreach (var name in _heldThisFrame) _heldLastFrame.Add(name);
        _heldThisFrame.Clear();
        foreach (var name in _held) _heldThisFrame.Add(name);
        AdvanceFingers();
        RebuildTouches();
    }

    private void AdvanceFingers()
    {
        for (var i = _fingers.Count - 1; i >= 0; i--)
            if (_fingers[i].Done) _fingers.RemoveAt(i);
        for (var i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            f.Delta = f.Shown ? f.Position - f.Reported : Vector2.Zero;
            if (!f.Shown && IdTakenBefore(i, f.Id)) continue;
            if (!f.Shown)
            {
                // A tap shorter than a frame still gets its began frame; its end follows in the next one.
                f.Shown = true;
                f.Phase = TouchPhase.Began;
            }
            else if (f.Releasing)
            {
                f.Done = true;
                f.Phase = f.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
            }
            else f.Phase = f.Delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            f.Reported = f.Position;
            _fingers[i] = f;
        }
    }

    private void RebuildTouches()
    {
        _touches.Clear();
        _touches.AddRange(_setTouches);
        for (var i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            if (f.Shown) _touches.Add(new Touch(f.Id, f.Reported, f.Delta, f.Phase));
        }
    }

    // The latest finger of this id that is still down (a finger whose end is being reported has left).
    private int FindFinger(int id)
    {
        for (var i = _fingers.Count - 1; i >= 0; i--)
            if (_fingers[i].Id == id && !_fingers[i].Done) return i;
        return -1;
    }

    private bool IdTakenBefore(int index, int id)
    {
        for (var i = 0; i < index; i++)
            if (_fingers[i].Id == id) return true;
        return false;
    }

    /// <inheritdoc/>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    /// <inheritdoc/>
    public bool GetButton(string name) => _heldThisFrame.Contains(name);

    /// <inheritdoc/>
    public bool GetButtonDown(string name) => _heldThisFrame.Contains(name) && !_heldLastFrame.Contains(name);

    /// <inheritdoc/>
    public bool GetButtonUp(string name) => !_heldThisFrame.Contains(name) && _heldLastFrame.Contains(name);
}
